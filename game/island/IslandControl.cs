using Varnhold.Desktop;
using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Ui;
using Varnhold.Soldier;
using Varnhold.Platform.Services;

namespace Varnhold.Island;

/// <summary>
/// One island: its owner and soldier count, the armies on their way to it or away from it, and
/// the rules applied when an army arrives (reinforcement, taking an emptied island, capture of a
/// neutral one, a fight, or the slow capture of a base through its fill bar). The island's
/// presentation lives in the other half of this class.
/// </summary>
public partial class IslandControl : Behaviour
{
    private const float FILL_SECONDS_PER_SOLDIER = 20f;
    private const int PENDING_ORDERS = 4;

    private bool _isFillActive;
    private bool _isEnemyCapturing;
    private bool _isBase;
    private float _captureSpeed;
    private Image? _captureFillImage;
    private ParticleSystem? _captureParticle;
    private ParticleSystem? _collideParticle;
    private ParticleSystem? _glowParticle;
    private IslandCanvasData _allyCanvasData = new();
    private IslandCanvasData _enemyCanvasData = new();
    private IslandCanvasData _unbiasedCanvasData = new();
    private List<GameObject> _castleParts = new();
    private Animator? _animator;
    private GameObject? _arrowOrigin;
    private GameObject? _doorToMove;
    private Vector3 _doorTargetPosition;
    private int _soldierCount;
    private SoldierType _soldierType;
    private GameObject? _floor;
    private List<DoorData> _doorList = new();
    private List<GameObject> _soldierList = new();
    private List<IslandControlData> _islandControlEnterList = new();
    private List<IslandControlData> _islandControlExitList = new();
    private List<ConnectionMovingData> _connectionMovingDataList = new();
    private ColorManager? _colorManagerInstance;
    private IslandManager? _islandManagerInstance;
    private ArmyManager? _armyManagerInstance;
    private AIManager? _aIManagerInstance;

    /// <summary>A base capture fill is running here.</summary>
    public bool IsFillActive { get => _isFillActive; set => _isFillActive = value; }

    /// <summary>The running fill is the enemy's (true) or the player's (false).</summary>
    public bool IsEnemyCapturing { get => _isEnemyCapturing; set => _isEnemyCapturing = value; }

    /// <summary>The island is a side's base, with a castle.</summary>
    public bool IsBase { get => _isBase; set => _isBase = value; }

    /// <summary>Fill speed factor: the size of the army that started the fill.</summary>
    public float CaptureSpeed { get => _captureSpeed; set => _captureSpeed = value; }

    /// <summary>The capture bar; its fill amount is the capture's progress.</summary>
    public Image? CaptureFillImage { get => _captureFillImage; set => _captureFillImage = value; }

    /// <summary>Played when a neutral island is captured; set by the level.</summary>
    internal ParticleSystem? CaptureParticle { get => _captureParticle; set => _captureParticle = value; }

    /// <summary>Played after a fight; set by the level.</summary>
    internal ParticleSystem? CollideParticle { get => _collideParticle; set => _collideParticle = value; }

    /// <summary>Lights the island as a neighbour of the player's.</summary>
    public ParticleSystem? GlowParticle { get => _glowParticle; set => _glowParticle = value; }

    /// <summary>The counter shown while the player owns the island; set by the level.</summary>
    internal IslandCanvasData AllyCanvasData { get => _allyCanvasData; set => _allyCanvasData = value; }

    /// <summary>The counter shown while the enemy owns it; set by the level.</summary>
    internal IslandCanvasData EnemyCanvasData { get => _enemyCanvasData; set => _enemyCanvasData = value; }

    /// <summary>The counter shown while it is neutral; set by the level.</summary>
    internal IslandCanvasData UnbiasedCanvasData { get => _unbiasedCanvasData; set => _unbiasedCanvasData = value; }

    /// <summary>The pieces of a base's castle.</summary>
    public List<GameObject> CastleParts { get => _castleParts; set => _castleParts = value; }

