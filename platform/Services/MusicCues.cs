namespace Varnhold.Platform.Services;

/// <summary>
/// What music the game wants: the theme of the level played and whether the quieter arrangement
/// fits the screen shown. The window's player follows it; headless runs ignore it, so nothing
/// here touches what happens in the game.
/// </summary>
public sealed class MusicCues
{
    /// <summary>The theme's name; null for no music.</summary>
    public string? Theme { get; set; }

    /// <summary>A screen to read or choose on shows (tap to play, the end of a level, a menu): the theme plays softer and sparser.</summary>
    public bool Quiet { get; set; }
}
