using System.Numerics;
using Extensions;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Data;

/// <summary>
/// One island's neighbours: the islands its eight horizontal rays meet first within 100 units,
/// each under the compass angle of its ray. Found once, when the record is made at level start.
/// </summary>
public class IslandSubscriptionData
{
    private float _rayDistance;
    private GameObject _island;
    private List<Ray> _rayList;
    private List<IslandSubscriptionAngleData> _subscriptionList;

    /// <summary>Makes the record and casts the island's eight rays at once.</summary>
    public IslandSubscriptionData(GameObject island)
    {
        _rayDistance = 100f;
        _island = island;
        _subscriptionList = new List<IslandSubscriptionAngleData>();
        _rayList = new List<Ray>();
        // One unit below the island object, so the rays run through the floors' colliders.
        Vector3 origin = island.Transform.Position + new Vector3(0f, -1f, 0f);
        _rayList.Add(new Ray(origin, new Vector3(0f, 0f, 1f)));
        _rayList.Add(new Ray(origin, new Vector3(0f, 0f, -1f)));
        _rayList.Add(new Ray(origin, new Vector3(1f, 0f, 0f)));
        _rayList.Add(new Ray(origin, new Vector3(-1f, 0f, 0f)));
        _rayList.Add(new Ray(origin, Vector3.Normalize(new Vector3(1f, 0f, 1f))));
        _rayList.Add(new Ray(origin, Vector3.Normalize(new Vector3(-1f, 0f, 1f))));
        _rayList.Add(new Ray(origin, Vector3.Normalize(new Vector3(1f, 0f, -1f))));
        _rayList.Add(new Ray(origin, Vector3.Normalize(new Vector3(-1f, 0f, -1f))));
        SubscribeIslands();
    }

    private float RayDistance => _rayDistance;

    /// <summary>The island this record belongs to.</summary>
    public GameObject Island { get => _island; set => _island = value; }

    /// <summary>The eight rays: forward, back, right, left, forward-right, forward-left, back-right, back-left.</summary>
    public List<Ray> RayList { get => _rayList; set => _rayList = value; }

    /// <summary>The neighbours found, in ray order; an island met by two rays is listed under both angles.</summary>
    public List<IslandSubscriptionAngleData> SubscriptionList { get => _subscriptionList; set => _subscriptionList = value; }

    /// <summary>True when <paramref name="targetIsland"/> is among the neighbours, under any angle.</summary>
    public bool CheckSubscription(GameObject? targetIsland)
    {
        foreach (IslandSubscriptionAngleData s in _subscriptionList)
            if (ReferenceEquals(s.Island, targetIsland)) return true;
        return false;
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    private void SubscribeIslands()
    {
        if (!EngineObject.Exists(_island)) return;
        int islandMask = Layers.GetMask("Island");
        PhysicsWorld physics = _island.Engine.Physics;
        foreach (Ray ray in _rayList)
        {
            if (!physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, RayDistance, islandMask)) continue;
            GameObject neighbour = hit.Collider.GameObject;
            _subscriptionList.Add(new IslandSubscriptionAngleData(neighbour, CalculationManager.GetSignedAngleByDirection(ray.Direction)));
        }
    }
}
