using System.Diagnostics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Motion;

namespace Varnhold.Bench;

/// <summary>
/// Launches the game as a player does, into a fresh data folder (so the save names level 1), in a
/// window, and reports the time from the process's start to the first frame of level 1 on screen.
/// </summary>
public static class StartupRun
{
    public static double Run(BenchOptions options, string contentFolder)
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
        });
        double? shown = null;
        host.FrameDrawn += () =>
        {
            if (shown is not null || engine.Scenes.ActiveScene.BuildIndex != 1) return;
            shown = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            host.RequestClose();
        };
        // A level that never comes would keep the window open for ever.
        var giveUp = Stopwatch.StartNew();
        host.FrameDrawn += () =>
        {
            if (shown is null && giveUp.Elapsed.TotalSeconds > 60) host.RequestClose();
        };
        host.Run();
        return shown ?? throw new InvalidOperationException("Level 1 was not drawn within a minute of the window opening.");
    }
}
