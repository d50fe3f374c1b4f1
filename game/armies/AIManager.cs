using System.Numerics;
using Extensions;
using Framework.Core.Extension;
using Framework.Enums;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Soldier;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// The computer opponent and its army. While active it picks a neighbour of its island by
/// three fixed rules, waits its delay, and moves through the same island-manager order the
/// player's army uses; it decides again when the army arrives. It also carries out the enemy
/// side of fights, casualties and endings.
/// </summary>
public class AIManager : SingletonDestroyable<AIManager>
{
    private const float GROWTH_CAP = 5f;
    private const float GROWTH_PER_SOLDIER = 0.1f;

    private GameObject? _mainEnemy;
    private bool _isAIActive;
    private bool _isEnemyArmyMoving;
    private float _aIDelay;
    private GameObject? _previousIsland;
    private GameObject? _currentIsland;
    private GameObject? _targetIsland;
    private Vector3 _positionToMove;
    private IslandData? _islandData;
    private List<EnemyControl> _enemyControlList = new();
    private GameObject? _castleDestroyParticle;
    private IslandManager? _islandManagerInstance;

    // Reused by the picks so that a decision does not build a new list each time.
    private readonly List<AIIslandPicker.Neighbour<GameObject>> _neighbours = new();
    private readonly FormationSpots _formation = new();

    /// <summary>The enemy's leader: the first enemy found at start-up.</summary>
    public GameObject? MainEnemy { get => _mainEnemy; set => _mainEnemy = value; }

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

    /// <summary>The enemy army: start-up soldiers as the scene lists them, recruits appended, the dead removed.</summary>
    public List<EnemyControl> EnemyControlList { get => _enemyControlList; set => _enemyControlList = value; }

    /// <summary>The island object the army stands on, or walks to once a move has started.</summary>
    public GameObject? CurrentIsland { get => _currentIsland; set => _currentIsland = value; }

    /// <summary>The castle destruction effect; from the level.</summary>
    public GameObject? CastleDestroyParticle { get => _castleDestroyParticle; set => _castleDestroyParticle = value; }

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
    public virtual void Initialize()
    {
        _isAIActive = false;
        _isEnemyArmyMoving = false;
        PickIslandAndStartEnemyArmyMovement();
        _islandManagerInstance = IslandManager.Instance;
        _islandData = _islandManagerInstance.IslandData;
        GetCurrentIsland();
        GetAllEnemyControls();
    }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    private void GetCurrentIsland()
    {
        if (_islandData is null) return;
        foreach (IslandControl island in _islandData.IslandControlList)
        {
            if (island is null || island.SoldierType != SoldierType.Enemy) continue;
            _previousIsland = _currentIsland = island.Floor;
            if (island.Floor is not null) CameraManager.Instance.SetEnemyCameraPivot(island.Floor.Transform.Position);
        }
    }

    private void GetAllEnemyControls()
    {
        _enemyControlList = GameObject.FindObjectsOfType<EnemyControl>();
        _mainEnemy = _enemyControlList.Count > 0 ? _enemyControlList[0].GameObject : null;
        if (_mainEnemy is null) Engine.Log.Info("Main enemy could not be found! " + this);
    }

    /// <summary>
    /// One decision: chase, else the weakest island not its own, else the weakest island other
    /// than the one it came from. With a target the move follows after the AI delay; with none
    /// the decision is retried after two thirds of it.
    /// </summary>
    public virtual void PickIslandAndStartEnemyArmyMovement()
    {
        if (!_isAIActive || _enemyControlList.Count == 0 || WaitsForFirstOrder) return;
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
        IslandSubscriptionData? data = _islandData?.GetIslandSubscriptionData(_currentIsland!);
        if (data is null) return null;
        return AIIslandPicker.Chase(FillNeighbours(data), _enemyControlList.Count);
    }

    private GameObject? PickLessSoldierCountIslandForOnce()
    {
        IslandSubscriptionData? data = GetCurrentIslandSubscriptionData(_currentIsland);
        if (data is null) return null;
        return AIIslandPicker.WeakestNotOwn(FillNeighbours(data));
    }

    private GameObject? PickLessSoldierCountIslandForMoreThanOnce()
    {
        IslandSubscriptionData? data = GetCurrentIslandSubscriptionData(_currentIsland);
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
        _previousIsland = _currentIsland;
        _islandManagerInstance?.BuildRoadOrMoveArmy(_currentIsland!, targetIsland, SoldierType.Enemy, _enemyControlList.Count, this);
    }

    /// <summary>
    /// Sends every soldier to its formation spot around <paramref name="targetIsland"/>; unlike
    /// the player's army all 45 spots are used before wrapping.
    /// </summary>
    public void TriggerEnemyMovement(GameObject targetIsland) => TriggerEnemyMovement(targetIsland, null);

    /// <summary>As <see cref="TriggerEnemyMovement(GameObject)"/>, every soldier walking along <paramref name="road"/>, the road the order takes.</summary>
    public void TriggerEnemyMovement(GameObject targetIsland, RoadLine? road)
    {
        if (road is RoadLine line)
        {
            foreach (EnemyControl soldier in _enemyControlList)
            {
                if (!soldier.IsAlive) continue;
                _currentIsland = targetIsland;
                break;
            }
            Vector3 c = targetIsland.Transform.Position;
            _formation.March(_enemyControlList, new Vector3(c.X, 0f, c.Z), line);
            return;
        }
        List<Vector3> offsets = PositionOffsetData.offsetList;
        Vector3 centre = targetIsland.Transform.Position;
        int i = 0;
        foreach (EnemyControl soldier in _enemyControlList)
        {
            if (!soldier.IsAlive) continue;
            _currentIsland = targetIsland;
            if (i > offsets.Count - 1) i = 0;
            var spot = new Vector3(centre.X + offsets[i].X, 0f, centre.Z + offsets[i].Z);
            if (road is RoadLine r) soldier.TriggerSoldierMovement(spot, r);
            else soldier.TriggerSoldierMovement(spot);
            i++;
        }
    }

