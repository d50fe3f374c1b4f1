/*
 * Feeds shipped, damaged and generated level texts to LevelFileReader.Parse and LevelRules, and
 * fails on any outcome but a level or a LevelFileException. Fixed cases compare the message
 * itself, while generated ones go through CheckOne, which accepts either outcome and hands each
 * refusal to AssertClear. Generated runs sit inside Within, so an endless loop in the reader ends
 * as a failed test. Texts are passed in directly, so FILE is just the label that messages must
 * begin with.
 */
using System.Text;
using CsCheck;
using Varnhold.Level;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Whatever a level file holds, reading and checking it ends soon with either a level or a clear
/// refusal that names the file and the rule: never another failure, never a hang.
/// </summary>
public class BadLevelFileTests
{
    private const string FILE = "levels/generated.json";

    /// <summary>No single file may keep the checks busy longer than this; a hang shows as a failure, not a stuck run.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Only file names become test data, so test names do not depend on where the sources lie;
    /// sorting keeps their order the same on each file system.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(Path.Combine(ContentRoot(), "levels"), "*.json").Order()) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_cut_at_every_byte_is_refused_with_its_name_and_a_position(string level)
    {
        string text = File.ReadAllText(Path.Combine(ContentRoot(), "levels", level));
        // The uncut level must pass first; otherwise a refusal below could come from the level
        // itself and not from the cut.
        Assert.Empty(LevelRules.Problems(LevelFileReader.Parse(text, FILE)));
        // Cutting only the trailing white space leaves a whole file.
        int whole = text.TrimEnd().Length;
        // Cuts run from 0, the empty text, to whole - 1, which lacks just the closing brace. They
        // count characters of the decoded text, not bytes on disk.
        for (int cut = 0; cut < whole; cut++)
        {
            string piece = text[..cut];
            LevelFileException e = Assert.Throws<LevelFileException>(() => LevelRules.Check(LevelFileReader.Parse(piece, FILE)));
            Assert.StartsWith(FILE + ": ", e.Message);
        }
    }

