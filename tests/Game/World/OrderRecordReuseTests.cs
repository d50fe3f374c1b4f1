/*
 * Checks that the records queued by island orders can be reused without mixing one order's values
 * with another's. The first test plays a walk through to its arrival and then inspects the records
 * of the return order; the second takes and gives back records directly. Take and GiveBack are
 * static, so they are called without going through a level.
 */
using Varnhold.Data;
using Varnhold.Enums;

namespace Varnhold.Tests.World;

/// <summary>The island order records that arrivals drop are handed to later orders: filled anew, never to two lists at once.</summary>
public class OrderRecordReuseTests : IDisposable
{
    // home -> mid along z; the player's army of 3 stands on home.
    private readonly BuiltLevel _level = new(BuiltLevel.Json(new[] { "home 0 0 Ally", "mid 0 24 Empty" }, allies: 3, enemies: 1));

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Highlights, orders, and runs the level until the army stops. Forty steps of half a second
    /// cap the wait at 20 seconds, so an army that never arrives fails the test instead of hanging
    /// it.
    /// </summary>
    private void OrderAndArrive(float highlight)
    {
        _level.Islands.UpdateTargetIslandMaterial(highlight);
        _level.Islands.BuildRoadOrMoveArmy(highlight, SoldierType.Ally, _level.Army.AllyControlList.Count, _level.Army);
        Assert.True(_level.Army.IsArmyMoving);
        for (int i = 0; i < 40 && _level.Army.IsArmyMoving; i++) _level.Seconds(0.5f);
        Assert.False(_level.Army.IsArmyMoving);
    }

    [Fact]
    public void An_order_after_arrivals_queues_records_of_its_own_with_its_own_values()
    {
        OrderAndArrive(highlight: 0f);
        Assert.Empty(_level.Island("mid").IslandControlEnterList);
        Assert.Empty(_level.Island("mid").ConnectionMovingDataList);
        Assert.Equal((SoldierType.Ally, 3), (_level.Island("mid").SoldierType, _level.Island("mid").SoldierCount));

        // Back again: the records dropped on the way there are the ones at hand now.
        _level.Islands.UpdateTargetIslandMaterial(180f);
        // No time runs after this order, so the records are seen while still queued, before an
        // arrival can drop them.
        _level.Islands.BuildRoadOrMoveArmy(180f, SoldierType.Ally, _level.Army.AllyControlList.Count, _level.Army);

        IslandControlData leaving = Assert.Single(_level.Island("mid").IslandControlExitList);
        IslandControlData coming = Assert.Single(_level.Island("home").IslandControlEnterList);
        Assert.NotSame(leaving, coming);
        Assert.Equal((SoldierType.Ally, 3), (leaving.soldierType, leaving.soldierCount));
        Assert.Equal((SoldierType.Ally, 3), (coming.soldierType, coming.soldierCount));
        ConnectionMovingData walk = Assert.Single(_level.Island("home").ConnectionMovingDataList);
        Assert.Equal((SoldierType.Ally, "mid", "home"), (walk.soldierType, _level.IdOf(walk.fromIsland), _level.IdOf(walk.toIsland)));
    }

    [Fact]
    public void A_record_given_back_twice_is_handed_out_once()
    {
        IslandControlData record = IslandControlData.Take(SoldierType.Ally, 3);
        IslandControlData.GiveBack(record);
        IslandControlData.GiveBack(record);

        // Were the record stored twice, both calls to Take would return it, and the second would
        // overwrite Enemy 5 with Ally 7. The values are therefore read only after both calls.
        IslandControlData first = IslandControlData.Take(SoldierType.Enemy, 5);
        IslandControlData second = IslandControlData.Take(SoldierType.Ally, 7);

        Assert.NotSame(first, second);
        Assert.Equal((SoldierType.Enemy, 5), (first.soldierType, first.soldierCount));
        Assert.Equal((SoldierType.Ally, 7), (second.soldierType, second.soldierCount));

        ConnectionMovingData walk = ConnectionMovingData.Take(SoldierType.Ally, _level.Floor("home"), _level.Floor("mid"));
        ConnectionMovingData.GiveBack(walk);
        ConnectionMovingData.GiveBack(walk);
        // A waiting record does not keep the islands of its last walk.
        Assert.Null(walk.fromIsland);
        // Neither record is given back in between, so after the double return these must be two
        // objects.
        Assert.NotSame(ConnectionMovingData.Take(SoldierType.Enemy, _level.Floor("mid"), _level.Floor("home")),
            ConnectionMovingData.Take(SoldierType.Ally, _level.Floor("home"), _level.Floor("mid")));
    }
}
