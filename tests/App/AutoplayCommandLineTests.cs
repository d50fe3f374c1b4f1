/*
 * Runs command lines through CliRun and checks the exit code and the captured output. One theory
 * passes bad arguments and expects the usage exit code with an explanation on stderr; the other
 * plays level 1, with and without --idle, and reads the report from stdout. The cases share no
 * fields, so each rests on its own run.
 */
using Varnhold.App;
using Varnhold.Tests.CommandLine;

namespace Varnhold.Tests;

/// <summary>The autoplay and screenshot command lines: what they refuse, and the bot's report through the executable's own entry.</summary>
public class AutoplayCommandLineTests
{
    /// <summary>
    /// Messages are matched as substrings, so a row can stop before a part that may change: "1 to "
    /// leaves out the highest level index.
    /// </summary>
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
        var args = new List<string> { "autoplay", "--level", "1" };
        if (idle) args.Add("--idle");
        (int code, string stdout, string stderr) = CliRun.Run(args.ToArray());
        // Checked before the report is parsed, and with stderr in the message, so a failed run
        // shows its cause.
        Assert.True(code == exitCode, $"exit {code}; stderr: {stderr}");
        // Trimming the final newline avoids an empty last entry, which would break the single-line
        // check for the idle run.
        string[] lines = stdout.TrimEnd().Split('\n');
        Assert.StartsWith(firstLine, lines[0]);
        if (idle)
        {
            // Splitting on \n can leave a \r at the line's end, hence the second trim.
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
}
