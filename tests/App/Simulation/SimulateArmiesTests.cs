using System.Text.Json.Nodes;
using Varnhold.App;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests;

/// <summary>
/// Whole levels played headless through <c>simulate</c>: small levels made for each case, put in
/// a content folder of their own as build index 1, with the real input path (tap to play, a
/// swipe from the army's island) and the report the verb writes.
/// </summary>
public class SimulateArmiesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-simulate", Guid.NewGuid().ToString("N"));

    public SimulateArmiesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "content", "levels"));
        string shipped = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        string animators = Path.Combine(_dir, "content", "animators");
        Directory.CreateDirectory(animators);
        foreach (string f in Directory.GetFiles(Path.Combine(shipped, "animators"), "*.json"))
            File.Copy(f, Path.Combine(animators, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(_dir, "content", "build.json"), """{"scenes": ["start", "levels/01-case.json"]}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Plays <paramref name="level"/> with a tap to play at 0.5 s and the given swipes, for <paramref name="seconds"/>.</summary>
    private JsonObject Simulate(string level, float seconds, params (float at, float angle)[] swipes)
    {
        File.WriteAllText(Path.Combine(_dir, "content", "levels", "01-case.json"), level);
        var steps = new List<string> { """{"at": 0.5, "do": "play"}""" };
        foreach ((float at, float angle) in swipes) steps.Add($$"""{"at": {{at}}, "do": "swipe", "angle": {{angle}}}""");
        string script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, """{"screen": [540, 960], "steps": [""" + string.Join(",", steps) + "]}");
        string report = Path.Combine(_dir, "report.json");
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(new[]
        {
            "simulate", "--content", Path.Combine(_dir, "content"), "--level", "1", "--script", script,
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, "data"), "--out", report,
        }, o, e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    private static JsonObject Island(JsonObject report, string id) =>
        report["islands"]!.AsArray().Single(i => (string?)i!["id"] == id)!.AsObject();

    private static string Owner(JsonObject report, string id) => (string)Island(report, id)["owner"]!;
    private static int Count(JsonObject report, string id) => (int)Island(report, id)["count"]!;
    private static int Army(JsonObject report, string side) => (int)report[side]!["count"]!;

    private static string[] Events(JsonObject report) =>
        report["analytics"]!.AsArray().Where(a => (string?)a!["kind"] == "progression").Select(a => (string)a!["status"]! + " " + (string)a!["name"]!).ToArray();

    private static string Level(string armies, string islands, float aiDelay = 1000f) => $$"""
        { "name": "Case", "armies": { {{armies}} }, "islands": [ {{islands}} ],
          "tuning": { "aiDelay": {{aiDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }
        """;

    [Fact]
    public void The_player_captures_a_neutral_island()
    {
        JsonObject r = Simulate(Level("\"ally\": 4, \"enemy\": 3", """
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 4, "base": true },
            { "id": "meadow", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 3 },
            { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 3, "base": true }
            """), 14f, (1f, 0f));

        Assert.Equal("Ally", Owner(r, "meadow"));
        Assert.Equal(7, Count(r, "meadow"));
        Assert.Equal(0, Count(r, "home"));
        Assert.Equal(7, Army(r, "ally"));
        Assert.Equal("meadow", (string?)r["ally"]!["currentIsland"]);
        Assert.False((bool)r["ally"]!["isMoving"]!);
        Assert.Equal(1.6, (double)r["ally"]!["mainScale"]!, 3);
        Assert.Equal(3, Army(r, "enemy"));
        Assert.Equal("Play", (string?)r["state"]);
        Assert.Equal("Hud", (string?)r["screen"]);
        // Three captured soldiers' coins have flown to the counter, at the level's five coins each.
        Assert.Equal(15, (int)r["coins"]!["level"]!);
        Assert.Equal(new[] { "start Level 1" }, Events(r));
    }

    [Theory]
    // The player's 6 attack the enemy's 3 on their island: the island is the player's with 3, every enemy dies.
    [InlineData(6, 3, "Ally", 3, 3, 0, "Win")]
    // The player's 3 attack the enemy's 5: every ally dies, the enemy keeps the island with 2.
    [InlineData(3, 5, "Enemy", 2, 0, 2, "Lose")]
    public void A_fight_ends_the_level_by_annihilation(int allies, int enemies, string owner, int count, int alliesLeft, int enemiesLeft, string screen)
    {
        JsonObject r = Simulate(Level($"\"ally\": {allies}, \"enemy\": {enemies}", $$"""
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": {{allies}}, "base": true },
            { "id": "keep", "x": 0, "z": 24, "owner": "Enemy", "soldiers": {{enemies}}, "base": true }
            """), 14f, (1f, 0f));

        Assert.Equal(owner, Owner(r, "keep"));
        Assert.Equal(count, Count(r, "keep"));
        Assert.Equal(alliesLeft, Army(r, "ally"));
        Assert.Equal(enemiesLeft, Army(r, "enemy"));
        Assert.Equal("Menu", (string?)r["state"]);
        Assert.Equal(screen, (string?)r["screen"]);
        Assert.False((bool)r["isGameStarted"]!);
        // A fight ends the level as a fallen base does: one completion or fail event, and a won
        // level is saved for the next one, with its coins.
        Assert.Equal(new[] { "start Level 1", (screen == "Win" ? "complete" : "fail") + " Level 1" }, Events(r));
        if (screen == "Win")
        {
            Assert.Equal(2, (int)r["save"]!["lastLevelPlayed"]!);
            Assert.Equal(2, (int)r["save"]!["levelText"]!);
        }
        else Assert.Null(r["save"]);
    }

    [Fact]
    public void The_player_takes_the_enemy_base()
    {
        // The enemy's army camps away from its base; the player's 5 fill the bar in 4 s.
        JsonObject r = Simulate(Level("\"ally\": 5, \"enemy\": 3", """
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 5, "base": true },
            { "id": "keep", "x": 0, "z": 24, "owner": "Enemy", "soldiers": 0, "base": true },
            { "id": "camp", "x": 24, "z": 48, "owner": "Enemy", "soldiers": 3 }
            """), 20f, (1f, 0f));

        Assert.Equal(1.0, (double)Island(r, "keep")["fill"]!);
        Assert.Equal("Enemy", Owner(r, "keep"));
        Assert.Equal("keep", (string?)r["ally"]!["currentIsland"]);
        Assert.Equal(5.0, (double)r["ally"]!["mainScale"]!, 3);
        Assert.Equal("Menu", (string?)r["state"]);
        Assert.Equal("Win", (string?)r["screen"]);
        Assert.Equal(new[] { "start Level 1", "complete Level 1" }, Events(r));
        Assert.Equal(2, (int)r["save"]!["lastLevelPlayed"]!);
    }

    [Fact]
    public void The_enemy_takes_the_player_base()
    {
        // The player's army camps away from its base; the enemy's 3 walk in and fill the bar in 20 ÷ 3 s.
        JsonObject r = Simulate(Level("\"ally\": 3, \"enemy\": 3", """
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 0, "base": true },
            { "id": "camp", "x": -24, "z": -24, "owner": "Ally", "soldiers": 3 },
            { "id": "keep", "x": 0, "z": 24, "owner": "Enemy", "soldiers": 3, "base": true }
            """, aiDelay: 0.5f), 25f);

        Assert.Equal("Enemy", Owner(r, "home"));
        Assert.Equal(3, Count(r, "home"));
        Assert.Equal(1.0, (double)Island(r, "home")["fill"]!);
        Assert.Equal("home", (string?)r["enemy"]!["currentIsland"]);
        Assert.Equal(5.0, (double)r["enemy"]!["mainScale"]!, 3);
        Assert.Equal("Menu", (string?)r["state"]);
        Assert.Equal("Lose", (string?)r["screen"]);
        Assert.Equal(new[] { "start Level 1", "fail Level 1" }, Events(r));
        Assert.Null(r["save"]);
    }
}
