using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// One thing to draw, with everything resolved: the rectangle in screen pixels, the colour with
/// the alpha of every group above already multiplied in, sizes in pixels. The renderer needs
/// nothing else from the scene.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind { get; internal set; }

    /// <summary>The element's rectangle in screen pixels (top-left origin).</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Final colour; its alpha includes every group's alpha.</summary>
    public Color Color { get; internal set; }

    /// <summary>The image or text label the command comes from.</summary>
    public UiGraphic Source { get; internal set; }

    // ---- shapes ----

    public ImageShape Shape { get; internal set; }

    /// <summary>Corner radius in screen pixels.</summary>
    public float CornerRadius { get; internal set; }

    /// <summary>The icon's name for <see cref="ImageShape.Icon"/>.</summary>
    public string? Icon { get; internal set; }

    public float FillAmount { get; internal set; }
    public FillMethod FillMethod { get; internal set; }
    public FillOrigin FillOrigin { get; internal set; }
    public bool FillClockwise { get; internal set; }

    // ---- text ----

    public string? Text { get; internal set; }

    /// <summary>Font height in screen pixels.</summary>
    public float FontSize { get; internal set; }

    public TextAlignment Alignment { get; internal set; }
    public bool Bold { get; internal set; }

    /// <summary>
    /// The part of <see cref="Rect"/> a horizontal or vertical fill shows: the bar cut to the fill
    /// amount from its origin edge. A radial fill shows a slice of the whole rectangle instead.
    /// </summary>
    public readonly ScreenRect FilledRect
    {
        get
        {
            ScreenRect r = Rect;
            float f = FillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == FillOrigin.Right => new ScreenRect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height),
                FillMethod.Horizontal => new ScreenRect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical when FillOrigin == FillOrigin.Top => new ScreenRect(r.X, r.Y, r.Width, r.Height * f),
                FillMethod.Vertical => new ScreenRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>
    /// Where a radial fill's slice starts, in degrees clockwise on screen from straight up:
    /// 0 for a top origin, 90 right, 180 bottom, 270 left.
    /// </summary>
    public readonly float RadialStartDegrees => FillOrigin switch
    {
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        FillOrigin.Left => 270f,
        _ => 0f,
    };

    /// <summary>How far a radial fill's slice reaches from its start: positive clockwise on screen, negative counter-clockwise.</summary>
    public readonly float RadialSweepDegrees => (FillClockwise ? 360f : -360f) * FillAmount;
}
