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
    private const float MIN_SCALE = 1e-3f;

    /// <summary>
    /// A walker that has come this near its spot and got no nearer (by <see cref="STALL_PROGRESS"/>)
    /// for <see cref="STALL_SECONDS"/> stops where it stands. Two soldiers whose spots lay each
    /// behind the other met face to face at the end of a march and pushed against each other for
    /// ever, walking on the spot long after the army had arrived.
    /// </summary>
    public const float STALL_REACH = 2f;

    /// <summary>How long a walker near its spot may make no headway before it stops there.</summary>
    public const float STALL_SECONDS = 1f;

    /// <summary>How much nearer its spot a walker must come to count as getting on.</summary>
    public const float STALL_PROGRESS = 0.05f;

    /// <summary>A soldier whose feet are this far under the ground has fallen into the water.</summary>
    public const float FALLEN_BELOW = -0.5f;

    /// <summary>How far from height 0 a probe may meet the ground and still count it.</summary>
    public const float GROUND_LEVEL_TOLERANCE = 0.05f;

    /// <summary>How far ahead on the road a soldier on its way aims.</summary>
    public const float ROAD_LOOKAHEAD = 3f;

    /// <summary>How far from a road's centre line a soldier may keep to its own lane: a road is four units wide, and a probe reaches half a unit out.</summary>
    public const float ROAD_LANES = 1.25f;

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
    private RoadLine _road;
    private bool _followsRoad;
    private float _nearestSoFar = float.MaxValue;
    private float _withoutHeadway;
    private List<Vector3> _positionList = new(PROBES);
    private List<Vector3> _offsetList = new(PROBES);

    // The body's collider and its size as the figure was made; see KeepBodySize.
    private CapsuleCollider? _body;
    private float _bodyRadius;
    private float _bodyHeight;
    private Vector3 _bodyCenter;
    private Vector3 _bodyScale = Vector3.One;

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

    /// <summary>
    /// Before each physics step: the body keeps a soldier's size, however large the figure has
    /// grown, and a walking soldier that has fallen into the water is put back on its spot. A
    /// crowd, fast and large, can still push one over a floor's edge beside the road; down there
    /// no probe finds ground and it would walk for ever.
    /// </summary>
    protected override void FixedUpdate()
    {
        KeepBodySize();
        if (_isMovementActive && Transform.Position.Y < FALLEN_BELOW) PutBackOnSpot();
    }

    private void PutBackOnSpot()
    {
        Transform.Position = _positionToMove;
        _followsRoad = false;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!_isMovementActive)
        {
            HoldGround();
            return;
        }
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
        if (_body is null && GetComponent<CapsuleCollider>() is CapsuleCollider body)
        {
            _body = body;
            _bodyRadius = body.Radius;
            _bodyHeight = body.Height;
            _bodyCenter = body.Center;
        }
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

    protected virtual void RegisterEvents() { }

    /// <summary>Starts walking to (x, 0, z) of the point; the new target counts from the next frame.</summary>
    public void TriggerSoldierMovement(Vector3 positionToMove)
    {
        _followsRoad = false;
        PositionToMove = positionToMove;
        _isMovementActive = true;
        _nearestSoFar = float.MaxValue;
        _withoutHeadway = 0f;
        RunAnimationControl(true);
    }

    /// <summary>
    /// Starts walking to (x, 0, z) of <paramref name="positionToMove"/> along <paramref name="road"/>:
    /// the probes seek a point on the road's centre line <see cref="ROAD_LOOKAHEAD"/> ahead of the
    /// soldier until it has passed the road's end or is no farther from its target than the end
    /// is, then the target itself. A road is four units wide and the formation nine: a soldier
    /// heading straight for a spot off to the side came to the floor's edge beside the road,
    /// where every probe nearer its spot lay over water, and stayed there.
    /// </summary>
    public void TriggerSoldierMovement(Vector3 positionToMove, RoadLine road)
    {
        TriggerSoldierMovement(positionToMove);
        _road = new RoadLine(road.Start with { Y = 0f }, road.End with { Y = 0f });
        _followsRoad = _road.Length > 0f;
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
            // Only ground at ground level counts: a flagstone still dropping into place (or rising
            // from below) is not yet the road. A soldier faster than the laying stepped onto one
            // in the air, stopped there within reach of its spot and hung at that height after the
            // stone had gone on down.
            if (physics.Raycast(_rayMain.Origin, _rayMain.Direction, out RaycastHit hit, PROBE_REACH, _islandLayer) &&
                MathF.Abs(hit.Point.Y) <= GROUND_LEVEL_TOLERANCE)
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
        Vector3 goal = _followsRoad ? RoadGoal(best) : _positionToMove;
        float bestDistance = -1f;
        for (int i = 0; i < _positionList.Count; i++)
        {
            float d = Vector3.Distance(_positionList[i], goal);
            if (bestDistance == -1f || d < bestDistance)
            {
                best = _positionList[i];
                bestDistance = d;
            }
        }
        _closestPointToTargetPosition = best;
    }

    /// <summary>
    /// Heads for the chosen probe point, or stops within reach of the target. The walk sets the
    /// body's speed across the ground only and leaves its fall to gravity: a soldier that a crowd
    /// pushed up onto another's feet was held up there while it walked, every frame's velocity
    /// taking its fall away, and so it never came within reach of a spot on the ground.
    /// </summary>
    protected void MoveSoldier()
    {
        if (!_isMovementActive) return;
        Vector3 position = Transform.Position;
        float distance = Vector3.Distance(position, _positionToMove);
        if (distance <= ARRIVAL_DISTANCE || Stalled(distance))
        {
            ResetValues();
            return;
        }
        Vector3 toward = _closestPointToTargetPosition - position;
        _direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        if (_rigidbody is not null)
        {
            float fall = MathF.Min(0f, _rigidbody.Velocity.Y);
            _rigidbody.Velocity = new Vector3(_direction.X * _movementSpeed, fall, _direction.Z * _movementSpeed);
        }
    }

    /// <summary>Whether the walker has made no headway near its spot for too long; counts the time as it goes.</summary>
    private bool Stalled(float distance)
    {
        if (distance < _nearestSoFar - STALL_PROGRESS)
        {
            _nearestSoFar = distance;
            _withoutHeadway = 0f;
            return false;
        }
        _withoutHeadway += Engine.Time.DeltaTime;
        return distance <= STALL_REACH && _withoutHeadway >= STALL_SECONDS;
    }

    /// <summary>
    /// A standing soldier keeps its place: a walker that brushes past or pushes it leaves it no
    /// speed of its own. The bodies have no friction with the ground, so a soldier bumped at its
    /// spot slid on at the walker's speed right across the island and over the far edge.
    /// </summary>
    private void HoldGround()
    {
        Rigidbody? body = _rigidbody;
        if (body is null || body.IsSleeping) return;
        Vector3 v = body.Velocity;
        if (v.X == 0f && v.Z == 0f) return;
        body.Velocity = new Vector3(0f, v.Y, 0f);
    }

    /// <summary>Faces the walking direction. With no direction (no ground found) the soldier keeps the way it faced.</summary>
    protected void LookRotation()
    {
        if (!_isMovementActive) return;
        if (_direction.LengthSquared() == 0f) return;
        Transform.Rotation = EngineMath.LookRotation(_direction, Vector3.UnitY);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The point of the road the soldier heads for from <paramref name="position"/>, or its target once it is through.</summary>
    private Vector3 RoadGoal(Vector3 position)
    {
        float length = _road.Length;
        Vector3 along = (_road.End - _road.Start) / length;
        float t = Vector3.Dot(new Vector3(position.X, 0f, position.Z) - _road.Start, along);
        if (t >= length || Flat(position - _positionToMove) <= Flat(_road.End - _positionToMove))
        {
            _followsRoad = false;
            return _positionToMove;
        }
        // Not held at the road's end, nor drawn to the centre line: soldiers aiming at one point
        // or one line stood in one another's way. Each keeps its own lane across the road, those
        // beside it come in to its edge, so they arrive in the order they stand across it.
        var side = new Vector3(-along.Z, 0f, along.X);
        float across = Vector3.Dot(new Vector3(position.X, 0f, position.Z) - _road.Start, side);
        float lane = Math.Clamp(across, -ROAD_LANES, ROAD_LANES);
        // Behind the road's start too: the army forms its lanes on its own floor before it comes
        // to the edge, rather than crowding in beside the road's head and off the floor. A soldier
        // out beside the lanes aims less far ahead, the farther out it stands, down to straight
        // across: aiming far ahead, one at the floor's edge beside the road found every probe
        // toward its aim over the water and went to and fro along the edge.
        float ahead = MathF.Max(0f, ROAD_LOOKAHEAD - 2f * (MathF.Abs(across) - ROAD_LANES));
        return _road.Start + along * (t + ahead) + side * lane;
    }

    /// <summary>Arrival: idle, target where it stands, body still, walk off.</summary>
    protected void ResetValues()
    {
        _isMovementActive = false;
        _followsRoad = false;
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

    /// <summary>
    /// Gives the collider the soldier's own size at the figure's present scale. A leader grows
    /// with every recruit (up to five times and a little past), and a collider grown with it was
    /// wider than the road and the gaps between formation spots: such a leader stuck on the way
    /// and the army behind it with it, or stood on its own soldiers' heads at the end and never
    /// came within reach of its spot, while the soldiers whose spots lay inside it pushed on for
    /// ever. The growth is the figure's show of strength; its footprint stays a soldier's.
    /// </summary>
    private void KeepBodySize()
    {
        if (_body is null) return;
        Vector3 scale = Transform.LossyScale;
        if (scale == _bodyScale) return;
        float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float up = MathF.Abs(scale.Y);
        // A figure shrunk to nothing (a recruit's last moment) keeps what it had.
        if (across < MIN_SCALE || up < MIN_SCALE) return;
        _bodyScale = scale;
        _body.Radius = _bodyRadius / across;
        _body.Height = _bodyHeight / up;
        _body.Center = new Vector3(Unscaled(_bodyCenter.X, scale.X), Unscaled(_bodyCenter.Y, scale.Y), Unscaled(_bodyCenter.Z, scale.Z));
    }

    private static float Unscaled(float value, float scale) => value == 0f ? 0f : value / scale;

    /// <summary>The point with the soldier's own height, so that the walk stays horizontal.</summary>
    protected Vector3 ReturnHitPointWithoutY(Vector3 point) => new(point.X, Transform.Position.Y, point.Z);
}
