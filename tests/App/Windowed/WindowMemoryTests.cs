/*
 * Runs the built game as a child process against a throwaway config and data folder, then judges
 * it only by its exit code and the files it leaves. Settings with an impossible window are saved
 * first, the log is polled until the game reports replacing the size, and SIGTERM then makes it
 * quit and write its settings back.
 */
using System.Diagnostics;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Windowed;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game in its own process: it opens at the saved settings (a size no monitor of the
    /// 1280 × 1024 virtual screen holds is replaced by the default), is closed the polite way
    /// (SIGTERM, as a desktop's close does), sends "SessionTime" once and writes the window back.
    /// </summary>
    [WindowedFact]
    public void The_game_replaces_a_size_that_fits_no_monitor_and_remembers_the_window_when_it_quits()
    {
        if (!OperatingSystem.IsLinux()) return;
        string config = Path.Combine(_dir, "config"), data = Path.Combine(_dir, "data");
        // Palette and volume are set as well, to show that replacing the window's size leaves the
        // other settings alone.
        SettingsFile.Save(Path.Combine(config, ConfigFolder.SETTINGS_FILE), new GameSettings
        {
            WindowWidth = 5000, WindowHeight = 4000, WindowX = 9000, WindowY = 9000, Palette = SidePalette.ColourBlind, Volume = 0.4f,
        });

        var info = new ProcessStartInfo(AppProcess.DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "varnhold.dll"), "--data-dir", data, "--config-dir", config, "--seed", "1" })
            info.ArgumentList.Add(a);
        using Process game = Process.Start(info)!;
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // on its next write.
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        Task<string> stdout = game.StandardOutput.ReadToEndAsync();
        string log = Path.Combine(data, "varnhold.log");
        var wait = Stopwatch.StartNew();
        // Ends on the log line, an early exit or 60 seconds; none of these fails here, as the
        // assertions below decide.
        while (wait.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(log) && File.ReadAllText(log).Contains("fits no monitor")) && !game.HasExited)
            Thread.Sleep(100);
        Thread.Sleep(1000);
        // Process.Kill would send SIGKILL on Linux, which leaves the game no chance to save
        // anything.
        using (Process kill = Process.Start("kill", "-TERM " + game.Id)) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not quit; stderr: " + stderr.Result);

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("The saved window size 5000x4000 fits no monitor; opening at 540x960", File.ReadAllText(log));
        GameSettings after = SettingsFile.Load(Path.Combine(config, ConfigFolder.SETTINGS_FILE), out List<string> problems);
        Assert.Empty(problems);
        Assert.Equal((540, 960, false), (after.WindowWidth, after.WindowHeight, after.Fullscreen));
        Assert.NotEqual((9000, 9000), (after.WindowX, after.WindowY));
        Assert.Equal(SidePalette.ColourBlind, after.Palette);
        Assert.Equal(0.4f, after.Volume);
        // Exactly one line may match, so both a missing and a repeated event fail.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"SessionTime\""));
    }

    /// <summary>
    /// xUnit calls this after a failed test too. The folder may not exist, since the test returns
    /// early off Linux, and an IOException during cleanup does not change the result.
    /// </summary>
    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
