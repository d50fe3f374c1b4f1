using Zorvane.Core.Patterns.Creational;

namespace Varnhold.Managers;

/// <summary>The coin total; survives scene loads.</summary>
public class CoinManager : Singleton<CoinManager>
{
    /// <summary>Starts the level's coin count.</summary>
    public virtual void Initialize() { }

    /// <summary>Joins the events that bring coins.</summary>
    public virtual void RegisterEvents() { }
}
