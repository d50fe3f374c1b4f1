/*
 * Runs the end of a game on a small level and checks it against game time. Each test sets the
 * winning army's CurrentIsland to the beaten base and calls the ending method directly, so no
 * march or fight has to happen first. After that only engine time advances the finale, and the
 * checks must stay in time order.
 */
using System.Numerics;
using Framework.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Soldier;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Armies;

public class EndingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fallen_base_plays_its_finale_once(bool enemyWins)
    {
        using var level = TestLevel.PlayingEmptyMiddle(3, 3, levelManager: true);
        // The winner stands on the beaten base.
        IslandControl beaten = level.Island(enemyWins ? "home" : "keep");
        if (enemyWins) level.AI.CurrentIsland = beaten.Floor;
        else level.Army.CurrentIsland = beaten.Floor;
        // Copied before the finale starts, so index 0 stays the hero and 1 and 2 the others even
        // if the army's own list changes.
        List<GameObject> army = enemyWins
            ? level.AI.EnemyControlList.Select(c => c.GameObject).ToList()
            : level.Army.AllyControlList.Select(c => c.GameObject).ToList();
        GameObject effect = (enemyWins ? level.AI.CastleDestroyParticle : level.Army.CastleDestroyParticle)!;
        Rigidbody tower = beaten.CastleParts[0].GetComponent<Rigidbody>()!;
        double start = level.Engine.Time.TimeAsDouble;
        level.Game.IsGameStarted = false;

        if (enemyWins) level.AI.WhenLose();
        else level.Army.WhenWin();

        // The others pop at 0.2 s and 0.25 s, each for 0.1 s.
        level.Until(start + 0.32);
        // At 0.32 s the first pop is over (0.2 + 0.1 = 0.3) but the second is not (0.25 + 0.1 =
        // 0.35).
        Assert.False(army[1].ActiveSelf);
        Assert.True(army[2].ActiveSelf);
        level.Until(start + 0.37);
        Assert.False(army[2].ActiveSelf);
        // The hero has grown to 5 by 1 s; the castle effect waits by the first tower.
        level.Until(start + 1.02);
        Assert.Equal(new Vector3(5f), army[0].Transform.LocalScale);
        Assert.Equal(beaten.CastleParts[0].Transform.Position, effect.Transform.Position);
        Assert.False(effect.ActiveSelf);
        // 1.97 and 2.03 bracket the two-second mark, when physics takes over the tower and the
        // effect shows.
        level.Until(start + 1.97);
        Assert.True(tower.IsKinematic);
        level.Until(start + 2.03);
        Assert.False(tower.IsKinematic);
        Assert.True(effect.ActiveSelf);
        level.Until(start + 2.97);
        Assert.DoesNotContain(level.Engine.Analytics.Events, e => e.Status is "complete" or "fail");
        level.Until(start + 3.5);

        // One result, reported once: the finale does not run again for every soldier after the hero.
        Assert.Equal(StateType.Menu, level.State);
        // Single fails on no report as well as on a second one.
        Assert.Single(level.Engine.Analytics.Events, e => e.Status == (enemyWins ? "fail" : "complete"));
        Assert.Equal(0, level.Count("Already in Menu state!"));
        // Only a player's win leaves a save file.
        Assert.Equal(!enemyWins, File.Exists(Path.Combine(level.DataDir, "GameData.json")));
    }

    [Fact]
    public void A_hero_is_the_first_living_soldier_when_the_main_character_is_not_first()
    {
        using var level = TestLevel.PlayingEmptyMiddle(3, 3);
        AllyControl main = level.MainCharacterLast();
        List<AllyControl> list = level.Army.AllyControlList;
        level.Army.CurrentIsland = level.Floor("keep");
        level.Army.WhenWin();
        level.Seconds(1.1f);
        // Position in the list picks the hero, so the main character pops like the others.
        Assert.Equal(new Vector3(5f), list[0].Transform.LocalScale);
        Assert.False(main.GameObject.ActiveSelf);
    }
}
