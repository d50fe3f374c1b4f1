/*
 * Runs the game without a window and reports how it ended. Simulate parses the options, loads the
 * script and levels, then builds an engine, installs the levels, opens the first scene through
 * Launch and lets SimulationRunner play the steps up to the end time. Only after quitting is the
 * report built and written. Input errors are found before the engine exists, so they leave no log
 * file or folder claim behind.
 */
using System.Text.Json;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.App;

/// <summary>
/// <c>simulate</c>: plays headless at the fixed frame step, drives the pointer from a script and
/// writes a report of the game's state at the end. Without a level option the run launches as
/// the game does (the start scene, then the level the save names).
/// </summary>
public static class SimulateCommand
{
    /// <summary>Game seconds run after the script's last step when --seconds is not given.</summary>
    public const double SECONDS_AFTER_SCRIPT = 3;

    /// <summary>The seed of a run that names none, so that two runs of the same script agree.</summary>
    public const int DEFAULT_SEED = 1;

    /// <summary>
    /// The bound is inclusive and applied by ArgReader.NumberValue: 3600 passes, 3600.5 is a usage
    /// error with exit code 2.
    /// </summary>
    public const double MAX_SECONDS = 3600;

    /// <summary>
    /// The defaults in this text are typed in, not taken from SECONDS_AFTER_SCRIPT and
    /// DEFAULT_SEED, so they must be changed together.
    /// </summary>
    public const string USAGE = """
        Usage: varnhold simulate [--level N | --level-file FILE] [--script FILE] [--seconds S] [OPTIONS]

        Plays headless at the fixed frame step of 1/60 s and writes a JSON report of the game at the
        end: islands, armies, state and screen, roads, analytics events, haptic pulses, every log
        line and the save file.

        Options:
          --level N          start at build index N (the level manager present, as after a launch)
          --level-file FILE  play one level file outside the build list
          --script FILE      timed pointer steps (see docs/simulate.md)
          --seconds S        game time to run (default: the script's last step + 3, or 10)
          --seed N           seed of the random numbers (default 1)
          --data-dir DIR     the save, log and analytics folder (default: the game's own)
          --no-analytics     switch the analytics off
          --content DIR      the content folder (default: beside the program, else above the current folder)
          --out FILE         where to write the report (default: standard output)
          --help             show this help
        """ + "\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(USAGE, stderr, () => Simulate(args, stdout, stderr));

    private static int Simulate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? level = null;
        string? levelFile = null, scriptFile = null, dataDir = null, contentDir = null, output = null;
        // Null means not given, which keeps it apart from a valid "--seconds 0".
        double? seconds = null;
        int seed = DEFAULT_SEED;
        bool noAnalytics = false;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(USAGE);
                    return Cli.EXIT_OK;
                // Only the number's form is checked here; the range needs the build list and is
                // checked in GameLaunch.LoadCatalog.
                case "--level": level = reader.IntValue("a build index"); break;
                case "--level-file": levelFile = reader.Value("a level file"); break;
                case "--script": scriptFile = reader.Value("a script file"); break;
                case "--seconds": seconds = reader.NumberValue("a game time in seconds", 0, MAX_SECONDS); break;
                case "--seed": seed = reader.IntValue("a whole number"); break;
                case "--data-dir": dataDir = reader.Value("a folder"); break;
                case "--content": contentDir = reader.Value("a folder"); break;
                case "--out": output = reader.Value("a file name"); break;
                case "--no-analytics": noAnalytics = true; break;
                default: throw reader.Unknown("simulate");
            }
        }
        if (level is not null && levelFile is not null) throw new UsageException("--level and --level-file cannot be used together");

        SimulationScript script;
        LevelCatalog catalog;
        LevelDefinition? fileLevel = null;
        try
        {
            // Without a script an empty one is parsed, so the step list and screen size come from
            // a script object either way.
            script = scriptFile is null ? SimulationScript.Parse("{\"steps\": []}", "(no script)") : SimulationScript.Load(scriptFile);
            string? content = GameLaunch.LocateContent(contentDir);
            if (content is null)
            {
                stderr.WriteLine("varnhold: no content folder found" + (contentDir is null ? "" : " at " + contentDir));
                return Cli.EXIT_FAILED;
            }
            // A level outside the build list throws UsageException, which neither catch below
            // takes: it reaches Cli.Guard and gives exit code 2 with the usage text, while a
            // broken script or level file gives 1.
            catalog = GameLaunch.LoadCatalog(content, level);
            // The level file comes on top of the catalog, so even a run of a single file needs a
            // content folder.
            if (levelFile is not null) fileLevel = LevelCatalog.LoadChecked(levelFile);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }

        // A given --seconds wins, even 0. Otherwise a last step at 4.5 gives 7.5, and a script
        // with no steps gives 10. The last step is taken by its place in the list, so it is the
        // latest only if the steps are in time order.
        double runFor = seconds ?? (script.Steps.Count > 0 ? script.Steps[^1].At + SECONDS_AFTER_SCRIPT : 10);
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataFolder = dataDir,
            AnalyticsEnabled = !noAnalytics,
            ScreenWidth = script.ScreenWidth,
            ScreenHeight = script.ScreenHeight,
        });
        // Declared outside the try, so it closes after the finally block has disposed the engine,
        // and lines logged during that disposal still have an open file.
        using var file = new FileLogSink(engine.DataFolder.File("varnhold.log"));
        try
        {
            engine.Log.AddSink(file);
            // The sink is added first, so a warning about a folder held by another copy reaches
            // varnhold.log.
            AppSession.ClaimDataFolder(engine);
            GameLaunch.Install(engine, catalog);
            Launch(engine, level, fileLevel);
            new SimulationRunner(engine, script.Steps).RunUntil(runFor);
            // Quitting comes before the report, so whatever it logs or changes can appear there.
            engine.Quit();
            string text = SimulationReport.Build(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            // Messages go to stderr, so standard output carries just the JSON. A file that cannot
            // be written ends in Cli.Guard with exit code 1, after the cleanup below.
            if (output is null) stdout.WriteLine(text);
            else File.WriteAllText(output, text + "\n");
        }
        finally
        {
            engine.Dispose();
            // The claim is released after the engine is disposed, so the folder stays claimed
            // during shutdown. Lock may be null.
            engine.DataFolder.Lock?.Dispose();
        }
        // Success means the run finished and was reported; it says nothing of a win or loss.
        return Cli.EXIT_OK;
    }

    /// <summary>Opens the first scene: a level file on its own, else the start scene as the game launches (then level N, when given).</summary>
    private static void Launch(Engine engine, int? level, LevelDefinition? fileLevel)
    {
        // Simulate refuses a level together with a level file, so no choice is lost here. A level
        // file skips the start scene.
        if (fileLevel is not null) LevelScenes.LoadLevelFile(engine, fileLevel);
        else GameLaunch.Start(engine, level);
    }
}
