/*
 * Plays one level with the bot from the command line, without a window, and turns the run into
 * text and an exit code. Run hands its work to Autoplay, which reads the options, loads the level,
 * settles which data folder the game may save into, calls PlayLevel and prints the result once the
 * folder has been released. PlayLevel needs no command line, only a level and settings, and builds
 * a new engine per call. The physics thread count it sets belongs to the process, so it outlives
 * the call.
 */
using System.Globalization;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>
/// <c>autoplay --level N | --level-file FILE</c>: the bot plays the level headless at the fixed
/// frame step and reports win or loss, the game time it took and its orders.
/// </summary>
public static class AutoplayVerb
{
    /// <summary>Game seconds a run may last when --seconds is not given: far past any level's length.</summary>
    public const double DEFAULT_SECONDS = 300;

    /// <summary>
    /// Upper bound handed to the reader for --seconds; DEFAULT_SECONDS has to stay within it.
    /// </summary>
    public const double MAX_SECONDS = 3600;

    /// <summary>The longest reaction time: past it the bot would be an idle player by another name.</summary>
    public const double MAX_REACTION = 60;

    /// <summary>
    /// The limits and defaults quoted in this text are typed by hand, so they must be changed along
    /// with the constants and the parsing. A raw string ends without a line break, hence the one
    /// added after it.
    /// </summary>
    public const string USAGE = """
        Usage: varnhold autoplay (--level N | --level-file FILE) [OPTIONS]

        A bot plays the level headless at the fixed frame step of 1/60 s through the player's own
        input (swipes from the army's island, computed through the camera) and reports the
        outcome (win, lose, or undecided when the time runs out), the game time and every order.
        The exit code is 0 for a win, 1 otherwise.

        Options:
          --level N          the level at build index N
          --level-file FILE  one level file outside the build list
          --idle             tap to play and then do nothing (a player who never moves)
          --reaction S       play like a person: from being free to order, wait about S seconds
                             (drawn by the seed between 0.75 S and 1.25 S) before ordering,
                             and pick among equally good orders at random by the seed
          --seconds S        longest game time to play (default 300)
          --seed N           seed of the random numbers (default 1)
          --screen WxH       the picture size the camera projects to (default 540x960)
          --threads N|all    step the physics and the soldiers' updates on N threads (or all of
                             the pool's), whatever the level's size; the run comes out the same
          --hash-every N     before the outcome, write the game's state hash every N frames as
                             "frame time hash" lines (docs/simulate.md)
          --content DIR      the content folder (default: beside the program, else above its folder)
          --data-dir DIR     the save and log folder (default: a fresh one, removed afterwards)
          --help             show this help
        """ + "\n";

    /// <summary>
    /// Autoplay reports a bad command line by throwing UsageException from wherever it notices one;
    /// running it inside Cli.Guard keeps that handling in one place.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(USAGE, stderr, () => Autoplay(args, stdout, stderr));

