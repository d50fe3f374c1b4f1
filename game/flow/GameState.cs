using Framework.Enums;
using Varnhold.Platform.Core;

namespace States;

/// <summary>The two-state machine that separates waiting on a screen from playing.</summary>
public class GameState
{
    private State? _currentState;
    private State _menuState;
    private State _playState;

    /// <summary>No current state until the first switch.</summary>
    public GameState()
    {
        _currentState = null;
        _playState = new PlayState(StateType.Play);
        _menuState = new MenuState(StateType.Menu);
    }

    /// <summary>The active state; null before the first switch.</summary>
    public State? CurrentState { get => _currentState; set => _currentState = value; }

    /// <summary>The one menu state.</summary>
    public State MenuState { get => _menuState; set => _menuState = value; }

    /// <summary>The one play state.</summary>
    public State PlayState { get => _playState; set => _playState = value; }

    /// <summary>
    /// Leaves the current state and begins the one named by <paramref name="stateType"/> with
    /// <paramref name="list"/>. Asking for the state already current only writes a log line.
    /// </summary>
    public void SwitchState(StateType stateType, object[] list)
    {
        if (_currentState is not null && _currentState.stateType == stateType)
        {
            Log.Info("Already in " + stateType + " state!");
            return;
        }
        State target = stateType == StateType.Menu ? _menuState : _playState;
        _currentState?.End();
        target.Begin(list);
        _currentState = target;
    }
}
