using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Xunit.Abstractions;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// The game killed at random moments while it saves, over and over: every later launch finds the
/// last total it confirmed or the one after it, never a damaged file; the next good save leaves
/// no temporary file; the lock of a killed copy never blocks the next one; and the log and
/// analytics files lose at most the line each kill cut off.
/// </summary>
public partial class KilledWhileSavingTests
{
    /// <summary>Kills in a CI run; VARNHOLD_KILLS asks for more in a longer run.</summary>
    public const int KILLS = 200;

    private const int LANES = 8;

    private readonly ITestOutputHelper _output;

    public KilledWhileSavingTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task Every_launch_after_a_kill_reads_the_last_confirmed_save_or_the_next_one()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("VARNHOLD_KILLS"), out int k) && k > 0 ? k : KILLS;
        int seed = Environment.TickCount;
        var lanes = new Task<LaneReport>[LANES];
        for (int i = 0; i < LANES; i++)
        {
            int lane = i;
            int share = kills / LANES + (lane < kills % LANES ? 1 : 0);
            lanes[i] = Task.Factory.StartNew(() => RunLane(share, new Random(seed + lane)), TaskCreationOptions.LongRunning);
        }
        LaneReport[] done = await Task.WhenAll(lanes);

        LaneReport total = done.Aggregate(LaneReport.Sum);
        _output.WriteLine($"seed {seed}: {total.Kills} kills ({total.KilledAfterASave} after at least one confirmed save, " +
                          $"{total.KilledInStartUp} before the launch had read the save); later launches read the last confirmed total " +
                          $"{total.ReadConfirmed} times and the next one {total.ReadNext} times; {total.TemporaryFilesFound} kills left a temporary file; " +
                          $"cut lines: {total.CutAnalyticsLines} in analytics.jsonl, {total.CutLogLines} in varnhold.log");
        Assert.Equal(kills, total.Kills);
        Assert.Equal(kills, total.ReadConfirmed + total.ReadNext);
    }

    private sealed record LaneReport(int Kills, int KilledAfterASave, int KilledInStartUp, int ReadConfirmed, int ReadNext,
                                     int TemporaryFilesFound, int CutAnalyticsLines, int CutLogLines)
    {
        public static LaneReport Sum(LaneReport a, LaneReport b) => new(a.Kills + b.Kills, a.KilledAfterASave + b.KilledAfterASave,
            a.KilledInStartUp + b.KilledInStartUp, a.ReadConfirmed + b.ReadConfirmed, a.ReadNext + b.ReadNext,
            a.TemporaryFilesFound + b.TemporaryFilesFound, a.CutAnalyticsLines + b.CutAnalyticsLines, a.CutLogLines + b.CutLogLines);
    }

    private static LaneReport RunLane(int kills, Random random)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-kill-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            double known = 0; // the total the save is known to hold
            int afterSave = 0, inStartUp = 0, readConfirmed = 0, readNext = 0, temporaries = 0;
            var startedPids = new List<int>();
            for (int i = 0; i < kills; i++)
            {
                double confirmed;
                using (var run = new SaveLoopProcess(dir))
                {
                    if (random.Next(8) == 0)
                    {
                        // Anywhere from the start: often while the launch reads the save.
                        Thread.Sleep(random.Next(0, 150));
                    }
                    else
                    {
                        Assert.True(run.WaitForFirstSave(TimeSpan.FromSeconds(20)), "no save within 20 s; output: " + string.Join(" | ", run.Lines));
                        Thread.Sleep(random.Next(0, 12));
                        SpinFor(random.Next(0, 1000));
                        // While it runs, the folder is held: a second copy is told so.
                        if (i == 0)
                            using (DataFolderLock second = DataFolderLock.Acquire(dir))
                                Assert.True(second.HeldByAnother, "a live copy's lock was not seen");
                    }
                    run.Kill();
                    if (run.Loaded is double loaded)
                    {
                        Assert.Equal(known, loaded);
                        startedPids.Add(run.Id);
                    }
                    else inStartUp++;
                    if (run.LastSaved is not null) afterSave++;
                    confirmed = run.LastSaved ?? known;
                    if (GameDataFile.Temporaries(Path.Combine(dir, "GameData.json")).Count > 0) temporaries++;
                }

                // The killed copy's lock does not block the next one.
                using (DataFolderLock next = DataFolderLock.Acquire(dir)) Assert.True(next.IsHeld, "a killed copy's lock still held the folder");

                SaveFolderLaunch.Outcome launch = SaveFolderLaunch.LaunchAndSave(dir);
                Assert.DoesNotContain(launch.Log, e => e.Level != LogLevel.Info && !e.Text.StartsWith("Saved level "));
                Assert.True(launch.Coins == confirmed || launch.Coins == confirmed + 1f,
                    "after a kill that had confirmed " + confirmed + ", the launch read " + launch.Coins);
                if (launch.Coins == confirmed) readConfirmed++;
                else readNext++;
                Assert.True(launch.SaveSucceeded);
                // Nothing set aside as unreadable and no temporary file; the log and analytics files only once a run got that far.
                string[] files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).ToArray();
                Assert.Contains("GameData.json", files);
                Assert.All(files, f => Assert.Matches(@"^(GameData\.json|analytics\.jsonl|varnhold\.lock|varnhold\.log(\.\d)?)$", f));
                known = launch.Coins;
            }

            // One clean run closes the files as a normal start and exit would.
            using (var last = new SaveLoopProcess(dir, "--saves", "1"))
            {
                Assert.Equal(0, last.WaitForExit(TimeSpan.FromSeconds(20)));
                Assert.Equal(known, last.Loaded);
                Assert.Equal(known + 1f, last.LastSaved);
                startedPids.Add(last.Id);
            }
            Assert.Empty(GameDataFile.Temporaries(Path.Combine(dir, "GameData.json")));
            int cutAnalytics = CheckAnalytics(Path.Combine(dir, AnalyticsSink.FILE_NAME), startedPids, kills);
            int cutLog = CheckLog(Path.Combine(dir, "varnhold.log"), startedPids, kills);
            return new LaneReport(kills, afterSave, inStartUp, readConfirmed, readNext, temporaries, cutAnalytics, cutLog);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Every whole line is an event, at most one line per kill is cut, and every run's first event is there whole.</summary>
    private static int CheckAnalytics(string path, List<int> pids, int kills)
    {
        string text = File.ReadAllText(path, Encoding.UTF8);
        Assert.EndsWith("\n", text);
        int cut = 0;
        var started = new HashSet<int>();
        foreach (string line in text[..^1].Split('\n'))
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                cut++;
                continue;
            }
            using (doc)
            {
                if (doc.RootElement.GetProperty("Name").GetString() == "SaveLoopStarted")
                    started.Add((int)doc.RootElement.GetProperty("Value").GetDouble());
            }
        }
        Assert.InRange(cut, 0, kills);
        Assert.Subset(started, pids.ToHashSet());
        return cut;
    }

    /// <summary>Every line but the cut ones starts with its time stamp, and every run's first lines are there whole.</summary>
    private static int CheckLog(string path, List<int> pids, int kills)
    {
        // Long runs rotate the log; the older files hold the earliest runs.
        var lines = new List<string>();
        for (int i = 3; i >= 1; i--)
            if (File.Exists(path + "." + i)) lines.AddRange(File.ReadAllText(path + "." + i)[..^1].Split('\n'));
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        lines.AddRange(text[..^1].Split('\n'));
        int cut = lines.Count(l => !Stamped().IsMatch(l));
        Assert.InRange(cut, 0, kills);
        var started = new HashSet<int>();
        foreach (string line in lines)
        {
            Match m = StartLine().Match(line);
            if (m.Success) started.Add(int.Parse(m.Groups[1].Value));
        }
        // Rotation drops the oldest files, so only the runs still in the kept files are looked for.
        int firstKept = pids.FindIndex(started.Contains);
        Assert.True(firstKept >= 0, "no run's start line in the log");
        Assert.Equal(pids.Skip(firstKept), pids.Skip(firstKept).Where(started.Contains));
        return cut;
    }

    private static void SpinFor(int microseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMicroseconds < microseconds) Thread.SpinWait(20);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARNING|ERROR) ")]
    private static partial Regex Stamped();

    [GeneratedRegex(@"^\S+ INFO Save loop started \(process (\d+)\)")]
    private static partial Regex StartLine();
}
