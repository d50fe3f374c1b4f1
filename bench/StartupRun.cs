using System.Diagnostics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Services;

namespace Varnhold.Bench;

/// <summary>
/// Launches the game as a player does, into a fresh data folder (so the save names level 1), in a
/// window, and reports the time to the first frame of level 1 on screen and to the level's music
/// made (in the background, as the game makes it; here even without an audio device, so that the
/// first frame is measured with that work going on beside it): from this process's start, and,
/// when it was started by <c>dotnet run</c> (its parent is the dotnet launcher, which builds or
/// checks the build first), the first frame from the launcher's start, the wait a player who types
/// that has.
/// </summary>
public static class StartupRun
{
    /// <summary>
    /// Milliseconds to the first frame of level 1 from the process's start and from its launcher's
    /// when that is <c>dotnet</c>, and to its music made (null when <see cref="BenchOptions.StartupMusic"/> is off).
    /// </summary>
    public readonly record struct Figures(double FirstFrameMs, double? FromLauncherMs, double? MusicReadyMs);

    public static Figures Run(BenchOptions options, string contentFolder)
    {
        DateTime? launcher = LauncherStart();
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
            // The first frame of level 1 shown is the one its step made, however slow the machine.
            StepWhileDrawing = false,
        });
        using var music = new Varnhold.Desktop.MusicDirector(engine);
        double? shown = null, fromLauncher = null, musicReady = null;
        host.FrameDrawn += () =>
        {
            if (engine.Scenes.ActiveScene.BuildIndex != 1) return;
            DateTime at = DateTime.Now;
            double now = (at - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (shown is null && launcher is { } l) fromLauncher = (at - l).TotalMilliseconds;
            shown ??= now;
            // The window runs on until the music is there, as the player's would.
            if (musicReady is null && engine.Music.Theme is { } name && host.Sound?.Music is { } player &&
                player.Render(MusicThemeBook.Find(name)!).IsCompleted)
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
        return new Figures(shown.Value, fromLauncher, musicReady);
    }

    /// <summary>When the process that started this one began, if it is the dotnet launcher (<c>dotnet run</c>); Linux only.</summary>
    private static DateTime? LauncherStart()
    {
        try
        {
            // /proc/self/stat: "pid (name) state ppid ..."; the name may hold spaces, so read after its closing bracket.
            string stat = File.ReadAllText("/proc/self/stat");
            string[] after = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            using Process parent = Process.GetProcessById(int.Parse(after[1], System.Globalization.CultureInfo.InvariantCulture));
            return parent.ProcessName == "dotnet" ? parent.StartTime : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidOperationException
                                      or System.ComponentModel.Win32Exception or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
