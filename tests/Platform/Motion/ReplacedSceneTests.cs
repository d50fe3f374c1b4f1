/*
 * Replaces a scene, at once or at the end of the frame, while a tween and a routine on one of its
 * objects are unfinished, then runs on long enough for both to have completed and checks that
 * neither did.
 */
using System.Collections;
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Tests.Core;

namespace Varnhold.Tests.Motion;

/// <summary>Tweens and delayed actions still pending when their scene is replaced leave the new scene alone.</summary>
public class ReplacedSceneTests
{
    [Theory]
    [InlineData("now", 0)]
    [InlineData("now", 0.5)]
    [InlineData("at frame end", 0)]
    [InlineData("at frame end", 0.5)]
    public void Pending_tweens_and_routines_end_untouched_when_their_scene_is_replaced(string how, double delay)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("mover");
        var behaviour = go.AddComponent<CallRecorder>(_ => { });
        int completed = 0, routineSteps = 0;
        go.Transform.DoMove(new Vector3(5, 0, 0), 1f).SetDelay((float)delay).OnComplete(() => completed++);
        IEnumerator Later()
        {
            yield return new WaitForSeconds((float)delay + 0.2f);
            routineSteps++;
            go.Transform.Position = Vector3.One;
        }
        behaviour.StartRoutine(Later());
        // Three frames leave an undelayed tween partly done and a delayed one still waiting; the
        // routine sleeps in both cases.
        fx.Frames(3);

        if (how == "now") fx.Engine.Scenes.LoadSceneNow("next", _ => { });
        else fx.Engine.Scenes.LoadScene("next", _ => { });
        // Two seconds, beyond the 1.5 s that the longest tween needs with its delay.
        fx.Frames(120);

        Assert.False(go.IsAlive);
        Assert.Equal((0, 0), (completed, routineSteps));
        Assert.Equal(1, fx.Engine.Tweens.EndedWithTargetGone);
        Assert.Equal(0, fx.Engine.Tweens.Count);
        Assert.Equal(0, fx.Engine.Routines.Count);
        // Zero here means the routine ended together with its object and was not found later
        // without an owner.
        Assert.Equal(0, fx.Engine.Routines.StoppedWithOwnerGone);
    }
}
