using System.Numerics;
using Varnhold.Data;
using Varnhold.Platform.Core;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Armies;

public class ArmyManagerTests
{
    private static readonly string[] MIDDLE = { """{ "id": "mid", "owner": "Empty" }""" };

    // Soldier index in list order → the formation entry it is sent to. Both armies use all 45
    // spots before they wrap.
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 43, 43)]
    [InlineData(false, 44, 44)]
    [InlineData(true, 44, 44)]
    [InlineData(true, 45, 0)]
    public void Each_soldier_gets_its_formation_spot(bool enemy, int index, int entry)
    {
        using var level = new TestLevel(TestLevel.Line(45, 46, MIDDLE));
        level.Play();
        GameObject mid = level.Floor("mid");
        Vector3 centre = mid.Transform.Position;
        Varnhold.Soldier.BaseSoldierControl soldier;
        if (enemy)
        {
            level.AI.TriggerEnemyMovement(mid);
            soldier = level.AI.EnemyControlList[index];
            Assert.Same(mid, level.AI.CurrentIsland);
        }
        else
        {
            level.Army.TriggerArmyMovement(centre);
            soldier = level.Army.AllyControlList[index];
            Assert.True(level.Army.IsArmyMoving);
        }
        Vector3 o = PositionOffsetData.offsetList[entry];
        Assert.Equal(new Vector3(centre.X + o.X, 0, centre.Z + o.Z), soldier.PositionToMove);
        Assert.True(soldier.IsMovementActive);
    }

    [Fact]
    public void An_empty_army_only_keeps_the_target()
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        level.Play();
        level.Army.AllyControlList.Clear();
        level.Army.TriggerArmyMovement(new Vector3(0, 0, 24));
        Assert.False(level.Army.IsArmyMoving);
    }

    // A soldier exactly 10 from its island's centre stays; one farther is brought to the centre
    // when the army stops moving.
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void Stragglers_join_the_army_when_it_arrives(float distance, bool brought)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        level.Play();
        GameObject soldier = level.Army.AllyControlList[2].GameObject;
        Vector3 centre = level.Floor("mid").Transform.Position;
        level.Army.CurrentIsland = level.Floor("mid");
        var away = new Vector3(centre.X, centre.Y, centre.Z - distance);
        soldier.Transform.Position = away;
        level.Army.IsArmyMoving = true;
        Assert.Equal(away, soldier.Transform.Position);
        level.Army.IsArmyMoving = false;
        Assert.Equal(brought ? centre : away, soldier.Transform.Position);
    }

    // Of the soldiers more than 10 from the island when the army stops moving, those still
    // walking come by themselves; one walking that has fallen into the water puts itself back on
    // its spot before the next physics step.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-3f, true)]
    public void Walking_soldiers_far_behind_come_by_themselves_and_fallen_ones_go_back_to_their_spots(float height, bool onSpot)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        level.Play();
        var soldier = level.Army.AllyControlList[2];
        level.Army.CurrentIsland = level.Floor("mid");
        var spot = new Vector3(1, 0, 25);
        soldier.TriggerSoldierMovement(spot);
        var away = new Vector3(0, height, 8);
        soldier.Transform.Position = away;
        level.Army.IsArmyMoving = true;
        level.Army.IsArmyMoving = false;
        Assert.Equal(away, soldier.Transform.Position);
        level.Engine.RunFrames(1);
        float fromSpot = Vector3.Distance(soldier.Transform.Position, spot);
        if (onSpot) Assert.True(fromSpot < 0.1f, "at " + soldier.Transform.Position);
        else Assert.True(fromSpot > 10f, "at " + soldier.Transform.Position);
    }

    // The leader's height before → after a punch and the growth step. The cap is tested before
    // the step, so one step may pass 5.
    [Theory]
    [InlineData(false, 1f, 3, 1.6f)]
    [InlineData(false, 4.9f, 10, 6.9f)]
    [InlineData(false, 5f, 3, 5f)]
    [InlineData(false, 1f, 0, 1f)]
    [InlineData(true, 1f, 3, 1.3f)]
    [InlineData(true, 4.9f, 10, 5.9f)]
    public void The_leader_grows_with_its_recruits(bool enemy, float start, int gained, float after)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        level.Play();
        GameObject leader = enemy ? level.AI.MainEnemy! : level.Army.MainCharacter!;
        leader.Transform.LocalScale = new Vector3(start);
        if (enemy) level.AI.MakeMainEnemyBigger(gained);
        else level.Army.MakeMainCharacterBigger(gained);
        level.Seconds(0.3f);
        Assert.NotEqual(new Vector3(start), leader.Transform.LocalScale);   // the punch plays in any case
        level.Seconds(0.6f);
        Assert.Equal(after, leader.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void With_two_player_islands_the_army_stands_on_the_later_one()
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, new[] { """{ "id": "mid", "owner": "Ally", "soldiers": 0 }""" }));
        Assert.Same(level.Floor("mid"), level.Army.CurrentIsland);
        Assert.Same(level.Army.AllyControlList[0].GameObject, level.Army.MainCharacter);
    }
}
