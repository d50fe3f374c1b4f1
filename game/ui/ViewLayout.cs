using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// Keeps a level's picture readable at any window size: it knows the interface pieces that lie
/// over the play view (the HUD band, the tap-to-play band, the hint) and sizes every island's
/// counters to the island as it appears on screen, within a legible minimum and a maximum. A
/// counter that would be cut by the window or lie under one of those pieces is hidden until it
/// is clear again; one that would cover a counter placed before it is hidden too, unless it is
/// one the player acts on and a small step aside clears it. The work is done just before each layout
/// of the interface, with the camera where that layout sees it, so what is drawn, what is pressed
/// and what a report reads all agree.
/// </summary>
public sealed partial class ViewLayout : Behaviour
{
    /// <summary>A counter is this share of its island's width on screen.</summary>
    public const float COUNTER_SHARE = 0.55f;

    /// <summary>The counters' scale (screen pixels per design pixel) stays within these, times the interface size.</summary>
    public const float MIN_COUNTER_SCALE = 0.5f;
    public const float MAX_COUNTER_SCALE = 1.5f;

    /// <summary>The least scale of the counters the player acts on where the window's shorter side is 540 to 720 pixels (at any interface size: the ordinary least grows with it).</summary>
    public const float NEAR_COUNTER_SCALE = 0.7f;

    /// <summary>The interface's reference width: below it the near counters' least shrinks with the window.</summary>
    private const float REFERENCE_SIDE = 540f;

    /// <summary>Design width of a counter, in pixels.</summary>
    public const float COUNTER_WIDTH = 74f;

    /// <summary>Half the side of an island of size 1, in world units: the least a counter is sized for.</summary>
    private const float ORDINARY_HALF_SIDE = 8f;

    /// <summary>Room kept round a counter, in screen pixels, when testing whether it is clear.</summary>
    private const float CLEARANCE = 2f;

    /// <summary>A counter may step sideways by at most this share of its island's width on screen: its middle stays over the island, so it still reads as that island's.</summary>
    private const float STEP_ASIDE_SHARE = 0.45f;

    /// <summary>Up or down a counter may step by at most this share of its own height: next to its place, the clearance kept.</summary>
    private const float STEP_UP_SHARE = 1.25f;

    /// <summary>A hair beyond the clearance, so that a counter stepped aside is clear by the same test after rounding.</summary>
    private const float STEP_SLACK = 0.05f;

    /// <summary>The HUD's balance bar sits in the top row once the band is at least this wide (design pixels).</summary>
    public const float ONE_ROW_WIDTH = 820f;

    /// <summary>The balance bar's width between its end badges, in design pixels.</summary>
    public const float BAR_WIDTH = 360f;

    /// <summary>The coin counter's right edge in the band, and the room a top-row bar keeps beside it and the pause button (an end badge's half width and a gap).</summary>
    private const float BAR_ROOM = 24f + 8f;

    /// <summary>Added to the screen y the counters are ordered by, so that the near ones are placed before any other.</summary>
    private const float NEAR_FIRST = 1e6f;

    /// <summary>Added likewise for a base, after the near ones' and before the rest's.</summary>
    private const float BASE_FIRST = 1e5f;

    private readonly List<GameObject> _bands = new();
    private readonly List<(string Name, GameObject Piece)> _pieces = new();
    private readonly List<IslandCounters> _counters = new();
    private readonly List<ScreenRect> _bandRects = new();
    private readonly List<ScreenRect> _placed = new();
    private readonly List<int> _order = new();
    private readonly HashSet<Transform> _near = new();
    private Action? _hook;
    private UiSystem? _ui;

    /// <summary>The balance bar and the HUD band it lives in; the bar moves up into the top row on a wide band.</summary>
    public GameObject? HudBar { get; set; }
    public GameObject? HudBand { get; set; }

    /// <summary>The HUD's pause button, right of the bar in the band; a bar in the top row keeps clear of it.</summary>
    public GameObject? PauseButton { get; set; }

    /// <summary>The counters of one island: their shared canvas and group, the three counters and a base's capture bar.</summary>
    public sealed class IslandCounters
    {
        public required Transform Island { get; init; }
        public required float HalfSide { get; init; }
        public required Vector3 Offset { get; init; }
        public required Canvas Canvas { get; init; }
        public required CanvasGroup Group { get; init; }
        public required GameObject[] Panels { get; init; }
        public GameObject? Bar { get; init; }

