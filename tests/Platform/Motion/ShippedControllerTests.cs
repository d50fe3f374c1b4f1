/*
 * Runs the controllers that AnimatorController.Named loads against figures built in the test, so a
 * change to their content that breaks a parameter, a state or a timing shows up here. The tests
 * set a parameter, step frames of 1/60 s and look at the state name and at how far the parts moved
 * from their rest pose. The times and distances are therefore tied to the content and must be
 * changed along with it.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Motion;

/// <summary>The controllers in content/animators, with the parameter names the game sets.</summary>
public class ShippedControllerTests
{
    /// <summary>
    /// Channels whose part is not found are skipped without a message, so these names have to match
    /// the ones the soldier's clips use, or the figure would simply stand still.
    /// </summary>
    private static readonly string[] SoldierParts = { "Body", "ArmL", "ArmR", "LegL", "LegR" };

    [Theory]
    [InlineData("soldier", "Walk:Bool Fight:Bool Victory:Trigger LastPunch:Trigger LastPunchEnemy:Trigger", "Idle")]
    [InlineData("island", "Scale:Trigger", "Idle")]
    [InlineData("hudcoin", "Squeeze:Trigger", "Idle")]
    [InlineData("hint", "Open:Trigger Close:Trigger", "Closed")]
    public void ControllerLoadsWithTheParametersTheGameSets(string name, string parameters, string firstState)
    {
        AnimatorController c = AnimatorController.Named(name);
        // Joined into one string so that names, types and their order are compared together; a
        // parameter added to the content fails here too.
        Assert.Equal(parameters, string.Join(" ", c.Parameters.Select(p => p.Name + ":" + p.Type)));
        Assert.Equal(firstState, c.States[c.DefaultState].Name);
        // A second request by name gives the same instance, so animators that use the same name
        // share one controller.
        Assert.Same(c, AnimatorController.Named(name));
    }

    [Theory]
    // parameter set (bool true or trigger), the state it leads to, and where the figure is after a further two seconds
    [InlineData("Walk", "Walk", "Walk")]
    [InlineData("Fight", "Fight", "Fight")]
    [InlineData("Victory", "Victory", "Victory")]
    [InlineData("LastPunch", "LastPunch", "Idle")]
    [InlineData("LastPunchEnemy", "LastPunchEnemy", "Idle")]
    public void SoldierGoesWhereItsParametersSay(string parameter, string state, string after)
    {
        using var fx = new EngineFixture();
        GameObject soldier = Figure.Build("soldier", SoldierParts);
        // The rest pose is noted before the Animator is added, as its clips move the parts from
        // the first frames on.
        var rest = SoldierParts.ToDictionary(p => p, p => (Figure.Part(soldier, p).LocalPosition, Figure.Part(soldier, p).LocalRotation));
        var animator = soldier.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("soldier"));
        fx.Frames(3);

        // The controller itself says which setter fits, so the table above needs only the name.
        if (animator.Controller!.Parameters.First(p => p.Name == parameter).Type == AnimatorParameterType.Bool) animator.SetBool(parameter, true);
        else animator.SetTrigger(parameter);
        fx.Frames(1);
        Assert.Equal(state, animator.CurrentStateName);

        // Somewhere in the next half second every clip moves some part well away from its rest pose.
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            fx.Frames(1);
            foreach (string p in SoldierParts)
            {
                Transform t = Figure.Part(soldier, p);
                // Turns and shifts are put on one scale: degrees as they are, and distance times
                // 100. The limit of 10 below therefore means a turn of more than 10° or a shift of
                // more than 0.1.
                most = MathF.Max(most, MathF.Max(EngineMath.Angle(rest[p].LocalRotation, t.LocalRotation),
                    100f * Vector3.Distance(rest[p].LocalPosition, t.LocalPosition)));
            }
        }
        Assert.True(most > 10f, state + " hardly moves the figure: " + most);

        // A bool is still true now, so Walk and Fight go on, while the two punches must have
        // played out and returned to Idle.
        fx.Engine.RunSeconds(2f);
        Assert.Equal(after, animator.CurrentStateName);
        Assert.Empty(fx.Engine.Log.Memory.Entries);
    }

    [Fact]
    public void WalkSwingsTheArmsAgainstEachOtherAndStoppingStandsTheFigureAtRest()
    {
        using var fx = new EngineFixture();
        GameObject soldier = Figure.Build("soldier", SoldierParts);
        Transform armL = Figure.Part(soldier, "ArmL"), armR = Figure.Part(soldier, "ArmR"), body = Figure.Part(soldier, "Body");
        Quaternion restL = armL.LocalRotation;
        Vector3 restBody = body.LocalPosition;
        var animator = soldier.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("soldier"));
        animator.SetBool("Walk", true);
        // One frame to enter Walk and seven to swing, which should bring the arms close to the end
        // of their first swing.
        fx.Frames(8);

        // Signed swing about x, as an angle in (-180, 180].
        static float Swing(Transform t) => t.LocalEulerAngles.X > 180f ? t.LocalEulerAngles.X - 360f : t.LocalEulerAngles.X;
        Assert.True(Swing(armL) > 25f, "left arm at " + Swing(armL));
        Assert.True(Swing(armR) < -25f, "right arm at " + Swing(armR));

        animator.SetBool("Walk", false);
        fx.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Idle breathes a little, but never far from the rest pose.
        fx.Frames(60);
        // The soldier's Idle has a clip of its own, so only nearness to the rest pose can be asked
        // for, not equality.
        Assert.True(EngineMath.Angle(restL, armL.LocalRotation) < 7f);
        Assert.True(Vector3.Distance(restBody, body.LocalPosition) < 0.02f);
    }

    [Theory]
    // controller, trigger, which value moves, which way it goes first (+1 grows, -1 shrinks), seconds until it is back
    [InlineData("island", "Scale", "scaleX", 1, 0.35f)]
    [InlineData("hudcoin", "Squeeze", "scaleX", 1, 0.3f)]
    [InlineData("hudcoin", "Squeeze", "scaleY", -1, 0.3f)]
    public void PulseGoesOutAndEndsExactlyOnTheRestPose(string name, string trigger, string value, int direction, float seconds)
    {
        using var fx = new EngineFixture();
        var go = new GameObject(name);
        // A rest scale other than 1 shows that the pulse works from the object's own scale and
        // comes back to it.
        go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var animator = go.AddComponent<Animator>(a => a.Controller = AnimatorController.Named(name));
        fx.Frames(2);
        Func<float> read = value == "scaleX" ? () => go.Transform.LocalScale.X : () => go.Transform.LocalScale.Y;

        animator.SetTrigger(trigger);
        float furthest = 0f;
        // 0.3 s gives 18 frames plus 2. The extra ones allow for the frame that only enters the
        // state at time 0.
        int frames = (int)MathF.Ceiling(seconds * 60f) + 2;
        for (int i = 0; i < frames; i++)
        {
            fx.Frames(1);
            // Multiplying by the direction makes the expected way positive for growing and
            // shrinking alike.
            float d = (read() - 1.5f) * direction;
            // The size of the move decides but its sign is kept, so a pulse that goes further the
            // wrong way leaves a negative value and fails.
            if (MathF.Abs(d) > MathF.Abs(furthest)) furthest = d;
        }
        Assert.True(furthest > 0.1f, "the pulse went " + furthest);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), go.Transform.LocalScale);
    }

    [Fact]
    public void PulseTriggeredAgainStartsOver()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("island");
        var animator = go.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("island"));
        animator.SetTrigger("Scale");
        // Well inside the 0.35 s pulse, so Grow is still running when the trigger comes again.
        fx.Frames(15);
        Assert.Equal("Grow", animator.CurrentStateName);
        animator.SetTrigger("Scale");
        fx.Frames(1);
        // A time of 0 shows that Grow was entered anew from itself instead of playing on, and the
        // trigger was used up by it.
        Assert.Equal(0f, animator.StateTime);
        Assert.False(animator.GetBool("Scale"));
    }

    [Fact]
    public void HintStartsBelowSlidesInToItsPlaceAndOutAgain()
    {
        using var fx = new EngineFixture();
        var panel = new GameObject("hint");
        var place = new Vector3(270, 400, 0);
        // Set before the Animator is added, so this place becomes the rest pose that the slide is
        // measured from.
        panel.Transform.LocalPosition = place;
        var animator = panel.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("hint"));
        fx.Frames(2);
        Assert.Equal(place + new Vector3(0, 1200, 0), panel.Transform.LocalPosition);

        animator.SetTrigger("Open");
        fx.Frames(13);
        // Halfway through, the panel must have left the upper position without having arrived yet;
        // a jump to either end would fail.
        Assert.InRange(panel.Transform.LocalPosition.Y, place.Y + 1f, place.Y + 1199f);
        fx.Frames(13);
        Assert.Equal("Open", animator.CurrentStateName);
        // The slide has to end exactly on the place laid out for the panel, with nothing left over
        // from the offset.
        Assert.Equal(place, panel.Transform.LocalPosition);

        animator.SetTrigger("Close");
        fx.Frames(27);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.Equal(place + new Vector3(0, 1200, 0), panel.Transform.LocalPosition);
    }
}
