using Varnhold.Level;
using Varnhold.Platform.Core;

namespace Varnhold.Editor;

/// <summary>
/// The editor's unsaved work, kept beside the level as <c>LEVEL.draft</c> so that a run that is
/// killed or crashes loses at most the last second of it. Written as the level itself is (a new
/// temporary file moved into place), read as any level file is, and taken away once the level
/// is saved or the work is thrown away.
/// </summary>
public static class LevelDraft
{
    /// <summary>What a draft's name adds to its level's.</summary>
    public const string SUFFIX = ".draft";

    /// <summary>The draft of the level at <paramref name="levelPath"/>.</summary>
    public static string PathFor(string levelPath) => levelPath + SUFFIX;

    /// <summary>Keeps <paramref name="text"/> as the draft of <paramref name="levelPath"/>.</summary>
    /// <exception cref="IOException">It could not be written; an earlier draft is as it was.</exception>
    public static void Write(string levelPath, string text) => LevelFileWriter.Write(PathFor(levelPath), text);

    /// <summary>The draft of <paramref name="levelPath"/>, or null when there is none or it cannot be read.</summary>
    public static string? Read(string levelPath)
    {
        string path = PathFor(levelPath);
        if (SafeFile.IsMissing(path)) return null;
        try
        {
            return SafeFile.ReadAllText(path, LevelLimits.MAX_CHARACTERS * 4L);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Takes the draft away (a link in its place is removed, never what it points to); false when that failed.</summary>
    public static bool Delete(string levelPath)
    {
        string path = PathFor(levelPath);
        try
        {
            if (SafeFile.IsRegularFile(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