        /// <summary>The group of the capture bar alone, so that an idle bar can give way while the count still shows.</summary>
        public CanvasGroup? BarGroup { get; init; }

        /// <summary>The bar's fill: above 0 while the base is being taken.</summary>
        public Image? BarFill { get; init; }

        /// <summary>Where the counter (and bar) showed at the last layout, or null when none showed.</summary>
        public ScreenRect? Shown { get; internal set; }

        /// <summary>Whether the capture bar showed with the counter at the last layout; false without a bar.</summary>
        public bool BarShown { get; internal set; }

        /// <summary>A bar with nothing to tell: no capture is under way.</summary>
        internal bool BarIdle => Bar is not null && BarGroup is not null && (BarFill is null || BarFill.FillAmount <= 0f);

        private WorldPanel[]? _followers;

        /// <summary>Shifts the counters and bar on screen by <paramref name="offset"/> pixels (zero puts them back over the island).</summary>
        internal void Nudge(Vector2 offset)
        {
            _followers ??= Panels.Append(Bar).Select(p => p?.GetComponent<WorldPanel>()).OfType<WorldPanel>().ToArray();
            foreach (WorldPanel w in _followers)
                if (w.ScreenOffset != offset) w.ScreenOffset = offset;
        }
    }

    /// <summary>The view layout of the active scene, or null.</summary>
    public static ViewLayout? Current => Engine.Current.FindObjectOfType<ViewLayout>();

    /// <summary>Every island's counters, in the order they were added.</summary>
    public IReadOnlyList<IslandCounters> Counters => _counters;

    /// <summary>
    /// Names an interface piece for the layout report (`coins`, `level`, `lesson`, …); with
    /// <paramref name="band"/> it also lies over the play view, so counters keep clear of it.
    /// A new piece on the play view needs only this call where it is built.
    /// </summary>
    public void AddPiece(string name, GameObject piece, bool band = true)
    {
        _pieces.Add((name, piece));
        if (band) _bands.Add(piece);
    }

    /// <summary>
    /// Each named piece that shows now with its screen rectangle (with its direct children, as
    /// the bands are measured), in the order they were named.
    /// </summary>
    public void PieceRects(List<(string Name, ScreenRect Rect)> into)
    {
        foreach ((string name, GameObject piece) in _pieces)
        {
            if (!piece.IsAlive || !piece.ActiveInHierarchy || VisibleAlpha(piece) <= 0f) continue;
            if (Union(piece) is ScreenRect r) into.Add((name, r));
        }
    }

    /// <summary>Adds an island's counters.</summary>
    public void AddCounters(IslandCounters counters) => _counters.Add(counters);

    protected override void Awake()
    {
        _ui = Engine.Ui;
        _hook = Arrange;
        _ui.LayingOut += _hook;
    }

    protected override void OnDestroy()
    {
        if (_ui is not null && _hook is not null) _ui.LayingOut -= _hook;
    }

    /// <summary>
    /// The screen rectangles of the pieces over the play view that show now: each piece with its
    /// direct children (a bar's end badges stick out of it), in pixels.
    /// </summary>
    public void BandRects(List<ScreenRect> into)
    {
        foreach (GameObject piece in _bands)
        {
            if (!piece.IsAlive || !piece.ActiveInHierarchy || VisibleAlpha(piece) <= 0f) continue;
            if (Union(piece) is ScreenRect r) into.Add(r);
        }
    }

