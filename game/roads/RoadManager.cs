using Varnhold.Desktop;
using System.Numerics;
using Extensions;
using Framework.Core.Extension;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// Lays the flagstone roads between islands: works out the road's line, schedules every half
/// flagstone at once with growing delays, makes each when its delay runs out and moves the new
/// ones to the ground every frame, where each raises a little dust.
/// </summary>
public class RoadManager : SingletonDestroyable<RoadManager>
{
    /// <summary>Degrees to radians.</summary>
    public const float DEGREE_TO_RADIANT = 0.017453292f;

    private bool _isBuildActive;
    private int _compeletedFlagstoneCount;
    private float _flagstoneDelay;
    private float _flagstoneSpeed;
    private float _flagstoneHeight;
    private float _flagstoneDelayAmount;
    private float _flagstoneGap;
    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private Vector3 _direction;
    private GameObject? _wallParticle;
    private List<RoadData> _flagstoneList = new();
    private Transform? _roadParent;
    private GameObject? _roadRight;
    private GameObject? _roadLeft;

    /// <summary>A road is being laid.</summary>
    public bool IsBuildActive { get => _isBuildActive; set => _isBuildActive = value; }

    /// <summary>Flagstones of the current batch that have reached the ground.</summary>
    private int CompeletedFlagstoneCount { get => _compeletedFlagstoneCount; set => _compeletedFlagstoneCount = value; }

    /// <summary>Delay of the next half to be scheduled.</summary>
    private float FlagstoneDelay { get => _flagstoneDelay; set => _flagstoneDelay = value; }

    /// <summary>Units per second at which a flagstone moves to the ground; set by the level.</summary>
    internal float FlagstoneSpeed { get => _flagstoneSpeed; set => _flagstoneSpeed = value; }

    /// <summary>Height above the road line at which a flagstone appears (negative: below); set by the level.</summary>
    internal float FlagstoneHeight { get => _flagstoneHeight; set => _flagstoneHeight = value; }

    /// <summary>Delay added after each scheduled half; set by the level.</summary>
    internal float FlagstoneDelayAmount { get => _flagstoneDelayAmount; set => _flagstoneDelayAmount = value; }

    /// <summary>Spacing of the flagstones along the road; set by the level, above 0.</summary>
    internal float FlagstoneGap { get => _flagstoneGap; set => _flagstoneGap = value; }

    private Vector3 StartPosition { get => _startPosition; set => _startPosition = value; }
    private Vector3 EndPosition { get => _endPosition; set => _endPosition = value; }
    private Vector3 Direction { get => _direction; set => _direction = value; }

    /// <summary>Template of the dust placed on each flagstone; set by the level.</summary>
    internal GameObject? WallParticle { get => _wallParticle; set => _wallParticle = value; }

    /// <summary>Flagstones made and not yet all landed.</summary>
    internal List<RoadData> FlagstoneList { get => _flagstoneList; set => _flagstoneList = value; }

    /// <summary>Parent of every flagstone; set by the level.</summary>
    internal Transform? RoadParent { get => _roadParent; set => _roadParent = value; }

    /// <summary>Template of a flagstone's right half; set by the level.</summary>
    public GameObject? RoadRight { get => _roadRight; set => _roadRight = value; }

    /// <summary>Template of a flagstone's left half; set by the level.</summary>
    public GameObject? RoadLeft { get => _roadLeft; set => _roadLeft = value; }

    public virtual void RegisterEvents() { }

    /// <summary>Starts with nothing laid.</summary>
    public virtual void Initialize()
    {
        _compeletedFlagstoneCount = 0;
        _flagstoneDelay = 0f;
        _flagstoneList = new List<RoadData>();
    }

    protected override void Update()
    {
        PlaceFlagstonesToGround();
    }

    /// <summary>
    /// Lays the road from <paramref name="fromIsland"/> to <paramref name="toIsland"/>: it starts 8 × the
    /// from-island's z scale out from it and ends 6 × the to-island's z scale short of the other.
    /// </summary>
    public void PrepareToBuildRoad(GameObject fromIsland, GameObject toIsland)
    {
        _isBuildActive = true;
        Vector3 from = fromIsland.Transform.Position;
        Vector3 to = toIsland.Transform.Position;
        _direction = Vector3.Normalize(to - from);
        _startPosition = from + _direction * (fromIsland.Transform.LocalScale.Z * 8f);
        _endPosition = to - _direction * (toIsland.Transform.LocalScale.Z * 6f);
        BuildRoad();
    }

