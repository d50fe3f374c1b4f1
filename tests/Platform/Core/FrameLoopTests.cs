/*
 * Drives an engine frame by frame and checks when behaviours get their hooks, how routines resume,
 * and when activation and destruction take effect. Most tests hand a CallRecorder a journal list,
 * advance the fixture's engine and compare the entries. The journal has to be in place before the
 * hooks of interest run, which is why it is usually set in the AddComponent callback. A behaviour
 * is started in its first active frame and gets no physics step before that, so tests that count
 * steps run one frame first.
 */
using System.Collections;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void HooksRunInLoopOrder()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        // The callback runs before Awake; a journal set after AddComponent returned would miss
        // both of these entries.
        var rec = go.AddComponent<CallRecorder>(r => r.Journal = journal);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        // Physics-step hooks wait for start-up, which comes before the first per-frame hook.
        fx.Engine.Frame(0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, journal);
        journal.Clear();

        // StartRoutine runs the routine up to its first yield at once, so its first entry comes
        // before anything the next frame does.
        rec.StartRoutine(Routine(journal));
        // 0.02 s is exactly one fixed step: physics-step hook, then per-frame, then routines.
        fx.Engine.Frame(0.02f);
        Assert.Equal(new[] { "routine.first", "r.FixedUpdate", "r.Update", "routine.second" }, journal);
    }

    /// <summary>Overrides the frame hooks for the classes below, which add none of their own.</summary>
    private class Stepper : Behaviour
    {
        public List<string> Journal { get; set; } = new();
        /// <summary>
        /// GetType gives the runtime class, so a hook inherited from here is journaled under the
        /// name of the derived class.
        /// </summary>
        protected internal override void Update() => Journal.Add(GetType().Name + ".Update");
        protected internal override void FixedUpdate() => Journal.Add(GetType().Name + ".FixedUpdate");
    }

    /// <summary>
    /// Declares no hooks, so a search of the class's own methods alone would miss the ones it
    /// inherits.
    /// </summary>
    private class Inherits : Stepper { }

    private sealed class InheritsTwice : Inherits { }

    /// <summary>Only the physics-step hook of its own.</summary>
    private sealed class StepsOnly : Behaviour
    {
        public List<string> Journal { get; set; } = new();
        protected internal override void FixedUpdate() => Journal.Add(nameof(StepsOnly) + ".FixedUpdate");
    }

    /// <summary>A method of the same name that hides the hook is not the hook.</summary>
    private sealed class Hides : Stepper
    {
        /// <summary>
        /// The hook's virtual slot still leads to Stepper.Update, so the engine's call must journal
        /// "Hides.Update" and not "hidden".
        /// </summary>
        public new void Update() => Journal.Add("hidden");
    }

    [Theory]
    [InlineData(typeof(Stepper), "Stepper.FixedUpdate Stepper.Update")]
    [InlineData(typeof(Inherits), "Inherits.FixedUpdate Inherits.Update")]
    [InlineData(typeof(InheritsTwice), "InheritsTwice.FixedUpdate InheritsTwice.Update")]
    [InlineData(typeof(StepsOnly), "StepsOnly.FixedUpdate")]
    [InlineData(typeof(Hides), "Hides.FixedUpdate Hides.Update")]
    public void HooksAreCalledWhereverTheClassChainOverridesThem(Type type, string expected)
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        // The class is known only as a Type here, so the generic AddComponent that takes one
        // Action is looked up by reflection. Single throws if no overload or more than one fits.
        var add = typeof(GameObject).GetMethods().Single(m => m.Name == nameof(GameObject.AddComponent) && m.IsGenericMethod && m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.Name.StartsWith("Action"));
        // No setup callback is passed, so the journal is set afterwards; these classes record only
        // frame hooks, so nothing is lost before then.
        var b = (Behaviour)add.MakeGenericMethod(type).Invoke(go, new object?[] { null })!;
        type.GetProperty("Journal")!.SetValue(b, journal);
        fx.Engine.Frame(0.02f); // start-up and the first frame; physics steps wait for start-up
        // Drops the entries of the start-up frame, leaving one full frame of exactly one physics
        // step to compare.
        journal.Clear();
        fx.Engine.Frame(0.02f);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    private static IEnumerator Routine(List<string> journal)
    {
        journal.Add("routine.first");
        yield return null;
        journal.Add("routine.second");
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)] // one second of 60 Hz frames holds 50 physics steps
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.1f, 10, 50)]
    public void FixedStepsFollowAccumulatedTime(float frame, int frames, int expectedSteps)
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        new GameObject("a").AddComponent<CallRecorder>(r => r.Journal = journal);
        // A frame of no length starts the recorder without using up time, so the physics steps of
        // all later frames reach it.
        fx.Engine.Frame(0f);
        // Each row adds up to one second, or 50 steps of 0.02 s. A frame of 0.05 s holds two and a
        // half steps, so the rest must carry over: dropping it would give 40.
        for (int i = 0; i < frames; i++) fx.Engine.Frame(frame);
        Assert.Equal(expectedSteps, journal.Count(j => j == "r.FixedUpdate"));
    }

    [Fact]
    public void StartRunsOnceAndOnlyWhileActive()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<CallRecorder>(r => r.Journal = journal);
        fx.Frames(3);
        // Even Awake is held back while the object is inactive, although the component has already
        // been added.
        Assert.Empty(journal);

        go.SetActive(true);
        fx.Frames(2);
        // Switching off and on again repeats OnEnable but neither Awake nor Start. The updates add
        // up to three: two frames before the switch and one after.
        go.SetActive(false);
        go.SetActive(true);
        fx.Frames(1);
        Assert.Equal(1, journal.Count(j => j == "r.Awake"));
        Assert.Equal(1, journal.Count(j => j == "r.Start"));
        Assert.Equal(3, journal.Count(j => j == "r.Update"));
        Assert.Equal(2, journal.Count(j => j == "r.OnEnable"));
    }

    [Fact]
    public void DisabledBehaviourGetsNoFramesAndStartsWhenEnabled()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var rec = new GameObject("a").AddComponent<CallRecorder>(r => r.Journal = journal);
        // Awake and OnEnable have already run by now; only Start is still due, and it must wait
        // until the behaviour is enabled again.
        rec.Enabled = false;
        fx.Frames(2);
        Assert.DoesNotContain("r.Start", journal);
        rec.Enabled = true;
        fx.Frames(1);
        Assert.Contains("r.Start", journal);
        // Start and the first Update come in the same frame, so one frame after enabling gives one
        // update.
        Assert.Single(journal, j => j == "r.Update");
    }

    [Fact]
    public void ChildOfInactiveParentIsInactiveInHierarchy()
    {
        using var fx = new EngineFixture();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        parent.SetActive(false);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // its parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        var child = new GameObject("child", go.Transform);
        var rec = child.AddComponent<CallRecorder>(r => r.Journal = journal);
        fx.Frames(1);

        // Destroy only schedules the removal: until the frame ends, the object, its child and the
        // component stay alive and can be found.
        GameObject.Destroy(go);
        Assert.True(go.IsAlive);
        Assert.True(rec.IsAlive);
        Assert.NotNull(GameObject.Find("child"));

        fx.Frames(1);
        Assert.False(go.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(rec.IsAlive);
        Assert.Null(GameObject.Find("child"));
        // Destroying the parent reaches the child's behaviour, and no other hook may follow its
        // OnDestroy.
        Assert.Equal("r.OnDestroy", journal.Last());
        // Destroyed behaviours get no more frames.
        int count = journal.Count;
        fx.Frames(2);
        Assert.Equal(count, journal.Count);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("a");
        var rec = go.AddComponent<CallRecorder>();
        // Given a component instead of an object, Destroy removes that component alone.
        GameObject.Destroy(rec);
        fx.Frames(1);
        Assert.True(go.IsAlive);
        Assert.False(rec.IsAlive);
        Assert.Null(go.GetComponent<CallRecorder>());
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("a");
        GameObject.Destroy(go, 0.5f);
        // The two runs end at 0.45 s and 0.55 s, on either side of the 0.5 s delay, with room for
        // frame lengths that don't divide it evenly.
        fx.Engine.RunSeconds(0.45f);
        Assert.True(go.IsAlive);
        fx.Engine.RunSeconds(0.1f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void QuitIsSentOnce()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        new GameObject("a").AddComponent<CallRecorder>(r => r.Journal = journal);
        fx.Engine.Quit();
        // The second call must not send the hook again.
        fx.Engine.Quit();
        Assert.Single(journal, j => j == "r.Quit");
    }

    [Fact]
    public void FailingHookIsLoggedAndOthersGoOn()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<CallRecorder>(r => r.Journal = journal);
        // An exception that got out of the hook would end this call; instead the recorder gets
        // both its updates and the error goes to the log.
        fx.Frames(2);
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.Contains(fx.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("InvalidOperationException: boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RoutineWaitsGameSecondsAndAFailingOneEndsAlone()
    {
        using var fx = new EngineFixture();
        var journal = new List<string>();
        var rec = new GameObject("a").AddComponent<CallRecorder>();
        rec.StartRoutine(Wait(journal, 0.5f, "half"));
        // Started between the two waiting routines, so its failure must not keep either of them
        // from resuming.
        rec.StartRoutine(Fail());
        rec.StartRoutine(Wait(journal, 0f, "zero"));
        // All three have run to their first yield, and a label is added only after the wait. Even
        // a wait of zero seconds lasts until the next frame.
        Assert.Empty(journal);
        fx.Frames(1);
        Assert.Equal(new[] { "zero" }, journal);
        fx.Engine.RunSeconds(0.45f);
        Assert.Equal(new[] { "zero" }, journal);
        fx.Engine.RunSeconds(0.1f);
        Assert.Equal(new[] { "zero", "half" }, journal);
        // The failed routine has to be dropped from the list just like the two that finished.
        Assert.Equal(0, fx.Engine.Routines.Count);
    }

    private static IEnumerator Wait(List<string> journal, float seconds, string label)
    {
        yield return new WaitForSeconds(seconds);
        journal.Add(label);
    }

    private static IEnumerator Fail()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void QueriesReturnActiveObjectsInSceneOrder()
    {
        using var fx = new EngineFixture();
        var a = new GameObject("a") { Tag = "Island" };
        var b = new GameObject("b", a.Transform) { Tag = "Island" };
        var c = new GameObject("c") { Tag = "Island" };
        var hidden = new GameObject("d") { Tag = "Island" };
        hidden.SetActive(false);
        var rb = b.AddComponent<CallRecorder>(r => r.Label = "b");
        var rc = c.AddComponent<CallRecorder>(r => r.Label = "c");
        hidden.AddComponent<CallRecorder>();
        // The inactive object has the same tag and component as the others, yet both searches
        // leave it out.
        Assert.Equal(new[] { a, b, c }, GameObject.FindGameObjectsWithTag("Island"));
        Assert.Equal(new[] { rb, rc }, GameObject.FindObjectsOfType<CallRecorder>());
        // The search upward begins at the object itself, so b finds its own recorder. The search
        // downward from a reaches b, while upward from a there is nothing to find.
        Assert.Same(rb, b.GetComponentInParent<CallRecorder>());
        Assert.Same(rb, a.GetComponentInChildren<CallRecorder>());
        Assert.Null(a.GetComponentInParent<CallRecorder>());
    }

    [Fact]
    public void TextFormsOfObjects()
    {
        using var fx = new EngineFixture();
        var rec = new GameObject("Island 3").AddComponent<CallRecorder>();
        // The object's name comes first, then the full name of the component's class in brackets.
        Assert.Equal("Island 3 (Varnhold.Tests.Core.CallRecorder)", rec.ToString());
    }
}