    /// <summary>The island's animation controller ("Scale").</summary>
    public Animator? Animator { get => _animator; set => _animator = value; }

    /// <summary>Pivot of the direction arrow; set by the level.</summary>
    internal GameObject? ArrowOrigin { get => _arrowOrigin; set => _arrowOrigin = value; }

    private GameObject? DoorToMove { get => _doorToMove; set => _doorToMove = value; }
    private Vector3 DoorTargetPosition { get => _doorTargetPosition; set => _doorTargetPosition = value; }

    /// <summary>Soldiers on the island.</summary>
    public int SoldierCount { get => _soldierCount; set => _soldierCount = value; }

    /// <summary>Owner of the island.</summary>
    public SoldierType SoldierType { get => _soldierType; set => _soldierType = value; }

    /// <summary>The island object: the floor, the island's identity everywhere else.</summary>
    public GameObject? Floor { get => _floor; set => _floor = value; }

    /// <summary>The coloured parts with their door directions; set by the level.</summary>
    internal List<DoorData> DoorList { get => _doorList; set => _doorList = value; }

    /// <summary>The neutral soldier figures standing on the island.</summary>
    public List<GameObject> SoldierList { get => _soldierList; set => _soldierList = value; }

    /// <summary>Armies ordered onto this island and not yet arrived.</summary>
    public List<IslandControlData> IslandControlEnterList { get => _islandControlEnterList; set => _islandControlEnterList = value; }

    /// <summary>Armies ordered away from this island and not yet gone.</summary>
    public List<IslandControlData> IslandControlExitList { get => _islandControlExitList; set => _islandControlExitList = value; }

    /// <summary>The roads the arriving armies travel.</summary>
    public List<ConnectionMovingData> ConnectionMovingDataList { get => _connectionMovingDataList; set => _connectionMovingDataList = value; }

    private ColorManager? ColorManagerInstance { get => _colorManagerInstance; set => _colorManagerInstance = value; }
    private IslandManager? IslandManagerInstance { get => _islandManagerInstance; set => _islandManagerInstance = value; }

    /// <summary>The player's army manager.</summary>
    public ArmyManager? ArmyManagerInstance { get => _armyManagerInstance; set => _armyManagerInstance = value; }

    /// <summary>The opponent's manager.</summary>
    public AIManager? AIManagerInstance { get => _aIManagerInstance; set => _aIManagerInstance = value; }

    protected override void Start() => Initialize();

    protected override void Update() => IfBaseCaptured();

    /// <summary>Empty pending lists, the owner's colours, and the counter already in the menu.</summary>
    public void Initialize()
    {
        _isFillActive = false;
        _isEnemyCapturing = false;
        _animator = GetComponent<Animator>();
        _colorManagerInstance = ColorManager.Instance;
        _islandManagerInstance = IslandManager.Instance;
        _armyManagerInstance = ArmyManager.Instance;
        _aIManagerInstance = AIManager.Instance;
        // Room for a few pending orders from the start, so that the first orders to reach an
        // island in the middle of play need not grow its lists.
        _islandControlEnterList = new List<IslandControlData>(PENDING_ORDERS);
        _islandControlExitList = new List<IslandControlData>(PENDING_ORDERS);
        _connectionMovingDataList = new List<ConnectionMovingData>(PENDING_ORDERS);
        ChangeIslandColor(_soldierType);
        UpdateIslandCanvas(true);
    }

    public void RegisterEvents() { }

    /// <summary>Sets the count to 0.</summary>
    public void ResetIsland() => _soldierCount = 0;

    private static bool IsGameStarted => GameManager.Instance.IsGameStarted;

