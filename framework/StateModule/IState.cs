namespace Zorvane.Core.StateModule.Models;

/// <summary>One step of a queued sequence.</summary>
public interface IState
{
    /// <summary>The state starts.</summary>
    void Begin();

    /// <summary>The state ends.</summary>
    void Complete();
}
