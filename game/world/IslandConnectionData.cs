using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>The possible road between two islands; one per unordered pair, looked up in either orientation.</summary>
public class IslandConnectionData
{
    /// <summary>A road has been built; set once, never cleared within a level.</summary>
    public bool isConnected;
    /// <summary>One end (an island object).</summary>
    public GameObject fromIsland;
    /// <summary>The other end (an island object).</summary>
    public GameObject toIsland;
    /// <summary>An army is walking over this road now.</summary>
    public bool isAnySoldierMoving;

    /// <summary>A connection not yet built, whatever the moving flag given.</summary>
    public IslandConnectionData(GameObject fromIsland, GameObject toIsland, bool isAnySoldierMoving)
    {
        isConnected = false;
        this.fromIsland = fromIsland;
        this.toIsland = toIsland;
        this.isAnySoldierMoving = isAnySoldierMoving;
    }
}
