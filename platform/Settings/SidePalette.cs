namespace Varnhold.Platform.Settings;

/// <summary>The colours that tell the two sides apart.</summary>
public enum SidePalette
{
    /// <summary>Blue for the player, red for the opponent.</summary>
    Standard,

    /// <summary>Blue for the player, orange for the opponent: apart for red-green colour blindness too.</summary>
    ColourBlind,
}
