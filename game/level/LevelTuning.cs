namespace Varnhold.Level;

/// <summary>The tuning values a level sets on the managers. Every one has a default, so a level names only what it changes.</summary>
public sealed record LevelTuning
{
    /// <summary>Units per second at which a flagstone moves to the ground.</summary>
    public float FlagstoneSpeed { get; init; } = 14f;

    /// <summary>Height above the road line at which a flagstone appears (negative: below).</summary>
    public float FlagstoneHeight { get; init; } = 5f;

    /// <summary>Seconds between two flagstone halves appearing.</summary>
    public float FlagstoneDelay { get; init; } = 0.03f;

    /// <summary>Spacing of the flagstones along a road; must be above 0.</summary>
    public float FlagstoneGap { get; init; } = 1.5f;

    /// <summary>Seconds between the opponent's decision and its move.</summary>
    public float AiDelay { get; init; } = 3f;

    /// <summary>
    /// When the opponent makes its first decision: as play starts, or only once the player's
    /// first order has been taken, so that a player may read the level's hint first.
    /// </summary>
    public OpponentStart OpponentStart { get; init; } = OpponentStart.Play;

    /// <summary>Seconds of a quick win: three stars need a win at or under it (and within <see cref="ParMoves"/>), two within twice it, one any win.</summary>
    public float ParSeconds { get; init; } = 60f;

    /// <summary>Orders of a neat win: three stars need a win with no more than these; none set asks nothing of the moves.</summary>
    public int? ParMoves { get; init; }

    /// <summary>Walking speed of every soldier, units per second.</summary>
    public float SoldierSpeed { get; init; } = 6f;

    /// <summary>Coins one captured neutral soldier is worth.</summary>
    public int CoinValue { get; init; } = 5;

    /// <summary>Seconds a coin takes to fly to the counter.</summary>
    public float CoinFlightTime { get; init; } = 1f;

    /// <summary>How high an island's door rises when it opens.</summary>
    public float DoorHeight { get; init; } = 1f;

    /// <summary>Kept for the input manager; no operation reads it.</summary>
    public float MouseThreshold { get; init; } = 10f;
}

/// <summary>When the opponent first decides.</summary>
public enum OpponentStart
{
    /// <summary>As soon as play starts.</summary>
    Play,

    /// <summary>When the game takes the player's first order.</summary>
    FirstOrder,

    /// <summary>Never: the opponent holds its island and only defends it, for the first lessons, which teach the rules one at a time.</summary>
    Never,
}
