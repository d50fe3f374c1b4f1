using Framework.Enums;

namespace States;

/// <summary>One of the game's states; the base does nothing when entered or left.</summary>
public class State
{
    /// <summary>Which state this is.</summary>
    public StateType stateType;

    /// <summary>Entered, with the list given to the switch.</summary>
    public virtual void Begin(object[] list) { }

    /// <summary>Left.</summary>
    public virtual void End() { }
}
