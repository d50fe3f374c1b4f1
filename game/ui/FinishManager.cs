using Extensions;
using Varnhold.Platform.Physics;

namespace Varnhold.Managers;

/// <summary>A place for a finish line. No level has one yet: every hook does nothing and start-up does not call it.</summary>
public class FinishManager : SingletonDestroyable<FinishManager>
{
    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    /// <summary>Would end the level when the player crosses the line; does nothing.</summary>
    public void WhenPlayerHasFinished(Collider collider) { }

    protected override void OnTriggerEnter(Collider other) { }

    protected override void OnTriggerExit(Collider other) { }
}
