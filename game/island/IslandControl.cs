using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.Island;

/// <summary>
/// One island: its owner and soldier count, the bookkeeping of armies on their way to and from
/// it, and how it shows its state (colours, counter, arrow, doors). This form carries what the
/// order path needs: the pending lists, the release of a road and an army when the army arrives,
/// and the arrivals that only hand the island over. Neutral captures, fights and base captures
/// are not part of it yet.
/// </summary>
public partial class IslandControl : Behaviour
{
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

    /// <summary>The running fill is the opponent's.</summary>
    public bool IsEnemyCapturing { get => _isEnemyCapturing; set => _isEnemyCapturing = value; }

    /// <summary>The island is a side's base; set by the level.</summary>
    public bool IsBase { get => _isBase; set => _isBase = value; }

    /// <summary>Fill speed factor: the size of the army that started the fill.</summary>
    public float CaptureSpeed { get => _captureSpeed; set => _captureSpeed = value; }

    /// <summary>The capture bar; set by the level.</summary>
    public Image? CaptureFillImage { get => _captureFillImage; set => _captureFillImage = value; }

    internal ParticleSystem? CaptureParticle { get => _captureParticle; set => _captureParticle = value; }
    internal ParticleSystem? CollideParticle { get => _collideParticle; set => _collideParticle = value; }

    /// <summary>The neighbour highlight.</summary>
    public ParticleSystem? GlowParticle { get => _glowParticle; set => _glowParticle = value; }

    internal IslandCanvasData AllyCanvasData { get => _allyCanvasData; set => _allyCanvasData = value; }
    internal IslandCanvasData EnemyCanvasData { get => _enemyCanvasData; set => _enemyCanvasData = value; }
    internal IslandCanvasData UnbiasedCanvasData { get => _unbiasedCanvasData; set => _unbiasedCanvasData = value; }

    /// <summary>The pieces of a base's castle; set by the level.</summary>
    public List<GameObject> CastleParts { get => _castleParts; set => _castleParts = value; }

    /// <summary>The island's animation controller ("Scale").</summary>
    public Animator? Animator { get => _animator; set => _animator = value; }

    /// <summary>Pivot of the direction arrow; set by the level.</summary>
    internal GameObject? ArrowOrigin { get => _arrowOrigin; set => _arrowOrigin = value; }

    private GameObject? DoorToMove { get => _doorToMove; set => _doorToMove = value; }
    private Vector3 DoorTargetPosition { get => _doorTargetPosition; set => _doorTargetPosition = value; }

    /// <summary>Soldiers on the island.</summary>
    public int SoldierCount { get => _soldierCount; set => _soldierCount = value; }

    /// <summary>The island's owner.</summary>
    public SoldierType SoldierType { get => _soldierType; set => _soldierType = value; }

    /// <summary>The island object (the floor): the island's identity everywhere else.</summary>
    public GameObject? Floor { get => _floor; set => _floor = value; }

    /// <summary>The coloured parts, each with the door direction it faces; set by the level.</summary>
    internal List<DoorData> DoorList { get => _doorList; set => _doorList = value; }

    /// <summary>The neutral soldiers standing on the island; set by the level.</summary>
    public List<GameObject> SoldierList { get => _soldierList; set => _soldierList = value; }

    /// <summary>Armies ordered onto the island and not yet arrived.</summary>
    public List<IslandControlData> IslandControlEnterList { get => _islandControlEnterList; set => _islandControlEnterList = value; }

    /// <summary>Armies ordered away from the island and not yet gone.</summary>
    public List<IslandControlData> IslandControlExitList { get => _islandControlExitList; set => _islandControlExitList = value; }

    /// <summary>The road each arriving army travels.</summary>
    public List<ConnectionMovingData> ConnectionMovingDataList { get => _connectionMovingDataList; set => _connectionMovingDataList = value; }

    private ColorManager? ColorManagerInstance { get => _colorManagerInstance; set => _colorManagerInstance = value; }
    private IslandManager? IslandManagerInstance { get => _islandManagerInstance; set => _islandManagerInstance = value; }

    /// <summary>The player's army manager.</summary>
    public ArmyManager? ArmyManagerInstance { get => _armyManagerInstance; set => _armyManagerInstance = value; }

    /// <summary>The opponent's manager.</summary>
    public AIManager? AIManagerInstance { get => _aIManagerInstance; set => _aIManagerInstance = value; }

    protected override void Start() => Initialize();

