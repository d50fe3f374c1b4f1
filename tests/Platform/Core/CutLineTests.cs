using System.Text;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Core;

/// <summary>
/// The log and analytics files after a kill in the middle of a line: the next run's lines start
/// on a line of their own, so the cut line is the only one lost and nothing after it is swallowed.
/// </summary>
public class CutLineTests
{
    [Theory]
    [InlineData("log", "", 0)]
    [InlineData("log", "2026-01-01T00:00:00.000Z INFO earlier run\n", 1)]
    [InlineData("log", "2026-01-01T00:00:00.000Z INFO earlier run\n2026-01-01T00:00:01.000Z INFO cut off he", 2)]
    [InlineData("log", "2026-01-01T00:00:00.000Z INFO cut in the middle of \u00e9", 1)]
    [InlineData("analytics", "", 0)]
    [InlineData("analytics", "{\"Kind\":\"design\",\"Status\":\"\",\"Name\":\"Earlier\",\"Value\":1,\"Time\":0}\n", 1)]
    [InlineData("analytics", "{\"Kind\":\"design\",\"Status\":\"\",\"Name\":\"Earlier\",\"Value\":1,\"Time\":0}\n{\"Kind\":\"progre", 2)]
    public void A_run_after_a_cut_line_writes_its_lines_whole_after_it(string file, string left, int linesBefore)
    {
        using var fx = new EngineFixture();
        Directory.CreateDirectory(fx.DataDir);
        byte[] leftBytes = Encoding.UTF8.GetBytes(left);
        // The multi-byte row is cut inside its last character.
        if (left.EndsWith('\u00e9')) leftBytes = leftBytes[..^1];
        string path = Path.Combine(fx.DataDir, file == "log" ? "varnhold.log" : AnalyticsSink.FILE_NAME);
        File.WriteAllBytes(path, leftBytes);

        if (file == "log")
        {
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, "next run", 0));
            sink.Write(new LogEntry(LogLevel.Info, "and its second line", 0));
        }
        else
        {
            fx.Engine.Analytics.DesignEvent("NextRun", 2);
            fx.Engine.Analytics.DesignEvent("AndItsSecondLine", 3);
        }

        byte[] after = File.ReadAllBytes(path);
        Assert.Equal(leftBytes, after[..leftBytes.Length]); // what was there stays, cut line and all
        string[] lines = Encoding.UTF8.GetString(after).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(linesBefore + 2, lines.Length - 1);
        string expectFirst = file == "log" ? "INFO next run" : "\"Name\":\"NextRun\"";
        string expectSecond = file == "log" ? "INFO and its second line" : "\"Name\":\"AndItsSecondLine\"";
        Assert.StartsWith(file == "log" ? "20" : "{\"Kind\"", lines[^3]);
        Assert.Contains(expectFirst, lines[^3]);
        Assert.Contains(expectSecond, lines[^2]);
    }
}