    private void Arrange()
    {
        if (!IsActiveAndEnabled) return;
        PlaceBar();
        Camera? cam = Engine.Cameras.CurrentMainCamera();
        if (cam is null) return;
        Screen screen = Engine.Screen;
        float ui = Engine.Settings.UiScale;

        // In play the counters of the army's island and its neighbours, what the player acts on,
        // are kept larger: 28 pixels tall where the window's shorter side is 540 to 720, growing
        // with it beyond, and shrinking with it below, as the interface does there. It is the
        // shorter side that counts: a portrait window's height buys no width, and on a wide map
        // counters sized by it would be wider than the islands are apart.
        NearIslands();
        float nearLeast = MathF.Max(MIN_COUNTER_SCALE * ui, MathF.Min(MAX_COUNTER_SCALE, NEAR_COUNTER_SCALE * NearGrowth(screen.Width, screen.Height)));

        // The army's island and its neighbours first, bases before the rest, then nearest (lowest
        // on screen) first: a near island's counter wins over one further back.
        _order.Clear();
        Span<float> ys = _counters.Count <= 512 ? stackalloc float[_counters.Count] : new float[_counters.Count];
        Span<float> spans = _counters.Count <= 512 ? stackalloc float[_counters.Count] : new float[_counters.Count];
        for (int i = 0; i < _counters.Count; i++)
        {
            IslandCounters c = _counters[i];
            c.Shown = null;
            ys[i] = float.NegativeInfinity;
            if (!c.Island.GameObject.IsAlive) continue;
            Vector3 at = c.Island.Position + c.Offset;
            Vector3 p = cam.WorldToScreenPoint(at);
            if (p.Z < cam.NearClip) continue;
            // A small island's counter is sized as an ordinary island's would be there, so its number stays legible.
            float half = MathF.Max(c.HalfSide, ORDINARY_HALF_SIDE);
            Vector3 l = cam.WorldToScreenPoint(at - Vector3.UnitX * half);
            Vector3 r = cam.WorldToScreenPoint(at + Vector3.UnitX * half);
            float width = MathF.Abs(r.X - l.X);
            spans[i] = MathF.Abs(cam.WorldToScreenPoint(at + Vector3.UnitX * c.HalfSide).X - cam.WorldToScreenPoint(at - Vector3.UnitX * c.HalfSide).X);
            float least = _near.Contains(c.Island) ? nearLeast : MIN_COUNTER_SCALE * ui;
            float scale = Math.Clamp(width * COUNTER_SHARE / COUNTER_WIDTH, least, MAX_COUNTER_SCALE * ui);
            float local = scale / MathF.Max(1e-4f, c.Canvas.ScaleFactor);
            var ls = new Vector3(local, local, 1f);
            foreach (GameObject panel in c.Panels) Rescale(panel.Transform, ls);
            if (c.Bar is not null) Rescale(c.Bar.Transform, ls);
            // What the player acts on comes first, and among it a base: on a wide map seen from far
            // back a base's capture bar is wider than the islands are apart, so a counter beside it
            // steps aside or, when the player has no use for it, gives way.
            ys[i] = p.Y + (_near.Contains(c.Island) ? NEAR_FIRST : 0f) + (c.Bar is not null ? BASE_FIRST : 0f);
            _order.Add(i);
        }
        for (int i = 1; i < _order.Count; i++)
        {
            int v = _order[i], j = i - 1;
            while (j >= 0 && ys[_order[j]] < ys[v]) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = v;
        }

        PlaceFloating(cam, screen);
        _bandRects.Clear();
        BandRects(_bandRects);

        _placed.Clear();
        var view = new ScreenRect(0f, 0f, screen.Width, screen.Height);
        Transform? opponent = OpponentIsland();
        foreach (IslandCounters c in _counters)
        {
            c.Group.Alpha = 0f;
            c.Nudge(Vector2.Zero);
            c.BarShown = false;
            if (c.BarGroup is not null) c.BarGroup.Alpha = 1f;
        }
        foreach (int i in _order)
        {
            IslandCounters c = _counters[i];
            if (Union(c) is not ScreenRect rect) continue;
            bool bar = c.Bar is not null && c.Bar.ActiveSelf;
            if (!Clear(rect, view))
            {
                // A base's bar is wider than its counter and hangs below it: in a small window at a
                // large interface size it meets the counters beside and in front while the count
                // alone would fit. With no capture under way the bar tells nothing, so it gives way
                // by itself and the count stays readable. Rows of a wide map seen from far back put
                // counters side by side closer than that too: a counter the player acts on (with
                // its bar, else alone when the bar is idle) steps sideways a little, still over its
                // island, or just above or below it, rather than giving way.
                ScreenRect? count = bar && c.BarIdle ? Union(c, withBar: false) : null;
                bool near = _near.Contains(c.Island);
                if (count is ScreenRect alone && Clear(alone, view))
                {
                    c.BarGroup!.Alpha = 0f;
                    rect = alone;
                    bar = false;
                }
                else if (near && Aside(rect, spans[i], view) is Vector2 step)
                {
                    c.Nudge(step);
                    rect = Moved(rect, step);
                }
                else if (near && count is ScreenRect shorter && Aside(shorter, spans[i], view) is Vector2 stepAlone)
                {
                    c.BarGroup!.Alpha = 0f;
                    c.Nudge(stepAlone);
                    rect = Moved(shorter, stepAlone);
                    bar = false;
                }
                // The opponent's number is what the player weighs every order against: when its
                // island lies just behind the HUD band in a camera that follows the army, its
                // count (without the bar) comes down to just under the band rather than vanish.
                else if (c.Island == opponent && Below(count ?? rect, view) is Vector2 down)
                {
                    if (count is not null) { c.BarGroup!.Alpha = 0f; bar = false; }
                    c.Nudge(down);
                    rect = Moved(count ?? rect, down);
                }
                else continue;
            }
            c.Group.Alpha = 1f;
            c.Shown = rect;
            c.BarShown = bar;
            _placed.Add(rect);
        }
    }

