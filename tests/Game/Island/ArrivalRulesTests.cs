/*
 * Exercises how an island reacts when an army arrives on it or leaves it, using a real
 * IslandControl inside a small level with the islands "home", "mid" and "keep". Some tests call
 * UpdateIslandData directly with a side and a size, so that only the ownership rules are under
 * test. Others queue an IslandControlData entry and call SoldiersEnteredToIsland or
 * SoldiersExitedFromIsland, which also clear the queues, the road and the army's moving flag.
 * Play() has to come before an arrival that should take effect, because the rules leave the island
 * alone until the game is started.
 */
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Soldier;

namespace Varnhold.Tests.Island;

public class ArrivalRulesTests
{
    /// <summary>
    /// The definition gives no "soldiers", and the island then starts with a count of 0, which
    /// Before_play_an_arrival_changes_nothing relies on.
    /// </summary>
    private static readonly string[] EMPTY_MIDDLE = { """{ "id": "mid", "owner": "Empty" }""" };

    // Owner and count of the middle island before, the arriving side and its size, whether the
    // island is a base → owner and count after, the fill's state, and the opponent's activity.
    [Theory]
    [InlineData(SoldierType.Ally, 3, SoldierType.Ally, 5, false, SoldierType.Ally, 5, false, false)]      // own island: replaced, not added
    [InlineData(SoldierType.Enemy, 0, SoldierType.Enemy, 4, false, SoldierType.Enemy, 4, false, false)]
    [InlineData(SoldierType.Empty, 0, SoldierType.Ally, 4, false, SoldierType.Ally, 4, false, false)]
    [InlineData(SoldierType.Empty, 0, SoldierType.Enemy, 2, false, SoldierType.Enemy, 2, false, false)]
    [InlineData(SoldierType.Ally, 0, SoldierType.Enemy, 4, false, SoldierType.Enemy, 4, false, false)]   // a left island is taken
    [InlineData(SoldierType.Enemy, 0, SoldierType.Ally, 6, false, SoldierType.Ally, 6, false, false)]
    [InlineData(SoldierType.Ally, 0, SoldierType.Enemy, 4, true, SoldierType.Enemy, 4, true, true)]      // the enemy starts on the player's base
    [InlineData(SoldierType.Enemy, 0, SoldierType.Ally, 6, true, SoldierType.Enemy, 0, true, false)]     // the player starts on the enemy's base
    [InlineData(SoldierType.Ally, 2, SoldierType.Unbiased, 3, false, SoldierType.Ally, 2, false, false)] // no rule for other sides
    [InlineData(SoldierType.Enemy, 2, SoldierType.Empty, 3, false, SoldierType.Enemy, 2, false, false)]
    public void An_arrival_applies_its_row(SoldierType owner, int count, SoldierType arriving, int size, bool isBase,
        SoldierType ownerAfter, int countAfter, bool fillActive, bool enemyCapturing)
    {
        using var level = new TestLevel(TestLevel.Line(6, 6, EMPTY_MIDDLE));
        level.Play();
        IslandControl mid = level.Island("mid");
        // The row's starting state is written straight onto the island after Play(), so one empty
        // level serves every combination of owner, count and base flag.
        mid.SoldierType = owner;
        mid.SoldierCount = count;
        mid.IsBase = isBase;

        mid.UpdateIslandData(arriving, size);

        Assert.Equal(ownerAfter, mid.SoldierType);
        Assert.Equal(countAfter, mid.SoldierCount);
        Assert.Equal(fillActive, mid.IsFillActive);
        Assert.Equal(enemyCapturing, mid.IsEnemyCapturing);
        // The fill speed is the size of the arriving army, so a larger army takes a base sooner.
        // At 20 ÷ size seconds, the row with 6 allies would need about 3.3 s and the row with 4
        // enemies 5 s.
        if (fillActive) Assert.Equal(size, mid.CaptureSpeed);
        // Only the enemy starting on the player's base switches the opponent off.
        Assert.Equal(!(fillActive && enemyCapturing), level.AI.IsAIActive);
        // No row sends one side against an island the other still holds with soldiers. That would
        // start a fight, and a fight clears IsGameStarted, as FightTests checks.
        Assert.True(level.Game.IsGameStarted);
        // The island wears its owner's colours. It is outlined as a neighbour of the player's
        // island from the start, and an enemy island keeps an outline when it is recoloured.
        string expected = ownerAfter switch { SoldierType.Ally => "Blue 2", SoldierType.Enemy => "Red Outline 2", _ => "Rim" };
        // One part stands for the whole island. The first part is a light one, hence the "2"
        // materials; parts tagged "Darker" wear the dark variant, which PresentationTests covers.
        // Rows that change no owner still expect the owner's colour, although the island was built
        // empty with the rim material.
        Assert.Equal(expected, mid.DoorList[0].doorGo!.GetComponent<MeshRenderer>()!.Material!.Name);
    }