    /// <summary>Switches the opponent off and stops its soldiers; their walk animation is left as it was.</summary>
    public void StopEnemyMovement()
    {
        _isAIActive = false;
        foreach (EnemyControl soldier in _enemyControlList)
        {
            if (!soldier.IsAlive) continue;
            soldier.IsMovementActive = false;
            if (soldier.Rigidbody is not null) soldier.Rigidbody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A punch, then growth by 0.1 per recruit (half the player's step), with the same cap rule.</summary>
    public void MakeMainEnemyBigger(int gainedSoldierCount)
    {
        GameObject? main = _mainEnemy;
        if (!EngineObject.Exists(main)) return;
        Transform t = main!.Transform;
        t.DoPunchScale(t.LocalScale + new Vector3(0.2f), 0.5f, 4, 1f).OnComplete(() =>
        {
            Vector3 scale = t.LocalScale;
            if (scale.Y < GROWTH_CAP) t.DoScale(scale + new Vector3(GROWTH_PER_SOLDIER) * gainedSoldierCount, 0.2f);
        });
    }

    // ---- fights and endings ----

    /// <summary>Every soldier of the army plays "Fight".</summary>
    public void FightEnemies()
    {
        foreach (EnemyControl soldier in _enemyControlList)
            if (soldier.IsAlive) soldier.TriggerFightAnimation();
    }

    /// <summary>
    /// Kills <paramref name="countToKill"/> soldiers 0.2 s apart in list order, sparing the main
    /// enemy; when the whole army falls the main enemy follows at 2 s. No splash marks.
    /// </summary>
    public void KillEnemies(int countToKill)
    {
        bool survivors = countToKill < _enemyControlList.Count;
        float delay = 0f;
        int remaining = countToKill;
        foreach (EnemyControl soldier in _enemyControlList.ToArray())
        {
            if (remaining <= 0) continue;
            if (ReferenceEquals(soldier.GameObject, _mainEnemy)) continue;
            delay += 0.2f;
            KillAnEnemyWithDelay(soldier.GameObject, delay);
            remaining--;
        }
        if (!survivors) ExtensionMethods.AddDelay(new Action(KillMainEnemy), 2f, Array.Empty<object>());
    }

    /// <summary>The main enemy dies; reached only through the two-second schedule of <see cref="KillEnemies"/>.</summary>
    public void KillMainEnemy()
    {
        if (_mainEnemy is null) return;
        KillAnEnemyWithDelay(_mainEnemy, 0f);
    }

    private void KillAnEnemyWithDelay(GameObject soldier, float delay)
    {
        soldier.Transform.DoScale(new Vector3(2.5f), 0.1f).SetDelay(delay).OnComplete(() =>
        {
            soldier.SetActive(false);
            Engine.Sounds.Play(SoundCue.Pop);
            EnemyControl? control = soldier.GetComponent<EnemyControl>();
            if (control is not null) RemoveFromEnemyControlList(control);
        });
    }

    private void RemoveFromEnemyControlList(EnemyControl enemyControl)
    {
        _enemyControlList.Remove(enemyControl);
        CheckWinState();
    }

    /// <summary>
    /// The opponent's army is wiped out: the win screen, the player's cheer, and the level won as
    /// a taken base wins it: saved for the next level, with its completion event. Only the first
    /// empty-list check ends the level.
    /// </summary>
    private void CheckWinState()
    {
        if (_enemyControlList.Count > 0) return;
        bool ends = GameManager.Instance.ClaimEnding(LevelEnding.FightWon);
        GameManager.Instance.SwitchState(StateType.Menu, new object[] { ScreenType.Win });
        ArmyManager.Instance.WhenWinWithFight();
        ArmyManager.Instance.DeactivateFightParticle();
        if (!ends) return;
        LevelManager.Instance?.SaveGame();
        GameManager.Instance.Win();
    }

    /// <summary>Every soldier of the army plays "Victory" after the player's army has been wiped out.</summary>
    public void WhenLoseWithFight()
    {
        foreach (EnemyControl soldier in _enemyControlList)
            if (soldier.IsAlive) soldier.TriggerVictoryAnimation();
    }

    /// <summary>
    /// The opponent has taken the player's base: the mirror of <see cref="ArmyManager.WhenWin"/>
    /// with the main enemy as hero, its "LastPunchEnemy", and the lost level at 3 s. Nothing is
    /// saved. The finale runs once.
    /// </summary>
    public void WhenLose()
    {
        GameManager.Instance.ClaimEnding(LevelEnding.BaseLost);
        BaseCaptureFinale.Play(_enemyControlList, StartHeroFinale);
    }

    private void StartHeroFinale(GameObject hero)
    {
        hero.Transform.DoRotate(new Vector3(0, 90, 0), 0.4f);
        hero.Transform.DoScale(new Vector3(5f), 1f).OnComplete(() => RunLosingFinale(hero));
    }

    private void RunLosingFinale(GameObject hero)
    {
        EnemyControl? control = hero.GetComponent<EnemyControl>();
        control?.TriggerLastPunchAnimation();
        if (control is not null) ExtensionMethods.AddDelay(new Action(control.TriggerVictoryAnimation), 2f, Array.Empty<object>());
        ExtensionMethods.AddDelay(new Action(GameManager.Instance.Lose), 2f, Array.Empty<object>());
        ArmyManager.ScheduleCastleCollapse(_currentIsland, _castleDestroyParticle);
    }
}
