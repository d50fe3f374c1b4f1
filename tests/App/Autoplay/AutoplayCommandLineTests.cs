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

    [Fact]
    public void TheHumanLikeBotWaitsItsReactionBeforeEveryOrder()
    {
        (int code, string stdout, _) = CliRun.Run("autoplay", "--level", "2", "--reaction", "1.5", "--seed", "3");
        Assert.Equal(Cli.EXIT_OK, code);
        double[] at = stdout.TrimEnd().Split('\n').Skip(1)
            .Select(l => double.Parse(l.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Play is tapped at 0.5 s; the first order comes a reaction later, and each next one a
        // reaction after the army has arrived, so never sooner than that after the one before.
        Assert.True(at[0] >= 2.0 - 1e-6, stdout);
        for (int i = 1; i < at.Length; i++) Assert.True(at[i] - at[i - 1] >= 1.5, stdout);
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
