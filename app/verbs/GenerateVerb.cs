/*
 * Turns a seed and a difficulty into level files by running a search once per seed and writing
 * what it finds. Run hands the arguments to Cli.Run with GenerateOptions, whose option callbacks
 * fill its fields, and Generate then does the work from those fields. Generate loads the level
 * catalog first, because the search is built from its shipped levels, then handles the seeds one
 * after another. Results go to standard output, while progress and failures go to standard error.
 * A seed without a level is counted and passed over, and the count decides the exit code.
 */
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

    private const string ABOUT = """
        Usage: varnhold generate --seed N --difficulty easy|normal|hard [OPTIONS]

        Draws a level from the seed and keeps it only when the bots prove it: the plain bot wins
        it, a player who never moves loses it, and the human-like bot (reaction 1.5 s, seeds 1-10,
        each run in a process of its own, side by side) wins a share of the runs in the
        difficulty's band: easy 9-10 of 10, normal 5-8, hard 1-4. Otherwise the next candidate of
        the same seed is tried, so a seed and difficulty always give the same level. Prints a line
        for each candidate tried (to standard error) and what was measured for each level kept.
        """ + "\n";

    private const string EXIT_CODES = """
        Exit code: 0 when every level was found, 1 when one was not (or a file could not be
        written), 2 for a bad command line.
        """ + "\n";

    private sealed class GenerateOptions : VerbOptions
    {
        /// <summary>
        /// Null means the option was not given, so Check can tell a missing seed from --seed 0.
        /// </summary>
        public long? Seed;
        public GeneratorDifficulty? Difficulty;
        public string? Output, Content;
        public int Count = 1, Tries = LevelSearch.DEFAULT_TRIES;

        public override CommandLine Line => new("generate", ABOUT,
        [
            SharedOptions.Seed(n => Seed = n).Noting("(with --count, the levels of seeds N, N+1, ...)"),
            new Option("--difficulty", "D", "easy, normal or hard", r =>
            {
                string d = r.Value("easy, normal or hard");
                if (!DifficultyBand.TryParse(d, out GeneratorDifficulty parsed))
                    throw new UsageException("--difficulty must be easy, normal or hard, got " + Quoted(d));
                Difficulty = parsed;
            }),
            new Option("--out", "PATH", "the level file to write (default generated-SEED-DIFFICULTY.json here); with --count, a folder " +
                                        "that receives SEED-DIFFICULTY.json files", r => Output = r.Value("a file or folder")),
            new Option("--count", "K", "generate K levels, 1 to " + MAX_COUNT + " (default 1)", r =>
            {
                Count = r.IntValue("a number of levels");
                if (Count < 1 || Count > MAX_COUNT) throw new UsageException("--count must be 1 to " + MAX_COUNT + ", got " + Count);
            }),
            new Option("--tries", "N", "candidates a level may try before the search gives up (default " + LevelSearch.DEFAULT_TRIES + ")", r =>
            {
                Tries = r.IntValue("a number of candidates");
                if (Tries < 1 || Tries > 10_000) throw new UsageException("--tries must be 1 to 10000, got " + Tries);
            }),
            SharedOptions.Content(d => Content = d).Noting("whose maps are not repeated"),
        ], EXIT_CODES);

        /// <summary>
        /// Generate reads Seed and Difficulty through .Value, so both must have been refused here
        /// when null.
        /// </summary>
        public override void Check()
        {
            if (Seed is null) throw new UsageException("generate needs --seed N");
            if (Difficulty is null) throw new UsageException("generate needs --difficulty easy, normal or hard");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<GenerateOptions>(args, stdout, stderr, options => Generate(options, stdout, stderr));

    private static int Generate(GenerateOptions options, TextWriter stdout, TextWriter stderr)
    {
        (long seed, GeneratorDifficulty difficulty, string? output, int count, int tries) =
            (options.Seed!.Value, options.Difficulty!.Value, options.Output, options.Count, options.Tries);
        // A catalog that does not load ends the command before any candidate is tried.
        if (!GameLaunch.TryLoadLevels(options.Content, null, null, stderr, out LevelCatalog? catalog, out _))
            return Cli.EXIT_FAILED;

        string name = DifficultyBand.Name(difficulty);
        var search = new LevelSearch(LevelSearch.ShippedLevels(catalog)) { Tries = tries };
        int failures = 0;
        for (int k = 0; k < count; k++)
        {
            // Seeds run upwards from the one given: --seed 7 --count 3 searches 7, 8 and 9.
            long s = seed + k;
            // The count decides how --out is read: a file for one level, a folder for more.
            // Without --out, seed 7 at easy gives generated-7-easy.json for one level and
            // 7-easy.json in the current folder when there are several. The invariant culture
            // keeps a negative seed's sign the same on every machine.
            string path = count == 1
                ? output ?? "generated-" + s.ToString(CultureInfo.InvariantCulture) + "-" + name + ".json"
                : Path.Combine(output ?? ".", s.ToString(CultureInfo.InvariantCulture) + "-" + name + ".json");
            var progress = new Progress(stderr, s, name);
            // Blocks until the search ends, so seeds never overlap and their progress lines stay
            // in seed order.
            LevelSearch.Found? found = search.Run(s, difficulty, progress).GetAwaiter().GetResult();
            if (found is null)
            {
                stderr.WriteLine("varnhold: seed " + s + " " + name + ": no candidate proved in " + tries +
                                 " tries (give --tries more, or another seed)");
                // One seed's failure does not stop the rest, but a single one makes the whole
                // command return EXIT_FAILED, even though the other levels were written.
                failures++;
                continue;
            }
            // The path is made full first because a bare name such as 7-easy.json has an empty
            // directory part, which CreateDirectory refuses.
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
        /// <summary>
        /// Implements IProgress directly, so the line is written within the Report call; the
        /// library's Progress class would post it to run later. Candidates count from 0, so
        /// candidate 0 of 50 shows as 1/50.
        /// </summary>
        public void Report(LevelSearch.Step step) =>
            stderr.WriteLine("seed " + seed + " " + difficulty + ": candidate " + (step.Candidate + 1) + "/" + step.Tries + ": " + step.Verdict);
    }
}
