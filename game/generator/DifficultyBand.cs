namespace Varnhold.Generator;

/// <summary>
/// The wins out of <see cref="RUNS"/> that a person who takes 1.5 s an order must score for a
/// level to be kept at a difficulty, and the opponent's knobs a candidate is drawn with.
/// </summary>
public sealed record DifficultyBand(GeneratorDifficulty Difficulty, int MinWins, int MaxWins)
{
    /// <summary>Human-like runs a level is measured with, seeds 1 to this.</summary>
    public const int RUNS = 10;

    /// <summary>The reaction time the bands are measured at.</summary>
    public const double REACTION = 1.5;

    public static readonly DifficultyBand Easy = new(GeneratorDifficulty.Easy, 9, 10);
    public static readonly DifficultyBand Normal = new(GeneratorDifficulty.Normal, 5, 8);
    public static readonly DifficultyBand Hard = new(GeneratorDifficulty.Hard, 1, 4);

    public static DifficultyBand Of(GeneratorDifficulty difficulty) => difficulty switch
    {
        GeneratorDifficulty.Easy => Easy,
        GeneratorDifficulty.Normal => Normal,
        _ => Hard,
    };

    public bool Holds(int wins) => wins >= MinWins && wins <= MaxWins;

    /// <summary>"5–8/10".</summary>
    public override string ToString() => MinWins == MaxWins ? MinWins + "/" + RUNS : MinWins + "–" + MaxWins + "/" + RUNS;

    /// <summary>The difficulty named on a command line: easy, normal or hard.</summary>
    public static bool TryParse(string text, out GeneratorDifficulty difficulty)
    {
        switch (text)
        {
            case "easy": difficulty = GeneratorDifficulty.Easy; return true;
            case "normal": difficulty = GeneratorDifficulty.Normal; return true;
            case "hard": difficulty = GeneratorDifficulty.Hard; return true;
            default: difficulty = GeneratorDifficulty.Normal; return false;
        }
    }

    public static string Name(GeneratorDifficulty difficulty) => difficulty.ToString().ToLowerInvariant();
}
