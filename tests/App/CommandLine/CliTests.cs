/*
 * Runs command lines through Cli.Run inside the test process, by way of CliRun.Run, and holds the
 * exit code against the two captured texts: help and version answers come on stdout with EXIT_OK,
 * refusals on stderr with stdout empty. A refused line gives EXIT_USAGE, while a well-formed line
 * whose recording can't be parsed gives EXIT_FAILED. The last test skips Cli and builds a
 * CommandLine of its own, to check line breaking and value reading on a known option. The tests
 * share no state and may run in any order.
 */
using Varnhold.App;
using static Varnhold.Tests.CommandLine.CliRun;

namespace Varnhold.Tests.CommandLine;

public class CliTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsEveryOptionAndCommand(string flag)
    {
        (int code, string stdout, string stderr) = Run(flag);
        Assert.Equal(Cli.EXIT_OK, code);
        Assert.Equal("", stderr);
        Assert.StartsWith("Usage: varnhold [COMMAND] [OPTIONS]", stdout);
        foreach (string option in new[] { "--data-dir DIR", "--config-dir DIR", "--window WxH", "--fullscreen", "--seed N", "--no-analytics", "--verbose", "--help", "--version", "screenshot " })
            Assert.Contains(option, stdout);
        // The side scenes are a developer's tools, listed after everything a player uses.
        int developers = stdout.IndexOf("\nFor developers:\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, and any place found for --scene would then pass
        // the comparison below, so the heading is checked first.
        Assert.True(developers > 0, "no developers' heading");
        Assert.True(stdout.IndexOf("--scene NAME", StringComparison.Ordinal) > developers, "--scene is listed among the player's options");
    }

    [Fact]
    public void VersionIsThePackageVersionAndTheCommit()
    {
        (int code, string stdout, _) = Run("--version");
        Assert.Equal(Cli.EXIT_OK, code);
        // A checkout's build carries its commit; a build from an unpacked source folder says it has none.
        Assert.Matches(@"^varnhold 0\.1\.0 \(commit ([0-9a-f]{40}|unknown)\)\r?\n$", stdout);
        // The pattern lets either commit form through, and its $ also matches before one more line
        // feed; equality with Cli.VersionLine leaves just one line, the running build's own.
        Assert.Equal(Cli.VersionLine + Environment.NewLine, stdout);
    }

    [Fact]
    public void ScreenshotHelpListsItsOwnOptionsAndTheCommonOnes()
    {
        (int code, string stdout, _) = Run("screenshot", "--help");
        Assert.Equal(Cli.EXIT_OK, code);
        Assert.StartsWith("Usage: varnhold screenshot --at SECONDS --out FILE.png", stdout);
        foreach (string option in new[] { "--at SECONDS", "--out FILE.png", "--data-dir DIR", "--window WxH", "--seed N", "--help" })
            Assert.Contains(option, stdout);
    }

    /// <summary>
    /// The first string is the expected message and the rest become args. The rows mark edges of
    /// the reading: --window before --fullscreen lacks its value, yet the -1 after --at is taken as
    /// one and fails the range; "wide" is no size, while 10x10 is a size with sides under 64; NaN
    /// is refused as no time at all, not as out of range; and "screenshot extra" is refused for the
    /// argument, not for the missing --at.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument \"-\"", "-")]
    [InlineData("unknown command \"frobnicate\"", "frobnicate")]
    [InlineData("--window: expected WIDTHxHEIGHT in pixels such as 540x960, got \"wide\"", "--window", "wide")]
    [InlineData("--window: each side must be between 64 and 16384 pixels, got 10x10", "--window=10x10")]
    [InlineData("--window needs a size WIDTHxHEIGHT such as 540x960", "--window")]
    [InlineData("--window needs a size WIDTHxHEIGHT such as 540x960", "--window", "--fullscreen")]
    [InlineData("--window needs a size WIDTHxHEIGHT such as 540x960", "--window=")]
    [InlineData("--seed expects a whole number, got \"abc\"", "--seed", "abc")]
    [InlineData("--data-dir needs a folder", "--seed", "4", "--data-dir")]
    [InlineData("--config-dir needs a folder", "--config-dir")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("screenshot needs --at SECONDS", "screenshot", "--out", "a.png")]
    [InlineData("screenshot needs --out FILE.png", "screenshot", "--at", "1")]
    [InlineData("--at must be between 0 and 600, got -1", "screenshot", "--at", "-1", "--out", "a.png")]
    [InlineData("--at expects a game time in seconds, got \"soon\"", "screenshot", "--at", "soon", "--out", "a.png")]
    [InlineData("--at expects a game time in seconds, got \"NaN\"", "screenshot", "--at", "NaN", "--out", "a.png")]
    [InlineData("--out must name a .png file, got \"a.jpg\"", "screenshot", "--at", "1", "--out", "a.jpg")]
    [InlineData("unknown option --bogus for screenshot", "screenshot", "--at=2", "--out=x.png", "--bogus")]
    [InlineData("unexpected argument \"extra\" for screenshot", "screenshot", "extra")]
    [InlineData("watch needs the recording to play", "watch", "--until-end")]
    [InlineData("watch plays one recording; got \"a.replay\" and \"b.replay\"", "watch", "a.replay", "b.replay")]
    [InlineData("unknown option --speed for watch", "watch", "a.replay", "--speed", "2")]
    public void ABadCommandLineSaysWhatIsWrongAndExitsWithTwo(string message, params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args);
        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Equal("", stdout);
        string[] lines = stderr.Split(Environment.NewLine);
        Assert.Equal("varnhold: " + message, lines[0]);
        // The usage follows, so the user sees what is taken.
        Assert.Contains(lines, l => l.StartsWith("Usage: varnhold", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_that_cannot_be_read_is_refused_with_its_place_before_a_window_opens()
    {
        string path = Path.Combine(Path.GetTempPath(), "varnhold-watch-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(path, "{\"format\":\"varnhold-replay\",\"version\":2,\"seed\":1,\"analytics\":true,\"screen\":[540,960]}\nnot a frame\n");
        try
        {
            (int code, string stdout, string stderr) = Run("watch", path);
            Assert.Equal(Cli.EXIT_FAILED, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("varnhold: " + path + ":2:", stderr);
        }
        finally
        {
            // Runs when an assertion throws as well, so a failing test leaves no file in the temp
            // folder.
            File.Delete(path);
        }
    }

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
        // An empty verb stands for the program's own help, so the flag is then sent alone.
        foreach (string flag in new[] { "--help", "-h" })
        {
            (int code, string stdout, string stderr) = Run(verb.Length == 0 ? [flag] : [verb, flag]);

            Assert.Equal(Cli.EXIT_OK, code);
            Assert.Equal("", stderr);
            Assert.StartsWith(start, stdout);
            string[] lines = stdout.Split(Environment.NewLine);
            Assert.Single(lines, l => l.StartsWith("  --help ", StringComparison.Ordinal));
            Assert.All(lines, l => Assert.True(l.Length <= Varnhold.App.CommandLine.HELP_WIDTH, "too wide: " + l));
        }
    }

    /// <summary>
    /// Options are acted on from left to right. With --help before --bogus the reading stops at the
    /// help and gives 0, as the unknown option is never reached; the other way round --bogus is
    /// refused first and gives 2. A value is checked as it is read, so --seconds 0 is refused
    /// before the --help after it.
    /// </summary>
    [Theory]
    [InlineData(0, "simulate", "--help", "--bogus")]
    [InlineData(2, "simulate", "--bogus", "--help")]
    [InlineData(0, "--version", "--level", "x")]
    [InlineData(2, "autoplay", "--seconds", "0", "--help")]
    public void An_option_answered_at_once_ends_the_reading_only_where_it_stands(int code, params string[] args)
    {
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

        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Equal("", stdout);
        // The option messages name no command, so one text serves simulate, autoplay and generate
        // alike; in these rows the stray argument's message alone ends with its command.
        Assert.Equal("varnhold: " + message, stderr.Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_long_help_is_broken_between_words_under_its_column()
    {
        int? read = null;
        // The class name is written out in full, since plain CommandLine here means the enclosing
        // namespace.
        var line = new Varnhold.App.CommandLine("t", "Usage: t" + Environment.NewLine,
            [new Option("--far", "N", string.Join(' ', Enumerable.Repeat("word", 40)), r => read = r.IntValue("a number"))]);

        string[] lines = line.Help.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        string[] far = lines.SkipWhile(l => !l.StartsWith("  --far N", StringComparison.Ordinal)).TakeWhile(l => !l.StartsWith("  --help", StringComparison.Ordinal)).ToArray();
        // With a single line the check on the later lines would pass over an empty set and prove
        // nothing.
        Assert.True(far.Length > 1, line.Help);
        // 9 characters and a gap of 2 put the description at column 11, so each later line must
        // begin with 11 spaces and then a word.
        int column = "  --far N".Length + 2;
        Assert.All(far, l => Assert.True(l.Length <= Varnhold.App.CommandLine.HELP_WIDTH && l.EndsWith("word", StringComparison.Ordinal), l));
        Assert.All(far.Skip(1), l => Assert.Equal(new string(' ', column) + "word", l[..(column + 4)]));
        // The first line also holds --far and N, which the exact match leaves out; a total of 40
        // shows no word lost, doubled or cut.
        Assert.Equal(40, far.Sum(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(w => w == "word")));
        Assert.True(line.Read(["--far=7"], TextWriter.Null));
        Assert.Equal(7, read);
    }
}
