using System.Numerics;
using Extensions;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>
/// The level's islands: the registry, the neighbours and the one place where a move order is
/// accepted or refused, for the player (the released drag) and for the opponent (an explicit
/// pair). It also drives the cues of the player's drag: the arrow, the target's highlight and
/// the neighbours' outlines and glows.
/// </summary>
public class IslandManager : SingletonDestroyable<IslandManager>
{
    private float _doorHeight;
    private GameObject? _targetIsland;
    private IslandData _islandData = new();
    private RoadManager? _roadManagerInstance;
    private ArmyManager? _armyManagerInstance;
    private CameraManager? _cameraManagerInstance;

    /// <summary>How high an island's door rises when it opens; set by the level.</summary>
    public float DoorHeight { get => _doorHeight; set => _doorHeight = value; }

    /// <summary>The island the player's drag points at; empty when nothing is highlighted.</summary>
    private GameObject? TargetIsland { get => _targetIsland; set => _targetIsland = value; }

    /// <summary>The registry of the level's islands.</summary>
    public IslandData IslandData { get => _islandData; set => _islandData = value; }

    // The managers cached at start-up; one asked for before then is found on the spot.
    private RoadManager RoadManagerInstance { get => Live(_roadManagerInstance) ?? RoadManager.Instance; set => _roadManagerInstance = value; }
    private ArmyManager ArmyManagerInstance { get => Live(_armyManagerInstance) ?? ArmyManager.Instance; set => _armyManagerInstance = value; }
    private CameraManager CameraManagerInstance { get => Live(_cameraManagerInstance) ?? CameraManager.Instance; set => _cameraManagerInstance = value; }

    private static T? Live<T>(T? b) where T : Behaviour => EngineObject.Exists(b) ? b : null;

    /// <summary>Builds the registry: every island, its neighbours (the rays are cast now) and one connection per pair.</summary>
    public virtual void Initialize()
    {
        _islandData = new IslandData();
        _roadManagerInstance = RoadManager.Instance;
        _armyManagerInstance = ArmyManager.Instance;
        _cameraManagerInstance = CameraManager.Instance;
        SetIslandData();
    }

    public virtual void RegisterEvents() { }

    private void SetIslandData()
    {
        List<GameObject> islands = GameObject.FindGameObjectsWithTag("Island");
        foreach (GameObject island in islands)
            _islandData.IslandControlList.Add(island.GetComponentInParent<IslandControl>()!);

        // The rays must see the floors where the level put them, even before the first physics step.
        Engine.Physics.SyncTransforms();
        foreach (GameObject island in islands)
            _islandData.IslandSubscriptionDataList.Add(new IslandSubscriptionData(island));

        // One record per unordered pair, the earlier island as the from-island.
        var rest = new List<GameObject>(islands);
        foreach (GameObject a in islands)
        {
            rest.Remove(a);
            foreach (GameObject b in rest)
                _islandData.IslandConnectionDataList.Add(new IslandConnectionData(a, b, false));
        }
    }

    /// <summary>The connection record of two islands, in either orientation.</summary>
    public IslandConnectionData? GetIslandConnectionData(GameObject? fromIsland, GameObject? toIsland)
    {
        foreach (IslandConnectionData c in _islandData.IslandConnectionDataList)
        {
            if ((ReferenceEquals(c.fromIsland, fromIsland) && ReferenceEquals(c.toIsland, toIsland)) ||
                (ReferenceEquals(c.fromIsland, toIsland) && ReferenceEquals(c.toIsland, fromIsland)))
                return c;
        }
        Log.Info("GetIslandConnectionData() returns null! " + this);
        return null;
    }

    private static IslandControl? ControlOf(GameObject? island) =>
        island is not null && island.IsAlive ? island.GetComponentInParent<IslandControl>() : null;

    private static bool CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(GameObject? fromIsland, SoldierType soldierType)
    {
        IslandControl? control = ControlOf(fromIsland);
        return control is not null && control.SoldierCount > 0 && control.SoldierType == soldierType;
    }

    private static bool IsGameStarted => GameManager.Instance.IsGameStarted;

