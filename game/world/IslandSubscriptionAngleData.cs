using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>One neighbour seen from one island: the island and the compass angle of the ray that found it.</summary>
public class IslandSubscriptionAngleData
{
    private GameObject _island;
    private float _angle;

    public IslandSubscriptionAngleData(GameObject island, float angle)
    {
        _island = island;
        _angle = angle;
    }

    /// <summary>The neighbour's island object.</summary>
    public GameObject Island { get => _island; set => _island = value; }

    /// <summary>Always one of -135, -90, -45, 0, 45, 90, 135, 180.</summary>
    public float Angle { get => _angle; set => _angle = value; }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }
}
