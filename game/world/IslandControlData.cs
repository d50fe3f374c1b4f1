using Varnhold.Enums;

namespace Varnhold.Data;

/// <summary>One pending arrival or departure of soldiers at an island.</summary>
public class IslandControlData
{
    /// <summary>The moving side.</summary>
    public SoldierType soldierType;
    /// <summary>How many soldiers were ordered to move.</summary>
    public int soldierCount;

    public IslandControlData(SoldierType soldierType, int soldierCount)
    {
        this.soldierType = soldierType;
        this.soldierCount = soldierCount;
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    /// <summary>Nothing to join.</summary>
    public void RegisterEvents() { }
}
