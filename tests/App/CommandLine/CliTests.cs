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
    [InlineData("--palette must be standard or colourBlind, got \"orange\"", "screenshot", "--at", "1", "--out", "a.png", "--palette", "orange")]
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
            File.Delete(path);
        }
    }
}