    /// <summary>
    /// The line of a road from <paramref name="fromIsland"/> to <paramref name="toIsland"/>, as
    /// <see cref="PrepareToBuildRoad"/> lays it: from 8 × the from-island's z scale out from its
    /// centre to 6 × the to-island's z scale short of the other's, on its floor.
    /// </summary>
    public static RoadLine Line(GameObject fromIsland, GameObject toIsland)
    {
        Vector3 from = fromIsland.Transform.Position;
        Vector3 to = toIsland.Transform.Position;
        Vector3 direction = Vector3.Normalize(to - from);
        return new RoadLine(from + direction * (fromIsland.Transform.LocalScale.Z * 8f), to - direction * (toIsland.Transform.LocalScale.Z * 6f));
    }

    private void BuildRoad()
    {
        if (!_isBuildActive) return;
        if (CanLay())
        {
            // At least one flagstone on a road that has any length: islands less than a gap
            // apart along their road still have water between their floors that no soldier
            // crosses, and the one flagstone, made long enough to reach the next floor from two
            // gaps short of the road's end, spans it.
            if (Vector3.Dot(_endPosition - _startPosition, _direction) > 0f) InstantiateFlagstoneWithDelay(_direction);
            while (Vector3.Distance(_startPosition, _endPosition) > _flagstoneGap)
                InstantiateFlagstoneWithDelay(_direction);
        }
        _flagstoneDelay = 0f;
    }

    /// <summary>
    /// The laying loop ends only when the start lies before the end and the gap is positive;
    /// otherwise the distance would grow (or stay) with every step. Such a road lays nothing and
    /// says so once, rather than looping for ever.
    /// </summary>
    private bool CanLay()
    {
        if (!(_flagstoneGap > 0f))
        {
            Log.Info("Flagstone gap must be above 0; no road is laid! " + this);
            return false;
        }
        if (!(Vector3.Dot(_endPosition - _startPosition, _direction) > 0f) && Vector3.Distance(_startPosition, _endPosition) > _flagstoneGap)
        {
            Log.Info("Islands are too close for a road; no road is laid! " + this);
            return false;
        }
        return true;
    }

    private void InstantiateFlagstoneWithDelay(Vector3 direction)
    {
        float angle = CalculationManager.UnsignedAngleFromForward(direction);
        Vector3 position = _startPosition;
        Quaternion rotation = Quaternion.Identity;
        if (angle == 0f || angle == 180f) rotation = Turn(90f);
        else if (angle == 90f) rotation = Quaternion.Identity;
        else if (angle == 135f && direction.X < 0f && direction.Z < 0f) rotation = Turn(-45f);
        else if (angle == 135f && direction.X > 0f && direction.Z < 0f) rotation = Turn(45f);
        else if (angle == 45f && direction.X > 0f && direction.Z > 0f) rotation = Turn(-45f);
        else if (angle == 45f && direction.X < 0f && direction.Z > 0f) rotation = Turn(45f);
        else rotation = Turn(AlongRoad(direction));

        Action<GameObject?, Vector3, Quaternion> make = InstantiateFlagstone;
        make.AddDelay(_flagstoneDelay, _roadRight, position, rotation);
        _flagstoneDelay += _flagstoneDelayAmount;
        make.AddDelay(_flagstoneDelay, _roadLeft, position, rotation);
        _flagstoneDelay += _flagstoneDelayAmount;
        _startPosition += _direction * _flagstoneGap;
    }

    /// <summary>
    /// The turn, in degrees from -90 to 90, that lays a flagstone's length (its x axis) along a road
    /// in <paramref name="direction"/>; for the eight ray directions it is the table's turn. A
    /// road that is not on one of them (its islands a little off the ray) must still get its
    /// flagstones along it: unturned, their length lay across such a road, their ends stood off
    /// its line, and the last one, which is made long enough to reach the next floor along the
    /// road, reached sideways instead and left water before the floor that no soldier crosses.
    /// </summary>
    internal static float AlongRoad(Vector3 direction)
    {
        float degrees = MathF.Atan2(-direction.Z, direction.X) / DEGREE_TO_RADIANT;
        if (degrees <= -90f) degrees += 180f;
        else if (degrees > 90f) degrees -= 180f;
        return degrees;
    }