    /// <summary>
    /// The player's order at the release of a drag: the army moves from its island to the island
    /// highlighted last. <paramref name="islandAngle"/> is not used; the highlight chose the target.
    /// </summary>
    public void BuildRoadOrMoveArmy(float islandAngle, SoldierType soldierType, int soldierCount, ArmyManager? armyManager)
    {
        GameObject? toIsland = _targetIsland;
        GameObject? fromIsland = armyManager is not null && armyManager.IsAlive ? armyManager.CurrentIsland : null;

        IslandConnectionData? connection = GetIslandConnectionData(fromIsland, toIsland);
        bool hasSoldiers = CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(fromIsland, soldierType);
        bool isNeighbour = _islandData.CheckSubscription(fromIsland, toIsland);
        bool bothExist = EngineObject.Exists(fromIsland) && EngineObject.Exists(toIsland);

        bool accepted = isNeighbour && hasSoldiers && bothExist && EngineObject.Exists(armyManager) && !armyManager!.IsArmyMoving &&
                        connection is not null && !connection.isAnySoldierMoving && IsGameStarted;
        if (!accepted)
        {
            Log.Info("Road could not be built!." + this);
            if (!IsGameStarted) return;
            if (EngineObject.Exists(armyManager) && armyManager!.IsArmyMoving)
            {
                NotificationManager.ArmyStillMovingFeedback();
                return;
            }
            if (connection is not null && connection.isAnySoldierMoving) NotificationManager.RoadIsBeingUsedFeedback();
            return;
        }

        LayRoadOnFirstUse(connection!, fromIsland!, toIsland!);
        connection!.isAnySoldierMoving = true;
        armyManager!.IsArmyMoving = true;
        Vector3 target = toIsland!.Transform.Position;
        armyManager.TriggerArmyMovement(target, RoadManager.Line(fromIsland!, toIsland!));
        armyManager.CurrentIsland = toIsland;
        CameraManagerInstance.SetArmyCameraPivot(target);
        CameraManagerInstance.SetCameraPivot();
        UpdateIslandData(fromIsland!, toIsland, soldierType, soldierCount);
        PlayerOrders++;
        if (AIManager.Instance is { IsAlive: true } ai) ai.PlayerOrdered();
    }

    /// <summary>How many of the player's orders the game has taken in this level; a record counts them.</summary>
    public int PlayerOrders { get; private set; }

    /// <summary>The opponent's order, for an explicit pair of islands; a refusal is only logged.</summary>
    public void BuildRoadOrMoveArmy(GameObject? fromIsland, GameObject? toIsland, SoldierType soldierType, int soldierCount, AIManager? aIManager)
    {
        IslandConnectionData? connection = GetIslandConnectionData(fromIsland, toIsland);
        bool hasSoldiers = CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(fromIsland, soldierType);
        bool isNeighbour = _islandData.CheckSubscription(fromIsland, toIsland);
        bool bothExist = EngineObject.Exists(fromIsland) && EngineObject.Exists(toIsland);

        bool accepted = hasSoldiers && isNeighbour && bothExist && EngineObject.Exists(aIManager) && !aIManager!.IsEnemyArmyMoving &&
                        connection is not null && !connection.isAnySoldierMoving && IsGameStarted;
        if (!accepted)
        {
            Log.Info("Road could not be built!." + this);
            return;
        }

        LayRoadOnFirstUse(connection!, fromIsland!, toIsland!);
        connection!.isAnySoldierMoving = true;
        aIManager!.IsEnemyArmyMoving = true;
        aIManager.TriggerEnemyMovement(toIsland!, RoadManager.Line(fromIsland!, toIsland!));
        CameraManagerInstance.SetEnemyCameraPivot(toIsland!.Transform.Position);
        CameraManagerInstance.SetCameraPivot();
        UpdateIslandData(fromIsland!, toIsland, soldierType, soldierCount);
    }

    private void LayRoadOnFirstUse(IslandConnectionData connection, GameObject fromIsland, GameObject toIsland)
    {
        if (connection.isConnected)
        {
            Log.Info("Road has already been built.");
            return;
        }
        connection.isConnected = true;
        RoadManagerInstance.PrepareToBuildRoad(fromIsland, toIsland);
    }

    /// <summary>Queues the departure, the arrival and the walk that the two islands settle when the soldiers leave and arrive.</summary>
    private void UpdateIslandData(GameObject fromIsland, GameObject toIsland, SoldierType soldierType, int soldierCount)
    {
        IslandControl? from = ControlOf(fromIsland);
        IslandControl? to = ControlOf(toIsland);
        if (from is null || to is null) return;
        from.IslandControlExitList.Add(IslandControlData.Take(soldierType, soldierCount));
        to.IslandControlEnterList.Add(IslandControlData.Take(soldierType, soldierCount));
        to.ConnectionMovingDataList.Add(ConnectionMovingData.Take(soldierType, fromIsland, toIsland));
        from.RefreshCounter();
    }

    /// <summary>Hides every island's soldier counters (the play state has ended).</summary>
    public virtual void DeactivateAllIslandDataUIs()
    {
        foreach (IslandControl c in _islandData.IslandControlList)
            if (EngineObject.Exists(c)) c.CloseAllIslandDataUIs();
    }

