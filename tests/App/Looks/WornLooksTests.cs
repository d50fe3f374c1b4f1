/*
 * Plays the same level twice in separate processes, once with no armoury file and once with one
 * that wears an emblem, a colour and a theme, then compares the two runs. Simulate prepares a data
 * folder, runs the program's `simulate` verb with a hash for every frame, and returns the printed
 * lines and the parsed report. The log must first show that the looks were really worn; then
 * hashes and islands must be equal.
 */
using System.Text.Json.Nodes;
using Varnhold.Tests.Windowed;

namespace Varnhold.Tests.Looks;

/// <summary>What the armoury sells only shows: a level played wearing every kind of look is the same game frame for frame.</summary>
public class WornLooksTests : IDisposable
{
    private const string SAVE = "{\"coin\":500,\"levelText\":1,\"lastLevelPlayed\":1,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":false}";
    private const string WORN = "{\"owned\":[\"emblem.sun\",\"colour.teal\",\"theme.frost\"],\"emblem\":\"sun\",\"colour\":\"teal\",\"theme\":\"frost\",\"charge\":null}";
    private const string SCRIPT = "{\"steps\":[{\"at\":0.5,\"do\":\"play\"},{\"at\":1.0,\"do\":\"swipe\",\"angle\":0},{\"at\":4.0,\"do\":\"swipe\",\"angle\":0}]}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-looks", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The hash after every frame, and the report's state, of a headless run on a save of 500 coins, with or without looks worn.</summary>
    private (string[] Hashes, JsonObject Report) Simulate(int level, string? armoury)
    {
        // Each run gets a fresh folder, so nothing the first run saves can reach the second.
        string data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "GameData.json"), SAVE);
        if (armoury is not null) File.WriteAllText(Path.Combine(data, "armoury.json"), armoury);
        string script = Path.Combine(data, "script.json"), report = Path.Combine(data, "report.json");
        File.WriteAllText(script, SCRIPT);
        (int code, string stdout, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(120),
            "simulate", "--level", level.ToString(), "--script", script, "--seconds", "20", "--hash-every", "1", "--data-dir", data, "--out", report);
        Assert.True(code == 0, "level " + level + ": exit " + code + "\n" + stderr);
        return (stdout.Split('\n'), (JsonObject)JsonNode.Parse(File.ReadAllText(report))!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_level_played_wearing_an_emblem_and_a_colour_hashes_the_same_after_every_frame(int level)
    {
        (string[] plain, JsonObject plainReport) = Simulate(level, null);
        (string[] worn, JsonObject wornReport) = Simulate(level, WORN);

        // Without this check the test would also pass if the armoury file were ignored, since both
        // runs would then be plain.
        Assert.Contains("The army wears Sun in Teal.", wornReport["log"]!.ToJsonString());
        Assert.DoesNotContain("The army wears", plainReport["log"]!.ToJsonString());
        // Keeps two short or empty outputs from counting as equal: 20 seconds must print over 1000
        // lines, more than 50 a second.
        Assert.True(plain.Length > 1000);
        Assert.Equal(plain, worn);
        // The reports can't be compared whole, because their logs differ by the line about what
        // the army wears.
        Assert.Equal(plainReport["stateHash"]!.ToString(), wornReport["stateHash"]!.ToString());
        Assert.Equal(plainReport["islands"]!.ToJsonString(), wornReport["islands"]!.ToJsonString());
    }
}
