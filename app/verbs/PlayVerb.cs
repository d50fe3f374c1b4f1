using Varnhold.Desktop;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Replays;

namespace Varnhold.App;

/// <summary>No command: play in a window.</summary>
public static class PlayVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Cli.Guard(Cli.Usage, stderr, () =>
    {
        var common = new CommonOptions();
        string? scene = null;
        int? level = null;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(Cli.Usage);
                    return Cli.EXIT_OK;
                case "--version":
                    stdout.WriteLine(Cli.VersionLine);
                    return Cli.EXIT_OK;
                case "--level":
                    level = reader.IntValue("a level's build index");
                    break;
                case "--scene":
                    scene = reader.Value("a scene name: " + string.Join(", ", SideScenes.Names));
                    if (!SideScenes.Exists(scene))
                        throw new UsageException("--scene: no scene \"" + scene + "\"; the scenes are " + string.Join(", ", SideScenes.Names));
                    break;
                default:
                    if (!common.TryRead(reader)) throw reader.Unknown("");
                    break;
            }
        }

        if (scene is not null && level is not null) throw new UsageException("--scene and --level cannot be used together");
        LevelCatalog? catalog = null;
        if (scene is null && !GameLaunch.TryLoadCatalog(level, stderr, out catalog)) return Cli.EXIT_FAILED;

        using var session = new AppSession(common);
        Engine engine = session.Engine;
        // The settings come first: the level is built in the colours and at the difficulty they name.
        bool held = engine.DataFolder.HeldByAnotherCopy;
        PlayerSettings settingsFile = PlayerSettings.Open(PlayerSettings.PathFor(common.ConfigDir), engine.Log, held);
        engine.Settings = settingsFile.Settings;
        DateTime started = DateTime.UtcNow;
        // A copy that runs without saving keeps nothing in the folder another copy holds.
        using var recorder = held ? null : ReplayRecording.Start(engine, level, scene, started);
        // Only a recorded run can keep a level's best run: the recording is what is kept.
        BestRunKeeper? bests = recorder is null || scene is not null ? null : new BestRunKeeper(engine, recorder, ReplayRecording.PathFor(engine, started))
        {
            WindowSize = () => ((int)(engine.Screen.Width / engine.Screen.DpiScale), (int)(engine.Screen.Height / engine.Screen.DpiScale)),
        };
        if (scene is not null) SideScenes.Load(engine, scene);
        else
        {
            GameLaunch.Install(engine, catalog!);
            Varnhold.UI.NewLevelPage.Maker = LevelSearch.MakerFor(catalog!);
            GameLaunch.Start(engine, level);
            if (LevelManager.Instance is { } levels) levels.BestRuns = bests;
        }
        var host = new DesktopHost(engine, new DesktopOptions
        {
            Size = common.Window,
            SizeAsked = common.WindowAsked,
            Fullscreen = common.Fullscreen,
            Settings = engine.Settings,
            Sound = true,
            Recorder = recorder,
            BeforeFrame = bests is null ? null : _ => bests.AfterFrame(),
        });
        // What the game cannot keep is told on screen, under the progress line's rules.
        if (recorder is not null)
            recorder.Stopped += why => { if (recorder.FramesRecorded < ReplayRecorder.MAX_FRAMES) LevelManager.Instance?.Saver.Tell(LevelManager.RECORDING_STOPPED_NOTICE); };
        using var controls = new DesktopControls(engine, host, () =>
        {
            if (!settingsFile.Save(engine.Settings, engine.Log) && !held) LevelManager.Instance?.Saver.Tell(settingsFile.Notice ?? LevelManager.SETTINGS_NOT_KEPT_NOTICE);
        });
        if (scene is null) controls.OpenEditor = () => OpenEditor(engine, controls, host);
        AskBeforeClosing(host, () => engine.FindObjectOfType<Varnhold.Editor.EditorSession>());
        if (settingsFile.Notice is string told)
        {
            // Told once, after the first frame, so that what the launch found about the save comes first.
            Action? tell = null;
            tell = () =>
            {
                host.FrameDrawn -= tell;
                LevelManager.Instance?.Saver.Tell(told);
            };
            host.FrameDrawn += tell;
        }
        using var music = new MusicDirector(engine);
        host.Run();
        bests?.WriteAnyPending();
        // The window's size, place and fullscreen as it was closed.
        settingsFile.Save(engine.Settings, engine.Log);
        return Cli.EXIT_OK;
    });

    /// <summary>
    /// Has the window's own close (its close button, the window manager's Alt+F4) wait for the
    /// editor's question when there is unsaved work, and keeps that work in its draft however the
    /// window ends.
    /// </summary>
    public static void AskBeforeClosing(DesktopHost host, Func<Varnhold.Editor.EditorSession?> editing)
    {
        host.CanClose = () =>
        {
            if (editing() is not { } session || !session.Editor.HasUnsavedChanges) return true;
            session.RequestLeave(host.RequestClose);
            return false;
        };
        host.Closing = () => editing()?.KeepDraftNow();
    }

    /// <summary>
    /// The pause menu's Editor: a new level of the player's own, in this window. Back to game
    /// returns to the level the save holds, as a launch would.
    /// </summary>
    private static void OpenEditor(Engine engine, DesktopControls controls, DesktopHost host)
    {
        string file = Varnhold.Editor.LevelLibrary.NewPath(engine.DataFolder.Path, "level");
        string? notice = null;
        try { Directory.CreateDirectory(Varnhold.Editor.LevelLibrary.FolderIn(engine.DataFolder.Path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { notice = "Levels cannot be kept here: " + e.Message; }
        var editor = new Varnhold.Editor.LevelEditor(fileName: file);
        Varnhold.Editor.EditorSession session = Varnhold.Editor.EditorSession.Start(engine, editor, file, BotVerdict.Judge, notice, now: false);
        session.Quit = host.RequestClose;
        session.Leave = () =>
        {
            controls.Suspended = false;
            engine.Scenes.LoadScene(LevelManager.Instance?.LastLevelPlayed ?? 1);
        };
    }
}
