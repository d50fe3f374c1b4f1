using System.Numerics;
using Framework.Core.Extension;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// The computer opponent and its army. While active it picks a neighbour of its island by
/// three fixed rules, waits its delay, and moves through the same island-manager order the
/// player's army uses; it decides again when the army arrives. The march, the stops, the
/// growth, the casualties and the hero's finale are the armies' shared mechanism
/// (<see cref="BaseArmyManager{TManager, TSoldier}"/>); the opponent's own are its decisions,
/// its leader's slower growth, and a win for the player when its army is wiped out.
/// </summary>
public class AIManager : BaseArmyManager<AIManager, EnemyControl>
{
    private const float GROWTH_PER_SOLDIER = 0.1f;

    private bool _isAIActive;
    private bool _isEnemyArmyMoving;
    private float _aIDelay;
    private GameObject? _previousIsland;
    private GameObject? _targetIsland;
    private Vector3 _positionToMove;
    private IslandData? _islandData;
    private IslandManager? _islandManagerInstance;

    // Reused by the picks so that a decision does not build a new list each time.
    private readonly List<AIIslandPicker.Neighbour<GameObject>> _neighbours = new();

    /// <summary>The enemy's leader: the first enemy found at start-up.</summary>
    public GameObject? MainEnemy { get => Leader; set => Leader = value; }

    /// <summary>
    /// True from a move until the army's first soldier reaches the target island. Setting it to
    /// false makes the next decision at once.
    /// </summary>
    public bool IsEnemyArmyMoving
    {
        get => _isEnemyArmyMoving;
        set
        {
            _isEnemyArmyMoving = value;
            if (!value) PickIslandAndStartEnemyArmyMovement();
        }
    }

    /// <summary>The opponent may decide and move.</summary>
    public bool IsAIActive { get => _isAIActive; set => _isAIActive = value; }

    /// <summary>The enemy army, in the order <see cref="BaseArmyManager{TManager, TSoldier}.Soldiers"/> keeps.</summary>
    public List<EnemyControl> EnemyControlList { get => Soldiers; set => Soldiers = value; }

    /// <summary>Seconds between a decision and its move; from the level, so the builder sets it.</summary>
    internal float AIDelay { get => _aIDelay; set => _aIDelay = value; }

    private Vector3 PositionToMove { get => _positionToMove; set => _positionToMove = value; }
    private IslandData? IslandData { get => _islandData; set => _islandData = value; }
    private IslandManager? IslandManagerInstance { get => _islandManagerInstance; set => _islandManagerInstance = value; }
    private GameObject? TargetIsland { get => _targetIsland; set => _targetIsland = value; }

    /// <summary>
    /// The opponent holds its first decision until the player's first order is taken; from the
    /// level, so the builder sets it. Cleared by <see cref="PlayerOrdered"/>.
    /// </summary>
    internal bool WaitsForFirstOrder { get; set; }

    /// <summary>The opponent never decides: it stays on its island and defends it; from the level, so the builder sets it.</summary>
    internal bool HoldsItsIsland { get; set; }

    /// <summary>The game took an order of the player's: an opponent still waiting for it decides now.</summary>
    public void PlayerOrdered()
    {
        if (!WaitsForFirstOrder) return;
        WaitsForFirstOrder = false;
        PickIslandAndStartEnemyArmyMovement();
    }

    /// <summary>The island the army last left; the last rule avoids going straight back.</summary>
    internal GameObject? PreviousIsland { get => _previousIsland; set => _previousIsland = value; }

    /// <summary>Finds the enemy army and its island; the opponent starts inactive.</summary>
    public override void Initialize()
    {
        _isAIActive = false;
        _isEnemyArmyMoving = false;
        PickIslandAndStartEnemyArmyMovement();
        _islandManagerInstance = IslandManager.Instance;
        _islandData = _islandManagerInstance.IslandData;
        GetCurrentIsland();
        FindSoldiers("Main enemy could not be found! ");
    }

    private void GetCurrentIsland()
    {
        if (_islandData is null) return;
        foreach (IslandControl island in IslandsHeldBy(_islandData, SoldierType.Enemy))
        {
            _previousIsland = CurrentIsland = island.Floor;
            if (island.Floor is not null) CameraManager.Instance.SetEnemyCameraPivot(island.Floor.Transform.Position);
        }
    }

    /// <summary>
    /// One decision: chase, else the weakest island not its own, else the weakest island other
    /// than the one it came from. With a target the move follows after the AI delay; with none
    /// the decision is retried after two thirds of it.
    /// </summary>
    public virtual void PickIslandAndStartEnemyArmyMovement()
    {
        if (!_isAIActive || Soldiers.Count == 0 || WaitsForFirstOrder || HoldsItsIsland) return;
        GameObject? target = PickIslandToChaseArmy();
        target ??= PickLessSoldierCountIslandForOnce();
        target ??= PickLessSoldierCountIslandForMoreThanOnce();
        if (target is null)
        {
            ExtensionMethods.AddDelay(new Action(PickIslandAndStartEnemyArmyMovement), _aIDelay + _aIDelay / -3f, Array.Empty<object>());
            return;
        }
        ExtensionMethods.AddDelay(new Action<GameObject>(EnemyMovement), _aIDelay, new object[] { target });
    }

