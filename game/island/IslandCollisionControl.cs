using Framework.Core.Extension;
using Varnhold.Enums;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Island;

/// <summary>
/// The island's sensor: when a soldier's collider enters or leaves the island's trigger volume,
/// its tag ("Ally" or "Enemy") is turned into a side and reported to the island, once per soldier.
/// What the report causes is the island's business.
/// </summary>
public class IslandCollisionControl : Behaviour
{
    private BoxCollider? _boxCollider;
    private IslandControl? _islandControl;

    private BoxCollider? BoxCollider { get => _boxCollider; set => _boxCollider = value; }
    private IslandControl? IslandControl { get => _islandControl; set => _islandControl = value; }

    /// <summary>
    /// The references are also taken at creation: a level's first physics step comes before
    /// start-up, and the soldiers standing on the island from the start are reported then.
    /// </summary>
    protected override void Awake()
    {
        Initialize();
    }

    protected override void Start()
    {
        Initialize();
    }

    /// <summary>Finds the trigger volume and the island behaviour on this object.</summary>
    public void Initialize()
    {
        _boxCollider = GetComponent<BoxCollider>();
        _islandControl = GetComponent<IslandControl>();
    }

    public void RegisterEvents() { }

    protected override void OnTriggerEnter(Collider other) =>
        Report(other, static (island, side) => island.SoldiersEnteredToIsland(side), "OnTriggerEnter");

    protected override void OnTriggerExit(Collider other) =>
        Report(other, static (island, side) => island.SoldiersExitedFromIsland(side), "OnTriggerExit");

    /// <summary>Passes a soldier's side to the island; anything else that touches the volume is not the island's business.</summary>
    private void Report(Collider other, Action<IslandControl, SoldierType> report, string hook)
    {
        if (!other.CompareTag("Ally") && !other.CompareTag("Enemy")) return;
        SoldierType side = GetSoldierTypeByTag(other.Tag);
        if (side is SoldierType.Ally or SoldierType.Enemy && EngineObject.Exists(_islandControl))
        {
            report(_islandControl!, side);
            return;
        }
        Log.Info(hook + " does not work! " + this);
    }

    private static SoldierType GetSoldierTypeByTag(string tag) => tag switch
    {
        "Ally" => SoldierType.Ally,
        "Enemy" => SoldierType.Enemy,
        _ => SoldierType.Empty,
    };

    private void ActivateOrDeactivateCollider(bool value)
    {
        if (_boxCollider is not null) _boxCollider.Enabled = value;
    }

    /// <summary>Switches the trigger volume off now and on again after <paramref name="delay"/> seconds; reports in between are lost.</summary>
    private void DeactivateColliderAndActivateItAgainWithDelay(float delay)
    {
        ActivateOrDeactivateCollider(false);
        ((Action<bool>)ActivateOrDeactivateCollider).AddDelay(delay, true);
    }
}
