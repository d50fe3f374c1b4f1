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
/// larger instead of a strip with sea on both sides; a tall window keeps the level file's own
/// placement. The start camera frames every island between the HUD's band and the tap-to-play
/// band. The fit is made again whenever the window's size or the interface size changes.
/// </summary>
public sealed class ViewFit : Behaviour
{
    /// <summary>The portrait shape the level files' cameras are made for.</summary>
    public const float TALL_ASPECT = 9f / 16f;

    /// <summary>A wide window's horizontal field of view is held to this many times the tangent of the level's vertical one.</summary>
    private const float WIDE_SPREAD = 1.33f;

    /// <summary>Height of a counter's point over its island, in world units.</summary>
    public const float COUNTER_HEIGHT = 4.5f;

    private const int MAX_FLOORS_ONE_BY_ONE = 64;

    /// <summary>The pitch range the rig must leave, as a share of half the field of view.</summary>
    private const float PITCH_SLACK = 0.12f;
    private const float MIN_RIG = 0.25f;
    private const float MAX_RIG = 4f;
    private const float MAX_PITCH = 89f * EngineMath.DEGREE_TO_RADIANT;

    private readonly Dictionary<string, Need> _needs = new(StringComparer.Ordinal);
    private readonly List<(Need need, float cameraOffset)> _cases = new();
    private readonly List<(float near, float far, float side)> _floors = new();
    private LevelDefinition _level = new();
    private LevelCamera _lens = new();
    private float _sideExtent, _minX, _maxX, _minZ, _maxZ;
    private (int w, int h, float ui) _fittedFor = (-1, -1, -1f);
    private float _alphaTop, _alphaBottom;
    private string? _homeId;

    /// <summary>What must be in the picture while the army stands on an island: the near and far floor edges of it and its neighbours, and the z of the farthest one's centre (its counter).</summary>
    private readonly record struct Need(float Near, float Far, float FarCentre);

    /// <summary>The camera manager the fit drives; set by the level's camera builder.</summary>
    public CameraManager? Manager { get; set; }

    public VirtualCamera? StartCamera { get; set; }
    public VirtualCamera? GameplayCamera { get; set; }
    public VirtualCamera? FinishCamera { get; set; }

    /// <summary>The level the scene was built from.</summary>
    public LevelInfo? Info { get; set; }

