/*
 * Runs the `simulate` verb inside the test process through Cli.Run and checks its exit code, its
 * error text and the JSON report it writes. Each test hands a script and its extra options to
 * Simulate, which adds the script, data and output paths in the instance's own temp folder. xUnit
 * builds a new instance for every test and theory row, so no save or report carries over from one
 * to the next. Anything a run should find on disk, such as a save or a level file, has to be
 * written before Simulate is called.
 */
using System.Text.Json.Nodes;
using Varnhold.App;

namespace Varnhold.Tests;

public class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// The order in which the report's top-level keys must appear. Keys absent from a report are
    /// filtered out before comparing, so optional ones may be missing, but an unlisted key or a
    /// swapped pair fails; a new key needs its place here.
    /// </summary>
    private static readonly string[] KEY_ORDER =
    {
        "buildIndex", "levelText", "time", "state", "screen", "ending", "card", "isGameStarted", "islands", "ally", "enemy", "coins", "roads",
        "layout", "analytics", "haptics", "log", "save", "endStateHash", "stateHash", "replay",
    };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-simulate", Guid.NewGuid().ToString("N"));

    public SimulateCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test; exceptions
        // other than IOException still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Meant for one call per test: the output path is fixed, so a refused second call would return
    /// the first call's report.
    /// </summary>
    private (int code, JsonObject? report, string stderr) Simulate(string script, params string[] args)
    {
        string scriptFile = Path.Combine(_dir, "script.json");
        File.WriteAllText(scriptFile, script);
        string output = Path.Combine(_dir, "report.json");
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--script", scriptFile, "--data-dir", Path.Combine(_dir, "data"), "--out", output }
            .Concat(args).ToArray(), new StringWriter(), err);
        // The report is null when no file was written, which is how the refusal tests see that
        // nothing ran.
        return (code, File.Exists(output) ? JsonNode.Parse(File.ReadAllText(output))!.AsObject() : null, err.ToString());
    }

    /// <summary>
    /// Single makes a missing or repeated id fail here instead of giving a wrong island.
    /// </summary>
    private static JsonObject Island(JsonObject report, string id) =>
        report["islands"]!.AsArray().Select(i => i!.AsObject()).Single(i => (string)i["id"]! == id);

    [Fact]
    public void Tapping_to_play_and_swiping_forward_on_the_first_level_lays_the_road_and_moves_the_army()
    {
        (int code, JsonObject? report, string stderr) = Simulate(
            "{\"screen\": [540, 960], \"steps\": [{\"at\": 0.5, \"do\": \"play\"}, {\"at\": 1.0, \"do\": \"swipe\", \"angle\": 0}]}",
            "--level", "1", "--seconds", "4");

        // Checked first so that a failed run shows its error text, not a complaint about a null
        // report.
        Assert.True(code == 0, stderr);
        Assert.NotNull(report);
        List<string> keys = report.Select(p => p.Key).ToList();
        // Comparing with the filtered list checks the order and rejects unknown keys in one step.
        Assert.Equal(KEY_ORDER.Where(keys.Contains), keys);
        Assert.Equal(1, (int)report["buildIndex"]!);
        Assert.Equal("Play", (string)report["state"]!);
        Assert.True((bool)report["isGameStarted"]!);

        // The road from home to the meadow, every flagstone down; the army's island is the meadow.
        JsonObject road = Assert.Single(report["roads"]!.AsArray())!.AsObject();
        Assert.Equal(("home", "meadow"), ((string)road["from"]!, (string)road["to"]!));
        Assert.True((int)road["flagstones"]! >= 5, road.ToJsonString());
        Assert.Equal("meadow", (string)report["ally"]!["currentIsland"]!);
        // The 4 who set out from home plus the meadow's 3.
        Assert.Equal(7, (int)report["ally"]!["count"]!);
        // The army has walked over and arrived: the order's flags are cleared, the old island is
        // empty and the meadow's three neutral soldiers have joined.
        Assert.False((bool)report["ally"]!["isMoving"]!);
        Assert.Equal(0, (int)Island(report, "home")["count"]!);
        Assert.Equal(("Ally", 7), ((string)Island(report, "meadow")["owner"]!, (int)Island(report, "meadow")["count"]!));
        // Compared as raw JSON text, so the key order and the angle written as 0, not 0.0, are
        // part of the check.
        Assert.Equal("[{\"angle\":0,\"id\":\"meadow\"}]", Island(report, "home")["neighbours"]!.ToJsonString());

        Assert.Contains(report["analytics"]!.AsArray(), e => (string?)e!["status"] == "start" && (string)e["name"]! == "Level 1");
        Assert.Equal(0, (int)report["haptics"]!);
        Assert.DoesNotContain(report["log"]!.AsArray(), l => ((string)l!).StartsWith("Road could not be built!."));
    }

    /// <summary>
    /// The first level's home has one neighbour, at angle 0, so a swipe at 90 points a quarter turn
    /// away from it. The script also leaves out `screen`, which is therefore optional.
    /// </summary>
    [Fact]
    public void A_swipe_toward_no_neighbour_orders_the_island_the_press_highlighted()
    {
        (int code, JsonObject? report, _) = Simulate(
            "{\"steps\": [{\"at\": 0.5, \"do\": \"play\"}, {\"at\": 1.0, \"do\": \"swipe\", \"angle\": 90}]}", "--level", "1", "--seconds", "3");

        Assert.Equal(0, code);
        // The press highlighted the forward neighbour; a drag to the right finds none and keeps it.
        Assert.Equal("meadow", (string)report!["ally"]!["currentIsland"]!);
        Assert.Single(report["roads"]!.AsArray());
    }

    [Fact]
    public void Without_a_level_the_run_launches_as_the_game_does_into_the_level_the_save_names()
    {
        // The same `data` folder that Simulate passes as --data-dir, so the run finds this save
        // when it starts.
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "GameData.json"),
            "{\"coin\":12,\"levelText\":5,\"lastLevelPlayed\":2,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":false}");

        (int code, JsonObject? report, string stderr) = Simulate("{\"steps\": []}", "--seconds", "1");

        Assert.True(code == 0, stderr);
        // The save holds 2 for lastLevelPlayed and 5 for levelText so that the two can't be
        // confused: the first picks the level, the second is only carried into the report.
        Assert.Equal(2, (int)report!["buildIndex"]!);
        Assert.Equal(5, (int)report["levelText"]!);
        // No step taps to play, so the run is still on the menu when it ends.
        Assert.Equal("Menu", (string)report["state"]!);
        Assert.Equal(12.0, (double)report["coins"]!["total"]!);
        Assert.Equal(2, (int)report["save"]!["lastLevelPlayed"]!);
    }

    /// <summary>
    /// The same two islands 30 apart play, and 13 apart are refused as too close for a road, so the
    /// level rules are applied to a loose file as well.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(13, false)]
    public void A_level_file_plays_outside_the_build_list_once_it_keeps_the_rules(int distance, bool plays)
    {
        string file = Path.Combine(_dir, "two.json");
        File.WriteAllText(file, "{\"name\": \"Two\", \"armies\": {\"ally\": 2, \"enemy\": 1}, \"islands\": [" +
                                "{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 2}," +
                                "{\"id\": \"b\", \"x\": 0, \"z\": " + distance + ", \"owner\": \"Enemy\", \"soldiers\": 1}]}");

        (int code, JsonObject? report, string stderr) = Simulate("{\"steps\": []}", "--level-file", file, "--seconds", "0.5");

        Assert.Equal(plays ? 0 : 1, code);
        if (plays)
        {
            // A level from a file has no place in the build list, which the report shows as -1.
            Assert.Equal(-1, (int)report!["buildIndex"]!);
            Assert.Equal(new[] { "a", "b" }, report["islands"]!.AsArray().Select(i => (string)i!["id"]!));
        }
        else
        {
            Assert.Null(report);
            // The message starts with the file's path, so the player of a loose level knows which
            // file to mend.
            Assert.Contains(file + ": ", stderr);
            Assert.Contains("island \"a\": too close to its neighbour island \"b\" for a road", stderr);
        }
    }

    /// <summary>
    /// Position 28 counts from 1 and is the opening quote of "dance" in the script. The 40 in the
    /// second message is the highest build index, so that row changes with the number of levels. In
    /// the third row x.json is never created, so the clash of options has to be reported before the
    /// file is missed.
    /// </summary>
    [Theory]
    [InlineData("{\"steps\": [{\"at\": 1, \"do\": \"dance\"}]}", new string[0], "line 1, position 28: steps[0].do: unknown step \"dance\"")]
    [InlineData("{\"steps\": []}", new[] { "--level", "99" }, "--level must be a level's build index, 1 to 40, got 99")]
    [InlineData("{\"steps\": []}", new[] { "--level", "1", "--level-file", "x.json" }, "--level and --level-file cannot be used together")]
    public void A_run_that_cannot_start_is_refused_with_a_message(string script, string[] args, string message)
    {
        (int code, JsonObject? report, string stderr) = Simulate(script, args);

        Assert.NotEqual(0, code);
        Assert.Null(report);
        Assert.Contains(message, stderr);
    }
}
