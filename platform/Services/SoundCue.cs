namespace Varnhold.Platform.Services;

/// <summary>The game's short sound effects.</summary>
public enum SoundCue
{
    /// <summary>A flagstone of a road lands in the water.</summary>
    FlagstoneLanding,

    /// <summary>An island changes hands.</summary>
    Capture,

    /// <summary>A coin reaches the coin counter.</summary>
    Coin,

    /// <summary>Two soldiers fight.</summary>
    Fight,

    /// <summary>A soldier pops out of the game.</summary>
    Pop,

    /// <summary>The level is won.</summary>
    Win,

    /// <summary>The level is lost.</summary>
    Loss,

    /// <summary>An order is refused.</summary>
    Refused,
}
