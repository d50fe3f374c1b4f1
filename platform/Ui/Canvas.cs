using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// The root of a screen-space interface. Its children are laid out in reference pixels (the
/// interface is designed at <see cref="ReferenceResolution"/>) and scaled to the window by
/// <see cref="ScaleFactor"/>, so the same layout fits a phone-shaped and a desktop window.
/// A canvas below another canvas is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the interface is designed at: 540 × 960, a phone held upright.</summary>
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(540f, 960f);

    private Vector2 _referenceResolution = DEFAULT_REFERENCE_RESOLUTION;
    private float _matchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in rising sort order; a later canvas is drawn over an earlier one and takes presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The window size the layout is written for, in reference pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "Canvas on " + DescribeOwner() + ": reference resolution must be positive, got " + value + ".");
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales with the window's width only, 1 with its height only; 0.5 (the default) blends both.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), "Canvas on " + DescribeOwner() + ": match must lie in [0, 1], got " + value + ".");
            _matchWidthOrHeight = value;
        }
    }

    /// <summary>
    /// When true the scale is the largest that keeps the whole reference resolution inside the
    /// window (the smaller of the width and height ratios) and <see cref="MatchWidthOrHeight"/>
    /// is not used: a layout made for the reference size is never cut by a window of another
    /// shape, and a wide window does not blow it up by its width.
    /// </summary>
    public bool FitInside { get; set; }

    /// <summary>
    /// Screen pixels per reference pixel for the engine's current window. The blend is taken
    /// between the logarithms of the width and height ratios, so a window twice as wide and half
    /// as high keeps a scale of 1 at the default match instead of growing. The player's interface
    /// size (<see cref="Settings.GameSettings.UiScale"/>) multiplies it.
    /// </summary>
    public float ScaleFactor => ComputeScaleFactor(Engine.Screen.Width, Engine.Screen.Height) * Engine.Settings.UiScale;

    /// <summary>The scale factor this canvas would have in a window of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (FitInside) return MathF.Min(screenWidth / _referenceResolution.X, screenHeight / _referenceResolution.Y);
        float logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    internal override void Attached() => Engine.Ui.Register(this);

    internal override void Detached() => Engine.Ui.Unregister(this);

    private string DescribeOwner() => IsAttached ? GameObject.Name : "(unattached)";
}
