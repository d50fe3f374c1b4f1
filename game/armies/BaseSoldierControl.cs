using System.Numerics;
using Varnhold.Data;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;

namespace Varnhold.Soldier;

/// <summary>
/// Walks one soldier to the point its army manager gives it. Every frame it probes the ground
/// with eight short vertical rays around itself, keeps the probe points that land on the
/// "Island" layer (floors and landed flagstones) and heads for the one nearest the target:
/// greedy, no path planning. Once walking it allocates nothing per frame.
/// </summary>
public abstract class BaseSoldierControl : Behaviour
{
    private const float PROBE_HEIGHT = 2f;
    private const float PROBE_REACH = 20f;
    private const float ARRIVAL_DISTANCE = 0.5f;
    private const int PROBES = 8;

    // The layer names as arrays made once: a recruit starts up in the middle of play, and a
    // params call would make a new array each time.
    private static readonly string[] ISLAND_LAYER_NAMES = { "Island" };
    private static readonly string[] GROUND_LAYER_NAMES = { "Ground" };

    private bool _isMovementActive;
    private int _groundLayer;
    private int _islandLayer;
    private readonly int _walkHash;
    private readonly int _fightHash;
    private readonly int _victoryHash;
    private readonly int _lastPunchHash;
    private readonly int _lastPunchHashEnemy;
    private float _rayDistanceDivider;
    private float _movementSpeed;
    private Vector3 _positionToMove;
    private Vector3 _direction;
    private GameObject? _splashImage;
    private Animator? _animator;
    private Rigidbody? _rigidbody;
    private List<RayData> _rayDataList = new();
    private ArmyManager? _armyManagerInstance;
    private AIManager? _aIManagerInstance;
    private ColorManager? _colorManagerInstance;
    private Ray _rayMain;

    /// <summary>The record of the last probe ray that hit.</summary>
    public RaycastHit raycastHit;

    private Vector3 _closestPointToTargetPosition;
    private List<Vector3> _positionList = new(PROBES);
    private List<Vector3> _offsetList = new(PROBES);

    protected BaseSoldierControl()
    {
        _walkHash = AnimatorParameterIds.Id("Walk");
        _fightHash = AnimatorParameterIds.Id("Fight");
        _victoryHash = AnimatorParameterIds.Id("Victory");
        _lastPunchHash = AnimatorParameterIds.Id("LastPunch");
        _lastPunchHashEnemy = AnimatorParameterIds.Id("LastPunchEnemy");
    }

    /// <summary>True while the soldier walks; the per-frame steps do nothing otherwise.</summary>
    public bool IsMovementActive { get => _isMovementActive; set => _isMovementActive = value; }

    /// <summary>Walking speed in units per second, from the level.</summary>
    public float MovementSpeed { get => _movementSpeed; set => _movementSpeed = value; }

    /// <summary>The target point. Whoever sets it, its height is kept at 0.</summary>
    public Vector3 PositionToMove { get => _positionToMove; set => _positionToMove = new Vector3(value.X, 0f, value.Z); }

    /// <summary>The soldier's rigid body.</summary>
    public Rigidbody? Rigidbody { get => _rigidbody; set => _rigidbody = value; }

    /// <summary>Identifier of the enemy's last-punch trigger.</summary>
    public int LastPunchHashEnemy => _lastPunchHashEnemy;

    protected int GroundLayer { get => _groundLayer; set => _groundLayer = value; }
    protected int IslandLayer { get => _islandLayer; set => _islandLayer = value; }
    protected int WalkHash => _walkHash;
    protected int FightHash => _fightHash;
    protected int VictoryHash => _victoryHash;
    protected int LastPunchHash => _lastPunchHash;
    protected float RayDistanceDivider { get => _rayDistanceDivider; set => _rayDistanceDivider = value; }
    protected Vector3 Direction { get => _direction; set => _direction = value; }

    /// <summary>The soldier's splash mark, from the level.</summary>
    public GameObject? SplashImage { get => _splashImage; set => _splashImage = value; }

    protected Animator? Animator { get => _animator; set => _animator = value; }
    protected List<RayData> RayDataList { get => _rayDataList; set => _rayDataList = value; }
    protected ArmyManager? ArmyManagerInstance { get => _armyManagerInstance; set => _armyManagerInstance = value; }
    protected AIManager? AIManagerInstance { get => _aIManagerInstance; set => _aIManagerInstance = value; }
    protected ColorManager? ColorManagerInstance { get => _colorManagerInstance; set => _colorManagerInstance = value; }
    protected Ray RayMain { get => _rayMain; set => _rayMain = value; }
    protected Vector3 ClosestPointToTargetPosition { get => _closestPointToTargetPosition; set => _closestPointToTargetPosition = value; }
    protected List<Vector3> PositionList { get => _positionList; set => _positionList = value; }
    protected List<Vector3> OffsetList { get => _offsetList; set => _offsetList = value; }

    protected override void Start() => Initialize();

    /// <summary>
    /// A soldier's step reads the ground through ray casts and changes only its own object, body
    /// and animator, so thousands of them update side by side.
    /// </summary>
    protected override bool UpdatesInParallel => true;

    protected override void Update()
    {
        HitRaysAndSaveThem();
        UpdateClosestPosition();
        MoveSoldier();
        LookRotation();
    }

