using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Level;

/// <summary>
/// Fits a level's cameras to the window's shape. The gameplay camera keeps its slide along z
/// behind the trailed pivot and its pitch-only turn; what is fitted is how high and how far back
/// it stands (the level's height and distance, scaled together), its field of view, and how far
/// its pitch may follow the look point: never so far that the army's island or one of its
/// neighbours leaves the part of the picture below the HUD's band. The rig is as close as it can
/// be while every island stays clear of the picture's sides, so a wide window shows the level
/// larger instead of a strip with sea on both sides; a tall window stands higher over the same
/// distance behind, so that the rows spread down the picture. The start camera frames every
/// island between the HUD's band and the tap-to-play band. The fit is made again whenever the
/// window's size or the interface size changes.
/// </summary>
public sealed class ViewFit : Behaviour
{
    /// <summary>The portrait shape the level files' cameras are made for.</summary>
    public const float TALL_ASPECT = 9f / 16f;

    /// <summary>A wide window's horizontal field of view is held to this many times the tangent of the level's vertical one.</summary>
    private const float WIDE_SPREAD = 1.33f;

    /// <summary>Height of a counter's point over its island, in world units.</summary>
    public const float COUNTER_HEIGHT = 4.5f;

    /// <summary>The pitch range the rig must leave, as a share of half the field of view.</summary>
    private const float PITCH_SLACK = 0.12f;
    private const float MIN_RIG = 0.25f;
    private const float MAX_RIG = 4f;
    private const float MAX_PITCH = 89f * EngineMath.DEGREE_TO_RADIANT;

    private readonly Dictionary<string, Need> _needs = new(StringComparer.Ordinal);
    private readonly List<(string id, Need need, float cameraOffset, float cameraX)> _cases = new();
    private readonly Dictionary<string, float> _rigs = new(StringComparer.Ordinal);
    private LevelDefinition _level = new();
    private LevelCamera _lens = new();
    private float _minX, _maxX, _minZ, _maxZ;
    private (int w, int h, float ui) _fittedFor = (-1, -1, -1f);
    private float _alphaTop, _alphaBottom;
    private string? _homeId;
    private string? _stoodOn;

    /// <summary>
    /// What must be in the picture while the army stands on an island: the near and far floor
    /// edges of it and its neighbours, the z of the farthest one's centre (its counter), and
    /// their floors, which must lie inside the picture's sides.
    /// </summary>
    private readonly record struct Need(float Near, float Far, float FarCentre, (float near, float far, float minX, float maxX)[] Floors)
    {
        /// <summary>The x the camera stands over while the army is there: the middle of the island and its neighbours.</summary>
        public float CentreX
        {
            get
            {
                float lo = float.MaxValue, hi = float.MinValue;
                foreach (var f in Floors)
                {
                    lo = MathF.Min(lo, f.minX);
                    hi = MathF.Max(hi, f.maxX);
                }
                return Floors.Length == 0 ? 0f : (lo + hi) * 0.5f;
            }
        }
    }

    /// <summary>The camera manager the fit drives; set by the level's camera builder.</summary>
    public CameraManager? Manager { get; set; }

    public VirtualCamera? StartCamera { get; set; }
    public VirtualCamera? GameplayCamera { get; set; }
    public VirtualCamera? FinishCamera { get; set; }

    /// <summary>The level the scene was built from.</summary>
    public LevelInfo? Info { get; set; }

    /// <summary>The fitted scale of the level's height and distance (1: as the level file says).</summary>
    public float RigScale { get; private set; } = 1f;

    /// <summary>
    /// How many times higher than the level file says the gameplay camera stands over the same
    /// distance behind the pivot (1 in a square or wider window). A portrait window's picture is
    /// narrow: a wide map's rows side by side need the rig far back, where a shallow look squeezes
    /// them into a strip across the middle with sea above and below. Looking down more steeply
    /// spreads the rows over the height the window has to spare, so islands further back are
    /// nearly as large as the near ones and their counters stay apart.
    /// </summary>
    public float Steepness { get; private set; } = 1f;

    /// <summary>The steepest rig, reached at the level files' own portrait shape and anything narrower.</summary>
    private const float TALL_STEEPNESS = 2f;

    /// <summary>The rig's steepness for a window of <paramref name="aspect"/> (width over height): 1 from square up, growing evenly to its most at 9:16.</summary>
    public static float SteepnessFor(float aspect) =>
        1f + (TALL_STEEPNESS - 1f) * Math.Clamp((1f - aspect) / (1f - TALL_ASPECT), 0f, 1f);

    /// <summary>The fitted vertical field of view, in degrees.</summary>
    public float FieldOfView { get; private set; }

