using System.Globalization;
using System.Text.Json.Nodes;
using Varnhold.App;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests;

/// <summary>
/// Going from level to level through <c>simulate</c>, with the real buttons: a win saves and the
/// next-level button opens the following level, a loss and the retry button replay the level
/// without the coins it brought, and a later run resumes where the save says.
/// </summary>
public class SimulateProgressTests : IDisposable
{
    // Level 1: a neutral meadow (2 soldiers, 5 coins each) on the way to the enemy's empty base,
    // whose army camps out of reach and never moves.
    private const string RAID = """
        { "name": "Raid", "armies": { "ally": 5, "enemy": 3 }, "islands": [
          { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 5, "base": true },
          { "id": "meadow", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 2 },
          { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 0, "base": true },
          { "id": "camp", "x": 24, "z": 72, "owner": "Enemy", "soldiers": 3 } ],
          "tuning": { "aiDelay": 1000, "coinValue": 5 } }
        """;

    // Level 1 of the losing build: one neutral soldier to take, then an enemy base too strong to attack.
    private const string TOO_STRONG = """
        { "name": "Too strong", "armies": { "ally": 2, "enemy": 6 }, "islands": [
          { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 2, "base": true },
          { "id": "meadow", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 1 },
          { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 6, "base": true } ],
          "tuning": { "aiDelay": 1000, "coinValue": 5 } }
        """;

