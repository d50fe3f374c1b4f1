using Varnhold.Platform.Scenes;

namespace Varnhold.Level;

/// <summary>
/// The levels of the build: the content folder, its build list (<c>content/build.json</c>, index 0
/// the start scene, 1..N level files relative to the content folder) and the level files.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>The build list's file name inside the content folder.</summary>
    public const string BUILD_FILE = "build.json";

    /// <summary>The folder of the level files inside the content folder.</summary>
    public const string LEVELS_FOLDER = "levels";

    private LevelCatalog(string contentFolder, BuildList buildList)
    {
        ContentFolder = contentFolder;
        BuildList = buildList;
    }

    /// <summary>The content folder.</summary>
    public string ContentFolder { get; }

    /// <summary>The scenes in build order.</summary>
    public BuildList BuildList { get; }

    /// <summary>Reads the build list of <paramref name="contentFolder"/>; a missing or broken list is refused with its path.</summary>
    public static LevelCatalog Load(string contentFolder)
    {
        string path = Path.Combine(contentFolder, BUILD_FILE);
        if (!File.Exists(path)) throw new LevelFileException(path, "", "the build list is missing");
        BuildList list;
        try
        {
            list = BuildList.Load(path);
        }
        catch (InvalidDataException e)
        {
            throw new LevelFileException(path, "", e.Message.StartsWith(path) ? e.Message[(path.Length + 2)..] : e.Message);
        }
        if (list.Count < 2) throw new LevelFileException(path, "scenes", "needs the start scene and at least one level");
        // A level is read from the content folder only: an entry naming a file elsewhere
        // (a rooted path, "../") could make the game read any file on the machine.
        string root = Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        for (int i = 1; i < list.Count; i++)
        {
            string entry = list.Scenes[i];
            if (entry.Length == 0 || Path.IsPathRooted(entry) || !Path.GetFullPath(Path.Combine(contentFolder, entry)).StartsWith(root, StringComparison.Ordinal))
                throw new LevelFileException(path, "scenes[" + i + "]", "must name a level file inside the content folder, got \"" + Shorten(entry) + "\"");
        }
        return new LevelCatalog(contentFolder, list);
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";

    /// <summary>Number of levels (build indices 1..N).</summary>
    public int LevelCount => BuildList.Count - 1;

    /// <summary>The file of the level at <paramref name="buildIndex"/> (1..N).</summary>
    public string LevelPath(int buildIndex)
    {
        if (buildIndex < 1 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "levels are build indices 1 to " + (BuildList.Count - 1));
        return Path.Combine(ContentFolder, BuildList.Scenes[buildIndex]);
    }

    /// <summary>How a level file is named in messages: its path from the content folder's parent, as the repository shows it.</summary>
    public string DisplayName(string path)
    {
        string root = Path.GetDirectoryName(Path.GetFullPath(ContentFolder)) ?? "";
        string full = Path.GetFullPath(path);
        return full.StartsWith(root + Path.DirectorySeparatorChar) ? full[(root.Length + 1)..].Replace('\\', '/') : path;
    }

    /// <summary>Reads the level at a build index and checks its rules.</summary>
    public LevelDefinition LoadLevel(int buildIndex) => LoadChecked(LevelPath(buildIndex), DisplayName(LevelPath(buildIndex)));

    /// <summary>Reads a level file and checks its rules; the first broken rule (or all of them) is thrown.</summary>
    public static LevelDefinition LoadChecked(string path, string? displayName = null)
    {
        LevelDefinition level = LevelFileReader.Load(path, displayName);
        LevelRules.Check(level);
        return level;
    }

    private string?[]? _themes;

    /// <summary>
    /// The campaign's chapters are its runs of levels of one look: the number of the chapter the
    /// level at <paramref name="buildIndex"/> begins, or 0 when it carries one on (or lies outside
    /// the build list). A level that cannot be read counts as a look of its own.
    /// </summary>
    public int ChapterStartingAt(int buildIndex)
    {
        if (buildIndex < 1 || buildIndex >= BuildList.Count) return 0;
        _themes ??= new string?[BuildList.Count];
        int chapter = 0;
        for (int i = 1; i <= buildIndex; i++)
        {
            _themes[i] ??= ThemeKeyOf(i);
            if (i == 1 || _themes[i] != _themes[i - 1]) chapter++;
        }
        return buildIndex == 1 || _themes[buildIndex] != _themes[buildIndex - 1] ? chapter : 0;
    }

    private string ThemeKeyOf(int buildIndex)
    {
        try
        {
            return LevelFileReader.Load(LevelPath(buildIndex)).Theme.Key;
        }
        catch (LevelFileException)
        {
            return "?" + buildIndex;
        }
    }

    /// <summary>Every level file the content holds: the build list's levels in order, then any other file in the levels folder.</summary>
    public List<string> AllLevelFiles()
    {
        var files = new List<string>();
        for (int i = 1; i < BuildList.Count; i++) files.Add(LevelPath(i));
        string folder = Path.Combine(ContentFolder, LEVELS_FOLDER);
        if (Directory.Exists(folder))
        {
            var known = new HashSet<string>(files.Select(Path.GetFullPath));
            foreach (string f in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                if (known.Add(Path.GetFullPath(f))) files.Add(f);
        }
        return files;
    }
}