    /// <summary>Takes the level's islands and its camera block; the fit itself waits for a window size.</summary>
    public void SetLevel(LevelDefinition level)
    {
        _level = level;
        _lens = level.Camera;
        FieldOfView = _lens.FieldOfView;
        _needs.Clear();
        _cases.Clear();
        _minX = _minZ = float.MaxValue;
        _maxX = _maxZ = float.MinValue;
        foreach (IslandDefinition i in level.Islands)
        {
            float h = LevelGeometry.HalfSide(i);
            _minX = MathF.Min(_minX, i.X - h);
            _maxX = MathF.Max(_maxX, i.X + h);
            _minZ = MathF.Min(_minZ, i.Z - h);
            _maxZ = MathF.Max(_maxZ, i.Z + h);
        }
        if (_minX > _maxX) _minX = _maxX = _minZ = _maxZ = 0f;
        _homeId = null;
        // The army stands on the last island its side owns.
        foreach (IslandDefinition i in level.Islands)
            if (i.Owner == Varnhold.Enums.SoldierType.Ally) _homeId = i.Id;
        var around = new Dictionary<string, List<LevelGeometry.RayHit>>(StringComparer.Ordinal);
        foreach (IslandDefinition i in level.Islands)
        {
            float h = LevelGeometry.HalfSide(i);
            float near = i.Z - h, far = i.Z + h, farCentre = i.Z;
            List<LevelGeometry.RayHit> neighbours = LevelGeometry.Neighbours(level, i);
            around[i.Id] = neighbours;
            var floors = new List<(float, float, float, float)> { (i.Z - h, i.Z + h, i.X - h, i.X + h) };
            foreach (LevelGeometry.RayHit n in neighbours)
            {
                float nh = LevelGeometry.HalfSide(n.Island);
                near = MathF.Min(near, n.Island.Z - nh);
                if (n.Island.Z + nh > far) far = n.Island.Z + nh;
                farCentre = MathF.Max(farCentre, n.Island.Z);
                floors.Add((n.Island.Z - nh, n.Island.Z + nh, n.Island.X - nh, n.Island.X + nh));
            }
            _needs[i.Id] = new Need(near, far, farCentre, floors.ToArray());
        }
        foreach (IslandDefinition i in level.Islands)
        {
            // The army never stands on the opponent's base in play: walking in ends the level.
            if (i.IsBase && i.Owner == Varnhold.Enums.SoldierType.Enemy) continue;
            Need need = _needs[i.Id];
            // The camera stands behind the island once it has slid there, and halfway there
            // while it is still on its way from a neighbour.
            _cases.Add((i.Id, need, i.Z, need.CentreX));
            foreach (LevelGeometry.RayHit n in around[i.Id])
            {
                _cases.Add((i.Id, need, (i.Z + n.Island.Z) * 0.5f, (need.CentreX + _needs[n.Island.Id].CentreX) * 0.5f));
                // As an order sets off from here the camera still stands here, turning to what the
                // neighbour it goes to needs: this rig must frame that too.
                if (!(n.Island.IsBase && n.Island.Owner == Varnhold.Enums.SoldierType.Enemy))
                    _cases.Add((i.Id, _needs[n.Island.Id], i.Z, need.CentreX));
            }
        }
    }

    protected override void Update() => FitIfChanged();

    /// <summary>Fits the cameras when the window or the interface size differs from the last fit.</summary>
    public void FitIfChanged()
    {
        Screen screen = Engine.Screen;
        var key = (screen.Width, screen.Height, Engine.Settings.UiScale);
        if (key == _fittedFor || screen.Width <= 0 || screen.Height <= 0) return;
        _fittedFor = key;
        Fit(screen.Width, screen.Height, Engine.Settings.UiScale);
    }