    /// <summary>The fitted scale of the level's height and distance (1: as the level file says).</summary>
    public float RigScale { get; private set; } = 1f;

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
        _floors.Clear();
        _minX = _minZ = float.MaxValue;
        _maxX = _maxZ = float.MinValue;
        _sideExtent = 0f;
        foreach (IslandDefinition i in level.Islands)
        {
            float h = LevelGeometry.HalfSide(i);
            _sideExtent = MathF.Max(_sideExtent, MathF.Max(MathF.Abs(i.X - h), MathF.Abs(i.X + h)));
            _floors.Add((i.Z - h, i.Z + h, MathF.Max(MathF.Abs(i.X - h), MathF.Abs(i.X + h))));
            _minX = MathF.Min(_minX, i.X - h);
            _maxX = MathF.Max(_maxX, i.X + h);
            _minZ = MathF.Min(_minZ, i.Z - h);
            _maxZ = MathF.Max(_maxZ, i.Z + h);
        }
        if (_minX > _maxX) _minX = _maxX = _minZ = _maxZ = 0f;
        if (_floors.Count > MAX_FLOORS_ONE_BY_ONE)
        {
            // A very large level is judged as one block, which asks a little more of the rig but keeps the fit quick.
            _floors.Clear();
            _floors.Add((_minZ, _maxZ, _sideExtent));
        }
        _homeId = null;
        // The army stands on the last island its side owns.
        foreach (IslandDefinition i in level.Islands)
            if (i.Owner == Varnhold.Enums.SoldierType.Ally) _homeId = i.Id;
        foreach (IslandDefinition i in level.Islands)
        {
            float h = LevelGeometry.HalfSide(i);
            float near = i.Z - h, far = i.Z + h, farCentre = i.Z;
            List<LevelGeometry.RayHit> neighbours = LevelGeometry.Neighbours(level, i);
            foreach (LevelGeometry.RayHit n in neighbours)
            {
                float nh = LevelGeometry.HalfSide(n.Island);
                near = MathF.Min(near, n.Island.Z - nh);
                if (n.Island.Z + nh > far) far = n.Island.Z + nh;
                farCentre = MathF.Max(farCentre, n.Island.Z);
            }
            var need = new Need(near, far, farCentre);
            _needs[i.Id] = need;
            // The camera stands behind the island once it has slid there, and halfway there
            // while it is still on its way from a neighbour.
            _cases.Add((need, i.Z));
            foreach (LevelGeometry.RayHit n in neighbours) _cases.Add((need, (i.Z + n.Island.Z) * 0.5f));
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

        float low = MathF.Min(1f, TALL_ASPECT / aspect);
        float rig = MAX_RIG;
        // A tall window keeps the level's own camera wherever that frames everything.
        if (low >= 1f && Fits(1f, t, spread, 0f)) rig = 1f;
        else
        {
            for (float s = MathF.Max(MIN_RIG, low); s <= MAX_RIG; s *= 1.02f)
            {
                if (!Fits(s, t, spread, PITCH_SLACK)) continue;
                rig = s;
                break;
            }
        }
        RigScale = rig;

        if (Manager is not null) Manager.PivotDistance = rig * _lens.Distance;
        foreach (VirtualCamera? c in new[] { StartCamera, GameplayCamera, FinishCamera })
            if (c is not null) c.FieldOfView = FieldOfView;
        if (GameplayCamera is not null)
        {
            Transform g = GameplayCamera.Transform;
            Vector3 p = g.Position;
            g.Position = new Vector3(p.X, rig * _lens.Height, p.Z);
        }
        if (StartCamera is not null)
        {
            float ttpTop = height - LevelScreens.BottomBandHeight(width, height, ui);
            FrameLevel(StartCamera.Transform, aspect, t, (hudBottom + margin + counterHalf) / height, (ttpTop - margin) / height, margin / width);
        }
    }

    /// <summary>True when a rig of scale <paramref name="s"/> can frame every island's needs and keep the level clear of the sides.</summary>
    private bool Fits(float s, float t, float spread, float slack)
    {
        float h = s * _lens.Height, d = s * _lens.Distance;
        float halfFov = MathF.Atan(t);
        foreach ((Need need, float at) in _cases)
        {
            float cz = at - d;
            (float lo, float hi) = PitchRange(need, h, cz);
            // Some room to turn in, since the turn follows the slide with a lag.
            if (hi - lo < halfFov * slack) return false;
            // The steepest pitch brings the picture's bottom edge nearest; every floor that can be
            // in the picture there must still fit between its sides.
            float steep = MathF.Min(hi, MAX_PITCH);
            float ray = steep + halfFov;
            float bottomZ = ray < MathF.PI * 0.5f ? cz + h / MathF.Tan(ray) : cz;
            foreach ((float near, float far, float side) in _floors)
            {
                if (far < bottomZ) continue;
                float z = MathF.Max(near, bottomZ);
                float depth = (z - cz) * MathF.Cos(steep) + h * MathF.Sin(steep);
                if (depth <= 0f || depth * spread < side) return false;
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
    /// The point the gameplay camera turns toward: the look point, unless turning there would
    /// push the army's island or a neighbour out of the free part of the picture; then the
    /// nearest pitch that keeps them in.
    /// </summary>
    public Vector3 FramePoint(Vector3 camera, Vector3 goal, Vector3 look)
    {
        GameObject? island = ArmyManager.Instance?.CurrentIsland;
        string? id = island is null ? _homeId : Info?.IdOf(island);
        if (id is null || !_needs.TryGetValue(id, out Need need)) return look;
        Vector3 to = look - camera;
        float pitch = MathF.Atan2(-to.Y, MathF.Max(1e-4f, to.Z));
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
        pitch = Math.Clamp(pitch, -MAX_PITCH, MAX_PITCH);
        return camera + new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch)) * 10f;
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
