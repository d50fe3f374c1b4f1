/*
 * Refused orders go in through the static NotificationManager, and their effect is read from the
 * feedback panel's open flag and counters, its animator, the LevelManager's learned marks and the
 * engine's pulse count. Every test builds its own CanvasFixture, and the helpers turn a kind
 * string into the matching call, mark or counter, so one theory body serves both hints. Time moves
 * only when the engine is told to run frames or seconds, so a check placed before such a call sees
 * the state a call has just left behind.
 */
using Framework.Enums;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Motion;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

/// <summary>Hints for refused orders, their learned marks, and the haptic pulse that comes with every refusal.</summary>
public class FeedbackTests
{
    public static TheoryData<string> Kinds => new() { NotificationManager.ARMY_STILL_MOVING, NotificationManager.ROAD_IS_BEING_USED };

    /// <summary>
    /// Any string other than ARMY_STILL_MOVING falls to the road branch, here and in the two
    /// helpers below, so a third kind added to Kinds would be tested as the road hint until all
    /// three learn it.
    /// </summary>
    private static void Refuse(string kind)
    {
        if (kind == NotificationManager.ARMY_STILL_MOVING) NotificationManager.ArmyStillMovingFeedback();
        else NotificationManager.RoadIsBeingUsedFeedback();
    }

    private static bool Learned(LevelManager levels, string kind) =>
        kind == NotificationManager.ARMY_STILL_MOVING ? levels.DidArmyMovingFeedbackIsShown : levels.DidRoadIsBeingUsedFeedbackIsShown;

    private static int Shown(UIFeedbackController panel, string kind) =>
        kind == NotificationManager.ARMY_STILL_MOVING ? panel.ArmyIsMovingFeedbackCount : panel.RoadIsBeingUsedFeedbackCount;