    /// <summary>
    /// The step down that brings a counter the HUD's pieces cover to just under them, by little
    /// more than its own height, inside the view and clear of every counter placed; null when the
    /// band is not what hides it or no such step clears it.
    /// </summary>
    private Vector2? Below(ScreenRect rect, ScreenRect view)
    {
        if (!Inside(rect, view)) return null;
        float bottom = float.NegativeInfinity;
        foreach (ScreenRect band in _bandRects)
            if (band.Top < view.Height / 4f && Meets(rect, band)) bottom = MathF.Max(bottom, band.Bottom);
        if (float.IsNegativeInfinity(bottom)) return null;
        var step = new Vector2(0f, bottom - rect.Top + CLEARANCE + STEP_SLACK);
        if (step.Y > rect.Height * STEP_UP_SHARE) return null;
        ScreenRect moved = Moved(rect, step);
        return Clear(moved, view) ? step : null;
    }

    private bool Clear(ScreenRect rect, ScreenRect view) => Inside(rect, view) && !Meets(rect, _bandRects) && !Meets(rect, _placed);

    /// <summary>The step that clears a counter kept only by the counters placed before it, over an island <paramref name="span"/> pixels wide on screen; null when it is cut or under a band, or no step clears it.</summary>
    private Vector2? Aside(ScreenRect rect, float span, ScreenRect view) =>
        Inside(rect, view) && !Meets(rect, _bandRects) ? StepAside(rect, span * STEP_ASIDE_SHARE, view) : null;

    /// <summary>
    /// The least shift that clears <paramref name="rect"/> of every counter placed so far while it
    /// stays inside the view and off the interface's bands: sideways by at most
    /// <paramref name="sideways"/> pixels, else up or down by little more than its own height, so
    /// that it lies just beside where it belongs; null when there is none.
    /// </summary>
    private Vector2? StepAside(ScreenRect rect, float sideways, ScreenRect view)
    {
        Vector2? best = null;
        for (int axis = 0; axis < 2 && best is null; axis++)
        {
            float limit = axis == 0 ? sideways : rect.Height * STEP_UP_SHARE;
            foreach (ScreenRect o in _placed)
            {
                if (!Meets(rect, o)) continue;
                // Just past the other counter's far side, or just short of its near one.
                float after = (axis == 0 ? o.Right - rect.Left : o.Bottom - rect.Top) + CLEARANCE + STEP_SLACK;
                float before = (axis == 0 ? o.Left - rect.Right : o.Top - rect.Bottom) - CLEARANCE - STEP_SLACK;
                for (int side = 0; side < 2; side++)
                {
                    float d = side == 0 ? after : before;
                    if (MathF.Abs(d) > limit || (best is Vector2 b && b.Length() <= MathF.Abs(d))) continue;
                    Vector2 step = axis == 0 ? new Vector2(d, 0f) : new Vector2(0f, d);
                    ScreenRect moved = Moved(rect, step);
                    if (Clear(moved, view)) best = step;
                }
            }
        }
        return best;
    }

    private static ScreenRect Moved(ScreenRect r, Vector2 by) => new(r.Left + by.X, r.Top + by.Y, r.Width, r.Height);

    /// <summary>How much the near counters' least scale grows (or shrinks) with the window's shorter side.</summary>
    public static float NearGrowth(float width, float height)
    {
        float shorter = MathF.Min(width, height);
        return shorter < REFERENCE_SIDE ? shorter / REFERENCE_SIDE : MathF.Max(1f, shorter / 720f);
    }

    private void NearIslands()
    {
        _near.Clear();
        if (!Managers.GameManager.Instance.IsGameStarted) return;
        Managers.IslandManager manager = Managers.IslandManager.Instance;
        GameObject? home = Managers.ArmyManager.Instance.CurrentIsland;
        if (!manager.IsAlive || home is null || !home.IsAlive) return;
        AddNear(home);
        if (manager.IslandData.GetIslandSubscriptionData(home) is { } data)
            foreach (Data.IslandSubscriptionAngleData n in data.SubscriptionList) AddNear(n.Island);
    }

