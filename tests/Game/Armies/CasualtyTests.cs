using Framework.Enums;
using Varnhold.Platform.Core;
using Varnhold.Soldier;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Armies;

public class CasualtyTests
{
    // Game time after the order → soldiers left in the list and whether the main figure still stands.
    private static readonly (double at, int left, bool main)[] WHOLE_ARMY_FALLS =
    {
        (0.15, 4, true),   // the first casualty swells from 0.2 s
        (0.35, 3, true),   // and is gone at 0.3 s; one every 0.2 s after that
        (0.55, 2, true),
        (0.75, 1, true),
        (1.95, 1, true),   // the main figure waits for its two seconds
        (2.15, 0, false),  // swells at 2 s, gone at 2.1 s
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_army_falls_one_by_one_and_its_leader_last(bool enemy)
    {
        using var level = TestLevel.PlayingEmptyMiddle(4, 4);
        GameObject main = enemy ? level.AI.MainEnemy! : level.Army.MainCharacter!;
        double start = level.Engine.Time.TimeAsDouble;
        if (enemy) level.AI.KillEnemies(4);
        else level.Army.KillAllies(4);

        foreach ((double at, int left, bool standing) in WHOLE_ARMY_FALLS)
        {
            level.Until(start + at);
            Assert.Equal(left, enemy ? level.AI.EnemyControlList.Count : level.Army.AllyControlList.Count);
            Assert.Equal(standing, main.ActiveSelf);
            // The ending comes with the last removal, not before.
            Assert.Equal(left == 0 ? StateType.Menu : StateType.Play, level.State);
        }
    }

    // How many die → which of the four (main figure first) are left, and how many splash marks show.
    [Theory]
    [InlineData(3, "0", 3)]      // one fewer than the army: the main figure survives
    [InlineData(2, "0,3", 2)]    // the casualties are the first non-main soldiers in list order
    [InlineData(0, "0,1,2,3", 8)] // nobody dies and every splash mark shows
    public void Casualties_spare_the_main_character_unless_all_fall(int kill, string survivors, int splashes)
    {
        using var level = TestLevel.PlayingEmptyMiddle(4, 4);
        List<AllyControl> army = level.Army.AllyControlList.ToList();
        level.Army.KillAllies(kill);
        level.Seconds(3f);
        int[] expected = survivors.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(expected, army.Select((s, i) => (s, i)).Where(p => p.s.GameObject.ActiveSelf).Select(p => p.i).ToArray());
        Assert.Equal(expected.Length, level.Army.AllyControlList.Count);
        Assert.Equal(StateType.Play, level.State);
        Assert.Equal(splashes, level.Army.SplashList.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void A_main_character_later_in_the_list_is_still_spared()
    {
        using var level = TestLevel.PlayingEmptyMiddle(3, 3);
        AllyControl main = level.MainCharacterLast();
        level.Army.KillAllies(2);
        level.Seconds(3f);
        Assert.Equal(new[] { main }, level.Army.AllyControlList);
    }

    [Fact]
    public void Splash_marks_stay_on_the_ground_when_the_fight_effect_is_hidden()
    {
        using var level = TestLevel.PlayingEmptyMiddle(3, 3);
        level.Army.ActivateFightParticle(level.Floor("mid").Transform.Position);
        level.Army.KillAllies(1);
        level.Seconds(0.5f);
        GameObject mark = level.Army.SplashList[0];
        System.Numerics.Vector3 where = mark.Transform.Position;
        level.Army.DeactivateFightParticle();
        Assert.False(level.Army.FightParticle!.ActiveSelf);
        Assert.True(mark.ActiveInHierarchy);
        Assert.Null(mark.Transform.Parent);
        Assert.Equal(where, mark.Transform.Position);
    }
}
