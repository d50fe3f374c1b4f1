using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>Something the interface draws in its object's rectangle: an image or a text label.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>A disabled graphic is not drawn and does not catch the pointer.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The colour; its alpha is multiplied by every group above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// True makes the graphic catch presses, so that what lies under it (a button of a screen
    /// below, or the game world) gets none. Off by default: a background or a label is usually
    /// decoration, and a button catches presses in its own rectangle anyway.
    /// </summary>
    public bool RaycastTarget { get; set; }
}