    private static Animator PanelAnimator(CanvasFixture f) => f.Find("Panel").GetComponent<Animator>()!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hint_shows_twice_in_a_level_then_is_learned_and_only_the_pulse_is_left(string kind)
    {
        using var f = new CanvasFixture();
        UIFeedbackController panel = f.Canvas.UIFeedbackController!;
        var seen = new List<string>();

        // Two showings are the limit, so the third round is the first that can prove the hint
        // stays away while the pulse count still rises.
        for (int refusal = 1; refusal <= 3; refusal++)
        {
            Refuse(kind);
            f.Engine.RunFrames(1);
            seen.Add(refusal + ": " + (panel.IsFeedbackActivated ? "open" : "closed") + ", shown " + Shown(panel, kind) +
                     ", learned " + Learned(f.Levels!, kind) + ", pulses " + f.Engine.Haptics.PulseCount);
            // Without this tap the panel could still be open from the round before, and "open"
            // would not prove that the new refusal opened it.
            f.Tap(new(270f, 300f)); // the next press closes it
        }

        Assert.Equal(new[]
        {
            "1: open, shown 1, learned False, pulses 1",
            "2: open, shown 2, learned True, pulses 2",
            "3: closed, shown 2, learned True, pulses 3",
        }, seen);
        // The kind constant is also the text on the panel, and it is still there after the hint
        // has closed.
        Assert.Equal(kind, f.Text("Text"));
        string other = kind == NotificationManager.ARMY_STILL_MOVING ? NotificationManager.ROAD_IS_BEING_USED : NotificationManager.ARMY_STILL_MOVING;
        // Marks are kept per kind: learning one hint must leave the other one unlearned.
        Assert.False(Learned(f.Levels!, other));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Once_in_each_of_two_levels_never_makes_a_hint_learned(string kind)
    {
        using var f = new CanvasFixture();
        Refuse(kind);

        // The load brings a new canvas, wired by hand with RegisterEvents and then Initialize.
        // From here the panel is reached through CanvasManager.Instance, because f.Canvas was
        // taken before the load.
        f.Engine.Scenes.LoadSceneNow("next level", _ => LevelScreens.Build(f.Engine, new LevelTuning(), 0.5f));
        CanvasManager.Instance.RegisterEvents();
        CanvasManager.Instance.Initialize();
        Refuse(kind);

        // The count is 1 and not 2 because it starts again with the new level's panel, so neither
        // level reaches the second showing that marks a hint learned. The pulse count belongs to
        // the engine and runs on to 2.
        Assert.Equal(1, Shown(CanvasManager.Instance.UIFeedbackController!, kind));
        Assert.True(CanvasManager.Instance.UIFeedbackController!.IsFeedbackActivated);
        Assert.False(Learned(f.Levels!, kind));
        Assert.Equal(2, f.Engine.Haptics.PulseCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_a_level_manager_a_refusal_only_pulses(string kind)
    {
        using var f = new CanvasFixture(withLevelManager: false);

        // Two refusals would be enough to make a hint learned in a normal level, so the zero count
        // below is not a matter of too few tries.
        Refuse(kind);
        Refuse(kind);
        f.Engine.RunFrames(1);

        Assert.Equal(2, f.Engine.Haptics.PulseCount);
        Assert.False(f.Canvas.UIFeedbackController!.IsFeedbackActivated);
        Assert.Equal(0, Shown(f.Canvas.UIFeedbackController, kind));
        Assert.Equal("", f.Text("Text"));
        Assert.True(PanelAnimator(f).IsInState("Closed"));
    }

    [Fact]
    public void A_press_closes_an_open_hint_once_and_does_nothing_to_a_closed_one()
    {
        using var f = new CanvasFixture();
        Animator animator = PanelAnimator(f);

        f.Tap(new(100f, 500f));
        // A "Close" left set by a press on a closed panel would wait in the animator and shut the
        // next hint as it opens.
        Assert.False(animator.GetBool("Close"));
        Assert.True(animator.IsInState("Closed"));

        NotificationManager.ArmyStillMovingFeedback();
        f.Engine.RunSeconds(0.5f);
        Assert.True(animator.IsInState("Open"));

        f.Pointer.Press(100f, 500f);
        f.Engine.RunFrames(1);
        Assert.False(f.Canvas.UIFeedbackController!.IsFeedbackActivated);
        // The open flag drops in the frame that handles the press; the animator gets one more
        // frame to take up the close.
        f.Engine.RunFrames(1);
        Assert.True(animator.IsInState("Closing"));
        f.Pointer.Release(100f, 500f);
        f.Engine.RunSeconds(0.5f);
        Assert.True(animator.IsInState("Closed"));

        f.Tap(new(100f, 500f));
        Assert.False(animator.GetBool("Close")); // no second close waiting to fire
    }

    [Fact]
    public void A_hint_nobody_presses_away_closes_by_itself_after_three_seconds()
    {
        using var f = new CanvasFixture();
        Animator animator = PanelAnimator(f);
        NotificationManager.RoadIsBeingUsedFeedback();

        // The two runs bracket the limit: still open at 2.9 s, closed by 3.1 s. The last 0.6 s
        // leaves room for the closing animation.
        f.Engine.RunSeconds(2.9f);
        Assert.True(f.Canvas.UIFeedbackController!.IsFeedbackActivated);
        Assert.True(animator.IsInState("Open"));
        f.Engine.RunSeconds(0.2f);
        Assert.False(f.Canvas.UIFeedbackController.IsFeedbackActivated);
        f.Engine.RunSeconds(0.6f);
        Assert.True(animator.IsInState("Closed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_ending_closes_an_open_hint_and_leaves_a_closed_one_alone(bool open)
    {
        using var f = new CanvasFixture(runStartUp: true);
        // This tap lands on the tap-to-play screen and starts play, so that the switch to Menu
        // below really ends a running game.
        f.Tap(new(270f, 480f));
        Assert.True(f.Game.IsGameStarted);
        Animator animator = PanelAnimator(f);
        if (open)
        {
            NotificationManager.RoadIsBeingUsedFeedback();
            f.Engine.RunSeconds(0.5f);
        }

        f.Game.SwitchState(StateType.Menu, new object[] { ScreenType.Lose });

        Assert.False(f.Canvas.UIFeedbackController!.IsFeedbackActivated);
        // No frame has run since the switch, so a close that was asked for is still pending in the
        // animator. With no hint open, nothing may be pending.
        Assert.Equal(open, animator.GetBool("Close"));
        f.Engine.RunSeconds(0.5f);
        Assert.True(animator.IsInState("Closed"));
    }
}