    /// <summary>
    /// A soldier of <paramref name="soldierType"/> entered the island. The first soldier of an
    /// arriving army finds its pending entry and applies the arrival; the others only refresh the
    /// neighbours' outlines and the island's "Scale" while it is the player's.
    /// </summary>
    public void SoldiersEnteredToIsland(SoldierType soldierType)
    {
        IslandControlData? remembered = null;
        for (int i = 0; i < _islandControlEnterList.Count; i++)
        {
            IslandControlData entry = _islandControlEnterList[i];
            if (entry.soldierType != soldierType) continue;
            ResetConnectionData(soldierType);
            UpdateIslandData(soldierType, entry.soldierCount);
            remembered = entry;
        }
        if (remembered is not null)
        {
            Drop(_islandControlEnterList, remembered);
            UpdateIslandCanvas(false);
        }
        if (soldierType == SoldierType.Ally && ReferenceEquals(ArmyManager.Instance.CurrentIsland, _floor) && _floor is not null)
        {
            IslandManager.Instance.ChangeSubscribedIslandsOutlineMaterial(_floor);
            IslandManager.Instance.IslandScaleAnimation(_floor, true);
        }
    }

    /// <summary>Takes a settled record off its list; once no list of this island holds it, it serves a later order.</summary>
    private void Drop(List<IslandControlData> list, IslandControlData record)
    {
        list.Remove(record);
        if (!_islandControlEnterList.Contains(record) && !_islandControlExitList.Contains(record)) IslandControlData.GiveBack(record);
    }

    /// <summary>A soldier of <paramref name="soldierType"/> left: the first one of a departing army empties the island; the owner stays.</summary>
    public void SoldiersExitedFromIsland(SoldierType soldierType)
    {
        IslandControlData? remembered = null;
        for (int i = 0; i < _islandControlExitList.Count; i++)
        {
            IslandControlData entry = _islandControlExitList[i];
            if (entry.soldierType != soldierType) continue;
            _soldierCount = 0;
            remembered = entry;
        }
        if (remembered is not null)
        {
            Drop(_islandControlExitList, remembered);
            UpdateIslandCanvas(false);
        }
        if (soldierType == SoldierType.Ally && _floor is not null) IslandManager.Instance.IslandScaleAnimation(_floor, false);
    }

    /// <summary>Frees the road the arrived army travelled and lets the army take a new order. Runs even after the level has ended.</summary>
    public void ResetConnectionData(SoldierType soldierType)
    {
        ConnectionMovingData? found = null;
        foreach (ConnectionMovingData entry in _connectionMovingDataList)
        {
            if (entry.soldierType == soldierType && ReferenceEquals(entry.toIsland, _floor))
            {
                found = entry;
                break;
            }
        }
        if (found is not null && EngineObject.Exists(found.fromIsland) && _floor is not null)
        {
            IslandConnectionData? connection = IslandManager.Instance.GetIslandConnectionData(found.fromIsland, _floor);
            _connectionMovingDataList.Remove(found);
            if (!_connectionMovingDataList.Contains(found)) ConnectionMovingData.GiveBack(found);
            if (connection is not null) connection.isAnySoldierMoving = false;
            ResetIsArmyMoving(soldierType);
            return;
        }
        Engine.Log.Info("isAnySoldierMoving could not be reset! " + this);
    }

    private void ResetIsArmyMoving(SoldierType soldierType)
    {
        if (soldierType == SoldierType.Enemy) AIManager.Instance.IsEnemyArmyMoving = false;
        else if (soldierType == SoldierType.Ally) ArmyManager.Instance.IsArmyMoving = false;
    }

