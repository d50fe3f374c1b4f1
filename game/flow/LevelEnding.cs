namespace Varnhold.Managers;

/// <summary>How a level ended, so that the end screens can tell the player why.</summary>
public enum LevelEnding
{
    /// <summary>The level is still being played.</summary>
    None,
    /// <summary>The opponent's army was wiped out.</summary>
    FightWon,
    /// <summary>The player's army was wiped out.</summary>
    FightLost,
    /// <summary>The player took the opponent's base.</summary>
    BaseTaken,
    /// <summary>The opponent took the player's base.</summary>
    BaseLost,
}
