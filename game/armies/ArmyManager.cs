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
/// The player's army: its soldiers in list order (the main character first), the island it
/// stands on or walks to, and whether it is on the move. Sends the army into formation around a
/// target, stops it, gathers stragglers on arrival, grows the main character when it recruits,
/// and carries out fights, casualties and the endings of the player's side.
/// </summary>
public class ArmyManager : SingletonDestroyable<ArmyManager>
{
    private const float STRAGGLER_DISTANCE = 10f;
    private const float GROWTH_CAP = 5f;
    private const float GROWTH_PER_SOLDIER = 0.2f;

    private GameObject? _mainCharacter;
    private bool _isKillActive;
    private bool _isArmyMoving;
    private Vector3 _positionToMove;
    private GameObject? _currentIsland;
    private InputManager? _inputManagerInstance;
    private List<AllyControl> _allyControlList = new();
    private List<GameObject> _splashList = new();
    private GameObject? _fightParticle;
    private GameObject? _castleDestroyParticle;
    private readonly FormationSpots _formation = new();

    /// <summary>The army's leader: the first ally found at start-up.</summary>
    public GameObject? MainCharacter { get => _mainCharacter; set => _mainCharacter = value; }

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

    /// <summary>The island object the army stands on, or walks to once an order is given.</summary>
    public GameObject? CurrentIsland { get => _currentIsland; set => _currentIsland = value; }

    /// <summary>The army in order: start-up soldiers as the scene lists them, recruits appended, the dead removed.</summary>
    public List<AllyControl> AllyControlList { get => _allyControlList; set => _allyControlList = value; }

    /// <summary>The castle destruction effect; from the level.</summary>
    public GameObject? CastleDestroyParticle { get => _castleDestroyParticle; set => _castleDestroyParticle = value; }

    private InputManager? InputManagerInstance { get => _inputManagerInstance; set => _inputManagerInstance = value; }
    private Vector3 PositionToMove { get => _positionToMove; set => _positionToMove = value; }

    /// <summary>Splash marks shown when allies die; set by the level builder, which is why it is not private.</summary>
    internal List<GameObject> SplashList { get => _splashList; set => _splashList = value; }

    /// <summary>Finds the army and its island, and brings any far-off soldier to it.</summary>
    public virtual void Initialize()
    {
        _isKillActive = false;
        _inputManagerInstance = InputManager.Instance;
        GetAllAllyControls();
        SetCurrentIsland();
        _isArmyMoving = false;
        SetPositionsOfSoldiersBehind();
    }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    private void GetAllAllyControls()
    {
        _allyControlList = GameObject.FindObjectsOfType<AllyControl>();
        _mainCharacter = _allyControlList.Count > 0 ? _allyControlList[0].GameObject : null;
        if (_mainCharacter is null) Engine.Log.Info("Main character could not be found! " + this);
    }

    private void SetCurrentIsland()
    {
        bool found = false;
        foreach (IslandControl island in IslandManager.Instance.IslandData.IslandControlList)
        {
            if (island is null || island.SoldierType != SoldierType.Ally) continue;
            _currentIsland = island.Floor;
            found = true;
        }
        if (!found) Engine.Log.Info("Could not find current ally island!" + this);
    }

    /// <summary>
    /// Brings every soldier more than 10 units from the army's island that stands still elsewhere
    /// to the island's centre. Walking soldiers are on their way and are left to come (one that
    /// falls into the water on the way puts itself back on its spot): when the first soldier
    /// enters the island the tail of a long column is still out on the road, and brought all at
    /// once onto the centre (or even each onto its own spot, where others were passing) they
    /// stood inside one another and the physics threw them apart, some far out over the water
    /// where they stayed for good, others to the wrong side of the spot they were walking for,
    /// where two of them stood nose to nose for ever.
    /// </summary>
    private void SetPositionsOfSoldiersBehind()
    {
        if (!EngineObject.Exists(_currentIsland)) return;
        Vector3 islandPosition = _currentIsland!.Transform.Position;
        foreach (AllyControl soldier in _allyControlList)
        {
            if (soldier.IsMovementActive || Vector3.Distance(soldier.Transform.Position, islandPosition) <= STRAGGLER_DISTANCE) continue;
            soldier.Transform.Position = islandPosition;
        }
    }

