using System.Globalization;
using Varnhold.Generator;

namespace Varnhold.App;

/// <summary>
/// What the bots made of one candidate level: the plain bot's run, the idle player's, and how
/// many of the ten human-like runs (reaction 1.5 s, seeds 1–10) were won.
/// </summary>
public sealed record LevelProof(string Plain, string Idle, int HumanWins, int HumanRuns)
{
    /// <summary>Game seconds each run may play before it is called undecided.</summary>
    public const int SECONDS = 180;

    public (string Outcome, double Seconds, int Moves)? PlainResult => AutoplayProcess.Parse(Plain);

    /// <summary>Fewest orders a kept level asks of the plain bot: a level won in one or two is no puzzle.</summary>
    public const int MIN_MOVES = 3;

    public bool PlainWins => PlainResult?.Outcome == "win";

    public bool PlainPlays => PlainResult is { Moves: >= MIN_MOVES };

    public bool IdleLoses => AutoplayProcess.Parse(Idle)?.Outcome == "lose";

    /// <summary>True when the level is proven at <paramref name="band"/>'s difficulty.</summary>
    public bool Holds(DifficultyBand band) => Failure(band) is null;

    /// <summary>Why a level was not kept, or null when it was.</summary>
    public string? Failure(DifficultyBand band)
    {
        if (!PlainWins) return "the plain bot does not win (" + Plain + ")";
        if (!PlainPlays) return "the plain bot wins with fewer than " + MIN_MOVES + " orders (" + Plain + ")";
        if (!IdleLoses) return "a player who never moves does not lose (" + Idle + ")";
        if (!band.Holds(HumanWins)) return "human-like wins " + HumanWins + "/" + HumanRuns + ", outside " + band;
        return null;
    }

    /// <summary>
    /// Which way the next candidates' opponent should lean: +1 when this level was too easy for
    /// the band (or its opponent never came to a player who stood still), -1 when it was too hard
    /// (the plain bot lost, or the people won too few), 0 when it was in the band or too short.
    /// </summary>
    public int Lean(DifficultyBand band)
    {
        if (!PlainWins) return -1;
        if (!IdleLoses) return 1;
        if (HumanWins > band.MaxWins) return 1;
        if (HumanWins < band.MinWins) return -1;
        return 0;
    }

    /// <summary>"plain bot win after 21.30 s, 6 moves; idle lose after 40.12 s, 0 moves; reaction 1.5 s won 6/10".</summary>
    public override string ToString() =>
        "plain bot " + Plain + "; idle " + Idle + "; reaction " +
        DifficultyBand.REACTION.ToString("0.0", CultureInfo.InvariantCulture) + " s won " + HumanWins + "/" + HumanRuns;

    /// <summary>Plays the level file with the three players side by side, each run in a process of its own.</summary>
    public static async Task<LevelProof> Measure(string levelFile, CancellationToken cancel = default)
    {
        string seconds = SECONDS.ToString(CultureInfo.InvariantCulture);
        Task<string> Run(params string[] extra) =>
            AutoplayProcess.FirstLine(new[] { "--level-file", levelFile, "--seconds", seconds }.Concat(extra), cancel);
        Task<string> plain = Run();
        Task<string> idle = Run("--idle");
        var humans = Enumerable.Range(1, DifficultyBand.RUNS)
            .Select(seed => Run("--reaction", DifficultyBand.REACTION.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture)))
            .ToList();
        string[] human = await Task.WhenAll(humans);
        int wins = human.Count(line => AutoplayProcess.Parse(line)?.Outcome == "win");
        return new LevelProof(await plain, await idle, wins, human.Length);
    }
}