    /// <summary>Sets the soldier up idle where it stands, with its eight probe offsets.</summary>
    protected virtual void Initialize()
    {
        _rayDistanceDivider = 2.0f;
        _isMovementActive = false;
        Vector3 p = Transform.Position;
        _positionToMove = new Vector3(p.X, 0f, p.Z);
        _direction = Vector3.Zero;
        _islandLayer = Layers.GetMask(ISLAND_LAYER_NAMES);
        _groundLayer = Layers.GetMask(GROUND_LAYER_NAMES);
        _rigidbody = GetComponent<Rigidbody>();
        _animator = GetComponent<Animator>();
        _armyManagerInstance = ArmyManager.Instance;
        _aIManagerInstance = AIManager.Instance;
        _colorManagerInstance = ColorManager.Instance;
        _closestPointToTargetPosition = p;
        // The lists made with the soldier are emptied, not replaced: recruits start up mid-play.
        _positionList.Clear();
        _offsetList.Clear();
        Vector3 up2 = Vector3.UnitY * PROBE_HEIGHT;
        float d = _rayDistanceDivider;
        _offsetList.Add(up2 + new Vector3(0, 0, 1) / d);
        _offsetList.Add(up2 + new Vector3(-1, 0, 0) / d);
        _offsetList.Add(up2 + new Vector3(1, 0, 0) / d);
        _offsetList.Add(up2 + new Vector3(0, 0, -1) / d);
        _offsetList.Add(up2 + Vector3.Normalize(new Vector3(1, 0, 1)) / d);
        _offsetList.Add(up2 + Vector3.Normalize(new Vector3(-1, 0, 1)) / d);
        _offsetList.Add(up2 + Vector3.Normalize(new Vector3(1, 0, -1)) / d);
        _offsetList.Add(up2 + Vector3.Normalize(new Vector3(-1, 0, -1)) / d);
    }

    /// <summary>Nothing to join.</summary>
    protected virtual void RegisterEvents() { }

    /// <summary>Starts walking to (x, 0, z) of the point; the new target counts from the next frame.</summary>
    public void TriggerSoldierMovement(Vector3 positionToMove)
    {
        PositionToMove = positionToMove;
        _isMovementActive = true;
        RunAnimationControl(true);
    }

    /// <summary>Sets the "Walk" bool.</summary>
    public void RunAnimationControl(bool value)
    {
        if (_animator is null) return;
        _animator.SetBool(AnimatorParameterIds.Name(_walkHash), value);
    }

    /// <summary>Fires "Fight".</summary>
    public void TriggerFightAnimation()
    {
        if (_animator is null) return;
        _animator.SetTrigger(AnimatorParameterIds.Name(_fightHash));
    }

    /// <summary>Fires "Victory".</summary>
    public void TriggerVictoryAnimation()
    {
        if (_animator is null) return;
        _animator.SetTrigger(AnimatorParameterIds.Name(_victoryHash));
    }

    /// <summary>Fires the side's last punch: "LastPunchEnemy" for the opponent's soldiers, "LastPunch" for the player's.</summary>
    public void TriggerLastPunchAnimation()
    {
        if (_animator is null) return;
        _animator.SetTrigger(AnimatorParameterIds.Name(this is EnemyControl ? _lastPunchHashEnemy : _lastPunchHash));
    }

    /// <summary>Casts the eight probes and keeps where they land, at the soldier's own height.</summary>
    protected void HitRaysAndSaveThem()
    {
        if (!_isMovementActive) return;
        _positionList.Clear();
        Vector3 position = Transform.Position;
        PhysicsWorld physics = Engine.Physics;
        for (int i = 0; i < _offsetList.Count; i++)
        {
            _rayMain = new Ray(position + _offsetList[i], new Vector3(0, -1, 0));
            if (physics.Raycast(_rayMain.Origin, _rayMain.Direction, out RaycastHit hit, PROBE_REACH, _islandLayer))
            {
                raycastHit = hit;
                // The soldier's own height, as ReturnHitPointWithoutY gives it, read once for all eight.
                _positionList.Add(new Vector3(hit.Point.X, position.Y, hit.Point.Z));
            }
        }
    }

    /// <summary>Picks the probe point nearest the target; equal distances keep the earlier probe, none keeps the soldier's place.</summary>
    protected void UpdateClosestPosition()
    {
        if (!_isMovementActive) return;
        Vector3 best = Transform.Position;
        float bestDistance = -1f;
        for (int i = 0; i < _positionList.Count; i++)
        {
            float d = Vector3.Distance(_positionList[i], _positionToMove);
            if (bestDistance == -1f || d < bestDistance)
            {
                best = _positionList[i];
                bestDistance = d;
            }
        }
        _closestPointToTargetPosition = best;
    }

    /// <summary>Heads for the chosen probe point, or stops within reach of the target.</summary>
    protected void MoveSoldier()
    {
        if (!_isMovementActive) return;
        Vector3 position = Transform.Position;
        if (Vector3.Distance(position, _positionToMove) > ARRIVAL_DISTANCE)
        {
            Vector3 toward = _closestPointToTargetPosition - position;
            _direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
            if (_rigidbody is not null) _rigidbody.Velocity = _direction * _movementSpeed;
        }
        else
        {
            ResetValues();
        }
    }

    /// <summary>Faces the walking direction. With no direction (no ground found) the soldier keeps the way it faced.</summary>
    protected void LookRotation()
    {
        if (!_isMovementActive) return;
        if (_direction.LengthSquared() == 0f) return;
        Transform.Rotation = EngineMath.LookRotation(_direction, Vector3.UnitY);
    }

    /// <summary>Arrival: idle, target where it stands, body still, walk off.</summary>
    protected void ResetValues()
    {
        _isMovementActive = false;
        _positionList.Clear();
        Vector3 p = Transform.Position;
        _positionToMove = new Vector3(p.X, 0f, p.Z);
        _direction = Vector3.Zero;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
        RunAnimationControl(false);
    }

    /// <summary>The point with the soldier's own height, so that the walk stays horizontal.</summary>
    protected Vector3 ReturnHitPointWithoutY(Vector3 point) => new(point.X, Transform.Position.Y, point.Z);
}
