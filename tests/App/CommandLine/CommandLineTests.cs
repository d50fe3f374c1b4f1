/*
 * Checks the behaviour that the commands have in common: help in a fixed shape, options read from
 * left to right, and refusals in the same words. The first three tests go through CliRun.Run and
 * judge the exit code and, but for the one on reading order, the printed text; the last builds a
 * CommandLine with one option, checks its Help and then has Read parse a value. No test leaves
 * anything for another.
 */
using Varnhold.App;
using static Varnhold.Tests.CommandLine.CliRun;

namespace Varnhold.Tests.CommandLine;

public class CommandLineTests
{
    /// <summary>Every command's help comes from its table: asked either way, it names the command, lists --help once and fits a terminal.</summary>
    [Theory]
    [InlineData("", "Usage: varnhold [COMMAND]")]
    [InlineData("autoplay", "Usage: varnhold autoplay")]
    [InlineData("edit", "Usage: varnhold edit")]
    [InlineData("generate", "Usage: varnhold generate")]
    [InlineData("screenshot", "Usage: varnhold screenshot")]
    [InlineData("simulate", "Usage: varnhold simulate")]
    [InlineData("validate", "Usage: varnhold validate")]
    [InlineData("watch", "Usage: varnhold watch")]
    [InlineData("save-loop", "Usage: varnhold save-loop")]
    [InlineData("icon", "Usage: varnhold icon")]
    [InlineData("sound", "Usage: varnhold sound")]
    public void Every_command_answers_help_with_its_own_options(string verb, string start)
    {
        foreach (string flag in new[] { "--help", "-h" })
        {
            (int code, string stdout, string stderr) = Run(verb.Length == 0 ? [flag] : [verb, flag]);

            Assert.Equal(Cli.EXIT_OK, code);
            Assert.Equal("", stderr);
            Assert.StartsWith(start, stdout);
            string[] lines = stdout.Split(Environment.NewLine);
            // Single fails on none as well as on two; the spaces around --help pick out its row in
            // the option list, not a mention in running text.
            Assert.Single(lines, l => l.StartsWith("  --help ", StringComparison.Ordinal));
            Assert.All(lines, l => Assert.True(l.Length <= Varnhold.App.CommandLine.HELP_WIDTH, "too wide: " + l));
        }
    }

    [Theory]
    [InlineData(0, "simulate", "--help", "--bogus")]
    [InlineData(2, "simulate", "--bogus", "--help")]
    [InlineData(0, "--version", "--level", "x")]
    [InlineData(2, "autoplay", "--seconds", "0", "--help")]
    public void An_option_answered_at_once_ends_the_reading_only_where_it_stands(int code, params string[] args)
    {
        // The codes are written as 0 and 2, so these rows also pin the numbers a calling script
        // sees. --version too ends the reading at once, so the --level x after it is never looked
        // at.
        Assert.Equal(code, Run(args).code);
    }

    /// <summary>The options several commands take say the same thing wherever they are refused.</summary>
    [Theory]
    [InlineData("--seed expects a whole number, got \"x\"", "simulate", "--seed", "x")]
    [InlineData("--seed expects a whole number, got \"x\"", "autoplay", "--level", "1", "--seed", "x")]
    [InlineData("--seed expects a whole number, got \"x\"", "generate", "--seed", "x")]
    [InlineData("--threads must be a number of threads from 1 to 256, or all, got \"0\"", "simulate", "--threads", "0")]
    [InlineData("--screen: expected WIDTHxHEIGHT in pixels such as 540x960, got \"tall\"", "autoplay", "--level", "1", "--screen", "tall")]
    [InlineData("--window: expected WIDTHxHEIGHT in pixels such as 540x960, got \"tall\"", "watch", "a.replay", "--window", "tall")]
    [InlineData("--level and --level-file cannot be used together", "simulate", "--level", "1", "--level-file", "a.json")]
    [InlineData("unexpected argument \"extra\" for simulate", "simulate", "extra")]
    public void A_shared_option_is_refused_in_the_same_words_by_every_command(string message, params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args);

        // The autoplay rows give a valid --level 1, leaving the tested value as the one thing to
        // refuse.
        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Equal("", stdout);
        Assert.Equal("varnhold: " + message, stderr.Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_long_help_is_broken_between_words_under_its_column()
    {
        // Null until the option's action runs, so the 7 at the end proves that it ran.
        int? read = null;
        var line = new Varnhold.App.CommandLine("t", "Usage: t" + Environment.NewLine,
            [new Option("--far", "N", string.Join(' ', Enumerable.Repeat("word", 40)), r => read = r.IntValue("a number"))]);

        string[] lines = line.Help.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        // Keeps the option's own row and the lines that continue it, stopping at the --help row.
        string[] far = lines.SkipWhile(l => !l.StartsWith("  --far N", StringComparison.Ordinal)).TakeWhile(l => !l.StartsWith("  --help", StringComparison.Ordinal)).ToArray();
        Assert.True(far.Length > 1, line.Help);
        int column = "  --far N".Length + 2;
        // Ending in the whole word rules out a trailing space and a break inside a word.
        Assert.All(far, l => Assert.True(l.Length <= Varnhold.App.CommandLine.HELP_WIDTH && l.EndsWith("word", StringComparison.Ordinal), l));
        Assert.All(far.Skip(1), l => Assert.Equal(new string(' ', column) + "word", l[..(column + 4)]));
        // 40 words in all: a line break may replace a space but not drop or repeat a word.
        Assert.Equal(40, far.Sum(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(w => w == "word")));
        Assert.True(line.Read(["--far=7"], TextWriter.Null));
        Assert.Equal(7, read);
    }
}
