/*
 * Feeds command lines with a bad level to Cli.Run and expects a usage error from each, both for a
 * plain start and for the screenshot command.
 */
using Varnhold.App;

namespace Varnhold.Tests.CommandLine;

/// <summary><c>--level N</c> on the windowed commands is checked against the build before any window opens.</summary>
public class LevelOptionTests
{
    [Theory]
    [InlineData("--level 0", "--level must be a level's build index, 1 to ")]
    [InlineData("--level 999", "--level must be a level's build index, 1 to ")]
    [InlineData("--level two", "--level")]
    [InlineData("--level 1 --scene test-walker", "--scene and --level cannot be used together")]
    [InlineData("screenshot --at 1 --out x.png --level 0", "--level must be a level's build index, 1 to ")]
    public void A_level_outside_the_build_is_refused_with_the_usage(string line, string message)
    {
        // The writers stand in for the console, so the refusal can be read back as text.
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Splitting on single spaces is enough as long as no argument in the rows holds a space.
        int code = Cli.Run(line.Split(' '), stdout, stderr);

        Assert.Equal(Cli.EXIT_USAGE, code);
        // The range message is matched only up to "1 to ", so the rows hold whatever the number of
        // levels in the build.
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("Usage: varnhold", stderr.ToString());
    }
}
