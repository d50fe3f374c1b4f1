using Zorvane.Core.StateModule.Models;

namespace Zorvane.Core.StateModule.Core;

/// <summary>
/// Runs queued states one after another: each <see cref="Next"/> completes the running state and
/// begins the next one. Suits sequences whose order is known up front, where the caller decides
/// when to move on. The handler holds the states but does not own them.
/// </summary>
public sealed class StateHandler : IDisposable
{
    private readonly Queue<IState> _stateQueue;
    private IState? _currentState;

    /// <summary>Fired after a state has begun, with that state.</summary>
    public event Action<IState>? OnNewStateStartedEvent;

    /// <summary>Fired after a state has completed, with that state.</summary>
    public event Action<IState>? OnStateCompletedEvent;

    /// <summary>Fired when <see cref="Next"/> finds the queue empty.</summary>
    public event Action? OnStateQueueEmptiedEvent;

    /// <summary>An empty queue and no current state.</summary>
    public StateHandler()
    {
        _stateQueue = new Queue<IState>();
    }

    /// <summary>Appends a state to the queue; returns the handler so that calls can be chained.</summary>
    public StateHandler AddState(IState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _stateQueue.Enqueue(state);
        return this;
    }

    /// <summary>
    /// Completes the current state, then begins the head of the queue and returns it; with the
    /// queue empty, reports that and returns null, leaving the completed state current (so a
    /// further call completes it again). Failures of a state's own steps reach the caller.
    /// </summary>
    public IState? Next()
    {
        CompleteCurrentState();
        if (_stateQueue.Count == 0)
        {
            OnStateQueueEmptied();
            return null;
        }
        _currentState = _stateQueue.Dequeue();
        StartCurrentState();
        return _currentState;
    }

    /// <summary>The state most recently begun, or null before the first.</summary>
    public IState? GetCurrentState() => _currentState;

    /// <summary>The head of the queue, left in place.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public IState PeekNextState()
    {
        if (_stateQueue.Count == 0) throw new InvalidOperationException("The state queue is empty.");
        return _stateQueue.Peek();
    }

    /// <summary>Empties the queue and drops every subscriber; the current state is left as it is.</summary>
    public void Dispose()
    {
        _stateQueue.Clear();
        ReleaseUnmanagedResources();
    }

    private void StartCurrentState()
    {
        if (_currentState is null) return;
        _currentState.Begin();
        OnNewStateStarted(_currentState);
    }

    private void CompleteCurrentState()
    {
        if (_currentState is null) return;
        _currentState.Complete();
        OnStateCompleted(_currentState);
    }

    private void OnNewStateStarted(IState state) => OnNewStateStartedEvent?.Invoke(state);

    private void OnStateCompleted(IState state) => OnStateCompletedEvent?.Invoke(state);

    private void OnStateQueueEmptied() => OnStateQueueEmptiedEvent?.Invoke();

    private void ReleaseUnmanagedResources()
    {
        OnNewStateStartedEvent = null;
        OnStateCompletedEvent = null;
        OnStateQueueEmptiedEvent = null;
    }
}