    /// <summary>Empty pending lists, the owner's colours, and the counter shown already in the menu.</summary>
    public void Initialize()
    {
        _isFillActive = false;
        _isEnemyCapturing = false;
        _animator = GetComponent<Animator>();
        _colorManagerInstance = ColorManager.Instance;
        _islandManagerInstance = IslandManager.Instance;
        _armyManagerInstance = ArmyManager.Instance;
        _aIManagerInstance = AIManager.Instance;
        _islandControlEnterList = new List<IslandControlData>();
        _islandControlExitList = new List<IslandControlData>();
        _connectionMovingDataList = new List<ConnectionMovingData>();
        ChangeIslandColor(_soldierType);
        UpdateIslandCanvas(true);
    }

    /// <summary>Nothing to join.</summary>
    public void RegisterEvents() { }

    /// <summary>Sets the count to 0.</summary>
    public void ResetIsland() => _soldierCount = 0;

    private static bool IsGameStarted => GameManager.Instance.IsGameStarted;

    /// <summary>A soldier of <paramref name="soldierType"/> entered: the first of an awaited army settles its arrival.</summary>
    public void SoldiersEnteredToIsland(SoldierType soldierType)
    {
        IslandControlData? arrived = null;
        foreach (IslandControlData entry in _islandControlEnterList.ToArray())
        {
            if (entry.soldierType != soldierType) continue;
            ResetConnectionData(soldierType);
            UpdateIslandData(soldierType, entry.soldierCount);
            arrived = entry;
        }
        if (arrived is not null)
        {
            _islandControlEnterList.Remove(arrived);
            UpdateIslandCanvas(false);
        }
        ArmyManager army = ArmyManager.Instance;
        if (soldierType == SoldierType.Ally && ReferenceEquals(army.CurrentIsland, _floor))
        {
            IslandManager.Instance.ChangeSubscribedIslandsOutlineMaterial(_floor);
            IslandManager.Instance.IslandScaleAnimation(_floor, true);
        }
    }

    /// <summary>A soldier of <paramref name="soldierType"/> left: the first of a departing army empties the island; the owner stays.</summary>
    public void SoldiersExitedFromIsland(SoldierType soldierType)
    {
        IslandControlData? left = null;
        foreach (IslandControlData entry in _islandControlExitList)
        {
            if (entry.soldierType != soldierType) continue;
            _soldierCount = 0;
            left = entry;
        }
        if (left is not null)
        {
            _islandControlExitList.Remove(left);
            UpdateIslandCanvas(false);
        }
        if (soldierType == SoldierType.Ally) IslandManager.Instance.IslandScaleAnimation(_floor, false);
    }

    /// <summary>Frees the road the arrived army walked and lets that army take orders again.</summary>
    public void ResetConnectionData(SoldierType soldierType)
    {
        ConnectionMovingData? moving = null;
        foreach (ConnectionMovingData m in _connectionMovingDataList)
        {
            if (m.soldierType == soldierType && ReferenceEquals(m.toIsland, _floor))
            {
                moving = m;
                break;
            }
        }
        if (moving is null || !EngineObject.Exists(moving.fromIsland))
        {
            Log.Info("isAnySoldierMoving could not be reset! " + this);
            return;
        }
        IslandConnectionData? connection = IslandManager.Instance.GetIslandConnectionData(moving.fromIsland, _floor);
        _connectionMovingDataList.Remove(moving);
        if (connection is not null) connection.isAnySoldierMoving = false;
        ResetIsArmyMoving(soldierType);
    }

    private void ResetIsArmyMoving(SoldierType soldierType)
    {
        if (soldierType == SoldierType.Enemy) AIManager.Instance.IsEnemyArmyMoving = false;
        else if (soldierType == SoldierType.Ally) ArmyManager.Instance.IsArmyMoving = false;
    }

    /// <summary>The arrival of <paramref name="soldierCount"/> soldiers of <paramref name="soldierType"/>, while the game runs.</summary>
    public void UpdateIslandData(SoldierType soldierType, int soldierCount)
    {
        if (!IsGameStarted) return;
        if (_soldierType == soldierType)
        {
            _soldierCount = soldierCount;
        }
        else if (_soldierType == SoldierType.Empty ||
                 (_soldierType is SoldierType.Ally or SoldierType.Enemy && soldierType is SoldierType.Ally or SoldierType.Enemy &&
                  _soldierCount <= 0 && !_isBase))
        {
            // An island nobody holds goes to whoever arrives.
            _soldierCount = soldierCount;
            _soldierType = soldierType;
        }
        ChangeIslandColor(_soldierType);
    }
}
