namespace Varnhold.App;

/// <summary>How a bot's run ended: <see cref="WIN"/>, <see cref="LOSE"/> or <see cref="UNDECIDED"/> (time ran out), the game time it took and the orders given.</summary>
public sealed record AutoplayResult(string Outcome, double Seconds, IReadOnlyList<AutoplayMove> Moves)
{
    public const string WIN = "win";
    public const string LOSE = "lose";
    public const string UNDECIDED = "undecided";

    /// <summary>What the player would have been told about a save of this run that did not reach the disk, or null.</summary>
    public string? SaveFailure { get; init; }

    /// <summary>How many orders the game took.</summary>
    public int AcceptedMoves => Moves.Count(m => m.Accepted);
}