    [Fact]
    public void Before_play_an_arrival_changes_nothing()
    {
        using var level = new TestLevel(TestLevel.Line(6, 6, EMPTY_MIDDLE));
        IslandControl mid = level.Island("mid");
        // Play() has not been called, so the 6 allies must leave no trace: an arrival on this
        // empty island in a started game would make it Ally with 6.
        mid.UpdateIslandData(SoldierType.Ally, 6);
        Assert.Equal(SoldierType.Empty, mid.SoldierType);
        Assert.Equal(0, mid.SoldierCount);
        Assert.Equal("Rim", mid.DoorList[0].doorGo!.GetComponent<MeshRenderer>()!.Material!.Name);
    }

    [Theory]
    [InlineData(SoldierType.Ally)]
    [InlineData(SoldierType.Enemy)]
    public void A_neutral_island_joins_the_side_that_takes_it(SoldierType side)
    {
        using var level = new TestLevel(TestLevel.Line(5, 5, new[] { """{ "id": "mid", "owner": "Unbiased", "soldiers": 3 }""" }));
        level.Play();
        IslandControl mid = level.Island("mid");
        // The list is copied because the arrival empties mid.SoldierList. Without the copy the
        // loops below would run over nothing and pass without checking a figure.
        List<GameObject> figures = mid.SoldierList.ToList();
        GameObject leader = side == SoldierType.Ally ? level.Army.MainCharacter! : level.AI.MainEnemy!;

        mid.UpdateIslandData(side, 5);

        Assert.Equal(side, mid.SoldierType);
        // The neutral soldiers are added to the arriving army instead of fighting it: 3 + 5 = 8.
        // The army's own list grows by the same three, from 5 to 8.
        Assert.Equal(8, mid.SoldierCount);
        Assert.Empty(mid.SoldierList);
        Assert.True(mid.CaptureParticle!.IsPlaying);
        foreach (GameObject figure in figures)
        {
            // Each figure is converted in place: the same GameObject gains the control component
            // of its new side, and that component is what the army lists.
            BaseSoldierControl? control = side == SoldierType.Ally ? figure.GetComponent<AllyControl>() : figure.GetComponent<EnemyControl>();
            Assert.NotNull(control);
            Assert.Contains(control, side == SoldierType.Ally ? level.Army.AllyControlList.Cast<BaseSoldierControl>() : level.AI.EnemyControlList);
        }
        Assert.Equal(8, side == SoldierType.Ally ? level.Army.AllyControlList.Count : level.AI.EnemyControlList.Count);
        // Every part dressed like the body takes the side's colour; the head keeps its skin.
        var colours = Varnhold.Managers.ColorManager.Instance;
        Material? dress = side == SoldierType.Ally ? colours.BlueMaterial : colours.RedMaterial;
        foreach (GameObject figure in figures)
        {
            foreach (string part in new[] { "Body", "ArmL", "ArmR", "LegL", "LegR" })
                Assert.Same(dress, figure.Transform.Find(part)!.GameObject.GetComponent<MeshRenderer>()!.Material);
            // Recolouring by replacing the material on all of a figure's renderers would fail
            // here, since the head has to be left out.
            Assert.NotSame(dress, figure.Transform.Find("Head")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        }

        // The figures swell, shrink away and are gone within 0.8 s; the leader grows instead:
        // by 0.2 a recruit for the player, 0.1 for the opponent, after a half-second punch.
        double start = level.Engine.Time.TimeAsDouble;
        // The two checks bracket the 0.8 s at which the figures are switched off: all are still
        // active at 0.75 s and none at 0.85 s.
        level.Until(start + 0.75);
        Assert.All(figures, f => Assert.True(f.ActiveSelf));
        level.Until(start + 0.85);
        Assert.All(figures, f => Assert.False(f.ActiveSelf));
        // Three recruits on a leader of scale 1 give 1 + 3 × 0.2 = 1.6 for the player and 1 + 3 ×
        // 0.1 = 1.3 for the opponent.
        float grown = side == SoldierType.Ally ? 1.6f : 1.3f;
        Assert.Equal(grown, leader.Transform.LocalScale.Y, 3);

        // Only the player earns: the three soldiers' coins fly to the counter, five apiece in this level.
        level.Seconds(10f);
        Assert.Equal(side == SoldierType.Ally ? 15f : 0f, Varnhold.Managers.CoinManager.Instance.CurrentLevelCoinAmount);
    }

    [Fact]
    public void An_arrival_after_the_level_ended_still_frees_the_road_and_the_army()
    {
        using var level = new TestLevel(TestLevel.Line(5, 5, new[] { """{ "id": "mid", "owner": "Unbiased", "soldiers": 2 }""" }));
        level.Play();
        IslandControl mid = level.Island("mid");
        GameObject home = level.Floor("home"), midFloor = level.Floor("mid");
        IslandConnectionData road = Varnhold.Managers.IslandManager.Instance.GetIslandConnectionData(home, midFloor)!;
        // The road and the army are marked as moving by hand, and the two entries below are what a
        // march from home to mid leaves pending on the target island. The arrival has to undo all
        // four.
        road.isAnySoldierMoving = true;
        level.Army.IsArmyMoving = true;
        mid.IslandControlEnterList.Add(new IslandControlData(SoldierType.Ally, 5));
        mid.ConnectionMovingDataList.Add(new ConnectionMovingData(SoldierType.Ally, home, midFloor));
        // The game stops while the army is still on its way, so the arrival meets a finished level
        // with its bookkeeping outstanding.
        level.Game.IsGameStarted = false;

        mid.SoldiersEnteredToIsland(SoldierType.Ally);

        // The rules did not run: with the game started, the 5 allies would have made this an Ally
        // island with 2 + 5 = 7. The clean-up checked below must therefore not depend on the game
        // being started, or the road and the army would stay marked as moving.
        Assert.Equal(SoldierType.Unbiased, mid.SoldierType);
        Assert.Equal(2, mid.SoldierCount);
        Assert.Empty(mid.IslandControlEnterList);
        Assert.Empty(mid.ConnectionMovingDataList);
        Assert.False(road.isAnySoldierMoving);
        Assert.False(level.Army.IsArmyMoving);
        // With the game not started, the refresh that follows an arrival hides the counters
        // instead of updating them.
        Assert.False(mid.UnbiasedCanvasData.gameObject!.ActiveSelf);
        Assert.False(mid.AllyCanvasData.gameObject!.ActiveSelf);
    }

    [Fact]
    public void Without_its_road_entry_an_arrival_logs_and_the_rules_still_run()
    {
        using var level = new TestLevel(TestLevel.Line(5, 5, EMPTY_MIDDLE));
        level.Play();
        IslandControl mid = level.Island("mid");
        level.Army.IsArmyMoving = true;
        // Only the arrival is queued; no ConnectionMovingData is added, so the island cannot find
        // out which road to release.
        mid.IslandControlEnterList.Add(new IslandControlData(SoldierType.Ally, 5));

        mid.SoldiersEnteredToIsland(SoldierType.Ally);

        Assert.Equal(1, level.Count("isAnySoldierMoving could not be reset! mid (Varnhold.Island.IslandControl)"));
        // The army's moving flag is cleared together with the road entry. When that entry is
        // missing the flag stays set, even though the island is taken as usual.
        Assert.True(level.Army.IsArmyMoving);
        Assert.Equal(SoldierType.Ally, mid.SoldierType);
        Assert.Equal(5, mid.SoldierCount);
        Assert.True(mid.AllyCanvasData.gameObject!.ActiveSelf);
        Assert.Equal("5", mid.AllyCanvasData.text!.Text);
    }

    [Fact]
    public void The_first_soldier_leaving_empties_the_island_and_keeps_its_owner()
    {
        using var level = new TestLevel(TestLevel.Line(5, 5, EMPTY_MIDDLE));
        level.Play();
        IslandControl home = level.Island("home");
        // One entry stands for the whole group of 5, however many soldiers then cross the border.
        home.IslandControlExitList.Add(new IslandControlData(SoldierType.Ally, 5));
        Assert.True(home.AllyCanvasData.gameObject!.ActiveSelf);

        home.SoldiersExitedFromIsland(SoldierType.Ally);
        // The first call uses up the only entry, so the second, as from the next soldier of the
        // same group, finds nothing pending and must change nothing.
        home.SoldiersExitedFromIsland(SoldierType.Ally);

        Assert.Equal(SoldierType.Ally, home.SoldierType);
        // The count drops from 5 to 0 in one step, not to 4 or 3: the group leaves as a whole when
        // its first soldier crosses.
        Assert.Equal(0, home.SoldierCount);
        Assert.Empty(home.IslandControlExitList);
        Assert.False(home.AllyCanvasData.gameObject!.ActiveSelf);
    }
}