    /// <summary>
    /// Sends every soldier to its formation spot around <paramref name="positionToMove"/>, all 45
    /// spots in turn, as the opponent's army does. (Wrapping after 44 left spot 44 unused and sent
    /// the 45th soldier to the centre, where the main character stands: it could never come
    /// within reach of its spot and walked on for ever.)
    /// </summary>
    public void TriggerArmyMovement(Vector3 positionToMove) => TriggerArmyMovement(positionToMove, null);

    /// <summary>As <see cref="TriggerArmyMovement(Vector3)"/>, every soldier walking along <paramref name="road"/>, the road the order takes.</summary>
    public void TriggerArmyMovement(Vector3 positionToMove, RoadLine? road)
    {
        _positionToMove = positionToMove;
        if (road is RoadLine line)
        {
            if (_allyControlList.Count > 0) _isArmyMoving = true;
            _formation.March(_allyControlList, new Vector3(positionToMove.X, 0f, positionToMove.Z), line);
            return;
        }
        List<Vector3> offsets = PositionOffsetData.offsetList;
        int i = 0;
        foreach (AllyControl soldier in _allyControlList)
        {
            _isArmyMoving = true;
            if (i >= offsets.Count) i = 0;
            var spot = new Vector3(positionToMove.X + offsets[i].X, 0f, positionToMove.Z + offsets[i].Z);
            if (road is RoadLine r) soldier.TriggerSoldierMovement(spot, r);
            else soldier.TriggerSoldierMovement(spot);
            i++;
        }
    }

    /// <summary>Stops every soldier where it stands; the army stays "moving" until it arrives.</summary>
    public void StopAllyMovement()
    {
        foreach (AllyControl soldier in _allyControlList)
        {
            if (!soldier.IsAlive) continue;
            soldier.IsMovementActive = false;
            if (soldier.Rigidbody is not null) soldier.Rigidbody.Velocity = Vector3.Zero;
            soldier.RunAnimationControl(false);
        }
    }

    /// <summary>
    /// A punch, then growth by 0.2 per recruit. The cap is tested before the step, so one step
    /// may take the leader past 5; after that it grows no more.
    /// </summary>
    public void MakeMainCharacterBigger(int gainedSoldierCount)
    {
        GameObject? main = _mainCharacter;
        if (!EngineObject.Exists(main)) return;
        Transform t = main!.Transform;
        t.DoPunchScale(t.LocalScale + new Vector3(0.2f), 0.5f, 4, 1f).OnComplete(() =>
        {
            Vector3 scale = t.LocalScale;
            if (scale.Y < GROWTH_CAP) t.DoScale(scale + new Vector3(GROWTH_PER_SOLDIER) * gainedSoldierCount, 0.2f);
        });
    }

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
    public void FightAllies()
    {
        foreach (AllyControl soldier in _allyControlList)
            if (soldier.IsAlive) soldier.TriggerFightAnimation();
    }