    [Fact]
    public void Far_more_islands_than_a_level_has_are_refused_before_any_island_is_read()
    {
        // One island over the limit: ids i0 to i500, spaced 20 apart, so the last lies at x =
        // 10000 and still inside the allowed coordinates.
        string text = "{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[" +
                      string.Join(",", Enumerable.Range(0, LevelLimits.MAX_ISLANDS + 1).Select(i => "{\"id\":\"i" + i + "\",\"x\":" + i * 20 + ",\"z\":0,\"owner\":\"Empty\"}")) + "]}";
        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(text, FILE));
        Assert.Equal(FILE + ": islands: holds 501 islands; a level has at most 500", e.Message);
        // The frame adds 9 characters before the name and 2 after it, hence 1000000 + 11 =
        // 1000011.
        string huge = "{\"name\":\"" + new string('x', LevelLimits.MAX_CHARACTERS) + "\"}";
        Assert.StartsWith(FILE + ": is 1000011 characters long; a level file holds at most 1000000", Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(huge, FILE)).Message);
    }

    [Fact]
    public void Generated_level_files_are_read_or_refused_by_name_and_rule()
    {
        Within(() => LevelTexts.Level.Sample(CheckOne, iter: 600, threads: 4, print: Short));
    }

    [Fact]
    public void Cut_short_and_random_files_are_refused_by_name()
    {
        Within(() =>
        {
            LevelTexts.Truncated.Sample(CheckOne, iter: 600, threads: 4, print: Short);
            // Bytes that are not valid UTF-8 decode to replacement characters, so the reader still
            // gets a text.
            Gen.Byte.Array[0, 600].Select(b => Encoding.UTF8.GetString(b)).Sample(CheckOne, iter: 600, threads: 4, print: Short);
            Gen.String.Sample(CheckOne, iter: 600, threads: 4, print: Short);
        });
    }

    /// <summary>
    /// Positions count from 1: 67 characters stand before NaN, so it is reported at 68. 1e400 is
    /// too large even for a double, while 3e38 still fits a float and has to be caught by the
    /// coordinate range. 9223372036854775808 is one more than a long can hold, and 2000000000
    /// soldiers fit an int but break the total of 5000.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":NaN,\"z\":0,\"owner\":\"Ally\",\"soldiers\":1}]}", "line 1, position 68: NaN and infinite numbers are not allowed; write a finite number")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":1e400,\"z\":0,\"owner\":\"Ally\",\"soldiers\":1}]}", "islands[0].x: must be a finite number (got 1e400)")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":\"0\",\"z\":0,\"owner\":\"Ally\",\"soldiers\":1}]}", "islands[0].x: must be a number (got the string \"0\")")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":0,\"z\":0,\"owner\":\"Ally\",\"soldiers\":9223372036854775808}]}", "islands[0].soldiers: must be a whole number from -2147483648 to 2147483647 (got 9223372036854775808)")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":0,\"z\":0,\"owner\":\"Ally\",\"soldiers\":1},{\"id\":\"b\",\"x\":0,\"z\":0,\"owner\":\"Enemy\",\"soldiers\":1}]}", "island \"b\": its floor overlaps the floor of island \"a\"")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":0,\"z\":0,\"size\":1e-30,\"owner\":\"Ally\",\"soldiers\":1}]}", "islands[0].size: must lie between 0.1 and 10 (got 0)")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":3e38,\"z\":0,\"owner\":\"Ally\",\"soldiers\":1}]}", "islands[0].x: must lie between -10000 and 10000")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":2000000000,\"enemy\":1},\"islands\":[{\"id\":\"a\",\"x\":0,\"z\":0,\"owner\":\"Ally\",\"soldiers\":2000000000}]}", "islands: hold 2000000000 soldiers in all; a level has at most 5000")]
    [InlineData("{\"name\":\"x\",\"armies\":{\"ally\":1,\"enemy\":1},\"islands\":[],\"tuning\":{\"flagstoneGap\":1e-9}}", "tuning.flagstoneGap: must be at least 0.05 (got 1E-09)")]
    public void Typical_damage_is_named_by_place_and_rule(string text, string expected)
    {
        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelRules.Check(LevelFileReader.Parse(text, FILE)));
        Assert.StartsWith(FILE + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Both outcomes pass: a level whose listed problems are all clear, or a clear refusal. Any
    /// other exception, a failed assertion included, is not caught here and fails the sample. It
    /// keeps no state of its own, as four threads call it at once.
    /// </summary>
    private static void CheckOne(string text)
    {
        try
        {
            LevelDefinition level = LevelFileReader.Parse(text, FILE);
            foreach (LevelFileException p in LevelRules.Problems(level)) AssertClear(p);
        }
        catch (LevelFileException e)
        {
            AssertClear(e);
        }
    }

    /// <summary>One line that starts with the file and says what is wrong, short enough to read.</summary>
    private static void AssertClear(LevelFileException e)
    {
        Assert.StartsWith(FILE + ": ", e.Message);
        Assert.False(string.IsNullOrWhiteSpace(e.Rule));
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 400, "a message of " + e.Message.Length + " characters: " + e.Message[..Math.Min(200, e.Message.Length)]);
    }

    private static string Short(string text) => text.Length <= 400 ? text : text[..400] + "… (" + text.Length + " characters)";

    /// <summary>
    /// The limit is three times Patience, 60 seconds, for the whole action and not for each text.
    /// The action runs as a task so that this thread can give up on it; after a timeout the task is
    /// not cancelled.
    /// </summary>
    private static void Within(Action check)
    {
        Task run = Task.Run(check);
        if (!run.Wait(Patience * 3)) Assert.Fail("the checks did not end within " + (Patience * 3).TotalSeconds + " s");
        run.GetAwaiter().GetResult();
    }

    private static string ContentRoot()
    {
        // Climbs from the folder of the test binaries to the root, where Parent is null. Asking
        // for build.json passes over any other folder that happens to be called content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }
}
