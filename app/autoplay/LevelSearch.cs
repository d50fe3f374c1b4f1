using Varnhold.Editor;
using Varnhold.Generator;
using Varnhold.Level;

namespace Varnhold.App;

/// <summary>
/// Looks for a proven level of a seed and difficulty: draws candidates 0, 1, 2… of the seed, drops
/// those that break a rule, do not join the two bases or repeat a shipped map, and has the bots
/// play the rest, a few candidates at a time. What the bots made of one batch leans the next one's
/// opponent harder or softer (a level too easy for the band, or too hard); the bots' runs are the
/// same every time, so the search is too: the first candidate in order that proves is the seed's
/// level, and a seed and difficulty always give the same file.
/// </summary>
public sealed class LevelSearch
{
    /// <summary>Candidates tried before the search gives up.</summary>
    public const int DEFAULT_TRIES = 60;

    /// <summary>Candidates proven side by side: each is twelve processes.</summary>
    public const int BATCH = 2;

    /// <summary>A proven level: its text (with its par time set), which candidate it was and what the bots made of it.</summary>
    public sealed record Found(string Text, int Candidate, LevelProof Proof);

    /// <summary>One step of the search, for a progress line or bar.</summary>
    public sealed record Step(int Candidate, int Tries, string Verdict);

    private readonly HashSet<string> _shipped;

    /// <summary>A search that refuses the maps of <paramref name="shipped"/>.</summary>
    public LevelSearch(IEnumerable<LevelDefinition> shipped) =>
        _shipped = shipped.Select(LevelFootprint.Of).ToHashSet(StringComparer.Ordinal);

    public int Tries { get; init; } = DEFAULT_TRIES;

    /// <summary>The seed's level, or null when no candidate proved within <see cref="Tries"/>.</summary>
    public async Task<Found?> Run(long seed, GeneratorDifficulty difficulty, IProgress<Step>? progress = null, CancellationToken cancel = default)
    {
        DifficultyBand band = DifficultyBand.Of(difficulty);
        string folder = Path.Combine(Path.GetTempPath(), "varnhold-generate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            int pressure = 0;
            for (int first = 0; first < Tries; first += BATCH)
            {
                var batch = new List<(int Candidate, string Text, Task<LevelProof>? Proof)>();
                for (int c = first; c < Math.Min(first + BATCH, Tries); c++)
                {
                    string text = LevelGenerator.Candidate(seed, difficulty, c, pressure);
                    string? refused = Refusal(text);
                    if (refused is not null)
                    {
                        progress?.Report(new Step(c, Tries, refused));
                        continue;
                    }
                    string file = Path.Combine(folder, "candidate-" + c + ".json");
                    LevelFileWriter.Write(file, text);
                    batch.Add((c, text, LevelProof.Measure(file, cancel)));
                }
                Found? found = null;
                foreach ((int c, string text, Task<LevelProof>? proving) in batch)
                {
                    LevelProof proof = await proving!;
                    progress?.Report(new Step(c, Tries, proof.Failure(band) is string why ? why : "proven: " + proof));
                    if (found is null && proof.Holds(band))
                        found = new Found(LevelGenerator.WithPar(text, proof.PlainResult!.Value.Seconds, proof.PlainResult!.Value.Moves), c, proof);
                    pressure = Math.Clamp(pressure + proof.Lean(band), -LevelGenerator.MAX_PRESSURE, LevelGenerator.MAX_PRESSURE);
                }
                if (found is not null) return found;
            }
            return null;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Every level of the build list and the content folder, whose maps a generated level must not repeat.</summary>
    public static IEnumerable<LevelDefinition> ShippedLevels(LevelCatalog catalog)
    {
        foreach (string file in catalog.AllLevelFiles())
        {
            LevelDefinition? level = null;
            try { level = LevelFileReader.Load(file); }
            catch (LevelFileException) { }
            if (level is not null) yield return level;
        }
    }

    /// <summary>
    /// The search as the levels page's new islands use it: the proven level's text or null, with
    /// each judged candidate reported as (candidates judged, the bound, a few words).
    /// </summary>
    public static Func<long, GeneratorDifficulty, Action<int, int, string>, CancellationToken, Task<string?>> MakerFor(LevelCatalog catalog)
    {
        var search = new LevelSearch(ShippedLevels(catalog).ToList());
        return async (seed, difficulty, report, cancel) =>
        {
            var progress = new Reporter(report);
            Found? found = await search.Run(seed, difficulty, progress, cancel);
            return found?.Text;
        };
    }

    private sealed class Reporter(Action<int, int, string> report) : IProgress<Step>
    {
        private int _judged;

        public void Report(Step step)
        {
            _judged++;
            report(_judged, step.Tries, step.Verdict.StartsWith("proven", StringComparison.Ordinal) ? "the bots have proven it" : "not fair yet, drawing another");
        }
    }

    /// <summary>Why a candidate is dropped before any bot plays it, or null.</summary>
    private string? Refusal(string text)
    {
        LevelDefinition? level = LevelGenerator.Read(text, "candidate", out string? problem);
        if (level is null) return "breaks a rule: " + problem;
        if (!LevelGenerator.Connected(level)) return "the two bases are not joined by roads";
        if (_shipped.Contains(LevelFootprint.Of(level))) return "repeats a shipped level's map";
        return null;
    }
}
