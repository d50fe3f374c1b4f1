using Varnhold.Island;
using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>
/// The registry of one level's islands: their behaviours, the connection record of every island
/// pair and every island's neighbour list. Filled once by the island manager at level start.
/// </summary>
public class IslandData
{
    private List<IslandControl> _islandControlList;
    private List<IslandConnectionData> _connectionDataList;
    private List<IslandSubscriptionData> _islandSubscriptionDataList;

    public IslandData()
    {
        _islandControlList = new List<IslandControl>();
        _connectionDataList = new List<IslandConnectionData>();
        _islandSubscriptionDataList = new List<IslandSubscriptionData>();
    }

    /// <summary>Every island's behaviour, in the order the island objects were found.</summary>
    public List<IslandControl> IslandControlList { get => _islandControlList; set => _islandControlList = value; }

    /// <summary>One record per unordered island pair.</summary>
    public List<IslandConnectionData> IslandConnectionDataList { get => _connectionDataList; set => _connectionDataList = value; }

    /// <summary>One neighbour record per island, in island order.</summary>
    public List<IslandSubscriptionData> IslandSubscriptionDataList { get => _islandSubscriptionDataList; set => _islandSubscriptionDataList = value; }

    /// <summary>The island's behaviour, searched on the island object and then its ancestors; the lists are not consulted.</summary>
    public IslandControl? GetIslandControl(GameObject? island)
    {
        IslandControl? control = island is null || !island.IsAlive ? null : island.GetComponentInParent<IslandControl>();
        if (control is null) Log.Info("GetIslandControl returns null! " + this);
        return control;
    }

    /// <summary>Whether <paramref name="fromIsland"/>'s rays found <paramref name="toIsland"/>; directed, not mirrored.</summary>
    public bool CheckSubscription(GameObject? fromIsland, GameObject? toIsland)
    {
        IslandSubscriptionData? data = GetIslandSubscriptionData(fromIsland);
        return data is not null && data.CheckSubscription(toIsland);
    }

    /// <summary>The island's neighbour record, found by identity.</summary>
    public IslandSubscriptionData? GetIslandSubscriptionData(GameObject? island)
    {
        foreach (IslandSubscriptionData d in _islandSubscriptionDataList)
            if (ReferenceEquals(d.Island, island)) return d;
        Log.Info("Function returns null! " + this);
        return null;
    }

    /// <summary>The neighbour stored under exactly <paramref name="angle"/>: no tolerance, the angles are snapped to the same values.</summary>
    public GameObject? GetSubscribedIslandByAngle(IslandSubscriptionData? islandSubscriptionData, float angle)
    {
        if (islandSubscriptionData is null) return null;
        foreach (IslandSubscriptionAngleData s in islandSubscriptionData.SubscriptionList)
            if (s.Angle == angle) return s.Island;
        Log.Info("Function returns null! " + this);
        return null;
    }

    /// <summary>The neighbour of <paramref name="fromIsland"/> under <paramref name="angle"/>.</summary>
    public GameObject? GetSubscribedIslandByAngle(GameObject? fromIsland, float angle) =>
        GetSubscribedIslandByAngle(GetIslandSubscriptionData(fromIsland), angle);

    public override string ToString() => typeof(IslandData).FullName!;
}
