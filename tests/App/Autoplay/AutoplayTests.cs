using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Varnhold.App;
using Varnhold.Level;

namespace Varnhold.Tests;

/// <summary>
/// The shipped levels against the bot, as the curve table in docs/levels.md records them: the
/// plain bot wins every one through the player's own swipes, in about the time and moves the
/// table gives, and a player who taps to play and then never moves wins none of them, so no
/// level plays itself. Each run is its own process (an engine per process, as the game runs),
/// as many at once as there are cores, so that forty levels stay quick.
/// </summary>
public partial class AutoplayTests
{
    /// <summary>Game seconds a run may take; the longest level takes well under a minute.</summary>
    private const string RUN_SECONDS = "120";

    /// <summary>How far a run's time may stray from the table's: the physics steps on several threads, so runs differ by a few frames.</summary>
    private const double TIME_SLACK = 2.0;

    /// <summary>The source tree's root: the folder above the tests that holds docs/levels.md.</summary>
    private static string Root()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "docs", "levels.md"))) return d.FullName;
        throw new InvalidOperationException("no docs/levels.md above " + AppContext.BaseDirectory);
    }

    private static string Content() => Path.Combine(Root(), "content");

    /// <summary>One row of the curve table.</summary>
    private sealed record Row(int Level, string Name, double BotSeconds, int BotMoves, string IdleOutcome, double IdleSeconds);

    // | level | name | chapter | plain bot | 1.5 s wins | 1.5 s three stars | 3 s wins | idle | timing check | games |
    [GeneratedRegex(@"^\| (\d+) \| ([^|]+?) \| \d+ \| win ([\d.]+) s, (\d+) moves \| \d+/10 \| \d+/\d+ \| \d+/10 \| (lose|undecided) ([\d.]+) s \| [^|]+ \| \d+ \|$")]
    private static partial Regex RowPattern();

    private static List<Row> Table()
    {
        string docs = Path.Combine(Root(), "docs", "levels.md");
        var rows = new List<Row>();
        foreach (string line in File.ReadLines(docs))
        {
            Match m = RowPattern().Match(line);
            if (!m.Success) continue;
            CultureInfo c = CultureInfo.InvariantCulture;
            rows.Add(new Row(int.Parse(m.Groups[1].Value, c), m.Groups[2].Value, double.Parse(m.Groups[3].Value, c),
                int.Parse(m.Groups[4].Value, c), m.Groups[5].Value, double.Parse(m.Groups[6].Value, c)));
        }
        return rows;
    }

    [Fact]
    public void TheCurveTableListsEveryLevelOfTheBuildInOrder()
    {
        LevelCatalog catalog = LevelCatalog.Load(Content());
        List<Row> rows = Table();
        Assert.True(catalog.LevelCount >= 40, "the build list holds " + catalog.LevelCount + " levels");
        Assert.Equal(Enumerable.Range(1, catalog.LevelCount), rows.Select(r => r.Level));
    }

    /// <summary>
    /// The most a level's par time may exceed the plain bot's win (the time the record keeps):
    /// the pars are that time plus half a second, rounded up to whole seconds, and a few frames
    /// more stand for runs that come out a frame or two apart.
    /// </summary>
    private const double PAR_SLACK = 1.5 + 0.1;

    [Fact]
    public void EveryLevelPlaysAsItsRowSays()
    {
        List<Row> rows = Table();
        LevelCatalog catalog = LevelCatalog.Load(Content());
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var runs = rows.SelectMany(r => new[] { (r, idle: false), (r, idle: true) }).ToList();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
        {
            (Row row, bool idle) = run;
            (string report, string? record) = Autoplay(row.Level, idle);
            Match m = Regex.Match(report, @"^(\w+) after ([\d.]+) s, (\d+) moves");
            if (!m.Success)
            {
                failures.Add($"level {row.Level}{(idle ? " idle" : "")}: no report ({report.Trim()})");
                return;
            }
            string outcome = m.Groups[1].Value;
            double seconds = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            int moves = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            if (!idle)
            {
                // No level falls to a single order: the first move never reaches the opponent's army strong enough.
                if (outcome != AutoplayResult.WIN || moves < 2 || Math.Abs(moves - row.BotMoves) > 1 || Math.Abs(seconds - row.BotSeconds) > TIME_SLACK)
                    failures.Add($"level {row.Level} ({row.Name}): the table says win after {row.BotSeconds} s, {row.BotMoves} moves; the bot: {report}");
                else if (ParsMissTheBot(row.Level, catalog.LoadLevel(row.Level).Tuning, record) is { } miss)
                    failures.Add($"level {row.Level} ({row.Name}): {miss}; run tools/curve/set-pars");
            }
            else if (outcome != row.IdleOutcome || moves != 0 ||
                     (outcome == AutoplayResult.LOSE && Math.Abs(seconds - row.IdleSeconds) > TIME_SLACK))
                failures.Add($"level {row.Level} ({row.Name}): the table says the idle player's {row.IdleOutcome} after {row.IdleSeconds} s; the run: {report}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
    }

    /// <summary>
    /// Why the level's pars are not the plain bot's win, read from the record that win kept, or
    /// null when they are: the bot earns three stars, with no time to spare beyond the par's
    /// rounding and its exact orders, so that three stars ask for a win as good as the bot's.
    /// </summary>
    private static string? ParsMissTheBot(int level, LevelTuning tuning, string? record)
    {
        if (record is null) return "the win kept no record";
        System.Text.Json.JsonElement kept = System.Text.Json.JsonDocument.Parse(record).RootElement
            .GetProperty("levels").GetProperty(level.ToString(CultureInfo.InvariantCulture));
        double seconds = kept.GetProperty("bestSeconds").GetDouble();
        int moves = kept.GetProperty("fewestMoves").GetInt32();
        int stars = kept.GetProperty("stars").GetInt32();
        if (stars != 3) return $"the plain bot's win ({seconds} s, {moves} moves) earns {stars} stars against par {tuning.ParSeconds} s, {tuning.ParMoves} moves";
        if (tuning.ParSeconds > seconds + PAR_SLACK || tuning.ParMoves != moves)
            return $"par {tuning.ParSeconds} s, {tuning.ParMoves} moves is looser than the plain bot's win ({seconds} s, {moves} moves)";
        return null;
    }

    /// <summary>The first lines of one <c>varnhold autoplay</c> run in its own process with a scratch data folder, and the records file it left.</summary>
    private static (string Report, string? Record) Autoplay(int level, bool idle)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "varnhold.dll"), "autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--seconds", RUN_SECONDS, "--content", Content(), "--data-dir", dir })
            info.ArgumentList.Add(a);
        if (idle) info.ArgumentList.Add("--idle");
        try
        {
            using Process p = Process.Start(info) ?? throw new InvalidOperationException("could not start varnhold autoplay");
            Task<string> err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(120_000))
            {
                p.Kill();
                return ("did not end in two minutes", null);
            }
            string records = Path.Combine(dir, "records.json");
            return (output.Length > 0 ? output : "stderr: " + err.Result, File.Exists(records) ? File.ReadAllText(records) : null);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
