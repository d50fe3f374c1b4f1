namespace Zorvane.Core.ResourceObjectRepository.Utility;

/// <summary>
/// Finds the game's <c>content/</c> folder: next to the executable first (an installed or
/// published game), else the nearest one above the executable's folder (a build in the source
/// tree, several folders down). The working directory plays no part, so the game started from
/// any folder finds its own content and never a stranger's.
/// </summary>
public static class ContentFolder
{
    /// <summary>The folder's name.</summary>
    public const string FOLDER_NAME = "content";

    private const string BUILD_FILE = "build.json";

    /// <summary>The content folder of the running program, or null when none can be found.</summary>
    public static string? Locate() => Locate(AppContext.BaseDirectory, AppContext.BaseDirectory);

    /// <summary>
    /// The content folder next to <paramref name="baseDirectory"/>, else the first folder at or
    /// above <paramref name="startDirectory"/> that holds <c>content/build.json</c>, else the
    /// first that holds a <c>content/</c> folder at all; null when there is none.
    /// </summary>
    public static string? Locate(string baseDirectory, string startDirectory)
    {
        string besideExe = Path.Combine(baseDirectory, FOLDER_NAME);
        if (Directory.Exists(besideExe)) return Path.GetFullPath(besideExe);

        string? firstPlain = null;
        for (DirectoryInfo? dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FOLDER_NAME);
            if (!Directory.Exists(candidate)) continue;
            // A folder with the build list is the game's own; a bare "content" folder higher up
            // might be anything, so it is only the fallback.
            if (File.Exists(Path.Combine(candidate, BUILD_FILE))) return candidate;
            firstPlain ??= candidate;
        }
        return firstPlain;
    }
}
