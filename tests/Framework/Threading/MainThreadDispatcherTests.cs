using Varnhold.Platform.Core;
using Zorvane.Core.Threading;

namespace Varnhold.Tests.Threading;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly EngineFixture _fx = new();
    private readonly MainThreadDispatcher _dispatcher;

    public MainThreadDispatcherTests()
    {
        _dispatcher = MainThreadDispatcher.Instance;
        _fx.Frames(1); // start-up; the shared queue is empty from here on
    }

    public void Dispose()
    {
        // The queue is program-wide: leave nothing behind for the next test.
        GameObject.Destroy(MainThreadDispatcher.Instance.GameObject);
        _fx.Frames(1);
        _fx.Dispose();
    }

    [Fact]
    public void An_action_dispatched_from_a_worker_runs_on_the_main_thread_in_the_next_pass()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;

        // A plain thread joined, not an awaited task: the engine is current on this thread only.
        var worker = new Thread(() => _dispatcher.Dispatch(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, ranOn);

        _fx.Frames(1);

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void An_action_dispatched_during_the_pass_runs_in_the_same_pass_after_the_others()
    {
        var order = new List<string>();
        _dispatcher.Dispatch(() =>
        {
            order.Add("first");
            _dispatcher.Dispatch(() => order.Add("nested"));
        });
        _dispatcher.Dispatch(() => order.Add("second"));

        _fx.Frames(1);

        Assert.Equal(new[] { "first", "second", "nested" }, order);
    }

    /// <summary>Made after the dispatcher, so its update comes after the dispatcher's pass in the same frame.</summary>
    private sealed class LateDispatcher : Behaviour
    {
        public MainThreadDispatcher? Dispatcher;
        public Action? Work;

        protected override void Update()
        {
            if (Dispatcher is null || Work is null) return;
            Dispatcher.Dispatch(Work);
            Destroy(Dispatcher.GameObject);
            Dispatcher = null;
        }
    }

    [Fact]
    public void Destroying_the_dispatcher_drops_actions_not_yet_run()
    {
        int ran = 0;
        new GameObject("late").AddComponent<LateDispatcher>(l =>
        {
            l.Dispatcher = _dispatcher;
            l.Work = () => ran++;
        });

        _fx.Frames(1); // dispatched after this frame's pass, then the dispatcher is destroyed
        Assert.False(_dispatcher.IsAlive);
        MainThreadDispatcher next = MainThreadDispatcher.Instance;
        _fx.Frames(2);

        Assert.NotSame(_dispatcher, next);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_missing_action_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentNullException>(() => _dispatcher.Dispatch(null!));
        Assert.Equal("action", e.ParamName);
    }
}
