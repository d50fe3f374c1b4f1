/*
 * Checks how the memory log drops old lines once it passes its limit, and that it refuses a limit
 * of zero. A null limit keeps everything.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class MemoryLogLimitTests
{
    [Theory]
    [InlineData(null, 10)]
    [InlineData(4, 4)]
    [InlineData(4, 5)]
    [InlineData(4, 10)]
    [InlineData(1, 7)]
    [InlineData(1000, 5000)]
    public void The_in_memory_log_keeps_only_its_newest_lines_within_its_limit(int? limit, int written)
    {
        var dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = dir, Seed = 1, MemoryLogLimit = limit });
        for (int i = 1; i <= written; i++) engine.Log.Info("line " + i);

        MemoryLogSink memory = engine.Log.Memory;
        // How many stay depends on when the last cut came: a limit of 1000 may leave 750 to 1000
        // lines, and a limit of 1 exactly one.
        int kept = memory.Entries.Count;
        // Past the limit the oldest quarter goes in one go: between three quarters of it and all of it stay.
        if (limit is int l) Assert.InRange(kept, Math.Min(written, l - l / 4), l);
        else Assert.Equal(written, kept);
        Assert.Equal(written - kept, memory.Dropped);
        Assert.Equal(Enumerable.Range(written - kept + 1, kept).Select(i => "line " + i), memory.Lines);
    }

    [Fact]
    public void A_limit_below_one_line_is_refused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new MemoryLogSink().Limit = 0);
        Assert.Contains("at least one line", e.Message);
    }
}
