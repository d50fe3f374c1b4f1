using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>A line of text drawn in its object's rectangle with the game's TTF font.</summary>
public sealed class TextLabel : UiGraphic
{
    private float _fontSize = 32f;

    /// <summary>Labels start black, the colour most text on the light screens has.</summary>
    public TextLabel() => Color = Color.Black;

    /// <summary>The text; null shows nothing.</summary>
    public string? Text { get; set; } = "";

    /// <summary>Height of the font in reference pixels; the draw list carries it in screen pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "TextLabel on " + (IsAttached ? GameObject.Name : "(unattached)") + ": font size must be positive, got " + value + ".");
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }
}
