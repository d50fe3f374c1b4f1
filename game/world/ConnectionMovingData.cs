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

    // Every order queues one of these and every arrival drops it; dropped ones serve later orders.
    private bool _isSpare;

    public ConnectionMovingData(SoldierType soldierType, GameObject fromIsland, GameObject toIsland)
    {
        this.soldierType = soldierType;
        this.fromIsland = fromIsland;
        this.toIsland = toIsland;
    }

    /// <summary>A record for a new walk: one given back earlier, filled in anew, else a new one.</summary>
    internal static ConnectionMovingData Take(SoldierType soldierType, GameObject fromIsland, GameObject toIsland)
    {
        if (!SpareRecords<ConnectionMovingData>.TryTake(out ConnectionMovingData? data)) return new ConnectionMovingData(soldierType, fromIsland, toIsland);
        data._isSpare = false;
        data.soldierType = soldierType;
        data.fromIsland = fromIsland;
        data.toIsland = toIsland;
        return data;
    }

    /// <summary>Keeps a record its island has dropped for a later walk; nothing may hold it any more. Giving one back twice keeps it once.</summary>
    internal static void GiveBack(ConnectionMovingData data)
    {
        if (data._isSpare) return;
        data._isSpare = true;
        // The islands it joined are not kept alive by a record that waits.
        data.fromIsland = null!;
        data.toIsland = null!;
        SpareRecords<ConnectionMovingData>.Keep(data);
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }
}
