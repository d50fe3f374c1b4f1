using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// The player's army. The march, the stops, the growth, the casualties and the hero's finale are
/// the armies' shared mechanism (<see cref="BaseArmyManager{TManager, TSoldier}"/>); what is the
/// player's own is here: orders come from the player, stragglers are gathered on arrival, the
/// leader grows twice as fast as the opponent's, fallen soldiers leave splash marks, the fight
/// effect is this side's to show, and the level is lost when the army is wiped out.
/// </summary>
public class ArmyManager : BaseArmyManager<ArmyManager, AllyControl>
{
    private const float STRAGGLER_DISTANCE = 10f;
    private const float GROWTH_PER_SOLDIER = 0.2f;

    private bool _isKillActive;
    private bool _isArmyMoving;
    private Vector3 _positionToMove;
    private InputManager? _inputManagerInstance;
    private List<GameObject> _splashList = new();
    private GameObject? _fightParticle;

    /// <summary>The army's leader: the first ally found at start-up.</summary>
    public GameObject? MainCharacter { get => Leader; set => Leader = value; }

    /// <summary>The fight effect shown over a contested island; from the level.</summary>
    public GameObject? FightParticle { get => _fightParticle; set => _fightParticle = value; }

    /// <summary>Cleared at start-up; nothing reads it.</summary>
    public bool IsKillActive { get => _isKillActive; set => _isKillActive = value; }

    /// <summary>
    /// True from a move order until the first soldier reaches the target island. Setting it to
    /// false brings every soldier left far behind straight to the army's island.
    /// </summary>
    public bool IsArmyMoving
    {
        get => _isArmyMoving;
        set
        {
            _isArmyMoving = value;
            if (!value) SetPositionsOfSoldiersBehind();
        }
    }

    /// <summary>The player's army, in the order <see cref="BaseArmyManager{TManager, TSoldier}.Soldiers"/> keeps.</summary>
    public List<AllyControl> AllyControlList { get => Soldiers; set => Soldiers = value; }

    private InputManager? InputManagerInstance { get => _inputManagerInstance; set => _inputManagerInstance = value; }
    private Vector3 PositionToMove { get => _positionToMove; set => _positionToMove = value; }

    /// <summary>Splash marks shown when allies die; set by the level builder, which is why it is not private.</summary>
    internal List<GameObject> SplashList { get => _splashList; set => _splashList = value; }

    /// <summary>Finds the army and its island, and brings any far-off soldier to it.</summary>
    public override void Initialize()
    {
        _isKillActive = false;
        _inputManagerInstance = InputManager.Instance;
        FindSoldiers("Main character could not be found! ");
        SetCurrentIsland();
        _isArmyMoving = false;
        SetPositionsOfSoldiersBehind();
    }

    private void SetCurrentIsland()
    {
        bool found = false;
        foreach (IslandControl island in IslandsHeldBy(IslandManager.Instance.IslandData, SoldierType.Ally))
        {
            CurrentIsland = island.Floor;
            found = true;
        }
        if (!found) Engine.Log.Info("Could not find current ally island!" + this);
    }

    /// <summary>
    /// Brings every soldier more than 10 units from the army's island that stands still elsewhere
    /// to the island's centre. Walking soldiers are on their way and are left to come: the tail
    /// of a long column is still on the road when the first soldier arrives (docs/armies.md says
    /// what bringing them too went wrong).
    /// </summary>
    private void SetPositionsOfSoldiersBehind()
    {
        GameObject? island = CurrentIsland;
        if (!EngineObject.Exists(island)) return;
        Vector3 islandPosition = island!.Transform.Position;
        foreach (AllyControl soldier in Soldiers)
        {
            if (soldier.IsMovementActive || Vector3.Distance(soldier.Transform.Position, islandPosition) <= STRAGGLER_DISTANCE) continue;
            soldier.Transform.Position = islandPosition;
        }
    }

    /// <summary>
    /// Sends every soldier to its formation spot around <paramref name="positionToMove"/>, all 45
    /// spots in turn, as the opponent's army does.
    /// </summary>
    public void TriggerArmyMovement(Vector3 positionToMove) => TriggerArmyMovement(positionToMove, null);

