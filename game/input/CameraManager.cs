using System.Numerics;
using Extensions;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>
/// The view of a level: a start camera over the tap-to-play screen, a gameplay camera that trails
/// the army further back and pitches toward the middle of the two armies' destinations, and a
/// finish camera aimed at the winners at the end. One of the three is on at a time; the camera
/// package blends to it.
/// </summary>
public class CameraManager : SingletonDestroyable<CameraManager>
{
    /// <summary>How far (in z) the gameplay camera stays behind the pivot it trails.</summary>
    public const float PIVOT_DISTANCE = 45f;

    /// <summary>Smooth time of the gameplay camera's slide, in seconds.</summary>
    public const float SLIDE_SMOOTH_TIME = 1.5f;

    /// <summary>The pitch follows at this many times the frame time per frame (reached at once from half a second).</summary>
    public const float PITCH_RATE = 2f;

    private Vector3 _cameraVelocity;
    private Vector3 _targetPosition;
    private Camera? _mainCamera;
    private GameObject? _cameraPivot;
    private GameObject? _armyCameraPivot;
    private GameObject? _enemyCameraPivot;
    private VirtualCamera? _virtualCameraGameplay;
    private VirtualCamera? _virtualCameraStart;
    private VirtualCamera? _virtualCameraFinish;
    private float _pivotDistance = PIVOT_DISTANCE;

    /// <summary>The scene's main camera, for pointer rays and screen projections.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>The camera that follows play; this manager moves and turns it.</summary>
    public VirtualCamera? VirtualCameraGameplay { get => _virtualCameraGameplay; set => _virtualCameraGameplay = value; }

    /// <summary>The fixed opening view; the level sets it.</summary>
    public VirtualCamera? VirtualCameraStart { get => _virtualCameraStart; set => _virtualCameraStart = value; }

    /// <summary>The end-of-level view; the level sets it, the end of the level aims it.</summary>
    public VirtualCamera? VirtualCameraFinish { get => _virtualCameraFinish; set => _virtualCameraFinish = value; }

    /// <summary>Marker at the player army's destination; the level places it first.</summary>
    public GameObject? ArmyCameraPivot { get => _armyCameraPivot; set => _armyCameraPivot = value; }

    /// <summary>Marker at the enemy army's destination.</summary>
    public GameObject? EnemyCameraPivot { get => _enemyCameraPivot; set => _enemyCameraPivot = value; }

    /// <summary>The pivot the gameplay camera trails: always the army's or the enemy's.</summary>
    public GameObject? CameraPivot => _cameraPivot;

    /// <summary>The point the gameplay camera pitches toward.</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>How far (in z) the gameplay camera stays behind its pivot; <see cref="PIVOT_DISTANCE"/> unless the view is fitted to the window.</summary>
    public float PivotDistance { get => _pivotDistance; set => _pivotDistance = value; }

    /// <summary>
    /// Fits the pitch to the window: given the camera's position, where its slide is heading and
    /// the look point, the point the camera turns toward instead (still only pitching). Null turns
    /// toward the look point itself.
    /// </summary>
    public Func<Vector3, Vector3, Vector3, Vector3>? FramePoint { get; set; }

    /// <summary>
    /// Where the gameplay camera slides to for the pivot's z, so that it follows the army
    /// sideways and in height; with none it keeps its x and height and stands the pivot distance behind.
    /// </summary>
    public Func<float, Vector3>? Goal { get; set; }

    /// <summary>Holds the turned camera's look point where the army's island and its neighbours stay in sight; with none the turn is free.</summary>
    public Func<Vector3, Vector3, Vector3>? HoldPoint { get; set; }

    /// <summary>Nothing to join; there for the managers' uniform start-up.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Takes the main camera, trails the army's pivot and opens on the start camera.</summary>
    public virtual void Initialize()
    {
        _mainCamera = Engine.MainCamera;
        _cameraPivot = _armyCameraPivot;
        SetOn(_virtualCameraStart, true);
        SetOn(_virtualCameraFinish, false);
        SetOn(_virtualCameraGameplay, false);
    }

    /// <summary>Play begins: the gameplay camera becomes the live one.</summary>
    public virtual void ActivateGameplayCamera()
    {
        SetOn(_virtualCameraStart, false);
        SetOn(_virtualCameraFinish, false);
        SetOn(_virtualCameraGameplay, true);
    }

    /// <summary>The player's army was sent to <paramref name="position"/>: its pivot goes there, on the z axis.</summary>
    public void SetArmyCameraPivot(Vector3 position)
    {
        if (_armyCameraPivot is not null) _armyCameraPivot.Transform.Position = new Vector3(0f, 0f, position.Z);
    }