    /// <summary>
    /// Kills <paramref name="countToKill"/> soldiers one after another, 0.2 s apart, in list order,
    /// sparing the main character; when the whole army falls the main character follows at 2 s.
    /// Shows as many splash marks as soldiers die (every mark for a count of 0 or less).
    /// </summary>
    public void KillAllies(int countToKill)
    {
        bool survivors = countToKill < _allyControlList.Count;
        float delay = 0f;
        int remaining = countToKill;
        foreach (AllyControl soldier in _allyControlList.ToArray())
        {
            if (remaining <= 0) continue;
            if (ReferenceEquals(soldier.GameObject, _mainCharacter)) continue;
            delay += 0.2f;
            KillAnAllyWithDelay(soldier.GameObject, delay);
            remaining--;
        }
        if (!survivors) ExtensionMethods.AddDelay(new Action(KillMainCharacter), 2f, Array.Empty<object>());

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
    public void KillMainCharacter()
    {
        if (_mainCharacter is null) return;
        KillAnAllyWithDelay(_mainCharacter, 0f);
    }

    private void KillAnAllyWithDelay(GameObject soldier, float delay)
    {
        soldier.Transform.DoScale(new Vector3(2.5f), 0.1f).SetDelay(delay).OnComplete(() =>
        {
            soldier.SetActive(false);
            Engine.Sounds.Play(SoundCue.Pop);
            AllyControl? control = soldier.GetComponent<AllyControl>();
            if (control is not null) RemoveFromAllyList(control);
        });
        CheckLoseState();
    }

    private void RemoveFromAllyList(AllyControl allyControl)
    {
        _allyControlList.Remove(allyControl);
        CheckLoseState();
    }

    /// <summary>
    /// The army is wiped out: the lose screen, the opponent's cheer, and the level reported lost
    /// like a fallen base, so that a lost fight sends its fail event too. The check runs after
    /// every casualty; only the first empty-list check ends the level.
    /// </summary>
    private void CheckLoseState()
    {
        if (_allyControlList.Count > 0) return;
        bool ends = GameManager.Instance.ClaimEnding(LevelEnding.FightLost);
        GameManager.Instance.SwitchState(StateType.Menu, new object[] { ScreenType.Lose });
        AIManager.Instance.WhenLoseWithFight();
        DeactivateFightParticle();
        if (ends) GameManager.Instance.Lose();
    }

    /// <summary>Every soldier of the army plays "Victory" after the enemy army has been wiped out.</summary>
    public void WhenWinWithFight()
    {
        foreach (AllyControl soldier in _allyControlList)
            if (soldier.IsAlive) soldier.TriggerVictoryAnimation();
    }

    /// <summary>
    /// The player has taken the enemy's base. The first living soldier is the hero: it turns and
    /// grows to 5 over a second, then throws the last punch; the others pop 0.05 s apart from
    /// 0.2 s. At 2 s the castle falls, at 3 s the hero cheers and the level is won. The finale
    /// runs once, however many soldiers follow the hero in the list.
    /// </summary>
    public void WhenWin()
    {
        bool ends = GameManager.Instance.ClaimEnding(LevelEnding.BaseTaken);
        BaseCaptureFinale.Play(_allyControlList, StartHeroFinale);
        if (ends) LevelManager.Instance?.SaveGame();
    }

    private void StartHeroFinale(GameObject hero)
    {
        hero.Transform.DoRotate(new Vector3(0, 90, 0), 0.4f);
        hero.Transform.DoScale(new Vector3(5f), 1f).OnComplete(() => RunWinningFinale(hero));
    }

    private void RunWinningFinale(GameObject hero)
    {
        AllyControl? control = hero.GetComponent<AllyControl>();
        control?.TriggerLastPunchAnimation();
        if (control is not null) ExtensionMethods.AddDelay(new Action(control.TriggerVictoryAnimation), 2f, Array.Empty<object>());
        ExtensionMethods.AddDelay(new Action(GameManager.Instance.Win), 2f, Array.Empty<object>());
        ScheduleCastleCollapse(_currentIsland, _castleDestroyParticle);
    }

    /// <summary>Schedules the beaten base's castle to fall in a second and puts the destruction effect at its first piece.</summary>
    internal static void ScheduleCastleCollapse(GameObject? islandObject, GameObject? castleDestroyParticle)
    {
        IslandControl? island = islandObject?.GetComponentInParent<IslandControl>();
        if (island is null) return;
        ExtensionMethods.AddDelay(new Action(island.DestroyCastle), 1f, Array.Empty<object>());
        if (castleDestroyParticle is null || island.CastleParts.Count == 0) return;
        castleDestroyParticle.Transform.Position = island.CastleParts[0].Transform.Position;
        ExtensionMethods.AddDelay(new Action<bool>(castleDestroyParticle.SetActive), 1f, new object[] { true });
    }
}
