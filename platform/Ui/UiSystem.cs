using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Ui;

/// <summary>
/// The interface's per-frame work. Right after the pointer is read it lays the canvases out,
/// finds the topmost element under the pointer and turns presses and releases into clicks; after
/// the frame the renderer asks it for the draw list.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _passOrder = new();
    private readonly UiDrawList _drawList = new();
    private UiHitTarget[] _hits = new UiHitTarget[32];
    private int _hitCount;
    private bool _collectDraw;
    private Camera? _passCamera;
    private Button? _pressed;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>
    /// True when the pointer is over an element that takes presses and may react now: an
    /// interactable button, or an image or label marked as a raycast target, under groups that
    /// are visible, interactable and block raycasts.
    /// </summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>
    /// True from a press that landed on such an element until the frame of its release, so that
    /// world input can ignore the whole gesture.
    /// </summary>
    public bool PressStartedOnUi { get; private set; }

    /// <summary>The button a held press began on, if it may still be clicked.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>
    /// Raised before every layout of the canvases (the frame's pointer pass, the draw list, a
    /// button query), with the main camera where it is for that layout: the place to size or
    /// hide elements that follow the world, so that what is drawn and what is pressed agree.
    /// </summary>
    public event Action? LayingOut;

    /// <summary>The list last built by <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>Lays every canvas out for the current window and camera and fills the draw list (the same instance every time).</summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        _collectDraw = true;
        try
        {
            RunPass();
        }
        finally
        {
            _collectDraw = false;
        }
        return _drawList;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Tick()
    {
        PointerInput pointer = _engine.Pointer;
        if (_canvases.Count == 0)
        {
            _hitCount = 0;
        }
        else
        {
            RunPass();
        }

        int top = TopmostAt(pointer.Position);
        bool over = top >= 0 && _hits[top].Interactable;
        Button? under = top >= 0 ? _hits[top].Button : null;
        IsPointerOverUi = over;

        if (pointer.PressedThisFrame)
        {
            PressStartedOnUi = over;
            _pressed = over ? under : null;
        }
        else if (pointer.ReleasedThisFrame)
        {
            Button? pressed = _pressed;
            _pressed = null;
            // A release off the button, or over one that stopped reacting meanwhile, is no click.
            if (pressed is not null && over && ReferenceEquals(under, pressed)) pressed.Click();
        }
        else if (!pointer.IsDown)
        {
            PressStartedOnUi = false;
            _pressed = null;
        }
    }

    /// <summary>The button that would take a press at a screen point now, if any.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        RunPass();
        int top = TopmostAt(screenPoint);
        return top >= 0 && _hits[top].Interactable ? _hits[top].Button : null;
    }

    private int TopmostAt(Vector2 point)
    {
        // Later targets are drawn over earlier ones, so the last one containing the point is on top.
        for (int i = _hitCount - 1; i >= 0; i--)
            if (_hits[i].Rect.Contains(point)) return i;
        return -1;
    }

    private void RunPass()
    {
        if (LayingOut is { } laying)
        {
            try { laying(); }
            catch (Exception e) { _engine.Log.Error("Interface layout hook failed: " + e); }
        }
        _hitCount = 0;
        _passCamera = _engine.Cameras.CurrentMainCamera();
        CollectRootCanvases();
        for (int i = 0; i < _passOrder.Count; i++)
        {
            Canvas canvas = _passOrder[i];
            Transform t = canvas.Transform;
            UiParts parts = UiParts.Of(canvas.GameObject);
            UiFrame frame = UiLayout.RootFrame(canvas, parts, t, _passCamera, out bool visible);
            if (visible) Visit(t, parts, frame, 1f, true, true, null);
        }
        _passOrder.Clear();
        _passCamera = null;
    }

    /// <summary>Active canvases with no canvas above them, by sort order; equal orders keep the order the canvases were made in.</summary>
    private void CollectRootCanvases()
    {
        _passOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) continue;
            if (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null) continue;
            int at = _passOrder.Count;
            while (at > 0 && _passOrder[at - 1].SortOrder > c.SortOrder) at--;
            _passOrder.Insert(at, c);
        }
    }

    private void Visit(Transform t, in UiParts parts, in UiFrame frame, float alpha, bool interactable, bool blocks, Button? owner)
    {
        CanvasGroup? group = parts.Group;
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        // Nothing under a fully transparent group can be seen or pressed.
        if (alpha <= 0f) return;
        if (parts.Button is not null) owner = parts.Button;

        ScreenRect rect = frame.ToScreen();
        Image? image = parts.Image is { Enabled: true } im ? im : null;
        TextLabel? text = parts.Text is { Enabled: true } tl ? tl : null;

        if (_collectDraw)
        {
            float minScale = MathF.Min(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
            if (image is not null) AddShape(image, rect, alpha, minScale);
            if (text is not null) AddText(text, rect, alpha, MathF.Abs(frame.Scale.Y));
        }

        if (blocks && (parts.Button is not null || image is { RaycastTarget: true } || text is { RaycastTarget: true }))
        {
            bool reacts = interactable && (owner is null || owner.Interactable);
            AddHit(new UiHitTarget(rect, owner, reacts));
        }

        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            UiParts childParts = UiParts.Of(child.GameObject);
            if (!UiLayout.ChildFrame(frame, childParts, child, _passCamera, out UiFrame childFrame)) continue;
            Visit(child, childParts, childFrame, alpha, interactable, blocks, owner);
        }
    }

    private void AddShape(Image image, ScreenRect rect, float alpha, float scale)
    {
        Color c = image.Color;
        float a = c.A * alpha;
        if (a <= 0f) return;
        ref UiDrawCommand cmd = ref _drawList.Add();
        cmd.Kind = UiDrawKind.Shape;
        cmd.Rect = rect;
        cmd.Color = c.WithAlpha(a);
        cmd.Source = image;
        cmd.Shape = image.Shape;
        cmd.CornerRadius = image.CornerRadius * scale;
        cmd.Icon = image.Icon;
        cmd.FillAmount = image.FillAmount;
        cmd.FillMethod = image.FillMethod;
        cmd.FillOrigin = image.FillOrigin;
        cmd.FillClockwise = image.FillClockwise;
    }

    private void AddText(TextLabel label, ScreenRect rect, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        Color c = label.Color;
        float a = c.A * alpha;
        if (a <= 0f) return;
        ref UiDrawCommand cmd = ref _drawList.Add();
        cmd.Kind = UiDrawKind.Text;
        cmd.Rect = rect;
        cmd.Color = c.WithAlpha(a);
        cmd.Source = label;
        cmd.Text = label.Text;
        cmd.FontSize = label.FontSize * scale;
        cmd.Alignment = label.Alignment;
        cmd.Bold = label.Bold;
    }

    private void AddHit(UiHitTarget hit)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = hit;
    }
}
