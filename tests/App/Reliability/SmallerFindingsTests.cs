/*
 * Feeds the verbs damaged or odd files and checks that they fail with a short message naming the
 * file, or carry on and say what was lost. Most tests build their input by editing good text:
 * Level() gives a shipped level and Recording() makes a short real replay, in which a string is
 * then replaced or cut. Run starts the verb under a time limit, and the assertions read its exit
 * code and output. Pruning is the exception, called directly on a folder of planted names. All
 * files live in one GUID-named folder per test case.
 */
using System.Text.Json.Nodes;
using Varnhold.App;
using Varnhold.Tests.CommandLine;
using Varnhold.Tests.Files;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Files a careless tool or a failing disk leaves: a save that cannot be written under the bot,
/// values too long to quote, keys given twice, strangers among the recordings, a recording cut
/// in the middle of its last line.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SmallerFindingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-smaller", Guid.NewGuid().ToString("N"));

    public SmallerFindingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The 120-second limit turns a verb that hangs into a failed test rather than a stuck run.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args) =>
        PlantedFile.WithinSeconds(120, () => CliRun.Run(args));

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Makes a genuine half-second replay for other tests to alter, and fails at once if simulate
    /// does, so a later failure comes from the alteration. It uses its own data folder, "rec", to
    /// keep the one under test fresh.
    /// </summary>
    private string Recording()
    {
        string path = Path.Combine(_dir, "run.replay");
        var r = Run("simulate", "--level", "1", "--seconds", "0.5", "--data-dir", Path.Combine(_dir, "rec"), "--record", path, "--out", Path.Combine(_dir, "rec.json"));
        Assert.True(r.code == 0, r.stderr);
        return path;
    }

    private static string Level() => File.ReadAllText(Path.Combine(ContentFolder.Locate()!, "levels", "01-first-steps.json"));

    [Fact]
    public void A_bot_whose_win_cannot_be_saved_says_so_and_fails()
    {
        string data = Path.Combine(_dir, "data");
        // A folder where the save goes: it can neither be read, set aside nor replaced.
        Directory.CreateDirectory(Path.Combine(data, "GameData.json"));

        var (code, stdout, stderr) = Run("autoplay", "--level", "1", "--data-dir", data);

        // Standard output still reports the win; only the exit code and standard error tell that
        // the save failed.
        Assert.StartsWith("win after ", stdout);
        Assert.Equal(1, code);
        Assert.StartsWith("varnhold: the run's save did not reach " + data + ": ", stderr);
    }

    /// <summary>
    /// Nines alone are valid both as a JSON number and inside a quoted key or value, so one string
    /// serves all the rows.
    /// </summary>
    private static readonly string Huge = new('9', 100_000);

    public static IEnumerable<object[]> LongValues() => new[]
    {
        new object[] { "validate", "a level's number" },
        new object[] { "validate", "a level's key" },
        new object[] { "simulate --script", "a script's key" },
        new object[] { "simulate --replay", "a replay header's value" },
    };

    [Theory]
    [MemberData(nameof(LongValues))]
    public void A_value_of_100000_characters_is_quoted_by_its_first_40_and_its_length(string verb, string where)
    {
        // string.Replace changes nothing when its pattern is absent, so these patterns must match
        // the spacing of the level file and the replay header exactly; otherwise the verb gets a
        // good file and the exit code check fails. The last arm writes over the recording it came
        // from, which works because the text is read in full before Write runs.
        string file = where switch
        {
            "a level's number" => Write("level.json", Level().Replace("\"x\": 0, \"z\": 24", "\"x\": " + Huge + ", \"z\": 24")),
            "a level's key" => Write("level.json", Level().Replace("\"name\"", "\"" + Huge + "\"")),
            "a script's key" => Write("script.json", "{\"steps\": [{\"at\": 1, \"do\": \"play\", \"" + Huge + "\": 1}]}"),
            _ => Write("run.replay", File.ReadAllText(Recording()).Replace("\"difficulty\":\"Normal\"", "\"difficulty\":\"" + Huge + "\"")),
        };
        var r = verb switch
        {
            "validate" => Run("validate", file),
            "simulate --script" => Run("simulate", "--level", "1", "--data-dir", Path.Combine(_dir, "d"), "--script", file),
            _ => Run("simulate", "--replay", file, "--data-dir", Path.Combine(_dir, "d")),
        };

        Assert.Equal(1, r.code);
        Assert.Contains(file, r.stderr);
        Assert.Contains(new string('9', 40) + "… (100000 characters)", r.stderr);
        // Caps the whole message, path included, so the value cannot also appear in full elsewhere
        // in it.
        Assert.True(r.stderr.Length < 400, r.stderr.Length + " characters");
    }

    /// <summary>
    /// For the script verbs the second item is a complete script; for replay and validate it is
    /// only a fragment that the test doubles inside a good file. Places in the expected text count
    /// array items from 0, as in "steps[0].at".
    /// </summary>
    public static IEnumerable<object[]> Twice() => new[]
    {
        new object[] { "simulate --script", "{\"steps\": [], \"steps\": [{\"at\": 1, \"do\": \"play\"}]}", "steps: appears twice" },
        new object[] { "simulate --script", "{\"steps\": [{\"at\": 1, \"at\": 2, \"do\": \"play\"}]}", "steps[0].at: appears twice" },
        new object[] { "edit --script", "{\"steps\": [], \"steps\": [{\"do\": \"save\"}]}", "steps: appears twice" },
        new object[] { "edit --script", "{\"steps\": [{\"do\": \"save\", \"do\": \"undo\"}]}", "steps[0].do: appears twice" },
        new object[] { "simulate --replay", "\"seed\":1,", "1:1: the header's \"seed\" appears twice" },
        new object[] { "validate", "\"name\": \"First Steps\",", "name: appears twice" },
    };

    [Theory]
    [MemberData(nameof(Twice))]
    public void A_key_given_twice_is_refused_with_its_place(string verb, string text, string expected)
    {
        string file;
        (int code, string stdout, string stderr) r;
        switch (verb)
        {
            case "simulate --script":
                file = Write("script.json", text);
                r = Run("simulate", "--level", "1", "--data-dir", Path.Combine(_dir, "d"), "--script", file);
                break;
            case "edit --script":
                file = Write("script.json", text);
                r = Run("edit", "--script", file, "--out", Path.Combine(_dir, "out.json"));
                // Refusal must come before any output is written.
                Assert.False(File.Exists(Path.Combine(_dir, "out.json")));
                break;
            case "simulate --replay":
                string replay = File.ReadAllText(Recording());
                // Turns "seed":1, into "seed":1,"seed":1, and so depends on the recording having
                // seed 1, which the Recording helper does not set itself.
                file = Write("twice.replay", replay.Replace("\"seed\":1,", "\"seed\":1," + text));
                r = Run("simulate", "--replay", file, "--data-dir", Path.Combine(_dir, "d"));
                break;
            default:
                file = Write("level.json", Level().Replace(text, text + " " + text));
                r = Run("validate", file);
                break;
        }

        Assert.DoesNotContain("   at ", r.stderr);
        Assert.Equal(1, r.code);
        Assert.Contains(file, r.stderr);
        Assert.Contains(expected, r.stderr);
    }

    [Fact]
    public void Pruning_removes_only_the_games_own_recordings()
    {
        string folder = Path.Combine(_dir, "replays");
        Directory.CreateDirectory(folder);
        // The counter runs from 0 to 3, giving names that begin 20270101 to 20270104, so name
        // order is also age order.
        for (int i = 0; i < 4; i++) File.WriteAllText(Path.Combine(folder, "2027010" + (i + 1) + "-120000-000.replay"), "r" + i);
        // Strangers that sort first: a FIFO and a link named as recordings, and a file of another name.
        using var fifo = PlantedFile.Make(Path.Combine(folder, "20000101-000000-000.replay"), PlantedFile.FIFO);
        using var link = PlantedFile.Make(Path.Combine(folder, "20000101-000000-001.replay"), PlantedFile.LINK_OUT);
        File.WriteAllText(Path.Combine(folder, "0-notes.replay"), "mine");

        // Keeps 2 of the four real recordings, the ones numbered 03 and 04. Were the three
        // strangers counted too, they would sort first and be the first to go, so their survival
        // shows that they were skipped.
        ReplayRecording.Prune(folder, 2);

        // Directory listings come in no promised order, so the names are sorted ordinally to
        // compare with the fixed list.
        string[] left = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(new[] { "0-notes.replay", "20000101-000000-000.replay", "20000101-000000-001.replay", "20270103-120000-000.replay", "20270104-120000-000.replay" }, left);
        link.AssertOutsideUntouched();
    }

    [Fact]
    public void A_recording_whose_last_line_is_cut_replays_up_to_that_line_and_says_so()
    {
        string path = Recording();
        string whole = File.ReadAllText(path);
        // Frame lines are the ones that start with a digit. Their numbering ends at their count,
        // which is why the search below can look for that number at the start of a line.
        int frames = whole.Split('\n').Count(l => l.Length > 0 && char.IsDigit(l[0]));
        // Cut in the middle of the last frame's line, as a full disk leaves it.
        int lastFrameLine = whole.LastIndexOf("\n" + frames + " ", StringComparison.Ordinal) + 1;
        // Adding 1 above stepped past the newline, so this keeps six characters of the last line:
        // for frame 30, "30 " and three more.
        File.WriteAllText(path, whole[..(lastFrameLine + 6)]);
        string report = Path.Combine(_dir, "report.json");

        var (code, _, stderr) = Run("simulate", "--replay", path, "--data-dir", Path.Combine(_dir, "d"), "--out", report);

        Assert.True(code == 0, stderr);
        int line = whole[..lastFrameLine].Count(c => c == '\n') + 1;
        Assert.Contains(path + ":" + line + ": the last line is cut short", stderr);
        JsonNode replay = JsonNode.Parse(File.ReadAllText(report))!["replay"]!;
        // The cut frame is dropped and the ones before it are replayed. A null partedAtFrame then
        // means that no difference from the recording was reported.
        Assert.Equal(frames - 1, (int)replay["frames"]!);
        Assert.Null(replay["partedAtFrame"]);
    }
}
