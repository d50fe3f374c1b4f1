using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Armies;

public class AIManagerTests
{
    /// <summary>
    /// The opponent's base "keep" at (0, 48) sees three neighbours, in ray order: "mid" behind it
    /// at (0, 24), "east" back-right at (24, 24) and "west" back-left at (-24, 24).
    /// </summary>
    private static string Fork(string mid, string east, string west, float aiDelay) => $$"""
        { "name": "Fork", "armies": { "ally": 3, "enemy": 5 },
          "islands": [
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
            { "id": "mid", "x": 0, "z": 24, {{mid}} },
            { "id": "east", "x": 24, "z": 24, {{east}} },
            { "id": "west", "x": -24, "z": 24, {{west}} },
            { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 5, "base": true } ],
          "tuning": { "aiDelay": {{aiDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }
        """;

    [Theory]
    // chase: both player islands qualify, the later in neighbour order is attacked
    [InlineData("\"owner\": \"Ally\", \"soldiers\": 3", "\"owner\": \"Ally\", \"soldiers\": 5", "\"owner\": \"Unbiased\", \"soldiers\": 1", "east")]
    // nothing to chase (6 is more than the army): the weakest island not its own
    [InlineData("\"owner\": \"Ally\", \"soldiers\": 6", "\"owner\": \"Unbiased\", \"soldiers\": 2", "\"owner\": \"Empty\"", "west")]
    // an emptied player island is not chased but is the weakest
    [InlineData("\"owner\": \"Unbiased\", \"soldiers\": 1", "\"owner\": \"Ally\", \"soldiers\": 0", "\"owner\": \"Unbiased\", \"soldiers\": 2", "east")]
    // all its own: the weakest that is not where it came from (at first, its start)
    [InlineData("\"owner\": \"Enemy\", \"soldiers\": 2", "\"owner\": \"Enemy\", \"soldiers\": 0", "\"owner\": \"Enemy\", \"soldiers\": 0", "east")]
    public void The_opponent_moves_where_its_rules_point_after_its_delay(string mid, string east, string west, string target)
    {
        using var level = new TestLevel(Fork(mid, east, west, 0.5f));
        level.Play();
        double start = level.Engine.Time.TimeAsDouble;
        level.Until(start + 0.45);
        Assert.False(level.AI.IsEnemyArmyMoving);
        Assert.Same(level.Floor("keep"), level.AI.CurrentIsland);
        level.Until(start + 0.55);
        Assert.True(level.AI.IsEnemyArmyMoving);
        Assert.Same(level.Floor(target), level.AI.CurrentIsland);
        Assert.All(level.AI.EnemyControlList, s => Assert.True(s.IsMovementActive));
    }

    [Fact]
    public void At_a_dead_end_the_decision_is_retried_after_two_thirds_of_the_delay()
    {
        // The opponent came from "mid", its only neighbour, which it owns: nothing to pick.
        string line = TestLevel.Line(3, 4, new[] { """{ "id": "mid", "owner": "Enemy", "soldiers": 0 }""" }, aiDelay: 3f);
        using var level = new TestLevel(line);
        level.AI.PreviousIsland = level.Floor("mid");
        level.Play();
        double start = level.Engine.Time.TimeAsDouble;
        level.Until(start + 1);
        // From now on the way back counts: the retry at 2 s finds it and moves 3 s later.
        level.AI.PreviousIsland = level.Floor("keep");
        level.Until(start + 4.95);
        Assert.False(level.AI.IsEnemyArmyMoving);
        level.Until(start + 5.05);
        Assert.True(level.AI.IsEnemyArmyMoving);
        Assert.Same(level.Floor("mid"), level.AI.CurrentIsland);
    }

    [Fact]
    public void An_inactive_opponent_does_not_move_when_its_delay_ends()
    {
        using var level = new TestLevel(Fork("\"owner\": \"Empty\"", "\"owner\": \"Empty\"", "\"owner\": \"Empty\"", 0.5f));
        level.Play();
        level.AI.IsAIActive = false;
        level.Seconds(1f);
        Assert.False(level.AI.IsEnemyArmyMoving);
        Assert.Same(level.Floor("keep"), level.AI.CurrentIsland);
    }

    [Theory]
    [InlineData("play", true, true)]
    [InlineData("firstOrder", false, true)]
    [InlineData("never", false, false)]
    public void An_opponent_told_to_wait_holds_its_first_move_until_the_player_orders_or_for_good(string start, bool movesAlone, bool wakes)
    {
        string json = TestLevel.Line(4, 3, new[] { """{ "id": "mid", "owner": "Unbiased", "soldiers": 3 }""" }, aiDelay: 0.5f)
            .Replace("\"aiDelay\": 0.5", "\"aiDelay\": 0.5, \"opponentStart\": \"" + start + "\"");
        using var level = new TestLevel(json);
        level.Play();
        level.Seconds(5f);
        Assert.Equal(movesAlone, level.AI.IsEnemyArmyMoving || !ReferenceEquals(level.Floor("keep"), level.AI.CurrentIsland));
        if (movesAlone) return;

        // The player's order wakes it; it then keeps its usual delay before moving.
        IslandManager.Instance.UpdateTargetIslandMaterial(0f);
        IslandManager.Instance.BuildRoadOrMoveArmy(0f, SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
        level.Seconds(0.4f);
        Assert.Same(level.Floor("keep"), level.AI.CurrentIsland);
        level.Seconds(0.2f);
        Assert.Same(level.Floor(wakes ? "mid" : "keep"), level.AI.CurrentIsland);
        // One that holds its island holds it for good.
        level.Seconds(5f);
        Assert.Equal(wakes, !ReferenceEquals(level.Floor("keep"), level.AI.CurrentIsland));
    }
}
