/*
 * Follows the capture of a base from the arrival of an army to the end of the level.
 * UpdateIslandData on an emptied base starts a fill that advances with game time at army size ÷ 20
 * per second, and a full bar stops the game, recolours the floor and leads to the menu. The tests
 * step the clock to moments just before and just after the expected end, so they depend on the
 * fill rate as well as on the outcome. The fill also depends on IsGameStarted, which the last test
 * switches off and on again.
 */
using Framework.Enums;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Island;

public class BaseCaptureTests
{
    private static readonly string[] MIDDLE = { """{ "id": "mid", "owner": "Empty" }""" };

    private static string Material(IslandControl island) => island.Floor!.GetComponent<MeshRenderer>()!.Material!.Name;

    // The player's army of 10 on the enemy's emptied base fills the bar in 20 ÷ 10 = 2 s.
    [Fact]
    public void The_player_takes_the_enemy_base_when_the_bar_is_full()
    {
        // The level manager is needed for the analytics events checked at the end; without one, no
        // level event is sent.
        using var level = new TestLevel(TestLevel.Line(10, 3, MIDDLE), levelManager: true);
        level.Play();
        IslandControl keep = level.Island("keep");
        // The base has to be empty first. Opposing soldiers on it would turn the arrival into a
        // fight instead of a fill.
        keep.SoldierCount = 0;
        level.Army.CurrentIsland = level.Floor("keep");
        double start = level.Engine.Time.TimeAsDouble;

        keep.UpdateIslandData(SoldierType.Ally, 10);

        level.Until(start + 1.0);
        // After 1 s the bar stands at 10 ÷ 20 = 0.5. Until it is full the base keeps its owner and
        // a count of 0.
        Assert.InRange(keep.CaptureFillImage!.FillAmount, 0.49f, 0.51f);
        Assert.Equal(SoldierType.Enemy, keep.SoldierType);
        Assert.Equal(0, keep.SoldierCount);
        level.Until(start + 1.98);
        Assert.True(keep.CaptureFillImage.FillAmount < 1f);
        Assert.True(level.Game.IsGameStarted);
        level.Until(start + 2.03);
        Assert.Equal(1f, keep.CaptureFillImage.FillAmount);
        Assert.False(level.Game.IsGameStarted);
        Assert.Equal("Blue", Material(keep));
        Assert.Equal(SoldierType.Enemy, keep.SoldierType);   // the fall of a base changes no owner
        Assert.Equal("Blue 2", keep.DoorList[0].doorGo!.GetComponent<MeshRenderer>()!.Material!.Name);
        // The HUD fades out over half a second.
        level.Until(start + 2.6);
        Assert.Equal(0f, Varnhold.Managers.CanvasManager.Instance.UIHudController!.CanvasGroup!.Alpha);

        level.Until(start + 6);
        Assert.Equal(StateType.Menu, level.State);
        Assert.Single(level.Engine.Analytics.Events, e => e.Status == "complete");
    }

    // The enemy's army of 4 on the player's emptied base owns it at once and takes 5 s.
    [Fact]
    public void The_enemy_takes_the_player_base_when_the_bar_is_full()
    {
        using var level = new TestLevel(TestLevel.Line(3, 4, MIDDLE), levelManager: true);
        level.Play();
        IslandControl home = level.Island("home");
        home.SoldierCount = 0;
        level.AI.CurrentIsland = level.Floor("home");
        double start = level.Engine.Time.TimeAsDouble;

        home.UpdateIslandData(SoldierType.Enemy, 4);

        // Unlike the player on the enemy's base, the enemy becomes owner with its full count on
        // arrival. The opponent is switched off at the same moment, while the bar still has 20 ÷ 4
        // = 5 s to run.
        Assert.Equal(SoldierType.Enemy, home.SoldierType);
        Assert.Equal(4, home.SoldierCount);
        Assert.False(level.AI.IsAIActive);
        level.Until(start + 4.97);
        Assert.True(level.Game.IsGameStarted);
        level.Until(start + 5.03);
        Assert.False(level.Game.IsGameStarted);
        Assert.Equal("Red", Material(home));
        level.Until(start + 9);
        Assert.Equal(StateType.Menu, level.State);
        Assert.Single(level.Engine.Analytics.Events, e => e.Status == "fail");
        Assert.DoesNotContain(level.Engine.Analytics.Events, e => e.Status == "complete");
    }

    [Fact]
    public void A_fill_never_advances_while_the_game_is_not_started()
    {
        using var level = new TestLevel(TestLevel.Line(10, 3, MIDDLE));
        level.Play();
        IslandControl keep = level.Island("keep");
        keep.SoldierCount = 0;
        keep.UpdateIslandData(SoldierType.Ally, 10);
        level.Game.IsGameStarted = false;
        // Three seconds would be more than the 2 s this army of 10 needs, so an untouched bar
        // shows that the fill waits while staying active.
        level.Seconds(3f);
        Assert.True(keep.IsFillActive);
        Assert.Equal(0f, keep.CaptureFillImage!.FillAmount);
        level.Game.IsGameStarted = true;
        level.Seconds(1f);
        // The fill resumes from 0 and ignores the time spent stopped: one second at 10 ÷ 20 gives
        // about 0.5.
        Assert.InRange(keep.CaptureFillImage.FillAmount, 0.45f, 0.55f);
    }
}
