/*
 * Runs one level with the bot from the command line and turns the result into printed lines and an
 * exit code. Run hands the arguments to Cli.Run with AutoplayOptions, whose option callbacks fill
 * its fields, and Autoplay then does the work. Autoplay loads the levels, claims or makes up a
 * data folder, calls PlayLevel, and cleans up before it reports. PlayLevel depends only on its
 * arguments and not on the command line: it builds an engine, starts the level, lets the bot play
 * and adds any failed save to the result.
 */
using System.Globalization;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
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

    /// <summary>The longest reaction time: past it the bot would be an idle player by another name.</summary>
    public const double MAX_REACTION = 60;

    /// <summary>
    /// A raw string literal ends without a line break, so the last one is added by hand.
    /// </summary>
    private const string ABOUT = """
        Usage: varnhold autoplay (--level N | --level-file FILE) [OPTIONS]

        A bot plays the level headless at the fixed frame step of 1/60 s through the player's own
        input (swipes from the army's island, computed through the camera) and reports the
        outcome (win, lose, or undecided when the time runs out), the game time and every order.
        The exit code is 0 for a win, 1 otherwise.
        """ + "\n";

    private sealed class AutoplayOptions : VerbOptions
    {
        public readonly LevelChoice Level = new();
        public string? Content, DataDir;
        public double Seconds = DEFAULT_SECONDS, Reaction;
        /// <summary>
        /// HashEvery stays 0 when the option is not given, and 0 means no hashes are written.
        /// </summary>
        public int Seed = SimulateVerb.DEFAULT_SEED, HashEvery;
        public WindowSize Screen = new(540, 960);
        public bool Idle;
        /// <summary>
        /// Null means not given, which PlayLevel treats differently from any number: the
        /// process-wide physics setting is then left as it is.
        /// </summary>
        public int? Threads;

        /// <summary>
        /// Each read builds a new CommandLine, but its callbacks all write to this one options
        /// object, so the parsed values end up in the fields above.
        /// </summary>
        public override CommandLine Line => new("autoplay", ABOUT,
        [
            Level.LevelOption,
            Level.FileOption,
            Option.Switch("--idle", "tap to play and then do nothing (a player who never moves)", () => Idle = true),
            new Option("--reaction", "S", "play like a person: from being free to order, wait about S seconds (drawn by the seed " +
                                          "between 0.75 S and 1.25 S) before ordering, and pick among equally good orders at random by the seed",
                r => Reaction = r.NumberValue("a reaction time in seconds", 0, MAX_REACTION)),
            SharedOptions.Seconds(1, s => Seconds = s).Noting("(default " + DEFAULT_SECONDS + "; the run ends sooner when the level does)"),
            SharedOptions.Seed(n => Seed = n).Noting("(default " + SimulateVerb.DEFAULT_SEED + ")"),
            SharedOptions.Size("--screen", "the picture size the camera projects to (default 540x960)", size => Screen = size),
            SharedOptions.Threads(n => Threads = n),
            SharedOptions.HashEvery(n => HashEvery = n).Noting("(before the outcome)"),
            SharedOptions.Content(d => Content = d),
            SharedOptions.DataDir(d => DataDir = d).Noting("(default: a fresh one, removed afterwards)"),
        ]);

        public override void Check()
        {
            // The choice's own check runs first, so its complaint comes before the one about a
            // missing level.
            Level.Check();
            if (!Level.Given) throw new UsageException("autoplay needs --level N or --level-file FILE");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<AutoplayOptions>(args, stdout, stderr, options => Autoplay(options, stdout, stderr));

    private static int Autoplay(AutoplayOptions options, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = options.DataDir;
        // Done before any folder is claimed or named, so a level that does not load leaves nothing
        // to clean up.
        if (!GameLaunch.TryLoadLevels(options.Content, options.Level.Level, options.Level.File, stderr, out LevelCatalog? catalog, out LevelDefinition? fileLevel))
            return Cli.EXIT_FAILED;

        // The random name keeps runs going on at the same time out of each other's saves. The name
        // has no use beyond this run, and the finally block deletes the folder.
        string folder = dataDir ?? Path.Combine(Path.GetTempPath(), "varnhold-autoplay-" + Guid.NewGuid().ToString("N"));
        AutoplayResult result;
        DataFolderLock? claim = null;
        try
        {
            // A win saves into the folder: one another copy of the game holds is left alone.
            if (dataDir is not null)
            {
                var data = new DataFolder(dataDir);
                string? problem = AppSession.ClaimProblem(data);
                // Taken before the problem is looked at, so that the finally block releases
                // whatever was claimed even when the run is refused.
                claim = data.Lock;
                if (problem is not null)
                {
                    stderr.WriteLine("varnhold: " + problem);
                    return Cli.EXIT_FAILED;
                }
            }
            var settings = new AutoplaySettings(folder, options.Seed, options.Screen.Width, options.Screen.Height, options.Seconds, options.Idle, options.Reaction)
            {
                Threads = options.Threads,
                HashEvery = options.HashEvery,
                Hashes = options.HashEvery > 0 ? stdout : null,
            };
            // PlayLevel disposes its engine before it returns, so the engine is done with the
            // folder by the time the finally block deletes it.
            result = PlayLevel(catalog, options.Level.Level, fileLevel, settings);
        }
        finally
        {
            claim?.Dispose();
            // Only the scratch folder is deleted, never one named with --data-dir. The existence
            // test covers a run that failed before the folder was made, where Delete would throw.
            if (dataDir is null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        Write(result, stdout);
        // Checked after the outcome is printed, so the result is still seen, but a win whose save
        // failed exits as a failure.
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
        // Disposed when this method returns, so the saver further down is read while the engine
        // still exists.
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
        // A level file wins over a level number when both are passed. The catalog is installed in
        // either case.
        if (fileLevel is not null) GameLaunch.StartFile(engine, fileLevel);
        else GameLaunch.Start(engine, level);
        // The bot gets the engine's seed, so one number settles both the game's random draws and
        // the bot's.
        var bot = new AutoplayBot(engine, settings.Idle, settings.Reaction, settings.Seed);
        if (settings.HashEvery > 0 && settings.Hashes is { } output)
        {
            var stream = new HashStream(engine, settings.HashEvery, output);
            // Has to be set before Play, which runs the frames to be hashed.
            bot.AfterFrame = stream.AfterFrame;
        }
        // The limit is a point on the engine's clock, not a length: SoakRun passes the current
        // time plus a budget. On this fresh engine the plain number of seconds serves as that
        // point.
        AutoplayResult result = bot.Play(settings.MaxSeconds);
        Varnhold.Managers.ProgressSaver? saver = Varnhold.Managers.LevelManager.Instance?.Saver;
        // A null saver does not match the pattern, so the result then goes back unchanged, as it
        // does when no save failed.
        return saver is { FailedSaves: > 0 } ? result with { SaveFailure = saver.Notice ?? "the save could not be written" } : result;
    }

    /// <summary>
    /// The first line counts accepted moves only, while the list below it also shows the refused
    /// ones, marked as such. Numbers use the invariant culture, so the output reads the same on
    /// every machine.
    /// </summary>
    private static void Write(AutoplayResult result, TextWriter stdout)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        stdout.WriteLine($"{result.Outcome} after {result.Seconds.ToString("0.00", c)} s, {result.AcceptedMoves} moves");
        foreach (AutoplayMove m in result.Moves)
        {
            // The time is padded to seven characters to line up the column: 1.5 prints as "
            // 1.50". The angle is rounded to whole degrees.
            stdout.WriteLine($"  {m.At.ToString("0.00", c),7} s  {m.From} -> {m.To} (swipe {m.Angle.ToString("0", c)})" +
                             (m.Accepted ? "" : "  refused"));
        }
    }
}
