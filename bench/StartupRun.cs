using System.Diagnostics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Motion;

namespace Varnhold.Bench;

/// <summary>
/// Launches the game as a player does, into a fresh data folder (so the save names level 1), in a
/// window, and reports the time from the process's start to the first frame of level 1 on screen,
/// and to the level's music made (in the background, as the game makes it; here even without an
/// audio device, so that the first frame is measured with that work going on beside it).
/// </summary>
public static class StartupRun
{
    /// <returns>The milliseconds to the first frame of level 1, and to its music made (null when <see cref="BenchOptions.StartupMusic"/> is off).</returns>
    public static (double firstFrameMs, double? musicReadyMs) Run(BenchOptions options, string contentFolder)
    {
        using var scratch = new ScratchEngine("varnhold-startup", options, asPlayerLaunches: true);
        Engine engine = scratch.Engine;
        LevelCatalog catalog = LevelCatalog.Load(contentFolder);
        AnimatorController.ContentFolder = catalog.ContentFolder;
        LevelScenes.Install(engine, catalog);
        engine.Scenes.LoadSceneNow(0);
        var host = new DesktopHost(engine, new DesktopOptions
        {
            Title = "Varnhold",
            Size = new WindowSize(options.Width, options.Height),
            FontFolder = Path.Combine(contentFolder, "fonts"),
            Sound = options.StartupMusic,
            MusicWithoutDevice = options.StartupMusic,
        });
        using var music = new Varnhold.Desktop.MusicDirector(engine);
        double? shown = null, musicReady = null;
        host.FrameDrawn += () =>
        {
            if (engine.Scenes.ActiveScene.BuildIndex != 1) return;
            double now = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            shown ??= now;
            // The window runs on until the music is there, as the player's would.
            if (musicReady is null && engine.Music.Theme is { } name && host.Sound?.Music is { } player &&
                player.Render(MusicThemes.Find(name)!).IsCompleted)
                musicReady = now;
            if (musicReady is not null || !options.StartupMusic) host.RequestClose();
        };
        // A level that never comes would keep the window open for ever.
        var giveUp = Stopwatch.StartNew();
        host.FrameDrawn += () =>
        {
            if ((shown is null || (musicReady is null && options.StartupMusic)) && giveUp.Elapsed.TotalSeconds > 60) host.RequestClose();
        };
        host.Run();
        if (shown is null) throw new InvalidOperationException("Level 1 was not drawn within a minute of the window opening.");
        if (options.StartupMusic && musicReady is null) throw new InvalidOperationException("The first level's music was not made within a minute.");
        return (shown.Value, musicReady);
    }
}