    /// <summary>
    /// Highlights the neighbour of the army's island at <paramref name="angle"/> as the target,
    /// giving the previous target its outline back. Nothing changes without a neighbour there or
    /// when it is the target already.
    /// </summary>
    public void UpdateTargetIslandMaterial(float angle)
    {
        GameObject? current = ArmyManagerInstance.CurrentIsland;
        GameObject? neighbour = _islandData.GetSubscribedIslandByAngle(_islandData.GetIslandSubscriptionData(current), angle);
        if (neighbour is null) return;
        if (_targetIsland is not null && ReferenceEquals(_targetIsland, neighbour)) return;
        if (_targetIsland is not null)
        {
            IslandControl? old = ControlOf(_targetIsland);
            old?.ChangeIslandOutlineColor(old.SoldierType);
        }
        _targetIsland = neighbour;
        _islandData.GetIslandControl(neighbour)?.ChangeIslandTargetColor();
    }

    /// <summary>Turns the island's arrow to <paramref name="angle"/>.</summary>
    public void SetIslandArrowIndicatorRotation(GameObject? island, float angle)
    {
        _islandData.GetIslandControl(island)?.SetRotationOfArrow(angle);
    }

    /// <summary>Shows or hides the island's arrow, only while the army stands and the game runs.</summary>
    public void SetActivenessOfArrowIndicator(GameObject? gameObject, bool value)
    {
        if (ArmyManagerInstance.IsArmyMoving || !IsGameStarted) return;
        _islandData.GetIslandControl(gameObject)?.SetActiveness(value);
    }

    /// <summary>True when the island has a neighbour at exactly <paramref name="angle"/>.</summary>
    public bool CheckIfAngleCorrespondsToIsland(GameObject? island, float angle) =>
        _islandData.GetSubscribedIslandByAngle(_islandData.GetIslandSubscriptionData(island), angle) is not null;

    /// <summary>After an order: the neighbours of a player island go back to their plain colours, and nothing is the target any more.</summary>
    public void ResetSubscribedIslandsOutlineMaterial(GameObject? fromIsland)
    {
        if (CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(fromIsland, SoldierType.Ally))
        {
            foreach (IslandControl c in NeighbourControls(fromIsland))
                c.ChangeIslandColor(c.SoldierType);
        }
        _targetIsland = null;
    }

    /// <summary>The player's army has reached <paramref name="fromIsland"/>: its neighbours show their outlines.</summary>
    public void ChangeSubscribedIslandsOutlineMaterial(GameObject? fromIsland)
    {
        if (!CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(fromIsland, SoldierType.Ally)) return;
        foreach (IslandControl c in NeighbourControls(fromIsland))
            c.ChangeIslandOutlineColor(c.SoldierType);
    }

    /// <summary>Sets the island's "Scale" animation bool (the player's army has arrived on it, or left it).</summary>
    public void IslandScaleAnimation(GameObject? fromIsland, bool value)
    {
        ControlOf(fromIsland)?.Animator?.SetBool("Scale", value);
    }

    /// <summary>Starts the glow of every neighbour of a player island.</summary>
    public void LightSubscribedIslands(GameObject? fromIsland)
    {
        if (!CheckIfFromIslandHasSoldierToMoveAndHasSoldierType(fromIsland, SoldierType.Ally)) return;
        foreach (IslandControl c in NeighbourControls(fromIsland))
            c.GlowParticle?.Play();
    }

    /// <summary>Stops the glow of every neighbour.</summary>
    public void ResetLightedIslands(GameObject? fromIsland)
    {
        foreach (IslandControl c in NeighbourControls(fromIsland))
            c.GlowParticle?.Stop();
    }

    /// <summary>Stops the glow of every island (the play state has ended).</summary>
    public virtual void ResetAllLightedIslands()
    {
        foreach (IslandControl c in _islandData.IslandControlList)
            if (EngineObject.Exists(c)) c.GlowParticle?.Stop();
    }

    private readonly List<IslandControl> _neighbourControls = new();

    /// <summary>The controls of the island's neighbours, in neighbour-list order (an island seen under two angles comes twice).</summary>
    private List<IslandControl> NeighbourControls(GameObject? island)
    {
        // One list, filled anew by each call: every ally stepping onto the army's island asks for
        // it, and none of the callers keeps it or asks again while walking it.
        List<IslandControl> list = _neighbourControls;
        list.Clear();
        IslandSubscriptionData? data = _islandData.GetIslandSubscriptionData(island);
        if (data is null) return list;
        foreach (IslandSubscriptionAngleData s in data.SubscriptionList)
        {
            IslandControl? c = ControlOf(s.Island);
            if (c is not null) list.Add(c);
        }
        return list;
    }
}
