/*
 * Tests the rules that decide whether a well-formed level can actually be played. Small levels are
 * built as JSON, read by LevelFileReader and passed to LevelRules, which either lists its findings
 * through Problems or throws them together through Check. One table holds broken levels with the
 * message each must produce, while other tests cover a level that breaks nothing and the exact
 * reach of neighbour rays. The text must get past the reader first, so the mistakes here are ones
 * the reader lets through.
 */
using Varnhold.Level;

namespace Varnhold.Tests.Level;

public class LevelRulesTests
{
    /// <summary>
    /// Collects the messages without throwing for a broken rule. If the reader itself refuses the
    /// text, its LevelFileException comes out of here and the test fails before any rule is tried.
    /// </summary>
    private static List<string> Problems(string text) =>
        LevelRules.Problems(LevelFileReader.Parse(text, "t.json")).Select(p => p.Message).ToList();

    /// <summary>
    /// The argument more is raw JSON for further members, such as "\"size\": 2". Its comma is added
    /// only when there is something to add, since a trailing comma would not parse.
    /// </summary>
    private static string Island(string id, float x, float z, string owner, int soldiers = 0, string more = "") =>
        "{\"id\": \"" + id + "\", \"x\": " + x + ", \"z\": " + z + ", \"owner\": \"" + owner + "\", \"soldiers\": " + soldiers +
        (more.Length > 0 ? ", " + more : "") + "}";

    [Fact]
    public void A_playable_line_of_islands_breaks_no_rule()
    {
        Assert.Empty(Problems(LevelText.Line()));
    }

