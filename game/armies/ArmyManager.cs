using System.Numerics;
using Extensions;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// The player's army: its soldiers in list order (the main character first), the island it
/// stands on or walks to, and whether it is on the move. This form finds the army and sends it
/// into formation; stopping, growth, fights and endings are not part of it yet.
/// </summary>
public class ArmyManager : SingletonDestroyable<ArmyManager>
{
    private GameObject? _mainCharacter;
    private bool _isArmyMoving;
    private Vector3 _positionToMove;
    private GameObject? _currentIsland;
    private List<AllyControl> _allyControlList = new();

    /// <summary>The army's leader: the first ally found at start-up.</summary>
    public GameObject? MainCharacter { get => _mainCharacter; set => _mainCharacter = value; }

    /// <summary>True from a move order until the first soldier reaches the target; clearing it brings far-off soldiers to the army's island.</summary>
    public bool IsArmyMoving
    {
        get => _isArmyMoving;
        set
        {
            _isArmyMoving = value;
            if (!value) SetPositionsOfSoldiersBehind();
        }
    }

    /// <summary>The island object the army stands on, or walks to once an order is given.</summary>
    public GameObject? CurrentIsland { get => _currentIsland; set => _currentIsland = value; }

    /// <summary>The army in order.</summary>
    public List<AllyControl> AllyControlList { get => _allyControlList; set => _allyControlList = value; }

    /// <summary>Finds the army and its island.</summary>
    public virtual void Initialize()
    {
        _allyControlList = GameObject.FindObjectsOfType<AllyControl>();
        _mainCharacter = _allyControlList.Count > 0 ? _allyControlList[0].GameObject : null;
        if (_mainCharacter is null) Log.Info("Main character could not be found! " + this);
        bool found = false;
        foreach (IslandControl island in IslandManager.Instance.IslandData.IslandControlList)
        {
            if (island is null || island.SoldierType != SoldierType.Ally) continue;
            _currentIsland = island.Floor;
            found = true;
        }
        if (!found) Log.Info("Could not find current ally island!" + this);
        _isArmyMoving = false;
        SetPositionsOfSoldiersBehind();
    }

    /// <summary>Joins the events the army follows.</summary>
    public virtual void RegisterEvents() { }

    private void SetPositionsOfSoldiersBehind()
    {
        if (!EngineObject.Exists(_currentIsland)) return;
        Vector3 at = _currentIsland!.Transform.Position;
        foreach (AllyControl soldier in _allyControlList)
            if (EngineObject.Exists(soldier) && Vector3.Distance(soldier.Transform.Position, at) > 10f) soldier.Transform.Position = at;
    }

    /// <summary>Sends every soldier to its formation spot around <paramref name="positionToMove"/>; spot 44 is never used by the player's army.</summary>
    public void TriggerArmyMovement(Vector3 positionToMove)
    {
        _positionToMove = positionToMove;
        List<Vector3> offsets = PositionOffsetData.offsetList;
        int i = 0;
        foreach (AllyControl soldier in _allyControlList)
        {
            _isArmyMoving = true;
            if (i >= offsets.Count - 1) i = 0;
            soldier.TriggerSoldierMovement(new Vector3(positionToMove.X + offsets[i].X, 0f, positionToMove.Z + offsets[i].Z));
            i++;
        }
    }
}
