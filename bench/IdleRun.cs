using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Motion;

namespace Varnhold.Bench;

/// <summary>
/// Runs the window as the game runs it (real time, its frame cap, quiet while idle) through three
/// stretches of <c>--seconds</c> each, playing, paused and minimised, and measures the share of one
/// core the whole process takes in each from its CPU time (the software renderer's threads included),
/// with the frames drawn and the frames stepped without drawing.
/// </summary>
public static class IdleRun
{
    /// <summary>Seconds at the start of each stretch left out, while the window settles into it.</summary>
    public const double SETTLE_SECONDS = 1;

    public static IdleFigures Run(BenchOptions options, string contentFolder, LevelLoader? levels)
    {
        using var scratch = new ScratchEngine("varnhold-idle", options, asPlayerLaunches: options.Level is not null);
        Engine engine = scratch.Engine;
        LevelPlayer? player = WindowedRun.LoadScene(engine, options, contentFolder, levels);

        string[] names = { "playing", "paused", "minimised" };
        var results = new List<IdleStretch>();
        DesktopHost? host = null;
        var clock = new Stopwatch();
        int stretch = 0;
        bool settled = false, sawMinimised = false;
        TimeSpan cpuFrom = default;
        double wallFrom = 0;
        int drawnFrom = 0, quietFrom = 0, drawn = 0;
        double stretchSeconds = options.Seconds;

        void Next()
        {
            stretch++;
            settled = false;
            clock.Restart();
            if (stretch >= names.Length)
            {
                host!.RequestClose();
                return;
            }
            engine.Paused = stretch >= 1;
            if (names[stretch] == "minimised") host!.Minimise();
        }

        host = new DesktopHost(engine, new DesktopOptions
        {
            Title = "Varnhold bench",
            Size = new WindowSize(options.Width, options.Height),
            FontFolder = Path.Combine(contentFolder, "fonts"),
            PointerSource = player?.Pointer,
            BeforeFrame = step =>
            {
                player?.BeforeFrame(step);
                if (stretch >= names.Length) return;
                if (!clock.IsRunning) clock.Start();
                double t = clock.Elapsed.TotalSeconds;
                if (names[stretch] == "minimised" && host!.IsMinimised) sawMinimised = true;
                if (!settled && t >= SETTLE_SECONDS)
                {
                    settled = true;
                    cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                    wallFrom = t;
                    drawnFrom = drawn;
                    quietFrom = host!.QuietFrames;
                }
                else if (settled && t >= SETTLE_SECONDS + stretchSeconds)
                {
                    double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds;
                    double wall = t - wallFrom;
                    results.Add(new IdleStretch(names[stretch], 100.0 * cpu / wall, (drawn - drawnFrom) / wall,
                        (host!.QuietFrames - quietFrom) / wall, host.IsFocused, names[stretch] != "minimised" || sawMinimised));
                    Next();
                }
            },
        });
        host.FrameDrawn += () => drawn++;
        host.Run();
        return new IdleFigures(options.Level is null ? "stress level, " + options.Soldiers + " soldiers" : "level " + options.Level, results);
    }
}

/// <summary>One stretch of the idle run: the share of one core in percent, frames drawn and stepped undrawn a second, and whether the window had the focus and was in the state named.</summary>
public sealed record IdleStretch(string Name, double CorePercent, double DrawnPerSecond, double QuietPerSecond, bool Focused, bool StateReached);

public sealed record IdleFigures(string What, IReadOnlyList<IdleStretch> Stretches)
{
    public JsonObject ToJson()
    {
        var o = new JsonObject { ["idle"] = What };
        foreach (IdleStretch s in Stretches)
        {
            o[s.Name] = new JsonObject
            {
                ["corePercent"] = Math.Round(s.CorePercent, 2),
                ["drawnPerSecond"] = Math.Round(s.DrawnPerSecond, 1),
                ["quietPerSecond"] = Math.Round(s.QuietPerSecond, 1),
                ["focused"] = s.Focused,
                ["stateReached"] = s.StateReached,
            };
        }
        return o;
    }

    public void WriteTable(TextWriter w)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        w.WriteLine("idle: " + What);
        foreach (IdleStretch s in Stretches)
        {
            w.WriteLine("  " + s.Name.PadRight(10) + s.CorePercent.ToString("0.00", c) + " % of one core, " + s.DrawnPerSecond.ToString("0.#", c) +
                        " frames drawn and " + s.QuietPerSecond.ToString("0.#", c) + " stepped undrawn a second" +
                        (s.Focused ? "" : ", window without the focus") + (s.StateReached ? "" : " (the display did not minimise the window)"));
        }
    }
}
