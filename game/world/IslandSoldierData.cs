using Varnhold.Enums;
using Varnhold.Platform.Core;

/// <summary>An island with its side and soldier count.</summary>
public class IslandSoldierData
{
    private GameObject _island;
    private SoldierType _soldierType;
    private int _soldierCount;

    public IslandSoldierData(GameObject island, SoldierType soldierType, int soldierCount)
    {
        _island = island;
        _soldierType = soldierType;
        _soldierCount = soldierCount;
    }

    /// <summary>The island object.</summary>
    public GameObject Island { get => _island; set => _island = value; }

    /// <summary>The island's side.</summary>
    public SoldierType SoldierType { get => _soldierType; set => _soldierType = value; }

    /// <summary>The island's soldier count.</summary>
    public int SoldierCount { get => _soldierCount; set => _soldierCount = value; }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }
}
