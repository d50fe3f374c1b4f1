namespace Varnhold.Platform.Ui;

/// <summary>
/// A coloured shape filling its object's rectangle, optionally only partly (a progress bar, a
/// capture ring). The renderer draws it from the draw list; nothing here needs a texture.
/// </summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private float _cornerRadius;
    private string? _icon;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Image on " + Owner + ": corner radius must be zero or more, got " + value + ".");
            _cornerRadius = value;
        }
    }

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="ImageShape.Icon"/>; one of <see cref="Icons.Names"/>.</summary>
    public string? Icon
    {
        get => _icon;
        set
        {
            if (value is not null && Icons.Find(value) is null)
                throw new ArgumentException("Image on " + Owner + ": unknown icon \"" + value + "\"; the renderer draws " + string.Join(", ", Icons.Names) + ".", nameof(value));
            _icon = value;
        }
    }

    /// <summary>How much of the image shows, in [0, 1]; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// How a partial fill is revealed. Changing the method resets the origin to the method's usual
    /// one (left, bottom, top) when the current origin does not fit the new method.
    /// </summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            if (!OriginFits(value, _fillOrigin)) _fillOrigin = DefaultOrigin(value);
        }
    }

    /// <summary>Where the fill starts; it must fit the method (left or right for horizontal, top or bottom for vertical).</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (!OriginFits(_fillMethod, value))
                throw new ArgumentException("Image on " + Owner + ": a " + _fillMethod + " fill cannot start at " + value + ".", nameof(value));
            _fillOrigin = value;
        }
    }

    /// <summary>Direction of a radial fill as seen on screen; clockwise by default.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sets method and origin together, so that neither order of assignment trips the check.</summary>
    public void SetFill(FillMethod method, FillOrigin origin, float amount)
    {
        if (!OriginFits(method, origin))
            throw new ArgumentException("Image on " + Owner + ": a " + method + " fill cannot start at " + origin + ".", nameof(origin));
        _fillMethod = method;
        _fillOrigin = origin;
        FillAmount = amount;
    }

    private static bool OriginFits(FillMethod method, FillOrigin origin) => method switch
    {
        FillMethod.Horizontal => origin is FillOrigin.Left or FillOrigin.Right,
        FillMethod.Vertical => origin is FillOrigin.Top or FillOrigin.Bottom,
        _ => true,
    };

    private static FillOrigin DefaultOrigin(FillMethod method) => method switch
    {
        FillMethod.Horizontal => FillOrigin.Left,
        FillMethod.Vertical => FillOrigin.Bottom,
        _ => FillOrigin.Top,
    };

    private string Owner => IsAttached ? GameObject.Name : "(unattached)";
}