    /// <summary>
    /// As <see cref="TriggerArmyMovement(Vector3)"/>, every soldier walking along <paramref name="road"/>,
    /// the road the order takes. An empty army stays as its caller left it; any other is moving.
    /// </summary>
    public void TriggerArmyMovement(Vector3 positionToMove, RoadLine? road)
    {
        _positionToMove = positionToMove;
        if (Soldiers.Count > 0) _isArmyMoving = true;
        SendToFormation(positionToMove, road, livingOnly: false);
    }

    /// <summary>Stops every soldier where it stands and ends its walk; the army stays "moving" until it arrives.</summary>
    public void StopAllyMovement() => HaltSoldiers(endWalk: true);

    /// <summary>
    /// A punch, then growth by 0.2 per recruit. The cap is tested before the step, so one step
    /// may take the leader past 5; after that it grows no more.
    /// </summary>
    public void MakeMainCharacterBigger(int gainedSoldierCount) => GrowLeader(GROWTH_PER_SOLDIER, gainedSoldierCount);

    // ---- fights and endings ----

    /// <summary>Shows the fight effect two units over <paramref name="position"/>.</summary>
    public void ActivateFightParticle(Vector3 position)
    {
        if (_fightParticle is null) return;
        _fightParticle.Transform.Position = position + new Vector3(0, 2, 0);
        _fightParticle.SetActive(true);
    }

    /// <summary>Hides the fight effect, leaving its splash marks on the ground.</summary>
    public void DeactivateFightParticle()
    {
        if (_fightParticle is null) return;
        _fightParticle.GetComponent<ParticleControl>()?.UnparentSplashes();
        _fightParticle.SetActive(false);
    }

    /// <summary>Every soldier of the army plays "Fight".</summary>
    public void FightAllies() => PlayFight();

    /// <summary>
    /// Kills <paramref name="countToKill"/> soldiers one after another, 0.2 s apart, in list order,
    /// sparing the main character; when the whole army falls the main character follows at 2 s.
    /// Unlike the opponent's, the player's fallen leave marks: as many as soldiers die (every
    /// mark for a count of 0 or less), drawn after the casualties are scheduled.
    /// </summary>
    public void KillAllies(int countToKill)
    {
        KillSoldiers(countToKill);
        float d = 0f;
        foreach (GameObject splash in _splashList)
        {
            splash.SetActive(true);
            d += 0.05f;
            splash.Transform.DoScale(new Vector3(Engine.Random.Range(0.2f, 0.5f)), 0.1f).SetDelay(d);
            countToKill--;
            if (countToKill == 0) break;
        }
    }

    /// <summary>The main character dies; reached only through the two-second schedule of <see cref="KillAllies"/>.</summary>
    public void KillMainCharacter() => KillLeader();

    /// <summary>The player's side also looks for a wiped-out army as each casualty is scheduled, not only as it leaves the list.</summary>
    protected override void KillWithDelay(GameObject soldier, float delay)
    {
        base.KillWithDelay(soldier, delay);
        CheckWipedOut();
    }

    /// <summary>
    /// The army is wiped out: the lose screen, the opponent's cheer, and the level reported lost
    /// like a fallen base, so that a lost fight sends its fail event too. Only the first
    /// ending claimed ends the level.
    /// </summary>
    protected override void WhenWipedOut()
    {
        bool ends = ShowFightEnding(LevelEnding.FightLost);
        AIManager.Instance.WhenLoseWithFight();
        DeactivateFightParticle();
        if (ends) GameManager.Instance.Lose();
    }

    /// <summary>Every soldier of the army plays "Victory" after the enemy army has been wiped out.</summary>
    public void WhenWinWithFight() => PlayVictory();

    /// <summary>
    /// The player has taken the enemy's base: the hero's finale with "LastPunch" and the level
    /// won at 3 s. The game is saved at once, when this is the level's first ending.
    /// </summary>
    public void WhenWin()
    {
        bool ends = GameManager.Instance.ClaimEnding(LevelEnding.BaseTaken);
        PlayBaseCapture();
        if (ends) LevelManager.Instance?.SaveGame();
    }

    /// <inheritdoc />
    protected override Action BaseTakenResult() => GameManager.Instance.Win;
}