    /// <summary>
    /// Each entry pairs a level with the start of a message it must cause. The armies are 2 and 2
    /// unless a case passes its own. In the "far" case the 108 is 140 - 24 = 116 between centres,
    /// less the 8 from centre to floor edge. With island "b" at (10, 30), the floor spans x 2 to 18
    /// and z 22 to 38, so neither the line x = 0 nor the diagonal x = z crosses it. The last case
    /// leans on the default flagstoneDelay: 0.3 ÷ (2 × 0.03) gives the 5, so changing that default
    /// changes the message.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        {
            // 13 apart: the road's start (8 out) would lie past its end (6 short of the other island).
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 13, "Enemy", 2)),
            "t.json: island \"a\": too close to its neighbour island \"b\" for a road: 13 units apart, a road from it needs more than 14 (8 × 1 + 6 × 1)"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 12, 10, "Enemy", 2)),
            "t.json: island \"b\": its floor overlaps the floor of island \"a\" (floors are 16 units across at size 1)"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 24, "Enemy", 2) + "," + Island("far", 0, 140, "Empty")),
            "t.json: island \"far\": lies at angle 0 from island \"b\" with nothing between, but 108 units off; neighbour rays reach less than 100, so they would not be neighbours"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 24, "Enemy", 2), armies: "{\"ally\": 0, \"enemy\": 2}"),
            "t.json: armies.ally: the player needs at least one soldier (got 0)"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 24, "Unbiased", 2)),
            "t.json: islands: no island is owned by Enemy; the opponent's army needs an island to stand on"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 3) + "," + Island("b", 0, 24, "Enemy", 2)),
            "t.json: island \"a\": holds the player's army of 2 (armies.ally) but its soldiers say 3"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Enemy", 1) + "," + Island("b", 0, 24, "Enemy", 2) + "," + Island("c", 0, -24, "Ally", 2)),
            "t.json: island \"a\": is owned by Enemy but the opponent's army stands on island \"b\" (the last one Enemy owns); its soldiers must be 0, not 1"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("n", 0, 24, "Unbiased", 3, "\"figures\": [[1, 1], [2, 2]]") + "," + Island("b", 0, 48, "Enemy", 2)),
            "t.json: island \"n\": counts 3 soldiers but its figures place 2"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("n", 0, 24, "Unbiased", 0) + "," + Island("b", 0, 48, "Enemy", 2)),
            "t.json: island \"n\": a neutral island holds at least one soldier; make it Empty if it has none"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("e", 0, 24, "Empty", 1) + "," + Island("b", 0, 48, "Enemy", 2)),
            "t.json: island \"e\": is Empty but counts 1 soldiers"
        },
        {
            LevelText.Line("\"tuning\": {\"flagstoneGap\": 0}"),
            "t.json: tuning.flagstoneGap: must be above 0 (got 0): a road would never end"
        },
        {
            LevelText.Line("\"tuning\": {\"flagstoneGap\": -0.5}"),
            "t.json: tuning.flagstoneGap: must be above 0 (got -0.5): a road would never end"
        },
        {
            LevelText.Line("\"tuning\": {\"parMoves\": 0}"),
            "t.json: tuning.parMoves: must be 1 or more (got 0): no win takes fewer orders"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("a", 0, 24, "Enemy", 2)),
            "t.json: island \"a\": id is used twice (islands[0] and islands[1])"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 10, 30, "Enemy", 2)),
            "t.json: island \"a\": holds the player's army but none of its neighbour rays meets an island, so the army can never move"
        },
        {
            // The back-right ray (x = -z) passes exactly through the floor's corner (29.33, -29.33).
            LevelText.Of(Island("a", 0, 0, "Ally", 2, "\"size\": 2") + "," + Island("b", 21.33f, -37.33f, "Enemy", 2)),
            "t.json: island \"b\": lies with a corner on the neighbour ray at angle 135 from island \"a\", too near for the game to tell whether the ray meets it"
        },
        {
            LevelText.Of(Island("a", 0, 0, "Ally", 45) + "," + Island("b", 0, 24, "Enemy", 2, "\"size\": 0.6"), "{\"ally\": 45, \"enemy\": 2}"),
            "t.json: island \"b\": is too small for an army of 45: its formation reaches 4.123 units from the centre, so the island's size must be at least 0.703 (got 0.6)"
        },
        {
            LevelText.Line("\"tuning\": {\"flagstoneGap\": 0.3, \"soldierSpeed\": 6}"),
            "t.json: tuning.soldierSpeed: soldiers walk 6 units a second but a road is laid at only 5 (flagstoneGap ÷ (2 × flagstoneDelay))"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_the_game_cannot_play_is_refused_naming_the_island_and_the_rule(string text, string message)
    {
        // Searches the list instead of expecting a single entry, because one level can break
        // several rules: islands 13 apart are too close for a road, and their 16-unit floors
        // overlap as well. Matching the start leaves the rest of a message free.
        Assert.Contains(Problems(text), m => m.StartsWith(message));
    }

    /// <summary>
    /// Pins the boundary from both sides. The reach is exclusive, so a floor edge at exactly 100 is
    /// already out of it, and the geometry and the rules must agree on that.
    /// </summary>
    [Fact]
    public void An_island_just_inside_the_rays_reach_is_a_neighbour_and_one_just_beyond_is_not()
    {
        // The floor's near edge is 8 units short of its centre: 107.5 puts it at 99.5, 108 at the reach itself.
        string near = LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 107.5f, "Enemy", 2));
        string far = LevelText.Of(Island("a", 0, 0, "Ally", 2) + "," + Island("b", 0, 108, "Enemy", 2));
        LevelDefinition level = LevelFileReader.Parse(near, "t.json");

        // Compares id and angle together: the one neighbour is "b", straight ahead at angle 0.
        Assert.Equal(new[] { ("b", 0f) }, LevelGeometry.Neighbours(level, level.Islands[0]).Select(h => (h.Island.Id, h.Angle)));
        Assert.Empty(Problems(near));
        Assert.Contains(Problems(far), m => m.StartsWith("t.json: island \"b\": lies at angle 0 from island \"a\""));
    }

    /// <summary>
    /// Check must gather the problems before it throws, so that an author sees them in one go.
    /// </summary>
    [Fact]
    public void Check_lists_every_broken_rule_in_one_message()
    {
        // The reader accepts both zeros, since these limits belong to the rules, unlike an
        // island's size, where the reader itself refuses 0.
        LevelDefinition level = LevelFileReader.Parse(LevelText.Line("\"tuning\": {\"flagstoneGap\": 0, \"soldierSpeed\": 0}"), "t.json");
        var e = Assert.Throws<LevelFileException>(() => LevelRules.Check(level));
        // The header counts the problems, and each follows on its own line, indented by two spaces
        // and with the file name repeated. The text is compared whole, so the order of the two
        // rules matters, and a third finding would fail the test.
        Assert.Equal("t.json: 2 problems:\n  t.json: tuning.flagstoneGap: must be above 0 (got 0): a road would never end\n" +
                     "  t.json: tuning.soldierSpeed: must be above 0 (got 0): soldiers would never arrive", e.Message);
    }
}
