using Varnhold.Enums;

namespace Varnhold.Data;

/// <summary>One pending arrival or departure of soldiers at an island.</summary>
public class IslandControlData
{
    /// <summary>The moving side.</summary>
    public SoldierType soldierType;
    /// <summary>How many soldiers were ordered to move.</summary>
    public int soldierCount;

    // Every order queues two of these and every arrival and departure drops one; dropped ones
    // serve later orders.
    private bool _isSpare;

    public IslandControlData(SoldierType soldierType, int soldierCount)
    {
        this.soldierType = soldierType;
        this.soldierCount = soldierCount;
    }

    /// <summary>A record for a new order: one given back earlier, filled in anew, else a new one.</summary>
    internal static IslandControlData Take(SoldierType soldierType, int soldierCount)
    {
        if (!SpareRecords<IslandControlData>.TryTake(out IslandControlData? data)) return new IslandControlData(soldierType, soldierCount);
        data._isSpare = false;
        data.soldierType = soldierType;
        data.soldierCount = soldierCount;
        return data;
    }

    /// <summary>Keeps a record its island has dropped for a later order; nothing may hold it any more. Giving one back twice keeps it once.</summary>
    internal static void GiveBack(IslandControlData data)
    {
        if (data._isSpare) return;
        data._isSpare = true;
        SpareRecords<IslandControlData>.Keep(data);
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }
}
