using System.Numerics;
using Extensions;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// The computer opponent and its army. This form finds the army and its island and sends the
/// army into formation when an order is accepted; the picking rules are not part of it yet.
/// </summary>
public class AIManager : SingletonDestroyable<AIManager>
{
    private GameObject? _mainEnemy;
    private bool _isAIActive;
    private bool _isEnemyArmyMoving;
    private float _aIDelay;
    private GameObject? _previousIsland;
    private GameObject? _currentIsland;
    private List<EnemyControl> _enemyControlList = new();

    /// <summary>The enemy's leader; the first enemy found at start-up.</summary>
    public GameObject? MainEnemy { get => _mainEnemy; set => _mainEnemy = value; }

    /// <summary>True from a move until the army's first soldier reaches the target; clearing it makes the next decision.</summary>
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

    /// <summary>Seconds between a decision and the move; set by the level.</summary>
    internal float AIDelay { get => _aIDelay; set => _aIDelay = value; }

    /// <summary>The island object the army stands on.</summary>
    public GameObject? CurrentIsland { get => _currentIsland; set => _currentIsland = value; }

    /// <summary>The enemy army in order.</summary>
    public List<EnemyControl> EnemyControlList { get => _enemyControlList; set => _enemyControlList = value; }

    /// <summary>Finds the enemy army and its island.</summary>
    public virtual void Initialize()
    {
        _isAIActive = false;
        _isEnemyArmyMoving = false;
        PickIslandAndStartEnemyArmyMovement();
        foreach (IslandControl island in IslandManager.Instance.IslandData.IslandControlList)
        {
            if (island is null || island.SoldierType != SoldierType.Enemy) continue;
            _previousIsland = _currentIsland = island.Floor;
            if (island.Floor is not null) CameraManager.Instance.SetEnemyCameraPivot(island.Floor.Transform.Position);
        }
        _enemyControlList = GameObject.FindObjectsOfType<EnemyControl>();
        _mainEnemy = _enemyControlList.Count > 0 ? _enemyControlList[0].GameObject : null;
        if (_mainEnemy is null) Log.Info("Main enemy could not be found! " + this);
    }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Makes one decision: picks a target island and starts the move after the AI delay.</summary>
    public virtual void PickIslandAndStartEnemyArmyMovement() { }

    /// <summary>Sends the army into formation around <paramref name="targetIsland"/>, using all 45 spots.</summary>
    public void TriggerEnemyMovement(GameObject targetIsland)
    {
        Vector3 p = targetIsland.Transform.Position;
        List<Vector3> offsets = PositionOffsetData.offsetList;
        int i = 0;
        foreach (EnemyControl soldier in _enemyControlList)
        {
            if (i >= offsets.Count) i = 0;
            soldier.TriggerSoldierMovement(new Vector3(p.X + offsets[i].X, 0f, p.Z + offsets[i].Z));
            i++;
        }
    }
}
