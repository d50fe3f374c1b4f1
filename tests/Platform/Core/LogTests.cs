/*
 * Exercises the log's file sink and the engine's in-memory log. Each file test writes through a
 * FileLogSink into a temp folder of its own, named by a fresh GUID so that parallel runs cannot
 * meet. The sink is disposed before the file is read back, and the folder is deleted by the test
 * itself. Lines are compared without their leading timestamps, which differ from run to run.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class LogTests
{
    [Fact]
    public void FileSinkWritesARunOfIdenticalLinesOnceWithItsCount()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "varnhold.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Info, "hello", 0));
            // The first of the five is written and the other four are only counted, so the file
            // says "4 more times" and not 5.
            for (int i = 0; i < 5; i++) sink.Write(new LogEntry(LogLevel.Info, "same", 0));
            // A different entry ends the run, so the count has to come out before it, as lines[2]
            // ahead of lines[3].
            sink.Write(new LogEntry(LogLevel.Error, "other", 0));
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("INFO hello", lines[0]);
        Assert.EndsWith("INFO same", lines[1]);
        Assert.EndsWith("(last line repeated 4 more times)", lines[2]);
        Assert.EndsWith("ERROR other", lines[3]);
        Directory.Delete(dir, true);
    }

    /// <summary>Debug lines stay out of the log file unless asked for, and then do not break a run of repeats.</summary>
    [Theory]
    [InlineData(LogLevel.Info, "INFO a|INFO (last line repeated 1 more times)|INFO b")]
    [InlineData(LogLevel.Debug, "INFO a|DEBUG skipped|INFO a|INFO b")]
    public void FileSinkLeavesDebugLinesOutUnlessAskedFor(LogLevel minimum, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "varnhold.log");
        using (var sink = new FileLogSink(path) { MinimumLevel = minimum })
        {
            sink.Write(new LogEntry(LogLevel.Info, "a", 0));
            // At minimum Info this entry is dropped before repeats are compared, so the two "a"
            // entries still count as neighbours. At minimum Debug it is written between them and
            // breaks the run.
            sink.Write(new LogEntry(LogLevel.Debug, "skipped", 0));
            sink.Write(new LogEntry(LogLevel.Info, "a", 0));
            sink.Write(new LogEntry(LogLevel.Info, "b", 0));
        }
        // Cuts each line after its first space, which drops the timestamp and leaves, for example,
        // "INFO a".
        string[] lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Directory.Delete(dir, true);
        Assert.Equal(expected.Split('|'), lines);
    }

    [Fact]
    public void FileSinkRotatesPastItsSize()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "varnhold.log");
        using (var sink = new FileLogSink(path, maxBytes: 200, keep: 2))
        {
            // The message texts alone come to 550 bytes, well past the limit of 200, so the sink
            // has to rotate.
            for (int i = 0; i < 40; i++) sink.Write(new LogEntry(LogLevel.Info, "line number " + i, 0));
        }
        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".3"));
        // Twice the limit leaves room for the line that carries the file past it.
        Assert.True(new FileInfo(path).Length <= 400);
        Assert.Contains("line number 39", File.ReadAllText(path));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void EngineLogReachesTheMemorySink()
    {
        using var fx = new EngineFixture();
        Log.Warning("careful ");
        // Single also fails if anything else was logged on this engine before the warning.
        Assert.Equal(LogLevel.Warning, fx.Engine.Log.Memory.Entries.Single().Level);
        Assert.True(fx.Engine.Log.Memory.Contains("careful "));
    }
}
