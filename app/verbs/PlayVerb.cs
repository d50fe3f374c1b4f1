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
    /// <summary>The game's own command line: the windowed options, the level to start at and the developers' side scenes.</summary>
    private sealed class PlayOptions : VerbOptions
    {
        public readonly CommonOptions Common = new();
        public int? Level;
        public string? Scene;

        public override CommandLine Line => new CommandLine("", Cli.UsageHead,
                [
                    .. Common.Options,
                    SharedOptions.Level(n => Level = n),
                    new Option("--version", null, "show the version and the commit it was built from", _ => { }, w => w.WriteLine(Cli.VersionLine)),
                ])
            .Section("For developers:", new Option("--scene", "NAME", "open a side scene instead of the game: " + string.Join(", ", SideScenes.Names), r =>
            {
                Scene = r.Value("a scene name: " + string.Join(", ", SideScenes.Names));
                if (!SideScenes.Exists(Scene))
                    throw new UsageException("--scene: no scene \"" + Scene + "\"; the scenes are " + string.Join(", ", SideScenes.Names));
            }));

        public override void Check()
        {
            if (Scene is not null && Level is not null) throw new UsageException("--scene and --level cannot be used together");
        }
    }

    public static string Usage => new PlayOptions().Line.Help;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Cli.Run<PlayOptions>(args, stdout, stderr, options =>
    {
        LevelCatalog? catalog = null;
        if (options.Scene is null && !GameLaunch.TryLoadCatalog(options.Level, stderr, out catalog)) return Cli.EXIT_FAILED;
        using var session = new AppSession(options.Common);
        Play(session.Engine, options, catalog);
        return Cli.EXIT_OK;
    });

    /// <summary>The window's whole life: set up, played until closed, and what it leaves kept.</summary>
    private static void Play(Engine engine, PlayOptions options, LevelCatalog? catalog)
    {
        // The settings come first: the level is built in the colours and at the difficulty they name.
        bool held = engine.DataFolder.HeldByAnotherCopy;
        PlayerSettings settingsFile = PlayerSettings.Open(PlayerSettings.PathFor(options.Common.ConfigDir), engine.Log, held);
        engine.Settings = settingsFile.Settings;
        DateTime started = DateTime.UtcNow;
        // A copy that runs without saving keeps nothing in the folder another copy holds.
        using ReplayRecorder? recorder = held ? null : ReplayRecording.Start(engine, options.Level, options.Scene, started);
        // Only a recorded run can keep a level's best run: the recording is what is kept.
        BestRunKeeper? bests = recorder is null || options.Scene is not null ? null : KeepBests(engine, recorder, started);
        OpenFirstScene(engine, options, catalog, bests);
        DesktopHost host = MakeHost(engine, options.Common, recorder, bests);
        if (recorder is not null) TellWhenRecordingStops(recorder);
        using var controls = new DesktopControls(engine, host, () =>
        {
            if (!settingsFile.Save(engine.Settings, engine.Log) && !held) LevelManager.Instance?.Saver.Tell(settingsFile.Notice ?? LevelManager.SETTINGS_NOT_KEPT_NOTICE);
        });
        if (options.Scene is null) controls.OpenEditor = () => OpenEditor(engine, controls, host);
        AskBeforeClosing(host, () => engine.FindObjectOfType<Varnhold.Editor.EditorSession>());
        if (settingsFile.Notice is string told) TellAfterFirstFrame(host, told);
        using var music = new MusicDirector(engine);
        host.Run();
        bests?.WriteAnyPending();
        // The window's size, place and fullscreen as it was closed.
        settingsFile.Save(engine.Settings, engine.Log);
    }

    private static BestRunKeeper KeepBests(Engine engine, ReplayRecorder recorder, DateTime started) =>
        new(engine, recorder, ReplayRecording.PathFor(engine, started))
        {
            WindowSize = () => ((int)(engine.Screen.Width / engine.Screen.DpiScale), (int)(engine.Screen.Height / engine.Screen.DpiScale)),
        };

    /// <summary>A side scene, else the start scene with the build list (then the level asked for, when one was).</summary>
    private static void OpenFirstScene(Engine engine, PlayOptions options, LevelCatalog? catalog, BestRunKeeper? bests)
    {
        if (options.Scene is not null)
        {
            SideScenes.Load(engine, options.Scene);
            return;
        }
        GameLaunch.Install(engine, catalog!);
        Varnhold.UI.NewLevelPage.Maker = LevelSearch.MakerFor(catalog!);
        GameLaunch.Start(engine, options.Level);
        if (LevelManager.Instance is { } levels) levels.BestRuns = bests;
    }

    private static DesktopHost MakeHost(Engine engine, CommonOptions common, ReplayRecorder? recorder, BestRunKeeper? bests) =>
        new(engine, new DesktopOptions
        {
            Size = common.Window,
            SizeAsked = common.WindowAsked,
            Fullscreen = common.Fullscreen,
            Settings = engine.Settings,
            Sound = true,
            Recorder = recorder,
            BeforeFrame = bests is null ? null : _ => bests.AfterFrame(),
        });

    /// <summary>What the game cannot keep is told on screen, under the progress line's rules.</summary>
    private static void TellWhenRecordingStops(ReplayRecorder recorder) =>
        recorder.Stopped += _ => { if (recorder.FramesRecorded < ReplayRecorder.MAX_FRAMES) LevelManager.Instance?.Saver.Tell(LevelManager.RECORDING_STOPPED_NOTICE); };

    /// <summary>Told once, after the first frame, so that what the launch found about the save comes first.</summary>
    private static void TellAfterFirstFrame(DesktopHost host, string notice)
    {
        Action? tell = null;
        tell = () =>
        {
            host.FrameDrawn -= tell;
            LevelManager.Instance?.Saver.Tell(notice);
        };
        host.FrameDrawn += tell;
    }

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
