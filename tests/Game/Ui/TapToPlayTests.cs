using Varnhold.Managers;
using Framework.Enums;
using System.Numerics;

namespace Varnhold.Tests.Ui;

/// <summary>The tap-to-play screen's button and the tutorial hint it may bring up.</summary>
public class TapToPlayTests
{
    [Theory]
    [InlineData("Drag toward the next island")]
    [InlineData(null)]
    public void A_tap_starts_play_once_and_hides_the_screen_showing_the_hint_if_there_is_one(string? tutorial)
    {
        using var f = new CanvasFixture(levelText: 3, tutorialText: tutorial, runStartUp: true);
        f.Levels!.CurrentLevel = 3;
        var middle = new Vector2(270f, 480f);
        Assert.Equal(StateType.Menu, f.Game.GameState!.CurrentState!.stateType);
        var hint = tutorial is null ? null : f.Find("TutorialHint");

        f.Tap(middle);
        f.Tap(middle);

        Assert.Equal(StateType.Play, f.Game.GameState.CurrentState!.stateType);
        Assert.True(f.Game.IsGameStarted);
        Assert.Equal(new[] { "start Level 3" }, f.Engine.Analytics.Events.Select(e => e.Status + " " + e.Name));
        Assert.Equal(0, f.Engine.Log.Memory.Count("Already in Play state!"));
        Assert.False(f.Find("PlayScreen").ActiveSelf);
        if (tutorial is null)
        {
            Assert.Throws<InvalidOperationException>(() => f.Find("TutorialHint"));
        }
        else
        {
            // The second tap was the first press after the hint came up: it took the hint away.
            Assert.False(hint!.IsAlive);
        }
    }

    [Fact]
    public void The_tutorial_hint_stays_until_the_first_press_after_it_is_shown()
    {
        using var f = new CanvasFixture(tutorialText: "Drag toward the next island", runStartUp: true);
        var hint = f.Find("TutorialHint");

        f.Pointer.Press(270f, 480f);
        f.Engine.RunFrames(3);            // pressed, held: the hint is not up yet and nothing happens to it
        Assert.False(hint.ActiveSelf);
        f.Pointer.Release(270f, 480f);
        f.Engine.RunFrames(3);            // the release is the click that brings it up
        Assert.True(hint.ActiveSelf);
        Assert.True(hint.IsAlive);

        f.Pointer.Press(100f, 700f);
        f.Engine.RunFrames(1);

        Assert.False(hint.IsAlive);
    }

    [Fact]
    public void The_tutorial_hint_goes_when_an_order_leaves_from_the_keyboard()
    {
        using var f = new CanvasFixture(tutorialText: "Drag toward the next island", runStartUp: true);
        var hint = f.Find("TutorialHint");
        f.Tap(new(270f, 480f));
        Assert.True(hint.ActiveSelf);

        ArmyManager.Instance.IsArmyMoving = true;   // as an order sent with the keys sets it
        f.Engine.RunFrames(1);

        Assert.False(hint.IsAlive);
    }
}
