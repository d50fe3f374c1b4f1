using System.Numerics;

namespace Varnhold.Platform.Ui;

/// <summary>
/// Where an element sits on screen: its local space (reference pixels, origin at its pivot)
/// mapped to pixels by an offset and a per-axis scale, and its rectangle in that local space.
/// Children lay themselves out in the parent's local space, so scales multiply down the tree.
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Vector2 origin, Vector2 scale, Vector2 rectMin, Vector2 rectSize)
    {
        Origin = origin;
        Scale = scale;
        RectMin = rectMin;
        RectSize = rectSize;
    }

    /// <summary>The screen pixel of the local origin (the pivot).</summary>
    public Vector2 Origin { get; }

    /// <summary>Screen pixels per local unit on each axis.</summary>
    public Vector2 Scale { get; }

    public Vector2 RectMin { get; }
    public Vector2 RectSize { get; }

    public Vector2 ToScreen(Vector2 local) => Origin + Scale * local;

    public ScreenRect ToScreen() => ScreenRect.FromCorners(ToScreen(RectMin), ToScreen(RectMin + RectSize));
}
