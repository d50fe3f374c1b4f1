using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. All values are in
/// reference pixels with y down: anchor and pivot (0, 0) is the top-left corner, (1, 1) the
/// bottom-right one.
/// <para>
/// The anchored position is the object's <see cref="Transform.LocalPosition"/> x and y: the
/// offset of the pivot from the anchor point. The object's <see cref="Transform.LocalScale"/>
/// scales the rectangle (and its children) about the pivot. Keeping both on the transform means a
/// move or scale tween and a procedural animation squeeze a button exactly like a 3D object.
/// </para>
/// An object in a canvas without a <see cref="UiRect"/> fills its parent's rectangle (with its
/// own position and scale still applied), so plain grouping objects need no layout.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _fitSize;

    /// <summary>Where the rectangle's top-left corner is tied to, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Checked(value, nameof(AnchorMin));
    }

    /// <summary>Where the rectangle's bottom-right corner is tied to, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Checked(value, nameof(AnchorMax));
    }

    /// <summary>The point the element is positioned, scaled and (for world panels) projected by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Checked(value, nameof(Pivot));
    }

    /// <summary>
    /// The size in reference pixels. With anchors apart on an axis the rectangle first spans the
    /// anchors and this is added to the span, so (0, 0) with anchors (0, 0)–(1, 1) fills the parent
    /// and (-20, -20) leaves a 10-pixel margin all round.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = Checked(value, nameof(Size));
    }

    /// <summary>
    /// The room the element needs, in reference pixels; (0, 0), the default, turns fitting off.
    /// Where the parent's rectangle less <see cref="FitMargin"/> on every side is smaller on
    /// either axis, the element and its children are scaled down evenly until they fit (on top of
    /// the local scale), so a card or a panel is made smaller instead of being cut. An axis with
    /// its anchors apart still spans them after the scale.
    /// </summary>
    public Vector2 FitSize
    {
        get => _fitSize;
        set => _fitSize = Checked(value, nameof(FitSize));
    }

    /// <summary>The room kept free on every side of the parent when fitting, in reference pixels.</summary>
    public float FitMargin { get; set; }

    /// <summary>The pivot's offset from the anchor point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(Checked(value, nameof(AnchoredPosition)), Transform.LocalPosition.Z);
    }

    /// <summary>Ties both corners to the same point of the parent, keeping a fixed size.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Makes the rectangle fill its parent's less a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        Size = new Vector2(-2f * margin, -2f * margin);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle on screen in pixels (top-left origin), with every parent's layout and scale applied.</summary>
    /// <exception cref="InvalidOperationException">The object is not inside a <see cref="Canvas"/>.</exception>
    public ScreenRect GetScreenRect() => FrameOrThrow().ToScreen();

    /// <summary>
    /// The pivot's position on screen in pixels. Setting it moves the anchored position so that the
    /// pivot lands on the point, which is how an element is placed over a projected world point.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => FrameOrThrow().Origin;
        set
        {
            if (GetComponent<WorldPanel>() is not null)
                throw new InvalidOperationException(GameObject.Name + ": a world panel is placed by its world point; move its target instead.");
            Camera? cam = Engine.Cameras.CurrentMainCamera();
            if (Transform.Parent is null || !UiLayout.TryFrameOf(Transform.Parent, cam, out UiFrame parent, out _, out _))
                throw NotInCanvas();
            if (parent.Scale.X == 0f || parent.Scale.Y == 0f) return; // a parent squeezed to nothing has no position to aim at
            Vector2 local = (Checked(value, nameof(ScreenPosition)) - parent.Origin) / parent.Scale;
            AnchoredPosition = local - UiLayout.AnchorReference(parent, this);
        }
    }

    private UiFrame FrameOrThrow()
    {
        Camera? cam = Engine.Cameras.CurrentMainCamera();
        if (!UiLayout.TryFrameOf(Transform, cam, out UiFrame frame, out _, out _)) throw NotInCanvas();
        return frame;
    }

    private InvalidOperationException NotInCanvas() =>
        new(GameObject.Name + " has a UiRect but is not inside a Canvas, so it has no place on screen.");

    private Vector2 Checked(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException("UiRect on " + (IsAttached ? GameObject.Name : "(unattached)") + ": " + what + " must be finite, got " + v + ".");
        return v;
    }
}