    /// <summary>A turn about the vertical axis: (0, sin(θ/2), 0, cos(θ/2)).</summary>
    private static Quaternion Turn(float degrees)
    {
        float theta = degrees * DEGREE_TO_RADIANT;
        return new Quaternion(0f, MathF.Sin(theta / 2f), 0f, MathF.Cos(theta / 2f));
    }

    private void InstantiateFlagstone(GameObject? road, Vector3 position, Quaternion rotation)
    {
        if (road is null) return;
        GameObject flagstone = Instantiate(road, position + Vector3.UnitY * _flagstoneHeight, rotation, _roadParent);
        // A flagstone takes part in the physics once it lies in the road: dropping through the
        // soldiers waiting at the road's head it lifted them onto its top, and from there onto
        // one another's heads, where they walked on and never came down to their spots.
        // (The level's templates come with their colliders off, so that a copy is registered once.)
        SetSolid(flagstone, _flagstoneHeight == 0f);
        GameObject? particle = _wallParticle is null ? null : Instantiate(_wallParticle, position + Vector3.UnitY, rotation, flagstone.Transform);
        _flagstoneList.Add(new RoadData(flagstone, particle));
    }

    private void PlaceFlagstonesToGround()
    {
        if (_flagstoneList.Count == 0) return;
        float step = _flagstoneSpeed * Engine.Time.DeltaTime;
        foreach (RoadData data in _flagstoneList)
        {
            if (data is null || !EngineObject.Exists(data.wall)) continue;
            Transform t = data.wall.Transform;
            Vector3 p = t.Position;
            if (p.Y == 0f) continue;
            t.Position = EngineMath.MoveTowards(p, new Vector3(p.X, 0f, p.Z), step);
            if (t.Position.Y == 0f)
            {
                SetSolid(data.wall, true);
                _compeletedFlagstoneCount++;
                data.PlayWallParticle();
                Engine.Sounds.Play(GameSounds.FlagstoneLanding);
            }
        }
        if (_compeletedFlagstoneCount == _flagstoneList.Count)
        {
            _flagstoneList.Clear();
            _compeletedFlagstoneCount = 0;
            _isBuildActive = false;
        }
    }

    private static void SetSolid(GameObject flagstone, bool solid)
    {
        Collider? collider = flagstone.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = solid;
    }

    /// <summary>
    /// Raises the facing doors of two islands for a road in <paramref name="direction"/>. No order
    /// path calls it: in play the doors stay where the level put them.
    /// </summary>
    public void OpenDoors(GameObject fromIsland, GameObject toIsland, Vector3 direction)
    {
        float angle = CalculationManager.UnsignedAngleFromForward(direction);
        IslandControl? from = fromIsland.GetComponentInParent<IslandControl>();
        IslandControl? to = toIsland.GetComponentInParent<IslandControl>();
        (DoorEnum fromDoor, DoorEnum toDoor)? doors = null;
        if (angle == 0f) doors = (DoorEnum.Front, DoorEnum.Back);
        else if (angle == 180f) doors = (DoorEnum.Back, DoorEnum.Front);
        else if (angle == 90f && direction.X > 0f) doors = (DoorEnum.Right, DoorEnum.Left);
        else if (angle == 90f) doors = (DoorEnum.Left, DoorEnum.Right);
        else if (angle == 45f && direction.X > 0f && direction.Z > 0f) doors = (DoorEnum.FrontRight, DoorEnum.BackLeft);
        else if (angle == 45f && direction.X < 0f && direction.Z > 0f) doors = (DoorEnum.FrontLeft, DoorEnum.BackRight);
        else if (angle == 135f && direction.X < 0f && direction.Z < 0f) doors = (DoorEnum.BackLeft, DoorEnum.FrontRight);
        else if (angle == 135f && direction.X > 0f && direction.Z < 0f) doors = (DoorEnum.BackRight, DoorEnum.FrontLeft);

        if (from is null || to is null || doors is null)
        {
            Log.Error("Door enum is set to undefined! " + this);
            return;
        }
        from.ActivateDoor(doors.Value.fromDoor);
        to.ActivateDoor(doors.Value.toDoor);
    }
}