    private void Fit(int width, int height, float ui)
    {
        float aspect = (float)width / height;
        float t0 = MathF.Tan(_lens.FieldOfView * 0.5f * EngineMath.DEGREE_TO_RADIANT);
        float t = aspect > 1f ? MathF.Min(t0, t0 * WIDE_SPREAD / aspect) : t0;
        FieldOfView = 2f * MathF.Atan(t) / EngineMath.DEGREE_TO_RADIANT;

        float margin = MathF.Max(8f, height * 0.02f);
        float counterHalf = 20f * ViewLayout.MAX_COUNTER_SCALE * ui;
        float hudBottom = LevelScreens.TopBandHeight(width, height, ui);
        float vTop = Math.Clamp((hudBottom + margin + counterHalf) / height, 0f, 0.6f);
        float vBottom = 1f - margin / height;
        _alphaTop = MathF.Atan((2f * vTop - 1f) * t);
        _alphaBottom = MathF.Atan((2f * vBottom - 1f) * t);
        float spread = t * aspect * (1f - 2f * margin / width);

        // Each island has its own rig, as close as it and its neighbours allow in any window: the
        // camera follows the army sideways and comes nearer or goes back with what it must show,
        // so the rest of the level may lie outside the picture.
        Steepness = SteepnessFor(aspect);
        _rigs.Clear();
        foreach ((string id, _, _, _) in _cases)
        {
            if (_rigs.ContainsKey(id)) continue;
            float rig = MAX_RIG;
            for (float s = MIN_RIG; s <= MAX_RIG; s *= 1.02f)
            {
                if (!Fits(id, s, t, spread, PITCH_SLACK)) continue;
                rig = s;
                break;
            }
            _rigs[id] = rig;
        }
        float home = RigOf(_homeId);
        RigScale = home;

        if (Manager is not null) Manager.PivotDistance = home * _lens.Distance;
        foreach (VirtualCamera? c in new[] { StartCamera, GameplayCamera, FinishCamera })
            if (c is not null) c.FieldOfView = FieldOfView;
        if (GameplayCamera is not null)
        {
            Transform g = GameplayCamera.Transform;
            Vector3 p = g.Position;
            // A new fit puts the camera where it now belongs at once rather than sliding there.
            float pivotZ = Manager?.CameraPivot is { } pivot ? pivot.Transform.Position.Z : p.Z + home * _lens.Distance;
            g.Position = Goal(pivotZ);
        }
        if (StartCamera is not null)
        {
            float ttpTop = height - LevelScreens.BottomBandHeight(width, height, ui);
            FrameLevel(StartCamera.Transform, aspect, t, (hudBottom + margin + counterHalf) / height, (ttpTop - margin) / height, margin / width);
        }
    }

    /// <summary>True when a rig of scale <paramref name="s"/> can frame the island's needs, from it and on the way there, with its floors clear of the sides.</summary>
    private bool Fits(string id, float s, float t, float spread, float slack)
    {
        float h = s * _lens.Height * Steepness, d = s * _lens.Distance;
        float halfFov = MathF.Atan(t);
        foreach ((string of, Need need, float at, float cx) in _cases)
        {
            if (!string.Equals(of, id, StringComparison.Ordinal)) continue;
            float cz = at - d;
            (float lo, float hi) = PitchRange(need, h, cz);
            // Some room to turn in, since the turn follows the slide with a lag.
            if (hi - lo < halfFov * slack) { return false; }
            // The steepest pitch brings the picture's bottom edge nearest; every floor that can be
            // in the picture there must still fit between its sides.
            float steep = MathF.Min(hi, MAX_PITCH);
            float ray = steep + halfFov;
            float bottomZ = ray < MathF.PI * 0.5f ? cz + h / MathF.Tan(ray) : cz;
            foreach ((float near, float far, float minX, float maxX) in need.Floors)
            {
                if (far < bottomZ) continue;
                float side = MathF.Max(MathF.Abs(minX - cx), MathF.Abs(maxX - cx));
                float z = MathF.Max(near, bottomZ);
                float depth = (z - cz) * MathF.Cos(steep) + h * MathF.Sin(steep);
                if (depth <= 0f || depth * spread < side) { return false; }
            }
        }
        return true;
    }

    /// <summary>The pitches (down from level, radians) that keep a need inside the free part of the picture from a camera at height <paramref name="h"/> and z <paramref name="cz"/>.</summary>
    private (float lo, float hi) PitchRange(Need need, float h, float cz)
    {
        float near = MathF.Atan2(h, need.Near - cz);
        float far = MathF.Min(MathF.Atan2(h, need.Far - cz), MathF.Atan2(h - COUNTER_HEIGHT, need.FarCentre - cz));
        return (near - _alphaBottom, far - _alphaTop);
    }

    /// <summary>
    /// Where the gameplay camera slides to for a pivot at <paramref name="pivotZ"/>: over the
    /// middle of the army's island (its destination while it marches) and its neighbours, at
    /// that island's rig, behind the pivot.
    /// </summary>
    public Vector3 Goal(float pivotZ)
    {
        ArmyManager? army = ArmyManager.Instance;
        GameObject? island = army?.CurrentIsland;
        string? id = island is null ? _homeId : Info?.IdOf(island);
        float x = id is not null && _needs.TryGetValue(id, out Need need) ? need.CentreX : 0f;
        float rig = RigOf(id);
        // On the march the camera comes no nearer than it stood: the island left behind is still
        // in the picture while the turn catches up, and it closes in once the army has arrived.
        if (army is { IsArmyMoving: true }) rig = MathF.Max(rig, RigOf(_stoodOn));
        else _stoodOn = id;
        return new Vector3(x, rig * _lens.Height * Steepness, pivotZ - rig * _lens.Distance);
    }

    /// <summary>The rig of an island; one the army cannot stand on keeps the start's.</summary>
    private float RigOf(string? id) =>
        id is not null && _rigs.TryGetValue(id, out float r) ? r : _homeId is not null && _rigs.TryGetValue(_homeId, out float h) ? h : 1f;

