/*
 * Checks how an Animator runs a controller: which state it is in, when transitions fire, and what
 * its clips do to the parts under its object. A typical test opens an EngineFixture, builds a
 * small figure, adds an Animator, sets parameters and then steps frames of 1/60 s, because
 * parameters only take effect when a frame runs. The frame that enters a state leaves its clip at
 * time 0, so N frames after entry the clip stands at N/60 s. Several tests share the Controller()
 * state machine, and others build a controller of their own for a single rule.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Motion;

public class AnimatorTests
{
    /// <summary>
    /// Idle ⇄ Walk on the bool "Walk" (the walk swings "Arm" about x); "Hop" fires from any state
    /// into a 0.25 s hop of "Arm" that returns to Idle when played through.
    /// </summary>
    private static AnimatorController Controller()
    {
        // A looping clip never reaches an end, so only a parameter can take the figure out of
        // Walk.
        var walk = new AnimationClip("walk", new[]
        {
            new AnimationChannel("Arm", ChannelProperty.LocalEulerAngles, ChannelAxes.X, new SineWave(30f, 2f)),
        }, loop: true);
        // The last key sets the length of 0.25 s, and its value of 0 brings the arm back to its
        // rest height just as the state ends.
        var hop = new AnimationClip("hop", new[]
        {
            new AnimationChannel("Arm", ChannelProperty.LocalPosition, ChannelAxes.Y, new[] { new Keyframe(0f, 0f), new Keyframe(0.125f, 1f), new Keyframe(0.25f, 0f) }),
        }, loop: false);
        // "*" as the source stands for any state, so Hop can start from Idle or Walk. Hop to Idle
        // has no condition, only exit time 1, which counts in clip lengths: one full play, here
        // 0.25 s. Idle has no clip, so the tests can compare the pose in it with the rest pose
        // exactly.
        return new AnimatorController("test",
            new[] { new AnimatorParameter("Walk", AnimatorParameterType.Bool), new AnimatorParameter("Hop", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle"), new AnimatorState("Walk", walk), new AnimatorState("Hop", hop) },
            new[]
            {
                new AnimatorTransition("*", "Hop", new[] { AnimatorCondition.If("Hop") }),
                new AnimatorTransition("Idle", "Walk", new[] { AnimatorCondition.If("Walk") }),
                new AnimatorTransition("Walk", "Idle", new[] { AnimatorCondition.IfNot("Walk") }),
                new AnimatorTransition("Hop", "Idle", exitTime: 1f),
            },
            "Idle");
    }

    [Fact]
    public void BoolMovesBetweenStatesAndLeavingAStateRestoresTheRestPose()
    {
        using var fx = new EngineFixture();
        GameObject root = Figure.Build("soldier", "Arm");
        Transform arm = Figure.Part(root, "Arm");
        // Read before the Animator exists, so it is the untouched pose that later checks compare
        // with.
        Quaternion rest = arm.LocalRotation;
        var animator = root.AddComponent<Animator>(a => a.Controller = Controller());
        fx.Frames(5);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(rest, arm.LocalRotation);

        animator.SetBool("Walk", true);
        Assert.True(animator.GetBool("Walk"));
        fx.Frames(1);
        // This frame only enters Walk at clip time 0; the swing is counted from the next one.
        Assert.True(animator.IsInState("Walk"));
        // Seven frames into a 2 Hz swing (a quarter period is 7.5) the arm is near its full 30°.
        fx.Frames(7);
        // 7/60 s at 2 Hz is 0.233 of a turn, or 84°, and 30 × sin 84° is about 29.8, which rounds
        // to 30 at zero decimals.
        Assert.Equal(30f, arm.LocalEulerAngles.X, 0);
        Assert.True(EngineMath.Angle(rest, arm.LocalRotation) > 20f);

        animator.SetBool("Walk", false);
        fx.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Exact equality is meant here: Idle drives nothing, so the arm must have been put back to
        // its rest rotation rather than left where the swing stopped.
        Assert.Equal(rest, arm.LocalRotation);
    }

    [Fact]
    public void TriggerFiresOneTransitionAndIsUsedUp()
    {
        using var fx = new EngineFixture();
        GameObject root = Figure.Build("soldier", "Arm");
        Transform arm = Figure.Part(root, "Arm");
        float restY = arm.LocalPosition.Y;
        var animator = root.AddComponent<Animator>(a => a.Controller = Controller());
        fx.Frames(1);

        animator.SetTrigger("Hop");
        // A trigger is a flag and not a counter, so setting it twice before a frame must still
        // give a single hop.
        animator.SetTrigger("Hop");
        fx.Frames(1);
        Assert.Equal("Hop", animator.CurrentStateName);
        // GetBool also reads a trigger, and false shows that the transition has used it up.
        Assert.False(animator.GetBool("Hop"));

        // The hop began at clip time 0; seven frames on the arm is on its way up to the top key at 0.125 s.
        fx.Frames(7);
        // The keys are joined by straight lines and the value is added to the rest height: 7/60 s
        // out of 0.125 s is 0.933 of the way to 1.
        Assert.Equal(restY + 7f / 60f / 0.125f, arm.LocalPosition.Y, 4);
        // Played through (15 frames of 1/60 s), it goes back to Idle and does not hop again.
        fx.Frames(8);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(restY, arm.LocalPosition.Y);
        // Thirty frames are twice the length of a hop, and a second hop begun by a leftover
        // trigger would have shown on the Idle check after frame 15 or still be caught early here.
        fx.Frames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void TriggerWaitsUntilATransitionUsesIt()
    {
        using var fx = new EngineFixture();
        GameObject root = Figure.Build("soldier", "Arm");
        // Here only Walk can hop, so a trigger set while idle stays set until the figure walks.
        var controller = new AnimatorController("waits",
            new[] { new AnimatorParameter("Walk", AnimatorParameterType.Bool), new AnimatorParameter("Hop", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle"), new AnimatorState("Walk"), new AnimatorState("Hop") },
            new[]
            {
                new AnimatorTransition("Walk", "Hop", new[] { AnimatorCondition.If("Hop") }),
                new AnimatorTransition("Idle", "Walk", new[] { AnimatorCondition.If("Walk") }),
            },
            "Idle");
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        // Parameters may be set before the first frame has run; the value is kept until a
        // transition asks for it.
        animator.SetTrigger("Hop");
        fx.Frames(10);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.GetBool("Hop"));

        animator.SetBool("Walk", true);
        // One frame takes one step here. Walk is entered first, and the waiting trigger moves the
        // figure on to Hop only in the next frame, although both conditions already hold.
        fx.Frames(1);
        Assert.Equal("Walk", animator.CurrentStateName);
        fx.Frames(1);
        Assert.Equal("Hop", animator.CurrentStateName);
        Assert.False(animator.GetBool("Hop"));
    }

    [Fact]
    public void UnknownParameterIsLoggedOnceANameAndChangesNothing()
    {
        using var fx = new EngineFixture();
        GameObject root = Figure.Build("soldier", "Arm");
        var animator = root.AddComponent<Animator>(a => a.Controller = Controller());
        fx.Frames(1);

        // The message is limited by parameter name and not by call or method: four calls with
        // "Run", including the GetBool below, leave one line, and "Fly" adds its own.
        animator.SetBool("Run", true);
        animator.SetBool("Run", true);
        animator.SetTrigger("Run");
        // Reading an unknown parameter gives false even after it was "set", so the calls above did
        // not create it.
        Assert.False(animator.GetBool("Run"));
        animator.ResetTrigger("Fly");
        fx.Frames(5);

        // The whole log is compared, so the order of first use counts and any further message
        // would fail the test.
        Assert.Equal(new[] { "Parameter 'Run' does not exist.", "Parameter 'Fly' does not exist." }, fx.Engine.Log.Memory.Lines);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Walk"));
    }

    [Theory]
    [InlineData("SetBool")]
    [InlineData("SetTrigger")]
    public void EitherSetterWorksOnEitherKind(string setter)
    {
        using var fx = new EngineFixture();
        GameObject root = Figure.Build("soldier", "Arm");
        var animator = root.AddComponent<Animator>(a => a.Controller = Controller());
        fx.Frames(1);
        // Both setters are brought to one signature, so the steps below run the same for either;
        // SetBool is given true to match what SetTrigger does.
        Action<string> set = setter == "SetBool" ? n => animator.SetBool(n, true) : animator.SetTrigger;

        set("Walk");
        fx.Frames(1);
        Assert.Equal("Walk", animator.CurrentStateName);
        set("Hop");
        fx.Frames(1);
        Assert.Equal("Hop", animator.CurrentStateName);
        // Using the setter of the other kind is accepted silently, unlike an unknown name, which
        // is logged.
        Assert.Empty(fx.Engine.Log.Memory.Entries);
    }

    [Fact]
    public void PartsAreFoundByPathOrByNameAtAnyDepthAndAMissingOneIsSkipped()
    {
        using var fx = new EngineFixture();
        // Three ways to name a part: "Tail" matches nothing, "Hand" is a bare name found three
        // levels down, and "Body/Arm" is a path from the animated object. A single key gives a
        // constant value, so the expected positions are exact at any clip time.
        var clip = new AnimationClip("swing", new[]
        {
            new AnimationChannel("Tail", ChannelProperty.LocalEulerAngles, ChannelAxes.Y, new SineWave(40f, 1f)),
            new AnimationChannel("Hand", ChannelProperty.LocalPosition, ChannelAxes.X, new[] { new Keyframe(0f, 2f) }),
            new AnimationChannel("Body/Arm", ChannelProperty.LocalPosition, ChannelAxes.Y, new[] { new Keyframe(0f, 3f) }),
        }, loop: true);
        var controller = new AnimatorController("swing", Array.Empty<AnimatorParameter>(), new[] { new AnimatorState("Swing", clip) },
            Array.Empty<AnimatorTransition>(), "Swing");
        var root = new GameObject("soldier");
        var body = new GameObject("Body", root.Transform);
        var arm = new GameObject("Arm", body.Transform);
        var hand = new GameObject("Hand", arm.Transform);
        root.AddComponent<Animator>(a => a.Controller = controller);

        fx.Frames(2);
        Assert.Equal(new Vector3(2, 0, 0), hand.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.LocalPosition);
        // The missing "Tail" neither logs anything nor keeps the other channels from running.
        Assert.Empty(fx.Engine.Log.Memory.Entries);

        // A part destroyed during play (at the end of the frame) is left alone from then on; the
        // others still move.
        GameObject.Destroy(hand);
        fx.Frames(1);
        // Both parts are moved to zero by hand. The arm must be driven back to its key, as the
        // Animator writes it again while the state plays, and the destroyed hand must stay where
        // it was put.
        hand.Transform.LocalPosition = Vector3.Zero;
        arm.Transform.LocalPosition = Vector3.Zero;
        fx.Frames(2);
        Assert.Equal(Vector3.Zero, hand.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.LocalPosition);
        Assert.Empty(fx.Engine.Log.Memory.Entries);
    }

    [Fact]
    public void TransitionFromAnyStateDoesNotRestartTheStateItLeadsTo()
    {
        using var fx = new EngineFixture();
        // An empty part name means the object that carries the Animator.
        var run = new AnimationClip("run", new[]
        {
            new AnimationChannel("", ChannelProperty.LocalPosition, ChannelAxes.X, new SineWave(1f, 1f)),
        }, loop: true);
        var controller = new AnimatorController("any",
            new[] { new AnimatorParameter("Run", AnimatorParameterType.Bool) },
            new[] { new AnimatorState("Idle"), new AnimatorState("Run", run) },
            new[]
            {
                new AnimatorTransition("*", "Run", new[] { AnimatorCondition.If("Run") }),
                new AnimatorTransition("Run", "Idle", new[] { AnimatorCondition.IfNot("Run") }),
            },
            "Idle");
        var animator = new GameObject("runner").AddComponent<Animator>(a => a.Controller = controller);
        animator.SetBool("Run", true);
        fx.Frames(31);
        Assert.Equal("Run", animator.CurrentStateName);
        // The first frame enters Run at time 0 and the other 30 add 0.5 s. "Run" stays true
        // throughout, so if the "*" transition could lead from Run to itself, the state would
        // start over in each frame and the time would stay at 0.
        Assert.Equal(0.5f, animator.StateTime, 4);
    }

    [Fact]
    public void CloneKeepsItsOwnParametersAndMovesItsOwnParts()
    {
        using var fx = new EngineFixture();
        GameObject template = Figure.Build("soldier", "Arm");
        var original = template.AddComponent<Animator>(a => a.Controller = Controller());
        fx.Frames(1);
        // Cloned after a frame has run, so the original's Animator is already at work when it is
        // copied.
        GameObject clone = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copy = clone.GetComponent<Animator>()!;
        Quaternion templateArm = Figure.Part(template, "Arm").LocalRotation;

        copy.SetBool("Walk", true);
        fx.Frames(8);

        Assert.Equal("Walk", copy.CurrentStateName);
        Assert.Equal("Idle", original.CurrentStateName);
        Assert.False(original.GetBool("Walk"));
        // Figure.Build sets only positions, so identity is the arm's rest rotation. One frame
        // enters Walk and seven swing it to nearly 30°.
        Assert.True(EngineMath.Angle(Quaternion.Identity, Figure.Part(clone, "Arm").LocalRotation) > 20f);
        Assert.Equal(templateArm, Figure.Part(template, "Arm").LocalRotation);
    }

    [Theory]
    // keys 0→0, 1→10, 2→0 over a clip of 2 s
    [InlineData(false, 0.5f, 5f)]
    [InlineData(false, 1.5f, 5f)]
    [InlineData(false, 3f, 0f)]      // played once: holds the last key
    [InlineData(true, 2.5f, 5f)]     // looping: keys start over
    [InlineData(true, 3.25f, 7.5f)]
    public void KeyedChannelInterpolatesLoopsOrHolds(bool loop, float time, float expected)
    {
        var channel = new AnimationChannel("", ChannelProperty.LocalPosition, ChannelAxes.X,
            new[] { new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f) });
        var clip = new AnimationClip("c", new[] { channel }, loop);
        // The length is not given anywhere; it comes from the time of the last key.
        Assert.Equal(2f, clip.Length);
        // SampleTime turns play time into clip time before the channel is read. Looping, 3.25 s
        // wraps to 1.25 s, a quarter of the way from 10 down to 0, which gives 7.5.
        Assert.Equal(expected, channel.Evaluate(clip.SampleTime(time, channel)), 4);
    }

    [Theory]
    [InlineData(ChannelProperty.LocalScale, false, 0.5f, 3f)]    // relative scale: rest 2 × (1 + 0.5)
    [InlineData(ChannelProperty.LocalScale, true, 0.5f, 0.5f)]
    [InlineData(ChannelProperty.LocalPosition, false, 0.5f, 2.5f)] // relative position: rest 2 + 0.5
    [InlineData(ChannelProperty.LocalPosition, true, 0.5f, 0.5f)]
    public void RelativeChannelsMoveAwayFromTheRestPoseAndAbsoluteOnesSetIt(ChannelProperty property, bool absolute, float value, float expected)
    {
        using var fx = new EngineFixture();
        // One key at time 0 in a clip that does not loop: the value is held from the start, so the
        // number of frames run does not matter.
        var clip = new AnimationClip("hold", new[]
        {
            new AnimationChannel("", property, ChannelAxes.Y, new[] { new Keyframe(0f, value) }, absolute),
        }, loop: false);
        var controller = new AnimatorController("hold", Array.Empty<AnimatorParameter>(), new[] { new AnimatorState("Hold", clip) },
            Array.Empty<AnimatorTransition>(), "Hold");
        var go = new GameObject("thing");
        // The rest pose has to be in place before the Animator is added, since relative channels
        // work from it. It is 2 on each axis and only Y is driven, so the final check also shows
        // that X and Z are left alone.
        go.Transform.LocalPosition = new Vector3(2, 2, 2);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<Animator>(a => a.Controller = controller);
        fx.Frames(2);

        Vector3 driven = property == ChannelProperty.LocalScale ? go.Transform.LocalScale : go.Transform.LocalPosition;
        Assert.Equal(new Vector3(2f, expected, 2f), driven);
    }
}
