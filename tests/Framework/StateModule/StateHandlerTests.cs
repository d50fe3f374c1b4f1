/*
 * Checks a queue of states in which each call of Next completes the current state, begins the
 * following one and returns it, or returns null when the queue is empty. NamedState and the event
 * listeners write to one shared journal, so a test can compare the exact order of state calls and
 * events. Tests build a handler by chaining AddState, call Next by hand and then read the journal.
 */
using Zorvane.Core.StateModule.Core;
using Zorvane.Core.StateModule.Models;

namespace Varnhold.Tests.StateModule;

public sealed class StateHandlerTests
{
    private sealed class NamedState : IState
    {
        private readonly string _name;
        private readonly List<string> _journal;

        public NamedState(string name, List<string> journal)
        {
            _name = name;
            _journal = journal;
        }

        public void Begin() => _journal.Add("begin " + _name);
        public void Complete() => _journal.Add("complete " + _name);
        public override string ToString() => _name;
    }

    private readonly List<string> _journal = new();

    /// <summary>
    /// Subscribes to all three events and hands the same handler back, so states can be chained on.
    /// Wrap the handler before the first Next, or early events are missing from the journal.
    /// </summary>
    private StateHandler Listened(StateHandler handler)
    {
        handler.OnNewStateStartedEvent += s => _journal.Add("started event " + s);
        handler.OnStateCompletedEvent += s => _journal.Add("completed event " + s);
        handler.OnStateQueueEmptiedEvent += () => _journal.Add("emptied event");
        return handler;
    }

    private NamedState State(string name) => new(name, _journal);

    [Fact]
    public void Three_queued_states_run_through_four_calls_of_next()
    {
        NamedState a = State("A"), b = State("B"), c = State("C");
        StateHandler handler = Listened(new StateHandler()).AddState(a).AddState(b).AddState(c);

        // Array elements are evaluated from left to right, so these are the first to the fourth
        // call in order.
        var returned = new[] { handler.Next(), handler.Next(), handler.Next(), handler.Next() };

        Assert.Equal(new IState?[] { a, b, c, null }, returned);
        Assert.Equal(new[]
        {
            "begin A", "started event A",
            "complete A", "completed event A", "begin B", "started event B",
            "complete B", "completed event B", "begin C", "started event C",
            "complete C", "completed event C", "emptied event",
        }, _journal);
        // The fourth call completed C and returned null, yet C remains the current state.
        Assert.Same(c, handler.GetCurrentState());
    }

    [Fact]
    public void Next_on_a_fresh_handler_only_reports_the_empty_queue()
    {
        StateHandler handler = Listened(new StateHandler());

        Assert.Null(handler.Next());

        Assert.Equal(new[] { "emptied event" }, _journal);
        Assert.Null(handler.GetCurrentState());
    }

    /// <summary>
    /// The first Next begins A and the second completes it and finds the queue empty. The journal
    /// is then cleared, so the lines below come from the third call alone. Complete can thus run
    /// more than once on the same state, and a state has to bear that.
    /// </summary>
    [Fact]
    public void After_the_queue_ran_dry_each_next_completes_the_last_state_again()
    {
        NamedState a = State("A");
        StateHandler handler = Listened(new StateHandler()).AddState(a);
        handler.Next();
        handler.Next();
        _journal.Clear();

        Assert.Null(handler.Next());

        Assert.Equal(new[] { "complete A", "completed event A", "emptied event" }, _journal);
        Assert.Same(a, handler.GetCurrentState());
    }

    [Fact]
    public void Peek_shows_the_head_without_taking_it()
    {
        NamedState a = State("A"), b = State("B");
        StateHandler handler = new StateHandler().AddState(a).AddState(b);

        Assert.Same(a, handler.PeekNextState());
        Assert.Same(a, handler.PeekNextState());
        Assert.Same(a, handler.Next());
        Assert.Same(b, handler.PeekNextState());
    }

    [Fact]
    public void Refusals_name_what_is_wrong()
    {
        var handler = new StateHandler();

        var missing = Assert.Throws<ArgumentNullException>(() => handler.AddState(null!));
        Assert.Equal("state", missing.ParamName);
        // Peeking at an empty queue throws, whereas Next on an empty queue returns null.
        Assert.Throws<InvalidOperationException>(() => handler.PeekNextState());
        Assert.Null(handler.Next()); // the refused state was not queued
    }

    [Fact]
    public void Dispose_drops_queue_and_subscribers_but_keeps_the_current_state()
    {
        NamedState a = State("A"), b = State("B");
        StateHandler handler = Listened(new StateHandler()).AddState(a).AddState(b);
        handler.Next();
        _journal.Clear();

        handler.Dispose();

        Assert.Same(a, handler.GetCurrentState());
        Assert.Empty(_journal); // nothing completed by the dispose itself
        Assert.Null(handler.Next());
        // B was dropped, so Next finds nothing to begin, but A is still current and gets
        // completed. The completed and emptied event lines are absent because the subscribers are
        // gone.
        Assert.Equal(new[] { "complete A" }, _journal);
    }

    /// <summary>
    /// The exception from Begin passes through Next unwrapped, so whoever drives the handler must
    /// deal with it.
    /// </summary>
    [Fact]
    public void A_failing_state_reaches_the_caller_of_next()
    {
        var handler = new StateHandler().AddState(new FailingState());

        Assert.Throws<InvalidOperationException>(() => handler.Next());
    }

    private sealed class FailingState : IState
    {
        public void Begin() => throw new InvalidOperationException("begin fails");
        public void Complete() { }
    }
}