    /// <summary>
    /// The point along <paramref name="look"/>'s direction, turned no further than keeps the army's
    /// island and its neighbours in the free part of the picture from where the camera is now: the
    /// turn follows with a lag, and this holds what the player acts on in sight meanwhile.
    /// </summary>
    public Vector3 HoldPoint(Vector3 camera, Vector3 look)
    {
        if (!TryArmyNeed(out Need need)) return look;
        float pitch = PitchOf(camera, look);
        (float lo, float hi) = PitchRange(need, camera.Y, camera.Z);
        if (lo > hi || (pitch >= lo && pitch <= hi)) return look;
        return AtPitch(camera, Math.Clamp(pitch, lo, hi));
    }

    /// <summary>What the island the army stands on (or, before it has one, its first island) and its neighbours need in the picture.</summary>
    private bool TryArmyNeed(out Need need)
    {
        GameObject? island = ArmyManager.Instance?.CurrentIsland;
        string? id = island is null ? _homeId : Info?.IdOf(island);
        if (id is not null && _needs.TryGetValue(id, out need)) return true;
        need = default;
        return false;
    }

    /// <summary>The pitch (down from level, radians) of looking from <paramref name="camera"/> at <paramref name="look"/>.</summary>
    private static float PitchOf(Vector3 camera, Vector3 look)
    {
        Vector3 to = look - camera;
        return MathF.Atan2(-to.Y, MathF.Max(1e-4f, to.Z));
    }

    /// <summary>A point straight ahead of <paramref name="camera"/> at <paramref name="pitch"/>, for the camera to turn toward.</summary>
    private static Vector3 AtPitch(Vector3 camera, float pitch) => camera + new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch)) * 10f;

    /// <summary>
    /// The point the gameplay camera turns toward: the look point, unless turning there would
    /// push the army's island or a neighbour out of the free part of the picture; then the
    /// nearest pitch that keeps them in.
    /// </summary>
    public Vector3 FramePoint(Vector3 camera, Vector3 goal, Vector3 look)
    {
        if (!TryArmyNeed(out Need need)) return look;
        float pitch = PitchOf(camera, look);
        (float lo, float hi) = PitchRange(need, camera.Y, camera.Z);
        // Where the slide is heading counts too, so that the turn, which follows more slowly,
        // is already on its way when the camera gets there.
        (float goalLo, float goalHi) = PitchRange(need, goal.Y, goal.Z);
        if (MathF.Max(lo, goalLo) <= MathF.Min(hi, goalHi))
        {
            lo = MathF.Max(lo, goalLo);
            hi = MathF.Min(hi, goalHi);
        }
        pitch = lo <= hi ? Math.Clamp(pitch, lo, hi) : (lo + hi) * 0.5f;
        return AtPitch(camera, Math.Clamp(pitch, -MAX_PITCH, MAX_PITCH));
    }

    /// <summary>
    /// Places the start camera, at its fixed pitch, so that every floor lies between the free
    /// band's top and bottom (fractions of the picture's height) and inside its sides.
    /// </summary>
    private void FrameLevel(Transform camera, float aspect, float t, float vTop, float vBottom, float sideMargin)
    {
        float pitch = LevelCameras.START_PITCH * EngineMath.DEGREE_TO_RADIANT;
        float top = MathF.Atan((2f * Math.Clamp(vTop, 0f, 0.45f) - 1f) * t);
        float bottom = MathF.Atan((2f * Math.Clamp(vBottom, 0.55f, 1f) - 1f) * t);
        float cotTop = 1f / MathF.Tan(pitch + top), cotBottom = 1f / MathF.Tan(pitch + bottom);
        float depthSpan = MathF.Max(1f, _maxZ - _minZ);
        float h = depthSpan / MathF.Max(1e-3f, cotTop - cotBottom);
        float cz = _minZ - h * cotBottom;

        float halfWidth = MathF.Max(1f, (_maxX - _minX) * 0.5f);
        float nearDepth = (_minZ - cz) * MathF.Cos(pitch) + h * MathF.Sin(pitch);
        float room = nearDepth * t * aspect * (1f - 2f * sideMargin);
        if (room < halfWidth)
        {
            // Too narrow: step back along the ray through the band's middle until the width fits.
            float k = halfWidth / MathF.Max(1e-3f, room);
            float middle = pitch + (top + bottom) * 0.5f;
            float zMiddle = cz + h / MathF.Tan(middle);
            h *= k;
            cz = zMiddle - h / MathF.Tan(middle);
        }
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        camera.Position = new Vector3((_minX + _maxX) * 0.5f, h, cz);
        camera.Rotation = EngineMath.LookRotation(forward, Vector3.UnitY);
    }
}
