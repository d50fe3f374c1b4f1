using Extensions;

namespace Varnhold.Managers;

/// <summary>Lays the flagstone roads between islands.</summary>
public class RoadManager : SingletonDestroyable<RoadManager>
{
    /// <summary>Caches the other managers.</summary>
    public virtual void Initialize() { }

    /// <summary>Joins the events that ask for roads.</summary>
    public virtual void RegisterEvents() { }
}
