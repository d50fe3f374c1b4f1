namespace Varnhold.Platform.Ui;

/// <summary>An element that catches the pointer, as laid out in the last pass, in drawing order.</summary>
internal readonly struct UiHitTarget
{
    public UiHitTarget(ScreenRect rect, Button? button, bool interactable)
    {
        Rect = rect;
        Button = button;
        Interactable = interactable;
    }

    public ScreenRect Rect { get; }

    /// <summary>The button the element belongs to: itself or its nearest ancestor with one, inside the canvas.</summary>
    public Button? Button { get; }

    /// <summary>Every group above lets it react, and its button (if any) is interactable.</summary>
    public bool Interactable { get; }
}