    /// <summary>
    /// Applies the arrival rules (<see cref="ArrivalOutcome.Resolve"/>) for an army of
    /// <paramref name="soldierType"/> with <paramref name="soldierCount"/> soldiers, then wears
    /// the owner's colours.
    /// </summary>
    public void UpdateIslandData(SoldierType soldierType, int soldierCount)
    {
        if (!IsGameStarted) return;
        SoldierType owner = _soldierType;
        int count = _soldierCount;
        ArrivalOutcome outcome = ArrivalOutcome.Resolve(owner, count, _isBase, soldierType, soldierCount);
        switch (outcome.Effect)
        {
            case ArrivalEffect.Fight:
                Fight(soldierType, owner, count, soldierCount);
                break;
            case ArrivalEffect.Recruit:
                GainCoin(soldierType, outcome.Coins);
                Settle(outcome);
                ChangeSoldierSide(soldierType);
                _soldierList.Clear();
                PlayCaptureParticle();
                break;
            case ArrivalEffect.EnemyFill:
                // The enemy owns the base at once and its AI stops: its army waits for the fill.
                StartFill(enemyCapturing: true, soldierCount);
                AIManager.Instance.IsAIActive = false;
                Settle(outcome);
                break;
            case ArrivalEffect.PlayerFill:
                // The base stays the enemy's with nobody on it; the player's army cannot leave an
                // island it does not own, so it stays until the fill ends.
                StartFill(enemyCapturing: false, soldierCount);
                break;
            default:
                Settle(outcome);
                break;
        }
        ChangeIslandColor(_soldierType);
    }

    private void Settle(ArrivalOutcome outcome)
    {
        _soldierCount = outcome.Count;
        _soldierType = outcome.Owner;
    }

    private void StartFill(bool enemyCapturing, int armySize)
    {
        _isFillActive = true;
        _isEnemyCapturing = enemyCapturing;
        _captureSpeed = armySize;
    }

    private void GainCoin(SoldierType soldierType, int count)
    {
        if (soldierType == SoldierType.Ally) CanvasManager.Instance.CoinHasBeenCollected(count);
    }

    /// <summary>
    /// The neutral soldiers join the arriving side: each one's figure swells, shrinks away and
    /// is hidden within 0.8 s while its control joins the army list; the leader grows instead.
    /// </summary>
    private void ChangeSoldierSide(SoldierType soldierType)
    {
        foreach (GameObject soldier in _soldierList)
        {
            GameObject figure = soldier;
            figure.Transform.DoScale(new Vector3(2.5f), 0.3f).OnComplete(() =>
                figure.Transform.DoScale(Vector3.Zero, 0.5f).OnComplete(() => figure.SetActive(false)));

            ColorType color;
            if (soldierType == SoldierType.Ally)
            {
                ArmyManager.Instance.AllyControlList.Add(figure.AddComponent<AllyControl>());
                color = ColorType.Blue;
            }
            else if (soldierType == SoldierType.Enemy)
            {
                AIManager.Instance.EnemyControlList.Add(figure.AddComponent<EnemyControl>());
                color = ColorType.Red;
            }
            else
            {
                color = ColorType.Rim;
            }
            RecolourFigure(figure, color);
        }
        if (soldierType == SoldierType.Enemy) AIManager.Instance.MakeMainEnemyBigger(_soldierList.Count);
        else if (soldierType == SoldierType.Ally) ArmyManager.Instance.MakeMainCharacterBigger(_soldierList.Count);
    }

    /// <summary>
    /// Gives a recruit its new side's colour in every part dressed like its body (arms and legs
    /// too), leaving the parts of other colours, such as the head, as they are.
    /// </summary>
    private static void RecolourFigure(GameObject figure, ColorType color)
    {
        List<MeshRenderer> parts = figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (parts.Count == 0) return;
        var dress = parts[0].Material;
        foreach (MeshRenderer part in parts)
            if (ReferenceEquals(part.Material, dress)) ColorManager.Instance.ColorizeRenderer(part, color);
    }

