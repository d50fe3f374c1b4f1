/*
 * Runs the generate command through CliRun and judges it by exit code, output and the level file
 * it writes. A kept level is passed on to the validate and autoplay commands, so the generator's
 * claims are tested by the same tools a user would run. Each test writes into a temporary folder
 * of its own, which is removed afterwards.
 */
using Varnhold.App;
using Varnhold.Generator;
using Varnhold.Level;
using Varnhold.Tests.CommandLine;

namespace Varnhold.Tests;

/// <summary>The generator through its command: proven levels that validate, are won by the bot and lost by a player who never moves, the same for the same seed.</summary>
public sealed class GenerateVerbTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from seeing
    /// one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-generate-test-" + Guid.NewGuid().ToString("N"));

    public GenerateVerbTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row leaves out or spoils one option and keeps the ones before it valid, so the message
    /// can only be about that option. The zeros sit just below the lowest value allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "generate", "--difficulty", "easy" }, "generate needs --seed N")]
    [InlineData(new[] { "generate", "--seed", "1" }, "generate needs --difficulty easy, normal or hard")]
    [InlineData(new[] { "generate", "--seed", "1", "--difficulty", "brutal" }, "--difficulty must be easy, normal or hard, got \"brutal\"")]
    [InlineData(new[] { "generate", "--seed", "1", "--difficulty", "easy", "--count", "0" }, "--count must be 1 to 100, got 0")]
    [InlineData(new[] { "generate", "--seed", "1", "--difficulty", "easy", "--tries", "0" }, "--tries must be 1 to 10000, got 0")]
    public void AWrongCommandLineIsRefusedWithWhatIsWrong(string[] args, string message)
    {
        (int code, _, string stderr) = CliRun.Run(args);
        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData("easy", 2)]
    [InlineData("normal", 3)]
    [InlineData("hard", 5)]
    public void AKeptLevelValidatesIsWonByTheBotAndLostByAPlayerWhoNeverMoves(string difficulty, int seed)
    {
        string file = Path.Combine(_dir, difficulty + ".json");
        (int code, string stdout, string stderr) = CliRun.Run("generate", "--seed", seed.ToString(), "--difficulty", difficulty, "--out", file);
        Assert.True(code == Cli.EXIT_OK, "exit " + code + "; " + stderr);
        // Progress is expected on stderr, which lets the next check demand that stdout begins with
        // the result line.
        Assert.Contains("candidate ", stderr);
        Assert.Matches("^seed " + seed + " " + difficulty + ": candidate \\d+, plain bot win after .*reaction 1.5 s won \\d+/10 -> ", stdout);

        Assert.Equal(Cli.EXIT_OK, CliRun.Run("validate", file).code);
        (int won, string plain, _) = CliRun.Run("autoplay", "--level-file", file, "--seconds", "180");
        // A win is read from autoplay's exit code. The idle run below ignores the code and reads
        // the text instead: it must say the level was lost, so merely reaching the 180 seconds
        // without a win is not enough.
        Assert.True(won == Cli.EXIT_OK, plain);
        (_, string idle, _) = CliRun.Run("autoplay", "--level-file", file, "--seconds", "180", "--idle");
        Assert.StartsWith("lose after ", idle);
    }

    [Fact]
    public void TheSameSeedAndDifficultyGiveTheSameBytes()
    {
        string a = Path.Combine(_dir, "a.json"), b = Path.Combine(_dir, "b.json");
        Assert.Equal(Cli.EXIT_OK, CliRun.Run("generate", "--seed", "1", "--difficulty", "easy", "--out", a).code);
        Assert.Equal(Cli.EXIT_OK, CliRun.Run("generate", "--seed", "1", "--difficulty", "easy", "--out", b).code);
        // Comparing bytes rather than parsed levels also catches a change in key order, number
        // format or line ends.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void ASearchThatFindsNothingInItsBoundSaysSoAndFails()
    {
        // A seed whose first candidate breaks a rule or joins no roads, so one try cannot find a level.
        int seed = Enumerable.Range(1, 500).First(s =>
            LevelGenerator.Read(LevelGenerator.Candidate(s, GeneratorDifficulty.Hard, 0), "c", out _) is not { } level || !LevelGenerator.Connected(level));
        // The search above tests candidate 0 only, which matches the single try allowed by --tries
        // 1. If no seed from 1 to 500 had such a candidate, First would throw and the test would
        // fail before running the command.
        string file = Path.Combine(_dir, "none.json");
        (int code, _, string stderr) = CliRun.Run("generate", "--seed", seed.ToString(), "--difficulty", "hard", "--tries", "1", "--out", file);
        Assert.Equal(Cli.EXIT_FAILED, code);
        Assert.Contains("seed " + seed + " hard: no candidate proved in 1 tries", stderr);
        // A failed search must not leave a level behind that a later step could take for a proven
        // one.
        Assert.False(File.Exists(file));
    }
}