    private static int Autoplay(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Null means the option was not given, which keeps build index 0 usable as a level.
        int? level = null;
        string? levelFile = null, contentDir = null, dataDir = null;
        double seconds = DEFAULT_SECONDS;
        int seed = SimulateCommand.DEFAULT_SEED, width = 540, height = 960;
        bool idle = false;
        int? threads = null;
        int hashEvery = 0;
        double reaction = 0;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                // Help ends the reading at once: options after it are not looked at, while a bad
                // option before it has already thrown.
                case "--help" or "-h":
                    stdout.Write(USAGE);
                    return Cli.EXIT_OK;
                case "--level": level = reader.IntValue("a build index"); break;
                case "--level-file": levelFile = reader.Value("a level file"); break;
                case "--idle": idle = true; break;
                // Zero gives the plain bot, which orders as soon as it can and draws nothing at
                // random. With 2, each wait is drawn from 1.5 s up to 2.5 s.
                case "--reaction": reaction = reader.NumberValue("a reaction time in seconds", 0, MAX_REACTION); break;
                case "--seconds": seconds = reader.NumberValue("a game time in seconds", 1, MAX_SECONDS); break;
                case "--seed": seed = reader.IntValue("a whole number"); break;
                case "--content": contentDir = reader.Value("a folder"); break;
                case "--threads": threads = ThreadsValue(reader); break;
                case "--hash-every": hashEvery = HashEveryValue(reader); break;
                case "--data-dir": dataDir = reader.Value("a folder"); break;
                case "--screen":
                    string text = reader.Value("a size WIDTHxHEIGHT such as 540x960");
                    if (!Varnhold.Platform.Desktop.WindowSize.TryParse(text, out var size, out string? error))
                        throw new UsageException("--screen: " + error);
                    (width, height) = (size.Width, size.Height);
                    break;
                default: throw reader.Unknown("autoplay");
            }
        }
        // Checked after the loop because the options may come in any order. Past these two lines
        // exactly one of level and levelFile is set.
        if (level is not null && levelFile is not null) throw new UsageException("--level and --level-file cannot be used together");
        if (level is null && levelFile is null) throw new UsageException("autoplay needs --level N or --level-file FILE");

        // Loading comes before any folder is chosen or claimed, so a level that cannot be loaded
        // leaves nothing to clean up.
        if (!GameLaunch.TryLoadLevels(contentDir, level, levelFile, stderr, out LevelCatalog? catalog, out LevelDefinition? fileLevel))
            return Cli.EXIT_FAILED;

        // The random part of the name keeps runs going side by side out of each other's saves.
        string folder = dataDir ?? Path.Combine(Path.GetTempPath(), "varnhold-autoplay-" + Guid.NewGuid().ToString("N"));
        AutoplayResult result;
        // Declared outside the try so that the finally can release it on every way out, including
        // the early returns.
        DataFolderLock? claim = null;
        try
        {
            // A win saves into the folder: one another copy of the game holds is left alone.
            if (dataDir is not null)
            {
                var data = new DataFolder(dataDir);
                // The returned value is not needed; the call is made for its effect on Problem,
                // which is read next.
                data.File(DataFolderLock.FILE_NAME);
                if (data.Problem is not null)
                {
                    stderr.WriteLine("varnhold: the data folder " + data.Path + " cannot be made (" + data.Problem + ")");
                    return Cli.EXIT_FAILED;
                }
                claim = data.Claim();
                if (claim.HeldByAnother)
                {
                    stderr.WriteLine("varnhold: another copy of Varnhold holds the data folder " + data.Path +
                                     "; its save is left alone (give --data-dir another folder, or none for a fresh one)");
                    return Cli.EXIT_FAILED;
                }
            }
            // Hash lines share stdout with the outcome and come first, so
            // AutoplayProcess.FirstLine would pick up a hash line instead of the outcome when
            // --hash-every is given.
            var settings = new AutoplaySettings(folder, seed, width, height, seconds, idle, reaction)
            {
                Threads = threads,
                HashEvery = hashEvery,
                Hashes = hashEvery > 0 ? stdout : null,
            };
            // The engine is disposed inside PlayLevel, so it is finished with the folder before
            // the finally below releases or deletes it.
            result = PlayLevel(catalog, level, fileLevel, settings);
        }
        finally
        {
            claim?.Dispose();
            // Only the scratch folder is deleted, never one the user named. It may not exist if
            // the run stopped early.
            if (dataDir is null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        Write(result, stdout);
        // A failed save outranks the outcome: even a win then exits with EXIT_FAILED, though its
        // result has already been printed.
        if (result.SaveFailure is not null)
        {
            stderr.WriteLine("varnhold: the run's save did not reach " + (dataDir ?? "the scratch folder") + ": " + result.SaveFailure);
            return Cli.EXIT_FAILED;
        }
        return result.Outcome == AutoplayResult.WIN ? Cli.EXIT_OK : Cli.EXIT_FAILED;
    }

    /// <summary>Plays one level with the bot on a fresh engine: level N of the catalog after the start scene, or a level file on its own.</summary>
    public static AutoplayResult PlayLevel(LevelCatalog catalog, int? level, LevelDefinition? fileLevel, AutoplaySettings settings)
    {
        // The physics pool is the process's: set before the engine asks it anything.
        if (settings.Threads is int threads) PhysicsWorld.WorkerThreads = threads;
        // Without a thread setting, UpdateThreads is 0 and ThreadsAtAnySize false, which leaves
        // the choice to the game. The engine is disposed on return, so everything read from the
        // game must be read before that.
        using var engine = new Engine(new EngineOptions
        {
            Seed = settings.Seed,
            DataFolder = settings.DataFolder,
            AnalyticsEnabled = false,
            ScreenWidth = settings.ScreenWidth,
            ScreenHeight = settings.ScreenHeight,
            UpdateThreads = settings.Threads ?? 0,
            ThreadsAtAnySize = settings.Threads is not null,
        });
        GameLaunch.Install(engine, catalog);
        // A level file takes precedence if both it and a level number are passed.
        if (fileLevel is not null) GameLaunch.StartFile(engine, fileLevel);
        else GameLaunch.Start(engine, level);
        var bot = new AutoplayBot(engine, settings.Idle, settings.Reaction, settings.Seed);
        if (settings.HashEvery > 0 && settings.Hashes is { } output)
        {
            var stream = new HashStream(engine, settings.HashEvery, output);
            // Has to be hooked up before Play, which steps every frame of the run itself.
            bot.AfterFrame = stream.AfterFrame;
        }
        AutoplayResult result = bot.Play(settings.MaxSeconds);
        // A level file played on its own has no level manager; saver is then null, the pattern
        // below does not match and no save failure is reported.
        Varnhold.Managers.ProgressSaver? saver = Varnhold.Managers.LevelManager.Instance?.Saver;
        return saver is { FailedSaves: > 0 } ? result with { SaveFailure = saver.Notice ?? "the save could not be written" } : result;
    }

    /// <summary>A number of frames between two hashes, 1 or more.</summary>
    internal static int HashEveryValue(ArgReader reader)
    {
        int n = reader.IntValue("a number of frames");
        // Zero means "no hashes" in AutoplaySettings, but here that is said by leaving the option
        // out.
        if (n < 1) throw new UsageException("--hash-every must be 1 or more frames, got " + n);
        return n;
    }

    /// <summary>A thread count from 1 to 256, or "all" for every thread of the physics pool's default size.</summary>
    internal static int ThreadsValue(ArgReader reader)
    {
        string text = reader.Value("a number of threads or all");
        if (text == "all") return PhysicsWorld.DefaultWorkerThreads;
        // NumberStyles.None takes digits alone, so "+4", "-1" and " 4" fail to parse, while "0"
        // and "257" parse and fail the range.
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1 || n > 256)
            throw new UsageException("--threads must be a number of threads from 1 to 256, or all, got \"" + text + "\"");
        return n;
    }

    private static void Write(AutoplayResult result, TextWriter stdout)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        // AutoplayProcess.Parse reads this line back with a regular expression, so the two must
        // change together; the invariant culture keeps the decimal point a dot. Refused orders are
        // not counted: three orders with one refused print "2 moves" above three lines.
        stdout.WriteLine($"{result.Outcome} after {result.Seconds.ToString("0.00", c)} s, {result.AcceptedMoves} moves");
        foreach (AutoplayMove m in result.Moves)
        {
            // Times are right-aligned to seven characters, so 9.37 and 120.50 line up at the
            // decimal point.
            stdout.WriteLine($"  {m.At.ToString("0.00", c),7} s  {m.From} -> {m.To} (swipe {m.Angle.ToString("0", c)})" +
                             (m.Accepted ? "" : "  refused"));
        }
    }
}
