using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.App;

/// <summary>
/// A recorded run launched again on an engine of its own: made with the recorded seed, analytics
/// and screen size, the recorded save put in its data folder (a fresh temporary one unless one
/// is named), the player's recorded settings set and the run launched as it was, with the desktop
/// controls fed the recorded keys and gamepad. Disposing it ends the engine and removes a
/// temporary folder.
/// </summary>
public sealed class ReplayLaunch : IReplayRun
{
    private readonly string? _scratch;
    private readonly FileLogSink? _file;
    private readonly IDisposable? _controls;

    /// <summary>Reads a replay and the levels it needs, checking that its launch is one this game can make.</summary>
    /// <exception cref="ReplayFileException">The file is broken or names a scene or level this game has not.</exception>
    /// <exception cref="LevelFileException">The content's build list or a level is broken.</exception>
    /// <exception cref="IOException">There is no content folder.</exception>
    public static (ReplayFile Replay, LevelCatalog? Catalog) Load(string replayFile, string? contentDir)
    {
        ReplayFile replay = ReplayFile.Load(replayFile);
        if (replay.Header.Scene is { } scene)
        {
            if (!SideScenes.Exists(scene))
                throw new ReplayFileException(replayFile, 1, 1, "the header's scene \"" + scene + "\" is not one of " + string.Join(", ", SideScenes.Names));
            return (replay, null);
        }
        string content = GameLaunch.LocateContent(contentDir) ?? throw new IOException("no content folder found" + (contentDir is null ? "" : " at " + contentDir));
        LevelCatalog catalog = GameLaunch.LoadCatalog(content, null);
        if (replay.Header.Level is int n && (n < 1 || n > catalog.LevelCount))
            throw new ReplayFileException(replayFile, 1, 1, "the header's level " + n + " is not a build index of this game, 1 to " + catalog.LevelCount);
        return (replay, catalog);
    }

    /// <param name="dataDir">The data folder to play in; null for a fresh temporary one. A named folder's save is replaced by the recorded one.</param>
    /// <exception cref="IOException">The folder cannot be made or another copy of the game holds it; nothing was written to it.</exception>
    public ReplayLaunch(ReplayFile replay, LevelCatalog? catalog, string? dataDir)
    {
        // A replay never touches the player's own save unless told to: by default it runs in a folder of its own.
        _scratch = dataDir is null ? Path.Combine(Path.GetTempPath(), "varnhold-replay-" + Guid.NewGuid().ToString("N")) : null;
        ReplayHeader h = replay.Header;
        Engine = new Engine(new EngineOptions
        {
            Seed = h.Seed,
            DataFolder = dataDir ?? _scratch,
            AnalyticsEnabled = h.Analytics,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
        });
        try
        {
            // The folder is claimed before anything is written to it: a replay puts its own save
            // there, so it is never played in a folder another copy of the game holds.
            if (AppSession.ClaimProblem(Engine.DataFolder) is { } problem) throw new IOException(problem);
            PutSave(Engine, h.Save);
            PutFile(Engine, LevelStreaks.FILE_NAME, h.Streaks);
            PutFile(Engine, Varnhold.Looks.Armoury.FILE_NAME, h.Armoury);
            _file = new FileLogSink(Engine.DataFolder.File("varnhold.log"));
            Engine.Log.AddSink(_file);
            // The player's settings that change how the game plays, as they were.
            Engine.Settings.Difficulty = Enum.Parse<Varnhold.Platform.Settings.Difficulty>(h.Difficulty);
            Engine.Settings.UiScale = h.UiScale;
            Engine.Settings.PauseOnFocusLoss = h.PauseOnFocusLoss;
            Engine.Settings.OfferRelaxed = h.OfferRelaxed;
            Engine.Settings.Palette = Enum.Parse<Varnhold.Platform.Settings.SidePalette>(h.Palette);
            if (h.Scene is not null) SideScenes.Load(Engine, h.Scene);
            else
            {
                GameLaunch.Install(Engine, catalog ?? throw new ArgumentNullException(nameof(catalog)));
                GameLaunch.Start(Engine, h.Level);
            }
            // The keys and the gamepad reach the game through the same desktop controls as in the window.
            Input = new ReplayPointer(replay.Frames);
            Engine.PointerSource = Input;
            Engine.KeySource = Input;
            Engine.GamepadSource = Input;
            _controls = new Varnhold.Desktop.DesktopControls(Engine, new ReplayWindow(Input));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Engine Engine { get; }

    public ReplayPointer Input { get; } = null!;

    // The save the recorded run started from, put where the launch reads it (replacing whatever is there, never through a link).
    private static void PutSave(Engine engine, string? save) => PutFile(engine, SimulationReport.SAVE_FILE, save);

    private static void PutFile(Engine engine, string name, string? text)
    {
        string path = engine.DataFolder.File(name);
        if (text is null) File.Delete(path);
        else GameDataFile.Write(path, text);
    }

    public void Dispose()
    {
        _controls?.Dispose();
        Engine.Dispose();
        Engine.DataFolder.Lock?.Dispose();
        _file?.Dispose();
        if (_scratch is not null)
            try { Directory.Delete(_scratch, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
