using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

// The hint and the lesson's line float: each is put where it leaves in sight what it is about
// (the army's island, the island a lesson points to and what lies between, the opponent's army,
// and their counters): under the HUD where that is clear, else at the bottom, else at the first
// clear place down the view, in the middle or at a side.
public sealed partial class ViewLayout
{
    /// <summary>Room kept between a floating piece and the window's edge or the HUD, in screen pixels.</summary>
    private const float EDGE_ROOM = 8f;

    /// <summary>How deep an island's block reaches under its floor, in world units: its side shows under the near edge.</summary>
    private const float SIDE_SHOWN = 4f;

    private readonly List<GameObject> _floating = new();
    private readonly List<Transform> _subjectIslands = new();
    private readonly List<ScreenRect> _subjectRects = new();
    private readonly List<ScreenRect> _floatRects = new();
    private readonly List<ScreenRect> _fixedBands = new();

    /// <summary>
    /// Fills in what the floating pieces must leave in sight: islands, by their behaviour's
    /// transform, and rectangles on screen (a marching army). The level sets it.
    /// </summary>
    public Action<Camera, List<Transform>, List<ScreenRect>>? Subjects { get; set; }

    /// <summary>Names a piece that floats over the play view clear of what it is about; counters keep clear of it.</summary>
    public void AddFloating(string name, GameObject piece)
    {
        AddPiece(name, piece);
        _floating.Add(piece);
    }

    /// <summary>Where the floating pieces sit now that nothing else of this layout moves: run after the counters are sized.</summary>
    private void PlaceFloating(Camera cam, Screen screen)
    {
        if (_floating.Count == 0) return;
        _subjectIslands.Clear();
        _subjectRects.Clear();
        Subjects?.Invoke(cam, _subjectIslands, _subjectRects);
        foreach (IslandCounters c in _counters)
        {
            if (!_subjectIslands.Contains(c.Island) || !c.Island.GameObject.IsAlive) continue;
            // The floor's top and the side of its block that shows under its near edge.
            ScreenRect? floor = Join(FloorTop(cam, c.Island.Position, c.HalfSide), FloorTop(cam, c.Island.Position - new Vector3(0f, SIDE_SHOWN, 0f), c.HalfSide));
            if (floor is ScreenRect f) _subjectRects.Add(f);
            if (Union(c) is ScreenRect counter) _subjectRects.Add(counter);
        }

        _fixedBands.Clear();
        foreach (GameObject piece in _bands)
        {
            if (_floating.Contains(piece) || !piece.IsAlive || !piece.ActiveInHierarchy || VisibleAlpha(piece) <= 0f) continue;
            if (Union(piece) is ScreenRect r) _fixedBands.Add(r);
        }
        float hudBottom = 0f;
        foreach (ScreenRect r in _fixedBands)
            if (r.Top < screen.Height * 0.25f) hudBottom = MathF.Max(hudBottom, r.Bottom);

        _floatRects.Clear();
        foreach (GameObject piece in _floating)
        {
            if (!piece.IsAlive || !piece.ActiveInHierarchy) continue;
            UiRect? ui = piece.GetComponent<UiRect>();
            if (ui is null || RectOf(piece) is not ScreenRect full) continue;
            // Measured at its own size; where no place is clear at that size it is drawn smaller.
            float was = piece.Transform.LocalScale.X;
            Vector2 pivot = (ui.ScreenPosition - new Vector2(full.X, full.Y)) / MathF.Max(1e-4f, was);
            Vector2 size = new Vector2(full.Width, full.Height) / MathF.Max(1e-4f, was);
            float scale = 1f;
            Vector2 best = default;
            foreach (float s in SHRINK_STEPS)
            {
                scale = s;
                if (Choose(size.X * s, size.Y * s, hudBottom, screen, out best)) break;
            }
            if (was != scale) piece.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var now = new ScreenRect(best.X, best.Y, size.X * scale, size.Y * scale);
            Vector2 target = best + pivot * scale;
            // Only a real move is written, so a still picture leaves the transform untouched.
            if (Vector2.DistanceSquared(target, ui.ScreenPosition) > 0.01f) ui.ScreenPosition = target;
            _floatRects.Add(now);
        }
    }

    /// <summary>The scales a floating piece tries, largest first, until one finds a clear place; the last is kept in any case.</summary>
    private static readonly float[] SHRINK_STEPS = { 1f, 0.85f, 0.7f, 0.6f };

    /// <summary>The top-left corner of the first clear place for a piece of this size (true), or of the least covering one (false).</summary>
    private bool Choose(float w, float h, float hudBottom, Screen screen, out Vector2 place)
    {
        place = Choose(w, h, hudBottom, screen);
        return _clear;
    }

    private bool _clear;

    private Vector2 Choose(float w, float h, float hudBottom, Screen screen)
    {
        _clear = true;
        float middle = (screen.Width - w) * 0.5f;
        float top = hudBottom + EDGE_ROOM, bottom = screen.Height - h - EDGE_ROOM;
        Vector2 best = new(middle, top);
        float least = float.MaxValue;
        bool Try(Vector2 at)
        {
            var r = new ScreenRect(at.X, at.Y, w, h);
            if (r.Left < -0.5f || r.Right > screen.Width + 0.5f || r.Top < -0.5f || r.Bottom > screen.Height + 0.5f) return false;
            if (Meets(r, _fixedBands) || Meets(r, _floatRects)) return false;
            float covered = Covered(r);
            if (covered < least)
            {
                least = covered;
                best = at;
            }
            return covered <= 0f;
        }
        if (Try(new(middle, top)) || Try(new(middle, bottom))) return best;
        float step = MathF.Max(8f, h / 3f);
        float[] columns = { middle, EDGE_ROOM, screen.Width - w - EDGE_ROOM };
        for (float y = top; y <= bottom; y += step)
            foreach (float x in columns)
                if (Try(new(x, y))) return best;
        _clear = false;
        return best;
    }

    /// <summary>Room kept between a floating piece and what it must leave in sight, in screen pixels: a pill laid edge to edge on an island's block reads as touching it.</summary>
    private const float SUBJECT_ROOM = 4f;

    /// <summary>How much of what must stay in sight (with <see cref="SUBJECT_ROOM"/> round it) the rectangle would cover, in square pixels.</summary>
    private float Covered(ScreenRect r)
    {
        float sum = 0f;
        foreach (ScreenRect s in _subjectRects)
        {
            float w = MathF.Min(r.Right, s.Right + SUBJECT_ROOM) - MathF.Max(r.Left, s.Left - SUBJECT_ROOM);
            float h = MathF.Min(r.Bottom, s.Bottom + SUBJECT_ROOM) - MathF.Max(r.Top, s.Top - SUBJECT_ROOM);
            if (w > 0f && h > 0f) sum += w * h;
        }
        return sum;
    }

    /// <summary>The bounding box of a floor's top on screen, or null when a corner is behind the camera.</summary>
    public static ScreenRect? FloorTop(Camera cam, Vector3 centre, float half)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(centre.X + (i % 2 == 0 ? -half : half), 0f, centre.Z + (i < 2 ? -half : half));
            Vector3 p = cam.WorldToScreenPoint(corner);
            if (p.Z < cam.NearClip) return null;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }
}
