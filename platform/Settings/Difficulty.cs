namespace Varnhold.Platform.Settings;

/// <summary>How hard the opponent plays.</summary>
public enum Difficulty
{
    /// <summary>The level as it was designed.</summary>
    Normal,

    /// <summary>The opponent waits half as long again before each move.</summary>
    Relaxed,
}
