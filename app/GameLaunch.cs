using System.Diagnostics.CodeAnalysis;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.App;

/// <summary>Starts the game on an engine: the build list and level builder from the content folder, then the start scene.</summary>
public static class GameLaunch
{
    /// <summary>The content folder named, else the one beside the program or above its folder; null when there is none.</summary>
    public static string? LocateContent(string? contentDir)
    {
        string? content = contentDir ?? ContentFolder.Locate();
        return content is not null && Directory.Exists(content) ? content : null;
    }

    /// <summary>The levels of <paramref name="content"/>, with <paramref name="level"/> (when given) checked to be one of them and readable.</summary>
    /// <exception cref="UsageException">No such level.</exception>
    /// <exception cref="LevelFileException">The build list or the level's file is broken.</exception>
    public static LevelCatalog LoadCatalog(string content, int? level)
    {
        LevelCatalog catalog = LevelCatalog.Load(content);
        // Every island is built with its animator: a content folder without them cannot build a level.
        string animators = Path.Combine(content, "animators");
        if (!Directory.Exists(animators)) throw new LevelFileException(animators, "", "the animators folder is missing");
        if (level is not null && (level < 1 || level > catalog.LevelCount))
            throw new UsageException("--level must be a level's build index, 1 to " + catalog.LevelCount + ", got " + level);
        if (level is not null) catalog.LoadLevel(level.Value);
        return catalog;
    }

    /// <summary>
    /// The levels of the content folder found beside the program or above its folder,
    /// with <paramref name="level"/> checked; false, with the reason written to
    /// <paramref name="stderr"/>, when there is no content folder or its files are broken.
    /// </summary>
    /// <exception cref="UsageException">No such level.</exception>
    public static bool TryLoadCatalog(int? level, TextWriter stderr, out LevelCatalog? catalog)
    {
        catalog = null;
        string? content = LocateContent(null);
        if (content is null)
        {
            stderr.WriteLine("varnhold: no content folder found beside the program or above its folder");
            return false;
        }
        try
        {
            catalog = LoadCatalog(content, level);
            return true;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The levels of the content folder named (else the one found), with <paramref name="level"/>
    /// checked, and a level file to play on its own when one is named; false, with the reason
    /// written to <paramref name="stderr"/>, when there is no content folder or a file is broken.
    /// </summary>
    /// <exception cref="UsageException">No such level.</exception>
    public static bool TryLoadLevels(string? contentDir, int? level, string? levelFile, TextWriter stderr,
        [NotNullWhen(true)] out LevelCatalog? catalog, out LevelDefinition? fileLevel)
    {
        catalog = null;
        fileLevel = null;
        string? content = LocateContent(contentDir);
        if (content is null)
        {
            stderr.WriteLine("varnhold: no content folder found" + (contentDir is null ? "" : " at " + contentDir));
            return false;
        }
        try
        {
            catalog = LoadCatalog(content, level);
            if (levelFile is not null) fileLevel = LevelCatalog.LoadChecked(levelFile);
            return true;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return false;
        }
    }

    /// <summary>Gives the engine the build list, the builder of its scenes and the animators' folder.</summary>
    public static void Install(Engine engine, LevelCatalog catalog)
    {
        AnimatorController.ContentFolder = catalog.ContentFolder;
        LevelScenes.Install(engine, catalog);
        GameStateHash.Install(engine);
    }

    /// <summary>
    /// Opens a level file on its own on the frame <see cref="Start"/> opens a level of the build
    /// list: after one frame. The game's timers and the physics' fixed steps run on the engine's
    /// clock, so a level begun a frame earlier meets its first fixed step at another moment and
    /// can play another game (an army a step later at a door loses a race it won); begun on the
    /// same frame, a file gives the game its build index gives.
    /// </summary>
    public static void StartFile(Engine engine, LevelDefinition level)
    {
        engine.Frame(engine.Options.FrameStep);
        LevelScenes.LoadLevelFile(engine, level);
    }

    /// <summary>
    /// Opens the start scene, which goes on to the level the save names. With a
    /// <paramref name="level"/>, that level comes after the start scene has had its first frame,
    /// as after a launch: the level manager is up and has read the save, and the level is played
    /// as if the save had named it.
    /// </summary>
    public static void Start(Engine engine, int? level)
    {
        engine.Scenes.LoadSceneNow(0);
        if (level is null) return;
        engine.Frame(engine.Options.FrameStep);
        engine.Scenes.LoadSceneNow(level.Value);
        if (LevelManager.Instance is { } levels)
        {
            // A win saves the level after it, and in the linear phase the number shown is the build index.
            levels.CurrentLevel = level.Value;
            levels.LastLevelPlayed = level.Value;
            if (!levels.DidLastLevelReached) levels.LevelText = level.Value;
        }
    }
}