    private const string STAND = """
        { "name": "Stand", "armies": { "ally": 3, "enemy": 3 }, "islands": [
          { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
          { "id": "keep", "x": 0, "z": 24, "owner": "Enemy", "soldiers": 3, "base": true } ],
          "tuning": { "aiDelay": 1000 } }
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-simulate", Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_dir, "content");
    private string Data => Path.Combine(_dir, "data");

    public SimulateProgressTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        string shipped = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        string animators = Path.Combine(Content, "animators");
        Directory.CreateDirectory(animators);
        foreach (string f in Directory.GetFiles(Path.Combine(shipped, "animators"), "*.json"))
            File.Copy(f, Path.Combine(animators, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(Content, "build.json"), """{"scenes": ["start", "levels/01-first.json", "levels/02-second.json"]}""");
        File.WriteAllText(Path.Combine(Content, "levels", "02-second.json"), STAND);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Runs simulate on the build with <paramref name="first"/> as level 1; no <paramref name="level"/> launches as the game does.</summary>
    private JsonObject Simulate(string first, int? level, float seconds, string steps)
    {
        File.WriteAllText(Path.Combine(Content, "levels", "01-first.json"), first);
        string script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, """{"screen": [540, 960], "steps": [""" + steps + "]}");
        string report = Path.Combine(_dir, "report.json");
        var args = new List<string> { "simulate", "--content", Content, "--script", script, "--data-dir", Data, "--out", report,
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture) };
        if (level is int n) args.AddRange(new[] { "--level", n.ToString(CultureInfo.InvariantCulture) });
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(args.ToArray(), o, e);
        Assert.True(code == 0, e.ToString());
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    private static string[] Events(JsonObject report) =>
        report["analytics"]!.AsArray().Where(a => (string?)a!["kind"] == "progression")
            .Select(a => (string)a!["status"]! + " " + (string)a!["name"]!).ToArray();

    private static (double total, double level) Coins(JsonObject r) => ((double)r["coins"]!["total"]!, (double)r["coins"]!["level"]!);

    [Fact]
    public void A_win_saves_the_next_button_opens_level_two_and_the_next_run_resumes_there()
    {
        JsonObject r = Simulate(RAID, 1, 21f, """
            {"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}, {"at": 8.0, "do": "swipe", "angle": 0},
            {"at": 18.0, "do": "button", "name": "next"}, {"at": 19.5, "do": "play"}
            """);

        Assert.Equal(2, (int)r["buildIndex"]!);
        Assert.Equal(2, (int)r["levelText"]!);
        Assert.Equal("Play", (string?)r["state"]);
        Assert.Equal("Hud", (string?)r["screen"]);
        Assert.Equal(new[] { "start Level 1", "complete Level 1", "start Level 2" }, Events(r));
        Assert.Equal((10.0, 0.0), Coins(r));
        const string saved = """{"coin":10,"levelText":2,"lastLevelPlayed":2,"roadFeedback":false,"armyFeedback":false,"didLastLevelReached":false}""";
        Assert.Equal(saved, File.ReadAllText(Path.Combine(Data, "GameData.json")));
        Assert.Empty(r["log"]!.AsArray());

        JsonObject again = Simulate(RAID, null, 1f, """{"at": 0.5, "do": "play"}""");

        Assert.Equal(2, (int)again["buildIndex"]!);
        Assert.Equal(2, (int)again["levelText"]!);
        Assert.Equal((10.0, 0.0), Coins(again));
        Assert.Equal(new[] { "start Level 2" }, Events(again));
    }

    [Fact]
    public void A_loss_and_the_retry_button_replay_the_level_without_its_coins()
    {
        const string steps = """
            {"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}, {"at": 8.0, "do": "swipe", "angle": 0},
            {"at": 17.0, "do": "button", "name": "retry"}, {"at": 18.5, "do": "play"}
            """;
        JsonObject lost = Simulate(TOO_STRONG, 1, 16.5f, steps);
        Assert.Equal("Lose", (string?)lost["screen"]);
        Assert.Equal((5.0, 5.0), Coins(lost));

        JsonObject r = Simulate(TOO_STRONG, 1, 20f, steps);

        Assert.Equal(1, (int)r["buildIndex"]!);
        Assert.Equal(1, (int)r["levelText"]!);
        Assert.Equal("Hud", (string?)r["screen"]);
        Assert.Equal(2, (int)r["ally"]!["count"]!);
        Assert.Equal((0.0, 0.0), Coins(r));
        // A fight that empties the army loses the level: one fail event, and nothing is saved.
        Assert.Equal(new[] { "start Level 1", "fail Level 1", "start Level 1" }, Events(r));
        Assert.Null(r["save"]);
    }

    // Each way a level can end, played through the launch path with the level manager: the
    // player's army marches once (angle), and the level ends by a fight or by a fallen base.
    public static TheoryData<string, string, int, float, string, string> Endings => new()
    {
        // The player's 6 beat the opponent's 3 on their base, after taking a meadow of 2 (10 coins).
        { "fight won", """
            { "name": "Clash", "armies": { "ally": 6, "enemy": 3 }, "islands": [
              { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 6, "base": true },
              { "id": "meadow", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 2 },
              { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 3, "base": true } ],
              "tuning": { "aiDelay": 1000, "coinValue": 5 } }
            """, 0, 14f, "FightWon", "Level 1 won: Clash" },
        // The player's 3 walk into the opponent's 5.
        { "fight lost", """
            { "name": "Folly", "armies": { "ally": 3, "enemy": 5 }, "islands": [
              { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
              { "id": "meadow", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 1 },
              { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 5, "base": true } ],
              "tuning": { "aiDelay": 1000, "coinValue": 5 } }
            """, 0, 14f, "FightLost", "" },
        // The opponent's army camps away from its base; the player takes the meadow and the empty base.
        { "base taken", RAID, 0, 21f, "BaseTaken", "Level 1 won: Raid" },
        // The player's army camps away from its own base; the opponent walks in and fills it.
        { "base lost", """
            { "name": "Away", "armies": { "ally": 3, "enemy": 3 }, "islands": [
              { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 0, "base": true },
              { "id": "camp", "x": -24, "z": -24, "owner": "Ally", "soldiers": 3 },
              { "id": "keep", "x": 0, "z": 24, "owner": "Enemy", "soldiers": 3, "base": true } ],
              "tuning": { "aiDelay": 0.5 } }
            """, -1, 25f, "BaseLost", "" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_reports_once_and_a_win_is_saved_and_resumed_with_its_coins(
        string how, string level, int angle, float seconds, string ending, string wonLine)
    {
        string steps = """{"at": 0.5, "do": "play"}""";
        // The second march goes on from the first island reached; a negative angle stays put.
        if (angle >= 0) steps += $$""", {"at": 1.0, "do": "swipe", "angle": {{angle}}}, {"at": 5.0, "do": "swipe", "angle": {{angle}}}""";
        JsonObject r = Simulate(level, null, seconds, steps);

        Assert.Equal(ending, (string?)r["ending"]);
        bool won = ending is "FightWon" or "BaseTaken";
        Assert.Equal(won ? "Win" : "Lose", (string?)r["screen"]);
        Assert.Equal(new[] { "start Level 1", (won ? "complete" : "fail") + " Level 1" }, Events(r));
        string[] card = r["card"]!.AsArray().Select(t => (string)t!).ToArray();
        string save = Path.Combine(Data, "GameData.json");
        if (!won)
        {
            Assert.Contains(ending == "BaseLost" ? "Your base has been taken." : "Your army has fallen.", card);
            Assert.False(File.Exists(save), how + " must not save");
            return;
        }
        Assert.Contains(wonLine, card);
        Assert.Contains("Level: 2", card);
        // The win card and the save count every coin of the level: the meadow's two, five each.
        Assert.Contains("+10", card);
        Assert.Equal("""{"coin":10,"levelText":2,"lastLevelPlayed":2,"roadFeedback":false,"armyFeedback":false,"didLastLevelReached":false}""",
            File.ReadAllText(save));

        // Launched again, the game goes on from level 2 with the coins won.
        JsonObject again = Simulate(level, null, 1f, """{"at": 0.5, "do": "play"}""");
        Assert.Equal(2, (int)again["buildIndex"]!);
        Assert.Equal((10.0, 0.0), Coins(again));
    }
}
