/*
 * Exercises tweens by running the engine a known number of frames, 60 to the second, and checking
 * values, callbacks and the tween count at exact frames. The tests that need an engine open an
 * EngineFixture before they create an object, start a tween, then alternate fx.Frames with
 * assertions, so the frame counts within one test add up and changing one shifts the meaning of
 * those after it. StartTween supplies the landing test with its different kinds of tween, while
 * Starter and ZDriver are behaviours that act from inside the frame. The easing test calls Easing
 * directly and needs no engine.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Motion;

public class TweenTests
{
    /// <summary>Starts one kind of one-second tween and returns how to read its value and the value it must land on.</summary>
    private static (Tween tween, Func<Vector4> read, Vector4 target) StartTween(string kind, GameObject go, FakeGroup group)
    {
        // The start values differ from the targets, so a tween that does nothing can't pass. The
        // yaw of 350 makes the rotate case cross zero on its 20 degree way to 10.
        Transform t = go.Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(1, 1, 1);
        t.Rotation = EngineMath.Euler(0, 350, 0);
        // Both lambdas of the float case capture this local, so it lives on after the method
        // returns and the reader sees what the tween wrote.
        float value = 4f;
        // Padding with a zero w lets vectors, quaternions and single floats share one Vector4
        // comparison.
        Vector4 V(Vector3 v) => new(v, 0f);
        switch (kind)
        {
            case "move": return (t.DoMove(new Vector3(-7, 0.5f, 12), 1f), () => V(t.Position), new Vector4(-7, 0.5f, 12, 0));
            // Only y has a new value; the target repeats x = 1 and z = 3 from the start position,
            // so disturbing either axis fails the test.
            case "moveY": return (t.DoMoveY(9f, 1f), () => V(t.Position), new Vector4(1, 9, 3, 0));
            case "localMove": return (t.DoLocalMove(new Vector3(0, 0, -3), 1f), () => V(t.LocalPosition), new Vector4(0, 0, -3, 0));
            case "scale": return (t.DoScale(new Vector3(2, 0.25f, 3), 1f), () => V(t.LocalScale), new Vector4(2, 0.25f, 3, 0));
            case "rotate":
            {
                // A quaternion and its negative are the same rotation but lie 2 apart as vectors.
                // The comparison is by component, so the tween must land on the sign that Euler
                // gives for the target.
                Quaternion q = Quaternion.Normalize(EngineMath.Euler(0, 10, 0));
                return (t.DoRotate(new Vector3(0, 10, 0), 1f), () => ToVector(t.Rotation), ToVector(q));
            }
            case "fade": return (group.DoFade(0.2f, 1f), () => new Vector4(group.Alpha, 0, 0, 0), new Vector4(0.2f, 0, 0, 0));
            case "float": return (Engine.Current.Tweens.To(() => value, v => value = v, -3f, 1f), () => new Vector4(value, 0, 0, 0), new Vector4(-3, 0, 0, 0));
            default: throw new ArgumentException(kind);
        }
    }

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [Theory]
    [InlineData("move")]
    [InlineData("moveY")]
    [InlineData("localMove")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("fade")]
    [InlineData("float")]
    public void TweenLandsExactlyOnItsLastFrameAndCallsBackOnce(string kind)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("mover");
        var group = new FakeGroup();
        (Tween tween, Func<Vector4> read, Vector4 target) = StartTween(kind, go, group);
        int calls = 0;
        tween.OnComplete(() => calls++);

        // 59 frames of 1/60 s fall short of one second.
        fx.Frames(59);
        // The callback must not come early, and the value must still be short of the target one
        // frame before the end.
        Assert.Equal(0, calls);
        Assert.NotEqual(target, read());

        // The 60th frame completes the second, and the value, the callback and IsComplete must all
        // be settled by the time it ends.
        fx.Frames(1);
        Assert.Equal(1, calls);
        if (kind == "rotate")
        {
            // The transform renormalises what it is given, so allow for the last bit.
            Vector4 r = read();
            Assert.True(Vector4.Distance(r, target) < 1e-6f, "landed on " + r + ", wanted " + target);
        }
        else
        {
            // Compared without tolerance: the last frame has to give the target itself, not a
            // start plus a rounded difference that is merely close.
            Assert.Equal(target, read());
        }
        Assert.True(tween.IsComplete);

        // Half a second more shows that the callback isn't repeated and that the finished tween
        // has left the engine's list.
        fx.Frames(30);
        Assert.Equal(1, calls);
        Assert.Equal(0, fx.Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(190f, 170f)]
    [InlineData(30f, 200f)]
    public void RotationTakesTheShortestWay(float fromYaw, float toYaw)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("turner");
        Quaternion from = EngineMath.Euler(0, fromYaw, 0);
        Quaternion to = EngineMath.Euler(0, toYaw, 0);
        go.Transform.Rotation = from;
        go.Transform.DoRotate(new Vector3(0, toYaw, 0), 0.5f);
        // The smaller angle between the two: 20 degrees for 350 to 10, although the yaw numbers
        // differ by 340, and 170 for 30 to 200.
        float total = EngineMath.Angle(from, to);
        Assert.True(total <= 180f);

        float last = 0f;
        // Thirty frames are the whole half second, so the loop checks the path up to and including
        // the landing.
        for (int i = 0; i < 30; i++)
        {
            fx.Frames(1);
            Quaternion now = go.Transform.Rotation;
            float done = EngineMath.Angle(from, now);
            // On the short arc the angle already turned plus the angle still to go is the whole short
            // turn (the slack covers acos near 1 in floats); the long way round would add up to 340°.
            Assert.InRange(done + EngineMath.Angle(now, to), total - 0.25f, total + 0.25f);
            // The turned angle may not shrink from one frame to the next, beyond 0.01 degrees of
            // float noise.
            Assert.True(done >= last - 0.01f, "turned back at frame " + i);
            last = done;
        }
        Assert.Equal(toYaw % 360f, go.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void DelayIsWaitedAndTheStartIsTakenWhenItEnds()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("mover");
        int calls = 0;
        // Linear easing makes half the time equal half the way, which the midpoint check below
        // relies on. Delay and duration are 30 frames each.
        go.Transform.DoMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => calls++);

        fx.Frames(10);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        // Something else moves the object during the delay; the tween must start from there.
        go.Transform.Position = new Vector3(4, 1, 0);
        fx.Frames(20);
        // The delay ends on this frame; the tween has at most just left the new start.
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), go.Transform.Position) < 1e-3f, "at " + go.Transform.Position);

        // Fifteen of the tween's 30 frames. Halfway from (4, 1, 0) to (10, 0, 0) is (7, 0.5, 0);
        // had the start been taken when the tween was made, x would be 5 and y 0.
        fx.Frames(15);
        Vector3 half = go.Transform.Position;
        Assert.Equal(7f, half.X, 3);
        Assert.Equal(0.5f, half.Y, 3);

        // With 10 + 20 + 15 + 14 frames run, one is left of the full second of delay and movement.
        fx.Frames(14);
        Assert.Equal(0, calls);
        fx.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchScaleSwingsAboutTheStartAndEndsOnIt(float elasticity)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("coin");
        var start = new Vector3(2, 2, 2);
        go.Transform.LocalScale = start;
        int calls = 0;
        go.Transform.DoPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f, 10, elasticity).OnComplete(() => calls++);

        float max = float.MinValue, min = float.MaxValue;
        // Stops one frame before the end, so that the extremes come from the swing and the landing
        // is checked separately.
        for (int i = 0; i < 29; i++)
        {
            fx.Frames(1);
            max = MathF.Max(max, go.Transform.LocalScale.X);
            min = MathF.Min(min, go.Transform.LocalScale.X);
        }
        // The start is 2 and the punch 0.5, so passing 2.2 takes a real swing but not the full
        // punch.
        Assert.True(max > 2.2f, "the punch never swung out: max " + max);
        if (elasticity > 0f) Assert.True(min < 1.95f, "an elastic punch swings back past the start: min " + min);
        else Assert.True(min >= 2f - 1e-5f, "without elasticity the punch never goes below the start: min " + min);
        Assert.Equal(0, calls);

        fx.Frames(1);
        // Exact equality: a punch that ended slightly off would let the scale drift when punches
        // follow one another.
        Assert.Equal(start, go.Transform.LocalScale);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("destroyed object")]
    [InlineData("dead group")]
    [InlineData("owner of a float tween")]
    [InlineData("destroyed canvas group")]
    public void TweenOnSomethingGoneEndsSilently(string what)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("gone");
        var group = new FakeGroup();
        var canvasGroup = go.AddComponent<CanvasGroup>();
        float value = 0f;
        // The last arm covers the float tween. Its getter and setter know nothing of the object,
        // so go is passed as an extra argument to tie the tween to it.
        Tween tween = what switch
        {
            "destroyed object" => go.Transform.DoMove(new Vector3(5, 0, 0), 1f),
            "dead group" => group.DoFade(0f, 1f),
            "destroyed canvas group" => canvasGroup.DoFade(0f, 1f),
            _ => fx.Engine.Tweens.To(() => value, v => value = v, 1f, 1f, go),
        };
        int calls = 0;
        tween.OnComplete(() => calls++);
        fx.Frames(20);
        if (what == "dead group") group.IsAlive = false;
        else GameObject.Destroy(go);
        // A destroyed object lives to the end of the frame; from then on nothing may touch it.
        fx.Frames(1);
        // Values are sampled only after the frame in which the object went, as the tween may still
        // write during that one.
        Vector3 position = go.Transform.Position;
        float alpha = group.Alpha, seen = value, groupAlpha = canvasGroup.Alpha;
        // Twenty-one frames have run, so 60 more go well past the point where the one-second tween
        // would have landed.
        fx.Frames(60);

        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
        // Not active and not complete together tell a tween that was dropped from one that reached
        // its end.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, fx.Engine.Tweens.Count);
        Assert.Equal(position, go.Transform.Position);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(groupAlpha, canvasGroup.Alpha);
        Assert.Equal(seen, value);
        // Silence includes the log: losing the target is a normal ending here, not an error.
        Assert.Empty(fx.Engine.Log.Memory.Entries);
    }

    /// <summary>Starts a one-second linear rise of its object on the frame it is told to, from its per-frame hook.</summary>
    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// Must be set before the frame in question, because Update tests for equality and a frame
        /// already passed is not caught up.
        /// </summary>
        public int AtFrame;
        public Tween? Started;

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount == AtFrame) Started = Transform.DoMoveY(3f, 1f).SetEase(Ease.Linear);
        }
    }

    [Theory]
    [InlineData("per-frame hook")]
    [InlineData("completion callback")]
    public void TweenMadeDuringAFrameLandsOneDurationOfGameTimeLater(string where)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("stone");
        // A function rather than a value, because neither branch has made the tween until the
        // frames below have run.
        Func<Tween?> made;
        if (where == "per-frame hook")
        {
            var starter = go.AddComponent<Starter>(s => s.AtFrame = 10);
            made = () => starter.Started;
        }
        else
        {
            Tween? second = null;
            // Lands on frame 10 and starts the next tween from inside the tween pass.
            go.Transform.DoMoveY(0f, 10f / 60f).OnComplete(() => second = go.Transform.DoMoveY(3f, 1f).SetEase(Ease.Linear));
            made = () => second;
        }

        fx.Frames(10);
        Tween? tween = made();
        Assert.NotNull(tween);
        // A tween made during a frame must not use up that frame's time, or it would land one
        // frame early.
        Assert.False(tween!.HasStarted);
        Assert.Equal(0f, go.Transform.Position.Y);
        double madeAt = fx.Engine.Time.TimeAsDouble;

        fx.Frames(1);
        // One frame of a linear rise to 3 in 60 frames is 3 / 60 = 0.05.
        Assert.Equal(0.05f, go.Transform.Position.Y, 4);
        // This makes 59 frames since the tween was made; the next one is the landing.
        fx.Frames(58);
        Assert.False(tween.IsComplete);
        fx.Frames(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(3f, go.Transform.Position.Y);
        Assert.Equal(madeAt + 1.0, fx.Engine.Time.TimeAsDouble, 4);
    }

    private sealed class ZDriver : Behaviour
    {
        protected internal override void Update()
        {
            // Reads the position afresh and writes all three axes back, so the y set by the tween
            // passes through unchanged while z gains 0.1.
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, p.Z + 0.1f);
        }
    }

    [Fact]
    public void OneAxisMoveLeavesTheOtherAxesToTheRestOfTheGame()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("stone");
        go.Transform.Position = new Vector3(3, 0, 0);
        go.AddComponent<ZDriver>();
        go.Transform.DoMoveY(-2f, 0.5f);
        fx.Frames(30);
        Vector3 p = go.Transform.Position;
        // A tween that wrote back the whole position from its start would hold z near 0; thirty
        // steps of 0.1 must survive as 3.
        Assert.Equal(3f, p.X);
        Assert.Equal(-2f, p.Y);
        Assert.Equal(3f, p.Z, 3);
    }

    [Fact]
    public void KillEndsWithoutCallbackAndAThrowingCallbackIsLoggedAlone()
    {
        using var fx = new EngineFixture();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int calls = 0;
        Tween killed = a.Transform.DoMoveX(10f, 0.5f).OnComplete(() => calls++);
        // Lands on frame 15, while c is still moving, so c shows whether the exception disturbs
        // other tweens.
        b.Transform.DoMoveX(10f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        var c = new GameObject("c");
        c.Transform.DoMoveX(10f, 0.5f).OnComplete(() => calls += 10);

        fx.Frames(10);
        float x = a.Transform.Position.X;
        killed.Kill();
        fx.Frames(40);

        Assert.Equal(x, a.Transform.Position.X);
        Assert.Equal(10f, b.Transform.Position.X);
        Assert.Equal(10f, c.Transform.Position.X);
        // The two callbacks add different amounts: 10 means that only c's ran, while 11 would
        // include the killed tween's.
        Assert.Equal(10, calls);
        LogEntry error = Assert.Single(fx.Engine.Log.Memory.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("InvalidOperationException: boom in the completion callback of a tween of b", error.Text);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.09968f)]
    public void EaseShapesTheProgress(Ease ease, float t, float expected)
    {
        // For example OutQuad at 0.25 gives 1 - 0.75 * 0.75 = 0.4375. The Back curves leave the 0
        // to 1 range on purpose, so results must not be clamped.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends are compared exactly, for any rounding here would show in where a tween begins
        // and lands.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData(-1f, 0f, "duration")]
    [InlineData(float.NaN, 0f, "duration")]
    [InlineData(1f, -0.5f, "delay")]
    [InlineData(1f, float.PositiveInfinity, "delay")]
    public void BadTimesAreRefused(float duration, float delay, string named)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("x");
        // Each row has one bad time and one good one, so the name in the message shows which of
        // the two was refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.DoScale(2f, duration).SetDelay(delay));
        Assert.Contains(named, e.Message);
    }
}
