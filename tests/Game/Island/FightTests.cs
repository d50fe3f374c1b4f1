using System.Numerics;
using Framework.Enums;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Island;

public class FightTests
{
    private static readonly string[] MIDDLE = { """{ "id": "mid", "owner": "Empty" }""" };

    /// <summary>The two armies meet on "mid", held by <paramref name="defender"/> with <paramref name="held"/> soldiers.</summary>
    private static TestLevel Meet(int allies, int enemies, SoldierType defender, int held)
    {
        var level = new TestLevel(TestLevel.Line(allies, enemies, MIDDLE));
        level.Play();
        IslandControl mid = level.Island("mid");
        mid.SoldierType = defender;
        mid.SoldierCount = held;
        // Both armies' islands are the contested one, as the orders that brought them there set them.
        level.Army.CurrentIsland = level.Floor("mid");
        level.AI.CurrentIsland = level.Floor("mid");
        return level;
    }

    // The defender holds "held"; the attacker arrives with its whole army. Owner and count after,
    // and the sizes of the two armies once the casualties are over.
    [Theory]
    [InlineData(7, 4, SoldierType.Ally, 7, SoldierType.Ally, 3, 3, 0)]    // the player holds
    [InlineData(5, 5, SoldierType.Ally, 5, SoldierType.Ally, 0, 1, 0)]    // tie: the player's, one ally spared
    [InlineData(3, 5, SoldierType.Ally, 3, SoldierType.Enemy, 2, 0, 2)]   // the enemy takes it
    [InlineData(6, 4, SoldierType.Enemy, 4, SoldierType.Ally, 2, 2, 0)]   // the player takes it
    [InlineData(5, 5, SoldierType.Enemy, 5, SoldierType.Ally, 0, 1, 0)]   // tie the other way: still the player's
    [InlineData(3, 8, SoldierType.Enemy, 8, SoldierType.Enemy, 5, 0, 5)]  // the enemy holds
    public void A_fight_ends_as_the_table_says(int allies, int enemies, SoldierType defender, int held,
        SoldierType owner, int count, int alliesLeft, int enemiesLeft)
    {
        using TestLevel level = Meet(allies, enemies, defender, held);
        IslandControl mid = level.Island("mid");
        SoldierType attacker = defender == SoldierType.Ally ? SoldierType.Enemy : SoldierType.Ally;

        mid.UpdateIslandData(attacker, attacker == SoldierType.Ally ? allies : enemies);

        Assert.Equal(owner, mid.SoldierType);
        Assert.Equal(count, mid.SoldierCount);
        Assert.False(level.Game.IsGameStarted);
        Assert.False(level.AI.IsAIActive);
        Assert.True(mid.CollideParticle!.IsPlaying);
        // The finish camera looks at and follows the contested island.
        Assert.Same(level.Floor("mid").Transform, Varnhold.Managers.CameraManager.Instance.VirtualCameraFinish!.LookAt);
        Assert.Same(level.Floor("mid").Transform, Varnhold.Managers.CameraManager.Instance.VirtualCameraFinish!.Follow);
        GameObject fight = level.Army.FightParticle!;
        Assert.True(fight.ActiveSelf);
        Assert.Equal(level.Floor("mid").Transform.Position + new Vector3(0, 2, 0), fight.Transform.Position);
        // The leaders stand face to face on the island.
        Transform hero = level.Army.MainCharacter!.Transform, foe = level.AI.MainEnemy!.Transform;
        Assert.Equal(4f * MathF.Sqrt(2f), Vector3.Distance(TestLevel.Flat(hero.Position), TestLevel.Flat(foe.Position)), 3);
        Assert.True(Vector3.Dot(hero.Forward, Vector3.Normalize(TestLevel.Flat(foe.Position - hero.Position))) > 0.99f);

        level.Seconds(2.5f);
        Assert.Equal(alliesLeft, level.Army.AllyControlList.Count);
        Assert.Equal(enemiesLeft, level.AI.EnemyControlList.Count);
        // One army is gone: the win or lose screen, and the level ends as a fallen base ends it.
        Assert.Equal(StateType.Menu, level.State);
        Assert.False(fight.ActiveSelf);
        Assert.Equal(alliesLeft > 0 ? Varnhold.Managers.LevelEnding.FightWon : Varnhold.Managers.LevelEnding.FightLost, level.Game.Ending);
    }

    [Fact]
    public void A_fight_on_a_base_under_capture_stops_the_bar_where_it_is()
    {
        using var level = new TestLevel(TestLevel.Line(4, 4, MIDDLE));
        level.Play();
        IslandControl home = level.Island("home");
        home.SoldierCount = 0;
        level.AI.CurrentIsland = level.Floor("home");
        level.Army.CurrentIsland = level.Floor("home");
        home.UpdateIslandData(SoldierType.Enemy, 4);      // 5 s to fall
        level.Seconds(2f);
        float reached = home.CaptureFillImage!.FillAmount;
        Assert.InRange(reached, 0.38f, 0.42f);

        home.UpdateIslandData(SoldierType.Ally, 4);       // the player's army is back: a 4 against 4 fight
        level.Seconds(6f);

        Assert.False(home.IsFillActive);
        Assert.Equal(reached, home.CaptureFillImage.FillAmount);
        Assert.Equal(SoldierType.Ally, home.SoldierType);
    }

    [Fact]
    public void Both_armies_emptied_by_one_fight_switch_the_screen_once()
    {
        // The enemy holds the island with more than its army now counts; the player's three
        // attack: every ally dies, and so do the three enemies the island holds.
        using TestLevel level = Meet(3, 3, SoldierType.Enemy, 5);
        level.Island("mid").UpdateIslandData(SoldierType.Ally, 3);
        level.Seconds(2.5f);
        Assert.Empty(level.Army.AllyControlList);
        Assert.Empty(level.AI.EnemyControlList);
        Assert.Equal(StateType.Menu, level.State);
        // The first empty army decides the level; the second check's screen switch is refused,
        // as is the ending's own switch to the screen already shown.
        Assert.Equal(Varnhold.Managers.LevelEnding.FightLost, level.Game.Ending);
        Assert.Equal(2, level.Count("Already in Menu state!"));
        // Two events are attempted, the start and one ending (there is no level manager here to number them).
        Assert.Equal(2, level.Count("LevelManager is missing; no level event sent"));
    }
}
