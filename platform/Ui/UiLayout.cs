using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// The layout rules, shared by the draw list, the pointer hit test and <see cref="UiRect.GetScreenRect"/>
/// so that what is drawn is exactly what is pressed.
/// </summary>
internal static class UiLayout
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>The frame of a root canvas: the whole window in reference pixels, or a world panel's rectangle when the canvas is one.</summary>
    public static UiFrame RootFrame(Canvas canvas, in UiParts parts, Transform t, Camera? cam, out bool visible)
    {
        Screen screen = canvas.Engine.Screen;
        float sf = canvas.ScaleFactor;
        var screenFrame = new UiFrame(Vector2.Zero, new Vector2(sf, sf), Vector2.Zero, new Vector2(screen.Width / sf, screen.Height / sf));
        if (parts.Panel is null)
        {
            visible = true;
            return screenFrame;
        }
        visible = ChildFrame(screenFrame, parts, t, cam, out UiFrame frame);
        return frame;
    }

    /// <summary>
    /// Lays out an element inside its parent's frame. Returns false when the element is a world
    /// panel whose point cannot be seen (behind the camera, no camera, or its target is gone).
    /// </summary>
    public static bool ChildFrame(in UiFrame parent, in UiParts parts, Transform t, Camera? cam, out UiFrame frame)
    {
        UiRect? r = parts.Rect;
        Vector2 anchorMin = r?.AnchorMin ?? Vector2.Zero;
        Vector2 anchorMax = r?.AnchorMax ?? Vector2.One;
        Vector2 pivot = r?.Pivot ?? Half;
        Vector2 sizeDelta = r?.Size ?? Vector2.Zero;
        Vector2 size = parent.RectSize * (anchorMax - anchorMin) + sizeDelta;
        Vector3 ls = t.LocalScale;
        Vector2 scale = parent.Scale * new Vector2(ls.X, ls.Y);
        if (r is not null && r.FitSize.X > 0f && r.FitSize.Y > 0f)
        {
            Vector2 room = parent.RectSize - new Vector2(2f * r.FitMargin);
            float fit = Math.Clamp(MathF.Min(room.X / r.FitSize.X, room.Y / r.FitSize.Y), 0.01f, 1f);
            if (fit < 1f)
            {
                // A stretched axis keeps spanning its anchors once scaled.
                if (anchorMax.X > anchorMin.X) size.X /= fit;
                if (anchorMax.Y > anchorMin.Y) size.Y /= fit;
                scale *= fit;
            }
        }
        Vector2 rectMin = -pivot * size;

        if (parts.Panel is not null)
        {
            bool seen = parts.Panel.TryProject(cam, out Vector2 screenPoint);
            frame = new UiFrame(screenPoint, scale, rectMin, size);
            return seen;
        }

        Vector3 lp = t.LocalPosition;
        Vector2 pivotInParent = AnchorReference(parent, anchorMin, anchorMax, pivot) + new Vector2(lp.X, lp.Y);
        frame = new UiFrame(parent.ToScreen(pivotInParent), scale, rectMin, size);
        return true;
    }

    /// <summary>The point in the parent's local space that a zero anchored position puts the pivot on.</summary>
    public static Vector2 AnchorReference(in UiFrame parent, UiRect r) => AnchorReference(parent, r.AnchorMin, r.AnchorMax, r.Pivot);

    private static Vector2 AnchorReference(in UiFrame parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parent.RectMin + parent.RectSize * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>
    /// The frame of any object inside a canvas, found by laying out its ancestors from the
    /// outermost canvas down. False when no ancestor (or the object itself) is a canvas.
    /// </summary>
    public static bool TryFrameOf(Transform t, Camera? cam, out UiFrame frame, out bool visible, out Canvas? root)
    {
        if (t.Parent is not null && TryFrameOf(t.Parent, cam, out UiFrame parentFrame, out bool parentVisible, out root))
        {
            UiParts parts = UiParts.Of(t.GameObject);
            bool seen = ChildFrame(parentFrame, parts, t, cam, out frame);
            visible = parentVisible && seen;
            return true;
        }
        UiParts own = UiParts.Of(t.GameObject);
        if (own.Canvas is null)
        {
            frame = default;
            visible = false;
            root = null;
            return false;
        }
        root = own.Canvas;
        frame = RootFrame(own.Canvas, own, t, cam, out visible);
        return true;
    }
}
