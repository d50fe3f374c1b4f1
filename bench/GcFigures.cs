using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Varnhold.Bench;

/// <summary>
/// What the garbage collector did over the measured frames (collections of each generation and the
/// time the program stood still for them) and the process's peak memory (its largest working set
/// since it started, the warm-up runs included).
/// </summary>
public sealed record GcFigures(int Gen0, int Gen1, int Gen2, double PauseMs, double PeakMegabytes)
{
    /// <summary>Counts from now on; <see cref="Mark.Stop"/> gives the figures.</summary>
    public static Mark Start() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    public readonly record struct Mark(int Gen0, int Gen1, int Gen2, TimeSpan Pause)
    {
        public GcFigures Stop()
        {
            using var self = Process.GetCurrentProcess();
            return new GcFigures(GC.CollectionCount(0) - Gen0, GC.CollectionCount(1) - Gen1, GC.CollectionCount(2) - Gen2,
                (GC.GetTotalPauseDuration() - Pause).TotalMilliseconds, self.PeakWorkingSet64 / (1024.0 * 1024.0));
        }
    }

    public JsonObject ToJson() => new()
    {
        ["gen0"] = Gen0, ["gen1"] = Gen1, ["gen2"] = Gen2, ["pauseMs"] = Math.Round(PauseMs, 2), ["peakMB"] = Math.Round(PeakMegabytes, 1),
    };

    public override string ToString() =>
        FormattableString.Invariant($"{Gen0}/{Gen1}/{Gen2} collections (generations 0/1/2), {PauseMs:0.00} ms paused; peak memory {PeakMegabytes:0} MB");
}
