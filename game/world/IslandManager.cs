using Extensions;

namespace Varnhold.Managers;

/// <summary>The level's islands: the registry, the neighbours and the move orders.</summary>
public class IslandManager : SingletonDestroyable<IslandManager>
{
    /// <summary>Builds the island registry and finds every island's neighbours.</summary>
    public virtual void Initialize() { }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Hides every island's soldier counters.</summary>
    public virtual void DeactivateAllIslandDataUIs() { }

    /// <summary>Stops every island's glow effect.</summary>
    public virtual void ResetAllLightedIslands() { }
}
