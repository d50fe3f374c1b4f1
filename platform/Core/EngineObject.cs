namespace Varnhold.Platform.Core;

/// <summary>
/// Anything the engine can destroy. A destroyed object is never reported as alive; the game
/// asks <see cref="IsAlive"/> where it needs to know that a thing still exists.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyRequested;

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True for a non-null object that is still alive.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj._destroyed;
}
