using Varnhold.Level;
using Varnhold.Platform.Core;

namespace Varnhold.Editor;

/// <summary>
/// The player's own levels: the level files in <c>levels/</c> of the data folder, made with the
/// editor or dropped there by hand. Each is read as the game reads a level and judged by the same
/// rules; one that cannot be played is listed with the reason, never removed or changed.
/// </summary>
public static class LevelLibrary
{
    /// <summary>The folder's name inside the data folder.</summary>
    public const string FOLDER = "levels";

    /// <summary>Longest user level read, in bytes.</summary>
    public const long MAX_BYTES = LevelLimits.MAX_CHARACTERS * 4L;

    /// <summary>One user level: its file, and the level or why it cannot be played.</summary>
    public sealed record Entry(string Path, string Name, LevelDefinition? Level, string? Problem)
    {
        /// <summary>True when the level can be played.</summary>
        public bool IsPlayable => Level is not null;
    }

    /// <summary>The folder of user levels in <paramref name="dataFolder"/>.</summary>
    public static string FolderIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FOLDER);

    /// <summary>Every <c>.json</c> file of the folder, by file name; an empty list when there is no folder.</summary>
    public static List<Entry> List(string dataFolder)
    {
        var entries = new List<Entry>();
        string folder = FolderIn(dataFolder);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entries;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files) entries.Add(Read(file));
        return entries;
    }

    /// <summary>Reads one user level; what cannot be played comes back with the reason.</summary>
    public static Entry Read(string file)
    {
        string shown = System.IO.Path.GetFileName(file);
        string fallback = System.IO.Path.GetFileNameWithoutExtension(file);
        try
        {
            // Only a plain file of a sane size is opened: a link, a pipe or a device is no level.
            LevelDefinition level = LevelFileReader.Parse(SafeFile.ReadAllText(file, MAX_BYTES), shown);
            List<LevelFileException> problems = LevelRules.Problems(level);
            string name = level.Name.Length > 0 ? level.Name : fallback;
            return problems.Count == 0 ? new Entry(file, name, level, null) : new Entry(file, name, null, problems[0].Message);
        }
        catch (LevelFileException e)
        {
            return new Entry(file, fallback, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Entry(file, fallback, null, shown + ": cannot be read (" + e.Message + ")");
        }
    }

    /// <summary>A new file name in the folder for a level called <paramref name="name"/>: its letters and digits, numbered past any file already there.</summary>
    public static string NewPath(string dataFolder, string name)
    {
        string stem = new(name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
        stem = string.Join("-", stem.Split('-', StringSplitOptions.RemoveEmptyEntries));
        if (stem.Length == 0) stem = "level";
        if (stem.Length > 40) stem = stem[..40];
        string folder = FolderIn(dataFolder);
        string path = System.IO.Path.Combine(folder, stem + ".json");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, stem + "-" + n + ".json");
        return path;
    }
}
