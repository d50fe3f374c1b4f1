/*
 * Checks what happens when an army is ordered from one island to another, on a level with three
 * islands in a row. The player's orders go by angle: a target is highlighted first and the order
 * then uses it, while the opponent's orders name both islands directly. A refused order must leave
 * road and army as they were; an accepted one joins the islands by a road and sets the army
 * walking.
 */
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Managers;

namespace Varnhold.Tests.World;

public class IslandOrderTests : IDisposable
{
    private const string MANAGER = "IslandManager (Varnhold.Managers.IslandManager)";
    private const string REFUSED = "Road could not be built!." + MANAGER;

    // home -> mid -> keep along z; the player's army of 3 stands on home.
    private readonly BuiltLevel _level = new(BuiltLevel.Json(new[] { "home 0 0 Ally", "mid 0 24 Empty", "keep 0 48 Enemy" }, allies: 3, enemies: 2),
        levelManager: true);

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Highlighting picks the target the order will use; leaving it out is how the "no target" case
    /// gets its missing connection. The whole army is sent, 3 soldiers here.
    /// </summary>
    private void PlayerOrder(float highlight = 0f, bool withTarget = true)
    {
        if (withTarget) _level.Islands.UpdateTargetIslandMaterial(highlight);
        _level.Islands.BuildRoadOrMoveArmy(highlight, SoldierType.Ally, _level.Army.AllyControlList.Count, _level.Army);
    }

    /// <summary>
    /// Columns are the condition, the exact log lines in order, the haptic pulses and the feedback
    /// text, null for none. When the army is walking and the road is in use as well, the walking
    /// army's hint is the one shown.
    /// </summary>
    public static TheoryData<string, string[], int, string?> Refusals => new()
    {
        { "no target", new[] { "GetIslandConnectionData() returns null! " + MANAGER, REFUSED }, 0, null },
        { "army walking", new[] { REFUSED }, 1, NotificationManager.ARMY_STILL_MOVING },
        { "army walking on a road in use", new[] { REFUSED }, 1, NotificationManager.ARMY_STILL_MOVING },
        { "road in use", new[] { REFUSED }, 1, NotificationManager.ROAD_IS_BEING_USED },
        { "no soldiers on the island", new[] { REFUSED }, 0, null },
        { "island not the player's", new[] { REFUSED }, 0, null },
        { "game not started", new[] { REFUSED }, 0, null },
        { "game not started, army walking", new[] { REFUSED }, 0, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_player_order_logs_and_gives_feedback_only_for_a_walking_army_or_a_busy_road(
        string condition, string[] lines, int pulses, string? hint)
    {
        IslandConnectionData road = _level.Connection("home", "mid");
        // Conditions are matched by substring so that they combine: "army walking on a road in
        // use" sets both flags, and "game not started, army walking" sets the army flag and stops
        // the game.
        if (condition.Contains("army walking")) _level.Army.IsArmyMoving = true;
        if (condition.Contains("road in use")) road.isAnySoldierMoving = true;
        if (condition == "no soldiers on the island") _level.Island("home").SoldierCount = 0;
        if (condition == "island not the player's") _level.Island("home").SoldierType = SoldierType.Enemy;
        if (condition.StartsWith("game not started")) _level.Game.IsGameStarted = false;
        // Counted after the setup, so lines logged while the level was built are skipped.
        int before = _level.Lines.Count;

        PlayerOrder(withTarget: condition != "no target");
        // The second gives a wrongly started road time to show flagstones before the zero count
        // below.
        _level.Seconds(1f);

        Assert.Equal(lines, _level.Lines.Skip(before));
        Assert.Equal(pulses, _level.Engine.Haptics.PulseCount);
        UI.UIFeedbackController feedback = CanvasManager.Instance.UIFeedbackController!;
        Assert.Equal(hint is not null, feedback.IsFeedbackActivated);
        if (hint is not null) Assert.Equal(hint, feedback.FeedbackText!.Text);
        Assert.Same(_level.Floor("home"), _level.Army.CurrentIsland);
        Assert.False(road.isConnected);
        Assert.Equal(0, _level.Flagstones);
        Assert.Empty(_level.Island("mid").IslandControlEnterList);
    }

    [Fact]
    public void An_accepted_order_lays_the_road_once_moves_the_army_and_queues_both_islands()
    {
        PlayerOrder();

        IslandConnectionData road = _level.Connection("home", "mid");
        Assert.True(road.isConnected);
        Assert.True(road.isAnySoldierMoving);
        Assert.True(_level.Army.IsArmyMoving);
        Assert.Same(_level.Floor("mid"), _level.Army.CurrentIsland);
        Assert.Equal(new[] { (SoldierType.Ally, 3) }, _level.Island("home").IslandControlExitList.Select(d => (d.soldierType, d.soldierCount)));
        Assert.Equal(new[] { (SoldierType.Ally, 3) }, _level.Island("mid").IslandControlEnterList.Select(d => (d.soldierType, d.soldierCount)));
        ConnectionMovingData walk = Assert.Single(_level.Island("mid").ConnectionMovingDataList);
        Assert.Equal((SoldierType.Ally, "home", "mid"), (walk.soldierType, _level.IdOf(walk.fromIsland), _level.IdOf(walk.toIsland)));
        Assert.All(_level.Army.AllyControlList, s => Assert.True(s.IsMovementActive));
        _level.Seconds(1f);
        int laid = _level.Flagstones;
        Assert.True(laid > 0);

        // Back the other way over the same connection: no second road, but the army goes.
        _level.Army.IsArmyMoving = false;
        road.isAnySoldierMoving = false;
        _level.Island("mid").SoldierType = SoldierType.Ally;
        _level.Island("mid").SoldierCount = 3;
        int before = _level.Lines.Count;
        PlayerOrder(highlight: 180f);
        _level.Seconds(1f);

        Assert.Contains("Road has already been built.", _level.Lines.Skip(before));
        Assert.Equal(laid, _level.Flagstones);
        Assert.Same(_level.Floor("home"), _level.Army.CurrentIsland);
    }

    /// <summary>
    /// Keep and mid are adjacent, while keep and home have mid between them. The last pair is
    /// adjacent too, but mid is Empty and so not the opponent's to send from.
    /// </summary>
    [Theory]
    [InlineData("keep", "mid", true, true)]
    [InlineData("keep", "home", true, false)]
    [InlineData("keep", "mid", false, false)]
    [InlineData("mid", "home", true, false)]
    public void The_opponents_order_for_an_explicit_pair_is_accepted_only_between_neighbours_in_play(
        string from, string to, bool started, bool accepted)
    {
        _level.Game.IsGameStarted = started;
        int before = _level.Lines.Count;

        _level.Islands.BuildRoadOrMoveArmy(_level.Floor(from), _level.Floor(to), SoldierType.Enemy, _level.AI.EnemyControlList.Count, _level.AI);
        _level.Seconds(1f);

        Assert.Equal(accepted, _level.AI.IsEnemyArmyMoving);
        Assert.Equal(accepted, _level.Connection(from, to).isConnected);
        Assert.Equal(accepted ? 0 : 1, _level.Lines.Skip(before).Count(l => l == REFUSED));
        // Unlike the player's, a refused order from the opponent gives no haptic pulse.
        Assert.Equal(0, _level.Engine.Haptics.PulseCount);
        Assert.Equal(accepted, _level.Flagstones > 0);
    }
}
