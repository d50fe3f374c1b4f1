namespace Varnhold.Platform.Ui;

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled shape or icon: rectangle, rounded rectangle, circle or named icon.</summary>
    Shape,
    /// <summary>A text label.</summary>
    Text,
}