    private GameObject? PickIslandToChaseArmy()
    {
        IslandSubscriptionData? data = _islandData?.GetIslandSubscriptionData(CurrentIsland!);
        if (data is null) return null;
        return AIIslandPicker.Chase(FillNeighbours(data), Soldiers.Count);
    }

    private GameObject? PickLessSoldierCountIslandForOnce()
    {
        IslandSubscriptionData? data = GetCurrentIslandSubscriptionData(CurrentIsland);
        if (data is null) return null;
        return AIIslandPicker.WeakestNotOwn(FillNeighbours(data));
    }

    private GameObject? PickLessSoldierCountIslandForMoreThanOnce()
    {
        IslandSubscriptionData? data = GetCurrentIslandSubscriptionData(CurrentIsland);
        if (data is null) return null;
        return AIIslandPicker.WeakestNotPrevious(FillNeighbours(data), _previousIsland);
    }

    private IslandSubscriptionData? GetCurrentIslandSubscriptionData(GameObject? currentIsland)
    {
        if (currentIsland is null || _islandData is null) return null;
        foreach (IslandSubscriptionData data in _islandData.IslandSubscriptionDataList)
            if (ReferenceEquals(data.Island, currentIsland)) return data;
        return null;
    }

    /// <summary>The neighbours in list order with their owners and counts as their islands hold them now.</summary>
    private List<AIIslandPicker.Neighbour<GameObject>> FillNeighbours(IslandSubscriptionData data)
    {
        _neighbours.Clear();
        foreach (IslandSubscriptionAngleData entry in data.SubscriptionList)
        {
            IslandControl? control = _islandData!.GetIslandControl(entry.Island);
            if (control is null) continue;
            _neighbours.Add(new AIIslandPicker.Neighbour<GameObject>(entry.Island, control.SoldierType, control.SoldierCount));
        }
        return _neighbours;
    }

    private void EnemyMovement(GameObject targetIsland)
    {
        if (!_isAIActive) return;
        _previousIsland = CurrentIsland;
        _islandManagerInstance?.BuildRoadOrMoveArmy(CurrentIsland!, targetIsland, SoldierType.Enemy, Soldiers.Count, this);
    }

    /// <summary>
    /// Sends every soldier to its formation spot around <paramref name="targetIsland"/>, all 45
    /// spots in turn before wrapping.
    /// </summary>
    public void TriggerEnemyMovement(GameObject targetIsland) => TriggerEnemyMovement(targetIsland, null);

    /// <summary>
    /// As <see cref="TriggerEnemyMovement(GameObject)"/>, every soldier walking along <paramref name="road"/>,
    /// the road the order takes. The army's island becomes the target only when a soldier is left to go there.
    /// </summary>
    public void TriggerEnemyMovement(GameObject targetIsland, RoadLine? road)
    {
        if (HasLivingSoldier()) CurrentIsland = targetIsland;
        SendToFormation(targetIsland.Transform.Position, road, livingOnly: true);
    }

    /// <summary>Switches the opponent off and stops its soldiers; their walk animation is left as it was.</summary>
    public void StopEnemyMovement()
    {
        _isAIActive = false;
        HaltSoldiers(endWalk: false);
    }

    /// <summary>A punch, then growth by 0.1 per recruit (half the player's step), with the same cap rule.</summary>
    public void MakeMainEnemyBigger(int gainedSoldierCount) => GrowLeader(GROWTH_PER_SOLDIER, gainedSoldierCount);

    // ---- fights and endings ----

    /// <summary>Every soldier of the army plays "Fight".</summary>
    public void FightEnemies() => PlayFight();

    /// <summary>
    /// Kills <paramref name="countToKill"/> soldiers 0.2 s apart in list order, sparing the main
    /// enemy; when the whole army falls the main enemy follows at 2 s. No splash marks.
    /// </summary>
    public void KillEnemies(int countToKill) => KillSoldiers(countToKill);

    /// <summary>The main enemy dies; reached only through the two-second schedule of <see cref="KillEnemies"/>.</summary>
    public void KillMainEnemy() => KillLeader();

    /// <summary>
    /// The opponent's army is wiped out: the win screen, the player's cheer, and the level won as
    /// a taken base wins it: saved for the next level, with its completion event. Only the first
    /// ending claimed ends the level.
    /// </summary>
    protected override void WhenWipedOut()
    {
        bool ends = ShowFightEnding(LevelEnding.FightWon);
        ArmyManager.Instance.WhenWinWithFight();
        ArmyManager.Instance.DeactivateFightParticle();
        if (!ends) return;
        LevelManager.Instance?.SaveGame();
        GameManager.Instance.Win();
    }

    /// <summary>Every soldier of the army plays "Victory" after the player's army has been wiped out.</summary>
    public void WhenLoseWithFight() => PlayVictory();

    /// <summary>
    /// The opponent has taken the player's base: the mirror of <see cref="ArmyManager.WhenWin"/>
    /// with the main enemy as hero, its "LastPunchEnemy", and the lost level at 3 s. Nothing is
    /// saved. The finale runs once.
    /// </summary>
    public void WhenLose()
    {
        GameManager.Instance.ClaimEnding(LevelEnding.BaseLost);
        PlayBaseCapture();
    }

    /// <inheritdoc />
    protected override Action BaseTakenResult() => GameManager.Instance.Lose;
}
