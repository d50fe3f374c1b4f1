using System.Globalization;
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

/// <summary>
/// A stand-alone character for trying out the soldiers' probe-ray walking without armies or
/// islands: click a point and it walks there over whatever ground its eight probes find. It
/// probes every frame, walking or not, at its own height one unit out, on every default layer.
/// </summary>
public class Basic_Nav_Mesh : Behaviour
{
    private const float PICK_REACH = 1000f;
    private const float PROBE_REACH = 20f;
    private const float ARRIVAL_DISTANCE = 1.0f;
    private const float SPEED = 10f;

    /// <summary>Every layer but "Ignore Raycast", which is what a ray without a mask tests.</summary>
    private static readonly int DefaultLayers = ~Layers.GetMask("Ignore Raycast");

    private bool _isMovementActive;
    private Ray _rayMain;

    /// <summary>The record of the last probe ray that hit.</summary>
    public RaycastHit raycastHit;

    private Vector3 _targetPosition;
    private Vector3 _closestPointToTargetPosition;
    private List<Vector3> _positionList = new();
    private List<Vector3> _offsetList = new();
    private Rigidbody? _rigidbody;

    private bool IsMovementActive { get => _isMovementActive; set => _isMovementActive = value; }
    private Ray RayMain { get => _rayMain; set => _rayMain = value; }
    private Vector3 TargetPosition { get => _targetPosition; set => _targetPosition = value; }
    private Vector3 ClosestPointToTargetPosition { get => _closestPointToTargetPosition; set => _closestPointToTargetPosition = value; }
    private List<Vector3> PositionList { get => _positionList; set => _positionList = value; }
    private List<Vector3> OffsetList { get => _offsetList; set => _offsetList = value; }
    private Rigidbody? Rigidbody { get => _rigidbody; set => _rigidbody = value; }

    /// <summary>Walking toward the clicked point; for the scene's overlay and tests.</summary>
    public bool IsWalking => _isMovementActive;

    /// <summary>The clicked target, at the character's own height.</summary>
    public Vector3 Target => _targetPosition;

    /// <summary>Nothing to set up: the start-up step does it.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    protected override void Awake() { }

    protected override void FixedUpdate() { }

    protected override void Start()
    {
        _isMovementActive = false;
        Vector3 p = Transform.Position;
        _closestPointToTargetPosition = p;
        _targetPosition = p;
        _positionList = new List<Vector3>(8);
        _offsetList = new List<Vector3>(8)
        {
            new(0, 0, 1), new(-1, 0, 0), new(1, 0, 0), new(0, 0, -1),
            Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(-1, 0, 1)),
            Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Normalize(new Vector3(-1, 0, -1)),
        };
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        InputFunction();
        HitRaysAndSaveThem();
        UpdateClosestPosition();
        MoveCharacter();
        ResetVariables();
        Engine.Log.Info("Distance: " + Vector3.Distance(_targetPosition, Transform.Position).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A press picks a new target where the pointer's ray meets the scene; any press starts walking, hit or not.</summary>
    private void InputFunction()
    {
        if (!Engine.Pointer.PressedThisFrame) return;
        Camera? camera = Engine.MainCamera;
        if (camera is not null)
        {
            Ray ray = camera.ScreenPointToRay(Engine.Pointer.Position);
            if (Engine.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, PICK_REACH, DefaultLayers))
                _targetPosition = ReturnHitPointWithoutY(hit.Point);
        }
        _isMovementActive = true;
    }

    private void HitRaysAndSaveThem()
    {
        Vector3 position = Transform.Position;
        PhysicsWorld physics = Engine.Physics;
        for (int i = 0; i < _offsetList.Count; i++)
        {
            Vector3 origin = position + _offsetList[i];
            if (physics.Raycast(origin, new Vector3(0, -1, 0), out RaycastHit hit, PROBE_REACH, DefaultLayers))
            {
                raycastHit = hit;
                _positionList.Add(ReturnHitPointWithoutY(hit.Point));
            }
        }
    }

    /// <summary>The probe point nearest the target; with none the world origin, so a character off the ground heads for it.</summary>
    private void UpdateClosestPosition()
    {
        Vector3 best = Vector3.Zero;
        float bestDistance = -1f;
        for (int i = 0; i < _positionList.Count; i++)
        {
            float d = Vector3.Distance(_positionList[i], _targetPosition);
            if (bestDistance == -1f || d < bestDistance)
            {
                best = _positionList[i];
                bestDistance = d;
            }
        }
        _closestPointToTargetPosition = best;
    }

    private void MoveCharacter()
    {
        if (!_isMovementActive) return;
        Vector3 position = Transform.Position;
        if (Vector3.Distance(_targetPosition, position) > ARRIVAL_DISTANCE)
        {
            Vector3 toward = _closestPointToTargetPosition - position;
            Vector3 direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
            if (_rigidbody is not null) _rigidbody.Velocity = direction * SPEED;
        }
        else
        {
            _isMovementActive = false;
            if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
        }
    }

    private void ResetVariables() => _positionList.Clear();

    private Vector3 ReturnHitPointWithoutY(Vector3 point) => new(point.X, Transform.Position.Y, point.Z);
}
