using Zorvane.Core.Patterns.Creational;

namespace Varnhold.Managers;

/// <summary>The coin total; survives scene loads.</summary>
public class CoinManager : Singleton<CoinManager>
{
    /// <summary>Starts the level's coin count.</summary>
    public void Initialize() { }

    /// <summary>Joins the events that bring coins.</summary>
    public void RegisterEvents() { }
}
