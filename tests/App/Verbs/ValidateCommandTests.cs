/*
 * Runs the validate command in process through Cli.Run and checks its exit code and both output
 * streams. The tests expect 0 when every level passes, 1 when a level file fails and 2 when the
 * command line itself is wrong. Level files written by a test go into a folder of its own, since
 * xUnit builds a new instance for each test case and disposes it afterwards.
 */
using Varnhold.App;

namespace Varnhold.Tests;

public class ValidateCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-validate", Guid.NewGuid().ToString("N"));

    public ValidateCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int code, string stdout, string stderr) Validate(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(new[] { "validate" }.Concat(args).ToArray(), o, e);
        return (code, o.ToString(), e.ToString());
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Every_shipped_level_passes()
    {
        (int code, string stdout, string stderr) = Validate();

        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        string[] ok = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.All passes on an empty list, so this minimum keeps a run that printed nothing
        // from counting as a success.
        Assert.True(ok.Length >= 3, stdout);
        Assert.All(ok, line => Assert.StartsWith("ok content/levels/", line));
    }

    [Fact]
    public void A_broken_file_fails_with_its_rules_while_a_good_one_passes()
    {
        string good = Write("good.json",
            "{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [" +
            "{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 1}," +
            "{\"id\": \"b\", \"x\": 0, \"z\": 30, \"owner\": \"Enemy\", \"soldiers\": 1}]}");
        // Breaks two rules at once: the enemy army is 0, and the islands are 13 apart where the
        // good file has 30. Both must be reported, so checking cannot stop at the first problem.
        string bad = Write("bad.json",
            "{\"armies\": {\"ally\": 1, \"enemy\": 0}, \"islands\": [" +
            "{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 1}," +
            "{\"id\": \"b\", \"x\": 0, \"z\": 13, \"owner\": \"Enemy\"}]}");

        (int code, string stdout, string stderr) = Validate(good, bad, Path.Combine(_dir, "missing.json"));

        Assert.Equal(1, code);
        // Dropping carriage returns lets the same text match on Windows; equality also proves that
        // neither failing file got an ok line.
        Assert.Equal("ok " + good + " (2 islands)\n", stdout.Replace("\r", ""));
        Assert.Contains(bad + ": armies.enemy: the opponent needs at least one soldier (got 0)", stderr);
        Assert.Contains(bad + ": island \"a\": too close to its neighbour island \"b\" for a road", stderr);
        Assert.Contains(Path.Combine(_dir, "missing.json") + ": no such file", stderr);
        Assert.DoesNotContain(good + ":", stderr);
    }

    [Theory]
    [InlineData("--colour", "varnhold: unknown option --colour for validate")]
    [InlineData("--content", "varnhold: --content needs a folder")]
    public void A_bad_command_line_is_refused(string arg, string message)
    {
        (int code, _, string stderr) = Validate(arg);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }
}
