using System.Globalization;
using Varnhold.Editor;
using Varnhold.Generator;
using Varnhold.Level;

namespace Varnhold.App;

/// <summary>
/// <c>generate --seed N --difficulty easy|normal|hard</c>: draws levels from the seed and keeps
/// only those the bots prove at the difficulty, writing each in the shipped layout.
/// </summary>
public static class GenerateVerb
{
    public const int MAX_COUNT = 100;

    public const string USAGE = """
        Usage: varnhold generate --seed N --difficulty easy|normal|hard [OPTIONS]

        Draws a level from the seed and keeps it only when the bots prove it: the plain bot wins
        it, a player who never moves loses it, and the human-like bot (reaction 1.5 s, seeds 1-10,
        each run in a process of its own, side by side) wins a share of the runs in the
        difficulty's band: easy 9-10 of 10, normal 5-8, hard 1-4. Otherwise the next candidate of
        the same seed is tried, so a seed and difficulty always give the same level. Prints a line
        for each candidate tried (to standard error) and what was measured for each level kept.

        Options:
          --seed N           the seed (with --count, the levels of seeds N, N+1, ...)
          --difficulty D     easy, normal or hard
          --out PATH         the level file to write (default generated-SEED-DIFFICULTY.json here);
                             with --count, a folder that receives SEED-DIFFICULTY.json files
          --count K          generate K levels, 1 to 100 (default 1)
          --tries N          candidates a level may try before the search gives up (default 60)
          --content DIR      the content folder whose maps are not repeated (default: beside the program)
          --help             show this help

        Exit code: 0 when every level was found, 1 when one was not (or a file could not be
        written), 2 for a bad command line.
        """ + "\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(USAGE, stderr, () => Generate(args, stdout, stderr));

    private static int Generate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        long? seed = null;
        GeneratorDifficulty? difficulty = null;
        string? output = null, contentDir = null;
        int count = 1, tries = LevelSearch.DEFAULT_TRIES;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(USAGE);
                    return Cli.EXIT_OK;
                case "--seed": seed = reader.IntValue("a whole number"); break;
                case "--difficulty":
                    string d = reader.Value("easy, normal or hard");
                    if (!DifficultyBand.TryParse(d, out GeneratorDifficulty parsed))
                        throw new UsageException("--difficulty must be easy, normal or hard, got " + Quoted(d));
                    difficulty = parsed;
                    break;
                case "--out": output = reader.Value("a file or folder"); break;
                case "--count":
                    count = reader.IntValue("a number of levels");
                    if (count < 1 || count > MAX_COUNT) throw new UsageException("--count must be 1 to " + MAX_COUNT + ", got " + count);
                    break;
                case "--tries":
                    tries = reader.IntValue("a number of candidates");
                    if (tries < 1 || tries > 10_000) throw new UsageException("--tries must be 1 to 10000, got " + tries);
                    break;
                case "--content": contentDir = reader.Value("a folder"); break;
                default: throw reader.Unknown("generate");
            }
        }
        if (seed is null) throw new UsageException("generate needs --seed N");
        if (difficulty is null) throw new UsageException("generate needs --difficulty easy, normal or hard");
        if (!GameLaunch.TryLoadLevels(contentDir, null, null, stderr, out LevelCatalog? catalog, out _))
            return Cli.EXIT_FAILED;

        string name = DifficultyBand.Name(difficulty.Value);
        var search = new LevelSearch(LevelSearch.ShippedLevels(catalog)) { Tries = tries };
        int failures = 0;
        for (int k = 0; k < count; k++)
        {
            long s = seed.Value + k;
            string path = count == 1
                ? output ?? "generated-" + s.ToString(CultureInfo.InvariantCulture) + "-" + name + ".json"
                : Path.Combine(output ?? ".", s.ToString(CultureInfo.InvariantCulture) + "-" + name + ".json");
            var progress = new Progress(stderr, s, name);
            LevelSearch.Found? found = search.Run(s, difficulty.Value, progress).GetAwaiter().GetResult();
            if (found is null)
            {
                stderr.WriteLine("varnhold: seed " + s + " " + name + ": no candidate proved in " + tries +
                                 " tries (give --tries more, or another seed)");
                failures++;
                continue;
            }
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            LevelFileWriter.Write(path, found.Text);
            stdout.WriteLine("seed " + s + " " + name + ": candidate " + (found.Candidate + 1) + ", " + found.Proof + " -> " + path);
        }
        return failures == 0 ? Cli.EXIT_OK : Cli.EXIT_FAILED;
    }

    private static string Quoted(string s) => LevelFileException.Quoted(s);

    /// <summary>Writes one line for each candidate the search has judged, as it goes.</summary>
    private sealed class Progress(TextWriter stderr, long seed, string difficulty) : IProgress<LevelSearch.Step>
    {
        public void Report(LevelSearch.Step step) =>
            stderr.WriteLine("seed " + seed + " " + difficulty + ": candidate " + (step.Candidate + 1) + "/" + step.Tries + ": " + step.Verdict);
    }
}
