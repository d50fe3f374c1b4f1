using Varnhold.App;
using Varnhold.Tests.CommandLine;

namespace Varnhold.Tests;

/// <summary>The autoplay and screenshot command lines: what they refuse, and the bot's report through the executable's own entry.</summary>
public class AutoplayCommandLineTests
{
    [Theory]
    [InlineData(new[] { "autoplay" }, "autoplay needs --level N or --level-file FILE")]
    [InlineData(new[] { "autoplay", "--level", "1", "--level-file", "x.json" }, "--level and --level-file cannot be used together")]
    [InlineData(new[] { "autoplay", "--level", "99" }, "--level must be a level's build index, 1 to ")]
    [InlineData(new[] { "autoplay", "--level", "1", "--screen", "wide" }, "--screen: ")]
    [InlineData(new[] { "autoplay", "--level", "1", "--seconds", "0" }, "--seconds")]
    [InlineData(new[] { "autoplay", "--level", "1", "--threads", "0" }, "--threads must be a number of threads from 1 to 256, or all, got \"0\"")]
    [InlineData(new[] { "autoplay", "--level", "1", "--threads", "most" }, "--threads must be")]
    [InlineData(new[] { "autoplay", "--level", "1", "--hash-every", "0" }, "--hash-every must be 1 or more frames, got 0")]
    [InlineData(new[] { "simulate", "--level", "1", "--hash-every", "-3" }, "--hash-every must be 1 or more frames")]
    [InlineData(new[] { "autoplay", "--level", "1", "--reaction", "-1" }, "--reaction must be between 0 and 60")]
    [InlineData(new[] { "autoplay", "--level", "1", "--reaction", "soon" }, "--reaction expects a reaction time in seconds")]
    [InlineData(new[] { "screenshot", "--at", "1", "--out", "a.png", "--script", "s.json" }, "--script needs --level N")]
    public void AWrongCommandLineIsRefusedWithWhatIsWrong(string[] args, string message)
    {
        (int code, _, string stderr) = CliRun.Run(args);
        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData(false, Cli.EXIT_OK, "win after ")]
    [InlineData(true, Cli.EXIT_FAILED, "lose after ")]
    public void TheReportGivesTheOutcomeTimeAndEveryOrder(bool idle, int exitCode, string firstLine)
    {
        // The teaching levels' opponents wait for the player's first order or hold their keeps, so an idle player meets one on level 7.
        var args = new List<string> { "autoplay", "--level", idle ? "7" : "1" };
        if (idle) args.Add("--idle");
        (int code, string stdout, string stderr) = CliRun.Run(args.ToArray());
        Assert.True(code == exitCode, $"exit {code}; stderr: {stderr}");
        string[] lines = stdout.TrimEnd().Split('\n');
        Assert.StartsWith(firstLine, lines[0]);
        if (idle)
        {
            Assert.EndsWith(", 0 moves", lines[0].TrimEnd());
            Assert.Single(lines);
        }
        else
        {
            // Level 1: the neutral island straight ahead, then the keep beyond it.
            Assert.Contains("home -> meadow (swipe 0)", lines[1]);
            Assert.Contains("meadow -> keep (swipe 0)", lines[2]);
        }
    }

