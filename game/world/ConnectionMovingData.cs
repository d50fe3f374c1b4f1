using Varnhold.Enums;
using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>One pending walk over a connection, kept by the target island so it can release the connection when the walkers arrive.</summary>
public class ConnectionMovingData
{
    /// <summary>The moving side.</summary>
    public SoldierType soldierType;
    /// <summary>Where the walk started (an island object).</summary>
    public GameObject fromIsland;
    /// <summary>Where it goes (an island object).</summary>
    public GameObject toIsland;

    public ConnectionMovingData(SoldierType soldierType, GameObject fromIsland, GameObject toIsland)
    {
        this.soldierType = soldierType;
        this.fromIsland = fromIsland;
        this.toIsland = toIsland;
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    /// <summary>Nothing to join.</summary>
    public void RegisterEvents() { }
}