    /// <summary>The island the opponent's army stands on while play is on; null otherwise.</summary>
    private static Transform? OpponentIsland()
    {
        if (!Managers.GameManager.Instance.IsGameStarted || !Managers.AIManager.Instance.IsAlive) return null;
        GameObject? floor = Managers.AIManager.Instance.CurrentIsland;
        return floor is not null && floor.IsAlive ? floor.GetComponentInParent<Island.IslandControl>()?.Transform : null;
    }

    private void AddNear(GameObject? floor)
    {
        if (floor is not null && floor.IsAlive && floor.GetComponentInParent<Island.IslandControl>() is { } control) _near.Add(control.Transform);
    }

    // Only a real change is written, so a still picture leaves the transforms untouched.
    private static void Rescale(Transform t, Vector3 scale)
    {
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private void PlaceBar()
    {
        if (HudBar is null || HudBand is null || !HudBand.IsAlive) return;
        UiRect? band = HudBand.GetComponent<UiRect>();
        if (band is null) return;
        float width;
        try
        {
            ScreenRect r = band.GetScreenRect();
            float s = HudBand.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            width = r.Width / MathF.Max(1e-4f, s * HudBand.Transform.LocalScale.X);
        }
        catch (InvalidOperationException)
        {
            return;
        }
        Vector3 p = HudBar.Transform.LocalPosition;
        bool oneRow = width >= ONE_ROW_WIDTH;
        float y = oneRow ? 33f : 100f;
        // In the top row the bar (with its end badges) takes the room between the fast-march toggle
        // and the pause button, at most its own width: on the narrowest such band it is a little
        // shorter and left of the middle.
        float x = 0f, barWidth = BAR_WIDTH;
        if (oneRow && PauseButton is not null)
        {
            // The pause button hangs from the band's right edge by its own right edge.
            float left = Varnhold.Level.LevelScreens.FAST_LEFT + Varnhold.Level.LevelScreens.FAST_SIZE + BAR_ROOM, right = width + PauseButton.Transform.LocalPosition.X - Varnhold.Level.LevelScreens.PAUSE_SIZE - BAR_ROOM;
            barWidth = Math.Min(BAR_WIDTH, right - left);
            x = (left + right) / 2f - width / 2f;
        }
        if (p.Y != y || p.X != x) HudBar.Transform.LocalPosition = new Vector3(x, y, p.Z);
        if (HudBar.GetComponent<UiRect>() is { } bar && bar.Size.X != barWidth) bar.Size = new System.Numerics.Vector2(barWidth, bar.Size.Y);
    }

    private static ScreenRect? Union(IslandCounters c, bool withBar = true)
    {
        ScreenRect? all = null;
        foreach (GameObject panel in c.Panels)
            if (panel.ActiveSelf) all = Join(all, RectOf(panel));
        // A base's capture bar shows also when nobody is left on the island to count.
        if (withBar && c.Bar is not null && c.Bar.ActiveSelf) all = Join(all, RectOf(c.Bar));
        return all;
    }

    private static ScreenRect? Union(GameObject piece)
    {
        ScreenRect? all = RectOf(piece);
        Transform t = piece.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) all = Join(all, RectOf(t.GetChild(i).GameObject));
        return all;
    }

    private static ScreenRect? RectOf(GameObject go)
    {
        UiRect? r = go.GetComponent<UiRect>();
        if (r is null) return null;
        try
        {
            return r.GetScreenRect();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static ScreenRect? Join(ScreenRect? a, ScreenRect? b)
    {
        if (a is not ScreenRect x) return b;
        if (b is not ScreenRect y) return a;
        float l = MathF.Min(x.Left, y.Left), t = MathF.Min(x.Top, y.Top);
        return new ScreenRect(l, t, MathF.Max(x.Right, y.Right) - l, MathF.Max(x.Bottom, y.Bottom) - t);
    }

    private static bool Inside(ScreenRect r, ScreenRect view) =>
        r.Left >= view.Left && r.Top >= view.Top && r.Right <= view.Right && r.Bottom <= view.Bottom;

    private static bool Meets(ScreenRect r, List<ScreenRect> others)
    {
        foreach (ScreenRect o in others)
            if (Meets(r, o)) return true;
        return false;
    }

    private static bool Meets(ScreenRect r, ScreenRect o) =>
        r.Left < o.Right + CLEARANCE && o.Left < r.Right + CLEARANCE && r.Top < o.Bottom + CLEARANCE && o.Top < r.Bottom + CLEARANCE;

    private static float VisibleAlpha(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }
}