    /// <summary>
    /// A fight between the defender holding <paramref name="defenderCount"/> and the attacker
    /// arriving with <paramref name="attackerCount"/>. It ends the level: the losses it orders
    /// empty at least one of the two armies.
    /// </summary>
    private void Fight(SoldierType attacker, SoldierType defender, int defenderCount, int attackerCount)
    {
        Engine.Sounds.Play(GameSounds.Fight);
        if (_isFillActive) _isFillActive = false;
        ArmyManager army = ArmyManager.Instance;
        AIManager ai = AIManager.Instance;
        GameObject? attackerIsland = attacker == SoldierType.Enemy ? ai.CurrentIsland : army.CurrentIsland;
        CameraManager camera = CameraManager.Instance;
        if (attackerIsland is not null) camera.SetFinishCamera(attackerIsland.Transform);
        camera.ActiveFinishCamera();
        GameManager.Instance.IsGameStarted = false;
        if (defender == SoldierType.Ally)
        {
            army.StopAllyMovement();
            ai.StopEnemyMovement();
            army.FightAllies();
            ai.FightEnemies();
        }
        else
        {
            ai.StopEnemyMovement();
            army.StopAllyMovement();
            ai.FightEnemies();
            army.FightAllies();
        }
        if (attackerIsland is not null) army.ActivateFightParticle(attackerIsland.Transform.Position);
        AdjustSoldierPositions();

        FightOutcome outcome = FightOutcome.Resolve(defender, defenderCount, attackerCount, army.AllyControlList.Count, ai.EnemyControlList.Count);
        _soldierType = outcome.Owner;
        army.KillAllies(outcome.KillAllies);
        ai.KillEnemies(outcome.KillEnemies);
        _soldierCount = outcome.SoldierCount;
        PlayCollideParticle();
    }

    /// <summary>Places the two leaders face to face on the player's island, the enemy leader never the larger.</summary>
    private void AdjustSoldierPositions()
    {
        GameObject? main = ArmyManager.Instance.MainCharacter;
        GameObject? enemy = AIManager.Instance.MainEnemy;
        GameObject? island = ArmyManager.Instance.CurrentIsland;
        if (main is null || enemy is null || island is null) return;
        float d = main.Transform.Position.Z >= enemy.Transform.Position.Z ? 2f : -2f;
        Vector3 p = island.Transform.Position;
        main.Transform.Position = new Vector3(p.X - d, p.Y, p.Z + d);
        enemy.Transform.Position = new Vector3(p.X + d, p.Y, p.Z - d);
        if (enemy.Transform.LocalScale.X < main.Transform.LocalScale.X) enemy.Transform.LocalScale = main.Transform.LocalScale * 0.8f;
        LookRotationWhenFighting();
    }

    /// <summary>
    /// The base capture fill: while the game is on, the bar moves toward full by
    /// (frame time ÷ 20 × the capturing army's size), so an army of N takes 20 ÷ N seconds. When
    /// it is full the base has fallen and the level ends.
    /// </summary>
    private void IfBaseCaptured()
    {
        if (!_isFillActive || !IsGameStarted) return;
        if (_captureFillImage is null) return;
        float step = Engine.Time.DeltaTime / FILL_SECONDS_PER_SOLDIER * _captureSpeed;
        _captureFillImage.FillAmount = EngineMath.MoveTowards(_captureFillImage.FillAmount, 1f, step);
        if (_captureFillImage.FillAmount != 1f) return;

        ColorManager colors = ColorManager.Instance;
        CameraManager camera = CameraManager.Instance;
        MeshRenderer? floorRenderer = _floor?.GetComponent<MeshRenderer>();
        if (_isEnemyCapturing)
        {
            if (floorRenderer is not null) floorRenderer.Material = colors.RedMaterial;
            GameObject? at = AIManager.Instance.CurrentIsland;
            if (at is not null) camera.SetFinishCamera(at.Transform);
            camera.ActiveFinishCamera();
            GameManager.Instance.IsGameStarted = false;
            ArmyManager.Instance.StopAllyMovement();
            AIManager.Instance.WhenLose();
            ChangeIslandColor(SoldierType.Enemy);
        }
        else
        {
            if (floorRenderer is not null) floorRenderer.Material = colors.BlueMaterial;
            GameObject? at = ArmyManager.Instance.CurrentIsland;
            if (at is not null) camera.SetFinishCamera(at.Transform);
            camera.ActiveFinishCamera();
            GameManager.Instance.IsGameStarted = false;
            ArmyManager.Instance.StopAllyMovement();
            ArmyManager.Instance.WhenWin();
            ChangeIslandColor(SoldierType.Ally);
        }
        CanvasManager.Instance.DeactivateHudScreen();
    }
}
