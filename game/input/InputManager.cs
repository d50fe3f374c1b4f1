using System.Numerics;
using Extensions;
using Varnhold.Enums;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// Turns the player's one-finger gesture into an order: a press on the ground shows the arrow of
/// the army's island; a drag picks the one of eight compass angles whose road looks, on screen,
/// most like the drag's direction and, where the island has a neighbour that way, turns the arrow
/// there and highlights it; the release asks the island manager to move the army to the island highlighted last.
/// </summary>
public partial class InputManager : SingletonDestroyable<InputManager>
{
    private bool _isMouseButtonDown;
    private int _groundLayer;
    private int _islandLayer;
    private float _rayDepth;
    private float _mouseThreshold;
    private List<float> _angleList = new();
    private Ray _ray;
    private Vector3 _firstMousePosition;
    private Vector3 _secondMousePosition;
    private RaycastHit _raycastHit;
    private ArmyManager? _armyManagerInstance;
    private IslandManager? _islandManagerInstance;
    private CameraManager? _cameraManagerInstance;
    private GameManager? _gameManagerInstance;
    // Where on screen the gesture began: the press's ground point is found again through the
    // camera of each frame that judges the drag, so both ends of it are seen through one pose
    // even while the camera still moves (the opening blend).
    private Vector2 _pressScreenPosition;

    private bool IsMouseButtonDown { get => _isMouseButtonDown; set => _isMouseButtonDown = value; }
    private int GroundLayer { get => _groundLayer; set => _groundLayer = value; }
    private int IslandLayer { get => _islandLayer; set => _islandLayer = value; }
    private float RayDepth { get => _rayDepth; set => _rayDepth = value; }

    /// <summary>Set by the level; no operation reads it.</summary>
    internal float MouseThreshold { get => _mouseThreshold; set => _mouseThreshold = value; }

    private List<float> AngleList { get => _angleList; set => _angleList = value; }
    private Ray Ray { get => _ray; set => _ray = value; }
    private Vector3 FirstMousePosition { get => _firstMousePosition; set => _firstMousePosition = value; }
    private Vector3 SecondMousePosition { get => _secondMousePosition; set => _secondMousePosition = value; }
    private RaycastHit RaycastHit { get => _raycastHit; set => _raycastHit = value; }
    private ArmyManager? ArmyManagerInstance { get => _armyManagerInstance; set => _armyManagerInstance = value; }
    private IslandManager? IslandManagerInstance { get => _islandManagerInstance; set => _islandManagerInstance = value; }
    private CameraManager? CameraManagerInstance { get => _cameraManagerInstance; set => _cameraManagerInstance = value; }
    private GameManager? GameManagerInstance { get => _gameManagerInstance; set => _gameManagerInstance = value; }

    /// <summary>Caches the managers and the snap angles; no gesture is followed yet.</summary>
    public virtual void Initialize()
    {
        _rayDepth = 300f;
        _isMouseButtonDown = false;
        ResetVariables();
        _islandLayer = Layers.GetMask("Island");
        _groundLayer = Layers.GetMask("Ground");
        _armyManagerInstance = ArmyManager.Instance;
        _islandManagerInstance = IslandManager.Instance;
        _cameraManagerInstance = CameraManager.Instance;
        _gameManagerInstance = GameManager.Instance;
        _angleList = new List<float> { -135f, -90f, -45f, 0f, 45f, 90f, 135f, 180f };
    }

    public virtual void RegisterEvents() { }

    protected override void Update()
    {
        MainInputFunction();
    }

    private void MainInputFunction()
    {
        if (_gameManagerInstance is null || !_gameManagerInstance.IsAlive || !_gameManagerInstance.IsGameStarted) return;
        PointerInput pointer = Engine.Pointer;
        // A right click drops the order being aimed; the left button's steps then find none.
        if (pointer.SecondaryPressed) CancelGesture();
        // A press on the HUD's pause button is the button's, never an order.
        if (pointer.PressedThisFrame && Engine.Ui.PressedButton is { } pressed && pressed.GameObject == Varnhold.UI.ViewLayout.Current?.PauseButton) return;
        if (pointer.PressedThisFrame) WhenMouseButtonDown();
        else if (pointer.IsDown) WhenMouseButton();
        else if (pointer.ReleasedThisFrame) WhenMouseButtonUp();
    }

    private bool IsArmyMoving => _armyManagerInstance is not null && _armyManagerInstance.IsArmyMoving;

    private GameObject? ArmyIsland => _armyManagerInstance?.CurrentIsland;

    /// <summary>Casts the pointer's ray from the main camera against the ground; the ray is kept either way.</summary>
    private bool CastPointerRay(out Vector3 groundPoint)
    {
        groundPoint = default;
        Camera? camera = _cameraManagerInstance?.MainCamera ?? Engine.MainCamera;
        if (camera is null) return false;
        _ray = camera.ScreenPointToRay(Engine.Pointer.Position);
        if (!Engine.Physics.Raycast(_ray.Origin, _ray.Direction, out RaycastHit hit, ReachOf(_ray), _groundLayer)) return false;
        _raycastHit = hit;
        groundPoint = hit.Point;
        return true;
    }