    private static double[] OrderTimes(string stdout) => stdout.TrimEnd().Split('\n').Skip(1)
        .Select(l => double.Parse(l.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void TheHumanLikeBotWaitsAboutItsReactionBeforeEveryOrder()
    {
        var firsts = new List<double>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            (int code, string stdout, _) = CliRun.Run("autoplay", "--level", "2", "--reaction", "1.5", "--seed", seed.ToString());
            Assert.Equal(Cli.EXIT_OK, code);
            double[] at = OrderTimes(stdout);
            // Play is tapped at 0.5 s; each wait is drawn between 1.125 and 1.875 s, and each next
            // order waits again after the army has arrived, so never sooner than that after the one before.
            Assert.InRange(at[0], 0.5 + 1.125 - 1e-6, 0.5 + 1.875 + 0.1);
            for (int i = 1; i < at.Length; i++) Assert.True(at[i] - at[i - 1] >= 1.125, stdout);
            firsts.Add(at[0]);
        }
        // The seed draws the waits: the same reaction does not give every seed the same timing.
        Assert.True(firsts.Distinct().Count() >= 3, string.Join(", ", firsts));
    }

    /// <summary>
    /// A shipped level played from its file is the game its build index plays: the same orders at
    /// the same times and the same end. These runs came out apart (a loss against a win on Frozen
    /// Lakes) while the file began a frame before the build list's level.
    /// </summary>
    [Theory]
    [InlineData("36-frozen-lakes.json", "1.5", 1)]
    [InlineData("06-the-hunter.json", "1.5", 5)]
    [InlineData("06-the-hunter.json", "3", 5)]
    public void A_level_file_plays_the_game_its_build_index_plays(string file, string reaction, int seed)
    {
        string content = Varnhold.App.GameLaunch.LocateContent(null) ?? throw new InvalidOperationException("no content folder");
        Varnhold.Level.LevelCatalog catalog = Varnhold.Level.LevelCatalog.Load(content);
        int level = Enumerable.Range(1, catalog.LevelCount).First(i => Path.GetFileName(catalog.LevelPath(i)) == file);
        string[] common = { "--reaction", reaction, "--seed", seed.ToString(), "--seconds", "90" };
        string byIndex = CliRun.Run(new[] { "autoplay", "--level", level.ToString() }.Concat(common).ToArray()).stdout;
        string byFile = CliRun.Run(new[] { "autoplay", "--level-file", catalog.LevelPath(level) }.Concat(common).ToArray()).stdout;
        Assert.Equal(byIndex, byFile);
    }

    /// <summary>A level's look changes nothing that is played: the same level without its theme plays the same orders at the same times.</summary>
    [Fact]
    public void ATheme_changes_nothing_that_is_played()
    {
        string content = Varnhold.App.GameLaunch.LocateContent(null) ?? throw new InvalidOperationException("no content folder");
        Varnhold.Level.LevelCatalog catalog = Varnhold.Level.LevelCatalog.Load(content);
        int themed = Enumerable.Range(1, catalog.LevelCount).First(i => catalog.LoadLevel(i).Theme != Varnhold.Level.LevelTheme.Meadow);
        string path = catalog.LevelPath(themed);
        string plain = Path.Combine(Path.GetTempPath(), "varnhold-theme-" + Guid.NewGuid().ToString("N") + ".json");
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.True(doc.Remove("theme"));
        File.WriteAllText(plain, doc.ToJsonString());
        try
        {
            string Play(string file) => CliRun.Run("autoplay", "--level-file", file, "--reaction", "1.5", "--seed", "2", "--seconds", "60").stdout;
            Assert.Equal(Play(path), Play(plain));
        }
        finally
        {
            File.Delete(plain);
        }
    }

    [Fact]
    public void TheHumanLikeBotBreaksTiesByTheSeed()
    {
        // Little Isles: three one-soldier islands just ahead, equally good first orders.
        string First(int seed)
        {
            (_, string stdout, _) = CliRun.Run("autoplay", "--level", "20", "--reaction", "1.5", "--seed", seed.ToString(), "--seconds", "3");
            return stdout.Split('\n')[1].Trim();
        }
        var firsts = Enumerable.Range(1, 8).Select(First).ToList();
        Assert.True(firsts.Distinct().Count() >= 2, string.Join("; ", firsts));
        Assert.Equal(firsts[0], First(1));
    }

    [Fact]
    public void A_player_who_reads_for_twenty_seconds_still_wins_the_first_level()
    {
        // Its opponent waits for the first order, so the race for the middle island cannot be lost by reading.
        (int code, string stdout, _) = CliRun.Run("autoplay", "--level", "1", "--reaction", "20");
        Assert.True(code == Cli.EXIT_OK, stdout);
    }
}
