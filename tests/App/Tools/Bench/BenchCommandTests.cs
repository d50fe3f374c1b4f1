using System.Globalization;
using System.Text.Json;
using Varnhold.App;
using Varnhold.Tests.Windowed;
using static Varnhold.Tests.CommandLine.CliRun;

namespace Varnhold.Tests.Bench;

/// <summary>
/// The benchmark is measured by hand, never here; these runs only check that a short run plays the
/// stress level and prints every figure, and that a bad command line is refused.
/// </summary>
public class BenchCommandTests
{
    private static readonly string[] KEYS =
    {
        "soldiers", "frames", "simMsMedian", "simMsP95", "raysMs", "raysMsGeneral", "physicsMs", "triggersMs", "otherMs", "updatesMs",
        "bytesPerFrame", "physicsBytesPerFrame", "gameBytesPerFrame", "gameBytesMedian", "speedup", "raysPerFrame",
        "walkingSoldiers", "orders", "captured", "flagstones",
    };

    [Theory]
    [InlineData(40)]
    // Enough soldiers for their updates, and so their probe rays, to run side by side.
    [InlineData(300)]
    public void A_short_run_plays_the_stress_level_and_prints_every_figure_as_json(int soldiers)
    {
        (int code, string stdout, string stderr) = Run("bench", "--soldiers", soldiers.ToString(CultureInfo.InvariantCulture), "--seconds", "2", "--json");

        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout);
        JsonElement root = doc.RootElement;
        foreach (string key in KEYS)
        {
            Assert.True(root.TryGetProperty(key, out JsonElement value), "no " + key + " in " + stdout);
            Assert.True(value.ValueKind == JsonValueKind.Number && value.GetDouble() >= 0, key + " is " + value);
        }
        Assert.Equal(soldiers, root.GetProperty("soldiers").GetInt32());
        // One second after the first, at 60 frames a second.
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("simMsP95").GetDouble() >= root.GetProperty("simMsMedian").GetDouble(), stdout);
        // Both armies walk from the start, eight probes a soldier a frame, and were sent somewhere.
        Assert.InRange(root.GetProperty("raysPerFrame").GetDouble(), 8 * soldiers * 0.75, 8 * soldiers * 1.5);
        Assert.True(root.GetProperty("orders").GetInt32() >= 2, stdout);
        Assert.True(root.GetProperty("flagstones").GetInt32() > 0, stdout);
        Assert.False(root.TryGetProperty("fps", out _), "no window was asked for");
    }

    [Fact]
    public void Without_json_the_figures_come_as_a_table()
    {
        (int code, string stdout, string stderr) = Run("bench", "--soldiers", "20", "--seconds", "1.5");

        Assert.True(code == 0, stderr);
        foreach (string line in new[] { "20 soldiers", "simulation per frame   median", "probe rays", "through the world tree", "physics steps",
                     "trigger reports", "the rest", "allocated per frame", "game seconds per second" })
            Assert.Contains(line, stdout);
    }

    [Theory]
    [InlineData("--soldiers must lie between 2 and 20000, got 1", "--soldiers", "1")]
    [InlineData("--soldiers wants a whole number, got \"many\"", "--soldiers", "many")]
    [InlineData("--seconds needs a game time in seconds", "--seconds")]
    [InlineData("--size wants WIDTHxHEIGHT such as 1280x720, got \"big\"", "--size", "big")]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("--quality wants auto, high or low, got \"ultra\"", "--quality", "ultra")]
    [InlineData("--floor needs --render: it is drawn beside the window's figure", "--floor")]
    [InlineData("--level needs --render or --idle: the level is played in a window", "--level", "3")]
    [InlineData("--level and --compare cannot be used together", "--level", "3", "--render", "--compare")]
    public void A_bad_command_line_is_refused_with_what_was_wrong(string message, params string[] args)
    {
        (int code, _, string stderr) = Run(["bench", .. args]);

        Assert.Equal(2, code);
        Assert.Contains("varnhold bench: " + message, stderr);
        Assert.Contains("Usage: varnhold bench", stderr);
    }

    [Fact]
    public void A_level_that_is_not_shipped_is_refused_before_any_window_opens()
    {
        (int code, _, string stderr) = Run("bench", "--render", "--level", "99");

        Assert.Equal(2, code);
        Assert.Contains("varnhold bench: --level must be a level's build index, 1 to ", stderr);
    }

    /// <summary>
    /// A shipped level in the window: the bot taps to play and the window's figures come out,
    /// without the headless run's, with the bare loop's floor for the same picture beside them.
    /// </summary>
    [WindowedFact]
    public void A_shipped_level_plays_in_the_window_with_the_bot()
    {
        (int code, string stdout, string stderr) = Run("bench", "--render", "--level", "1", "--seconds", "2.5", "--size", "320x240", "--floor", "--json");

        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout);
        JsonElement root = doc.RootElement;
        Assert.Equal("level 1", root.GetProperty("setup").GetString());
        Assert.True(root.GetProperty("fps").GetDouble() > 0, stdout);
        foreach (string key in new[] { "renderSortMs", "renderWorldMs", "renderUiMs", "renderAaMs", "renderSwapMs", "drawCalls" })
            Assert.True(root.GetProperty(key).GetDouble() >= 0, key + " in " + stdout);
        Assert.Equal("undecided", root.GetProperty("outcome").GetString());
        // The player's army and the level's neutrals and opponent are on the board.
        Assert.True(root.GetProperty("figures").GetInt32() >= 2, stdout);
        Assert.False(root.TryGetProperty("simMsMedian", out _), "the headless run is left out: " + stdout);
        Assert.True(root.GetProperty("floorFps").GetDouble() > 0, stdout);
        Assert.True(root.GetProperty("floorTriangles").GetInt32() > 0, stdout);
        Assert.Equal(Math.Round(root.GetProperty("fps").GetDouble() / root.GetProperty("floorFps").GetDouble(), 2),
            Math.Round(root.GetProperty("floorRatio").GetDouble(), 2), 1);
        Assert.StartsWith("auto: ", root.GetProperty("quality").GetString());
        Assert.True(root.GetProperty("windowGc").GetProperty("peakMB").GetDouble() > 0, stdout);
    }
}