    /// <summary>
    /// The press's ground point as the camera shows it now, so that the drag is judged between two
    /// points of one picture; the point found at the press stays where the ground is out of reach now.
    /// </summary>
    private void ReprojectPressPoint()
    {
        Camera? camera = _cameraManagerInstance?.MainCamera ?? Engine.MainCamera;
        if (camera is null) return;
        Ray ray = camera.ScreenPointToRay(_pressScreenPosition);
        if (Engine.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, ReachOf(ray), _groundLayer)) _firstMousePosition = hit.Point;
    }

    /// <summary>
    /// How far a pointer ray looks for the ground: the ray depth, or further where the camera
    /// stands further back (a long level's fitted camera can stand several hundred units off), as
    /// far as the ground plane the ray points at and a little past it. The nearest hit is the same
    /// either way; only a ground that used to lie out of reach is now found.
    /// </summary>
    private float ReachOf(Ray ray)
    {
        if (ray.Direction.Y >= -1e-4f) return _rayDepth;
        float toGround = (ray.Origin.Y - Varnhold.Level.LevelBuilder.GROUND_TOP) / -ray.Direction.Y;
        return MathF.Max(_rayDepth, toGround * 1.05f + 10f);
    }

    private void WhenMouseButtonDown()
    {
        Camera? camera = _cameraManagerInstance?.MainCamera ?? Engine.MainCamera;
        if (camera is not null) _ray = camera.ScreenPointToRay(Engine.Pointer.Position);
        // A press while the army walks is ignored as a whole: no gesture is followed.
        if (IsArmyMoving) return;
        if (!CastPointerRay(out Vector3 point)) return;
        _isMouseButtonDown = true;
        // The pointer takes over an order the keys had begun.
        _isKeyboardAiming = false;
        _firstMousePosition = point;
        _secondMousePosition = point;
        _pressScreenPosition = Engine.Pointer.Position;
        _islandManagerInstance?.SetActivenessOfArrowIndicator(ArmyIsland, true);
        SetArrowIndicatorAndIslandColor2(ArmyIsland, 0f);
    }

    private void WhenMouseButton()
    {
        if (!_isMouseButtonDown) return;
        if (!CastPointerRay(out Vector3 point)) return;
        _secondMousePosition = point;
        ReprojectPressPoint();
        SetArrowIndicatorAndIslandColor(ArmyIsland, SnappedAngle());
    }

    private void WhenMouseButtonUp()
    {
        if (!_isMouseButtonDown) return;
        _isMouseButtonDown = false;
        if (CastPointerRay(out Vector3 point))
        {
            _secondMousePosition = point;
            ReprojectPressPoint();
            float angle = SnappedAngle();
            _islandManagerInstance?.SetActivenessOfArrowIndicator(ArmyIsland, false);
            TriggerIslandManager(ArmyIsland, angle);
        }
        ResetVariables();
    }

    /// <summary>
    /// The compass angle the drag points along as the player sees it: the screen direction from
    /// the press to the pointer, matched to the nearest of the eight roads' directions on screen.
    /// Where the screen cannot decide (no drag yet, no army island or camera) the ground points
    /// decide as they always did.
    /// </summary>
    private float SnappedAngle() =>
        TrySnapScreenDirection(Engine.Pointer.Position - _pressScreenPosition, out float angle)
            ? angle
            : SnapDirection(_secondMousePosition - _firstMousePosition);

    /// <summary>
    /// The compass angle whose ground direction, seen from the army's island through the main
    /// camera, lies nearest on screen to <paramref name="screenDirection"/> (x right, y down). The
    /// camera's slant foreshortens the ground: a drag at 45° on the screen is far from 45° on the
    /// ground, so snapping the ground direction sent the army straight ahead when the player
    /// dragged toward the diagonal neighbour in plain sight. A tie goes to the angle earlier in
    /// the list. False when there is no drag, island or camera, or the island is behind the camera.
    /// </summary>
    private bool TrySnapScreenDirection(Vector2 screenDirection, out float angle)
    {
        angle = 0f;
        Camera? camera = _cameraManagerInstance?.MainCamera ?? Engine.MainCamera;
        GameObject? island = ArmyIsland;
        if (camera is null || island is null || screenDirection.LengthSquared() < 1e-12f) return false;
        Vector3 centre = island.Transform.Position;
        Vector3 c = camera.WorldToScreenPoint(centre);
        if (c.Z <= 0f) return false;
        Vector2 drag = Vector2.Normalize(screenDirection);
        float best = float.NegativeInfinity;
        foreach (float a in _angleList)
        {
            if (!TryScreenDirectionOf(camera, centre, new Vector2(c.X, c.Y), a, out Vector2 seen)) continue;
            float alike = Vector2.Dot(drag, seen);
            if (alike > best) (best, angle) = (alike, a);
        }
        return best > float.NegativeInfinity;
    }

    /// <summary>How far along a compass direction the point is taken whose screen position gives the direction's look.</summary>
    private const float SCREEN_PROBE_UNITS = 8f;

    /// <summary>The unit screen direction from the island's centre along compass angle <paramref name="angle"/>; false where the point lies behind the camera or on the centre.</summary>
    private static bool TryScreenDirectionOf(Camera camera, Vector3 centre, Vector2 centreOnScreen, float angle, out Vector2 direction)
    {
        direction = default;
        float h = angle * EngineMath.DEGREE_TO_RADIANT;
        Vector3 p = camera.WorldToScreenPoint(centre + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * SCREEN_PROBE_UNITS);
        if (p.Z <= 0f) return false;
        Vector2 d = new Vector2(p.X, p.Y) - centreOnScreen;
        if (d.LengthSquared() < 1e-12f) return false;
        direction = Vector2.Normalize(d);
        return true;
    }

    /// <summary>A ground direction snapped to a compass angle as a drag's is (180 stays 180).</summary>
    private float SnapDirection(Vector3 d)
    {
        d = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        float s = RoundAngle(CalculationManager.UnsignedAngleFromForward(d));
        return CalculationManager.GetAngleSignByDirection(s, d);
    }

    /// <summary>The snap angle nearest to <paramref name="angle"/>; a tie goes to the one earlier in the list, so 22.5 gives 0.</summary>
    private float RoundAngle(float angle)
    {
        float kept = _angleList[0];
        for (int i = 1; i < _angleList.Count; i++)
            if (MathF.Abs(_angleList[i] - angle) < MathF.Abs(kept - angle)) kept = _angleList[i];
        return kept;
    }

    /// <summary>At a drag: only a direction with a neighbour moves the arrow and the highlight; otherwise both stay.</summary>
    private void SetArrowIndicatorAndIslandColor(GameObject? island, float angle)
    {
        if (_islandManagerInstance is null) return;
        if (!_islandManagerInstance.CheckIfAngleCorrespondsToIsland(island, angle) || IsArmyMoving || !IsGameStarted) return;
        _islandManagerInstance.UpdateTargetIslandMaterial(angle);
        _islandManagerInstance.SetIslandArrowIndicatorRotation(island, angle);
    }

    /// <summary>At a press: forward when the island has a neighbour there, else back.</summary>
    private void SetArrowIndicatorAndIslandColor2(GameObject? island, float angle)
    {
        if (_islandManagerInstance is null) return;
        if (!_islandManagerInstance.CheckIfAngleCorrespondsToIsland(island, angle) || IsArmyMoving || !IsGameStarted) angle = 180f;
        _islandManagerInstance.UpdateTargetIslandMaterial(angle);
        _islandManagerInstance.SetIslandArrowIndicatorRotation(island, angle);
    }

    private bool IsGameStarted => _gameManagerInstance is not null && _gameManagerInstance.IsGameStarted;

    /// <summary>The order: the army moves to the island the island manager highlighted last, not the one at the release angle.</summary>
    private void TriggerIslandManager(GameObject? island, float islandAngle)
    {
        if (_islandManagerInstance is null || !_islandManagerInstance.IsAlive) return;
        _islandManagerInstance.BuildRoadOrMoveArmy(islandAngle, SoldierType.Ally, _armyManagerInstance?.AllyControlList.Count ?? 0, _armyManagerInstance);
        _islandManagerInstance.ResetSubscribedIslandsOutlineMaterial(island);
    }

    /// <summary>True while a drag or the direction keys are aiming an order.</summary>
    public bool IsAiming => _isMouseButtonDown || _isKeyboardAiming;

    /// <summary>
    /// Drops the order being aimed, by drag or by keys: the arrow hides, the highlight goes back
    /// to the neighbours' outlines, and nothing is ordered or refused. The held pointer's later
    /// drag and release do nothing. False when nothing was being aimed.
    /// </summary>
    public bool CancelGesture()
    {
        if (!IsAiming) return false;
        _isMouseButtonDown = false;
        _isKeyboardAiming = false;
        ResetVariables();
        GameObject? island = ArmyIsland;
        if (_islandManagerInstance is not null && _islandManagerInstance.IsAlive)
        {
            _islandManagerInstance.SetActivenessOfArrowIndicator(island, false);
            _islandManagerInstance.ResetSubscribedIslandsOutlineMaterial(island);
            _islandManagerInstance.ChangeSubscribedIslandsOutlineMaterial(island);
        }
        Engine.Log.Info("Order cancelled");
        return true;
    }

    private void ResetVariables()
    {
        _firstMousePosition = Vector3.Zero;
        _secondMousePosition = Vector3.Zero;
    }
}
