/*
 * Checks how delayed actions behave when a delegate is scheduled with AddDelay and the engine is
 * stepped by hand. Each test schedules calls on a DelayTarget, advances frames or game time
 * through the fixture, then compares the target's recorded calls, and in some cases the log, with
 * what is expected. Nothing runs between steps, so a check placed before a step shows what
 * scheduling alone did. The cases cover timing, argument passing, failures, scene changes and
 * cancelling.
 */
using System.Numerics;
using Framework.Core.Extension;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Extension;

public sealed class ExtensionMethodsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// target object is made there.
    /// </summary>
    private readonly EngineFixture _fx = new();
    private readonly DelayTarget _target;

    public ExtensionMethodsTests()
    {
        _target = new GameObject("target").AddComponent<DelayTarget>();
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>Schedules <see cref="DelayTarget.Hit"/> with delay 0 from inside a frame's update.</summary>
    private sealed class ScheduleInUpdate : Behaviour
    {
        public DelayTarget? Target;
        /// <summary>
        /// Starts at -1 so that a later 0 proves the update ran and saw no call, rather than never
        /// having run.
        /// </summary>
        public int HitsSeenAfterScheduling = -1;
        private bool _done;

        protected override void Update()
        {
            // Schedules a single time; without the flag every later frame would queue another Hit.
            if (_done || Target is null) return;
            _done = true;
            ((Action)Target.Hit).AddDelay(0f);
            // Read straight after scheduling, so a call made synchronously by AddDelay would show
            // here as 1.
            HitsSeenAfterScheduling = Target.Calls.Count;
        }
    }

    [Fact]
    public void Delay_zero_from_outside_a_frame_runs_in_the_next_frame_not_before()
    {
        ((Action)_target.Hit).AddDelay(0f);
        Assert.Empty(_target.Calls);

        _fx.Frames(1);

        Assert.Equal(new[] { "Hit" }, _target.Calls);
    }

    [Fact]
    public void Delay_zero_asked_for_during_a_frame_waits_for_the_next_frame()
    {
        _fx.Frames(1);
        var scheduler = new GameObject("scheduler").AddComponent<ScheduleInUpdate>(s => s.Target = _target);

        _fx.Frames(1); // its first frame: start-up, then the update that schedules, then the routines
        Assert.Equal(0, scheduler.HitsSeenAfterScheduling);
        Assert.Empty(_target.Calls);

        _fx.Frames(1);
        Assert.Equal(new[] { "Hit" }, _target.Calls);
    }

    /// <summary>
    /// The 0.5/0.5 row pins the boundary: an action is due once exactly its delay has passed, not
    /// only after it. In the 0.5/0.4 row the first check sees no call, and the further 0.6 s brings
    /// the total to 1.0 s and one call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(2f, 1.9f, false)]
    [InlineData(2f, 2.02f, true)]
    public void Runs_once_its_delay_of_game_time_has_passed(float delay, float seconds, bool expectRun)
    {
        ((Action)_target.Hit).AddDelay(delay);

        _fx.Engine.RunSeconds(seconds);

        Assert.Equal(expectRun ? 1 : 0, _target.Calls.Count);
        // Runs longer than the whole delay again: a late action has its chance to run, and a
        // repeating one would show as a second call.
        _fx.Engine.RunSeconds(delay + 0.1f);
        Assert.Single(_target.Calls);
    }

    /// <summary>
    /// An empty list and null both stand for no arguments. The Lay text is built from equal values
    /// with the same formatting as the target uses, so it holds under any culture.
    /// </summary>
    public static TheoryData<string, object?[]?, string> ArgumentCases()
    {
        return new TheoryData<string, object?[]?, string>
        {
            { "Hit", new object?[0], "Hit" },
            { "Hit", null, "Hit" },
            { "Show", new object?[] { true }, "Show True" },
            { "Show", new object?[] { false }, "Show False" },
            {
                "Lay",
                new object?[] { "left", new Vector3(1, 2, 3), new Quaternion(0, 0.5f, 0, 0.8660254f) },
                "Lay left " + new Vector3(1, 2, 3) + " " + new Quaternion(0, 0.5f, 0, 0.8660254f)
            },
        };
    }

    /// <summary>
    /// Test data is static and cannot reach this test's own target, so rows carry a name that is
    /// bound to the instance here.
    /// </summary>
    private Delegate MethodOf(string name) => name switch
    {
        "Hit" => (Action)_target.Hit,
        "Show" => (Action<bool>)_target.Show,
        "Lay" => (Action<string, Vector3, Quaternion>)_target.Lay,
        "Fail" => (Action)_target.Fail,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Passes_the_list_as_arguments_in_parameter_order(string method, object?[]? list, string expected)
    {
        MethodOf(method).AddDelay(0f, list);

        _fx.Frames(1);

        Assert.Equal(new[] { expected }, _target.Calls);
    }

    /// <summary>
    /// The first row throws inside the method; the others fail on the arguments: wrong type, too
    /// few, too many. Those three prefixes end at the colon, leaving the reason that follows
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData("Fail", new object[0], "Delayed action Varnhold.Tests.Extension.DelayTarget.Fail failed: InvalidOperationException: broken on purpose")]
    [InlineData("Show", new object[] { "yes" }, "Delayed action Varnhold.Tests.Extension.DelayTarget.Show could not be called with (String yes): ")]
    [InlineData("Show", new object[0], "Delayed action Varnhold.Tests.Extension.DelayTarget.Show could not be called with (): ")]
    [InlineData("Hit", new object[] { 1 }, "Delayed action Varnhold.Tests.Extension.DelayTarget.Hit could not be called with (Int32 1): ")]
    public void A_failing_or_ill_fitting_action_ends_alone_and_is_logged(string method, object[] list, string logStart)
    {
        ((Action<bool>)_target.Show).AddDelay(0.1f, true);
        // Sits between two good actions with the same delay, so the expected calls show that
        // neither the earlier, the later nor the longer-delayed one is lost.
        MethodOf(method).AddDelay(0.1f, list);
        ((Action<bool>)_target.Show).AddDelay(0.1f, false);
        ((Action)_target.Hit).AddDelay(0.5f);

        _fx.Engine.RunSeconds(0.6f);

        Assert.Equal(new[] { "Show True", "Show False", "Hit" }, _target.Calls);
        // Requires exactly one matching entry, so a failure logged twice would fail too.
        LogEntry line = Assert.Single(_fx.Engine.Log.Memory.Entries, e => e.Text.StartsWith("Delayed action"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith(logStart, line.Text);
    }

    [Fact]
    public void An_action_whose_behaviour_was_destroyed_by_a_scene_change_is_skipped_with_one_line()
    {
        ((Action)_target.Hit).AddDelay(1f);
        string[] before = _fx.Lines.ToArray();

        _fx.Engine.Scenes.LoadSceneNow("next", _ => { });
        // Goes past the 1 s delay, so the action would have run had its target lived.
        _fx.Engine.RunSeconds(1.1f);

        Assert.False(_target.IsAlive);
        Assert.Empty(_target.Calls);
        string[] added = _fx.Lines.Skip(before.Length).ToArray();
        Assert.Equal(new[] { "Delayed action Varnhold.Tests.Extension.DelayTarget.Hit skipped: target (Varnhold.Tests.Extension.DelayTarget) no longer exists" }, added);
    }

    [Fact]
    public void Pending_actions_outlive_a_scene_change_and_the_host_survives_it()
    {
        // The delegate's target is a plain list, not a behaviour, so the scene change does not
        // destroy it.
        var calls = new List<int>();
        // Taken before the scene change, so the later comparison can tell a surviving host from a
        // replacement.
        ExtensionHelper host = ExtensionHelper.Instance;
        ((Action<int>)calls.Add).AddDelay(0.5f, 7);

        _fx.Engine.Scenes.LoadSceneNow("next", _ => { });
        _fx.Engine.RunSeconds(0.6f);

        Assert.True(host.IsAlive);
        Assert.Same(host, ExtensionHelper.Instance);
        Assert.Equal(new[] { 7 }, calls);
    }

    [Fact]
    public void Stopping_delayed_actions_drops_every_pending_one()
    {
        ((Action)_target.Hit).AddDelay(0f);
        ((Action<bool>)_target.Show).AddDelay(1f, true);

        ExtensionMethods.StopDelayedActions();
        // Outlasts the longer of the two delays, so neither action can merely be still waiting.
        _fx.Engine.RunSeconds(1.5f);

        Assert.Empty(_target.Calls);
    }

    [Fact]
    public void A_missing_action_is_refused_by_name()
    {
        // Called in static form because a bare null has no type to call an extension method on.
        var e = Assert.Throws<ArgumentNullException>(() => ExtensionMethods.AddDelay(null!, 1f));
        Assert.Equal("action", e.ParamName);
    }
}
