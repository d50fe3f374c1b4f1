using Extensions;

namespace Varnhold.Managers;

/// <summary>Reads the player's drag gesture and turns it into orders.</summary>
public class InputManager : SingletonDestroyable<InputManager>
{
    /// <summary>Caches the other managers.</summary>
    public virtual void Initialize() { }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }
}