    /// <summary>The enemy army was sent to (or starts at) <paramref name="position"/>: its pivot goes there, on the z axis.</summary>
    public void SetEnemyCameraPivot(Vector3 position)
    {
        if (_enemyCameraPivot is not null) _enemyCameraPivot.Transform.Position = new Vector3(0f, 0f, position.Z);
    }

    /// <summary>Trails the pivot further back (smaller z); the army's on a tie.</summary>
    public void SetCameraPivot()
    {
        if (_armyCameraPivot is null || _enemyCameraPivot is null) return;
        float za = _armyCameraPivot.Transform.Position.Z;
        float ze = _enemyCameraPivot.Transform.Position.Z;
        if (!ReferenceEquals(_cameraPivot, _armyCameraPivot) && za <= ze) _cameraPivot = _armyCameraPivot;
        else if (!ReferenceEquals(_cameraPivot, _enemyCameraPivot) && za > ze) _cameraPivot = _enemyCameraPivot;
    }

    /// <summary>The level ended at <paramref name="target"/>: the finish camera looks at it, follows it and goes live.</summary>
    public void SetFinishCamera(Transform target)
    {
        if (_virtualCameraFinish is not null)
        {
            _virtualCameraFinish.LookAt = target;
            _virtualCameraFinish.Follow = target;
        }
        ActiveFinishCamera();
    }

    /// <summary>Gameplay camera off, finish camera on; the start camera keeps its state.</summary>
    public void ActiveFinishCamera()
    {
        SetOn(_virtualCameraGameplay, false);
        SetOn(_virtualCameraFinish, true);
    }

    /// <summary>Back from the finish view to the opening one; for scene bindings, no game code calls it.</summary>
    public void ActivateFinishEndCamera()
    {
        SetOn(_virtualCameraFinish, false);
        SetOn(_virtualCameraStart, true);
    }

    /// <summary>
    /// Every frame, in every state: the look point between the two destinations, the slide along
    /// z behind the trailed pivot and the pitch toward the look point. Only the gameplay camera's
    /// own transform moves, also while another camera is live, so that it is in place when play
    /// switches to it.
    /// </summary>
    protected override void Update()
    {
        if (_armyCameraPivot is null || _enemyCameraPivot is null) return;
        _targetPosition = LookPoint(_armyCameraPivot.Transform.Position, _enemyCameraPivot.Transform.Position);

        if (_virtualCameraGameplay is null || _cameraPivot is null) return;
        Transform cam = _virtualCameraGameplay.Transform;
        float dt = Engine.Time.DeltaTime;
        Vector3 c = cam.Position;
        float pivotZ = _cameraPivot.Transform.Position.Z;
        Vector3 goal = Goal is { } fitted ? fitted(pivotZ) : new Vector3(c.X, c.Y, pivotZ - _pivotDistance);
        Vector3 moved = EngineMath.SmoothDamp(c, goal, ref _cameraVelocity, SLIDE_SMOOTH_TIME, dt);
        cam.Position = moved;

        // Lerp normalises its result, so the cut quaternion needs no normalising of its own.
        Vector3 look = FramePoint is { } fit ? fit(moved, goal, _targetPosition) : _targetPosition;
        Quaternion turned = Quaternion.Lerp(cam.Rotation, PitchOnly(look - moved), MathF.Min(PITCH_RATE * dt, 1f));
        if (HoldPoint is { } hold)
        {
            Vector3 ahead = moved + Vector3.Transform(Vector3.UnitZ, turned) * 10f;
            Vector3 held = hold(moved, ahead);
            if (held != ahead) turned = Quaternion.Normalize(PitchOnly(held - moved));
        }
        cam.Rotation = turned;
    }

    /// <summary>Where the gameplay camera looks, from the two pivots: half the army's point plus three tenths of the enemy's.</summary>
    public static Vector3 LookPoint(Vector3 army, Vector3 enemy) => army + (0.6f * enemy - army) * 0.5f;

    /// <summary>The turn toward <paramref name="direction"/> cut down to its pitch, normalised: how the gameplay camera faces a look point.</summary>
    public static Quaternion PitchToward(Vector3 direction) => Quaternion.Normalize(PitchOnly(direction));

    // The look rotation with its y and z parts dropped: only the turn about the x axis is left,
    // so the camera pitches to follow play but never swings sideways or rolls.
    private static Quaternion PitchOnly(Vector3 direction)
    {
        Quaternion look = EngineMath.LookRotation(direction, Vector3.UnitY);
        look.Y = 0f;
        look.Z = 0f;
        return look;
    }

    private static void SetOn(VirtualCamera? camera, bool on)
    {
        camera?.GameObject.SetActive(on);
    }
}
