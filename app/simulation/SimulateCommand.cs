using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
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

    public const double MAX_SECONDS = 3600;

    public const string USAGE = """
        Usage: varnhold simulate [--level N | --level-file FILE] [--script FILE] [--seconds S] [OPTIONS]
               varnhold simulate --replay FILE [--hash-every N] [--data-dir DIR] [--content DIR] [--out FILE]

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
          --content DIR      the content folder (default: beside the program, else above its folder)
          --out FILE         where to write the report (default: standard output)
          --record FILE      record the run's frames as a replay, as the window does
          --hash-every N     write the game's state hash every N frames to standard output as
                             "frame time hash" lines while the run goes (the report then goes
                             only to --out, when given)
          --threads N|all    step the physics and the soldiers' updates on N threads (or all of
                             the pool's), whatever the level's size; the run comes out the same
          --replay FILE      play a recorded run again: its launch, frame times and pointer
                             (its save is written to the data folder, by default a fresh one);
                             says at which frame, if any, the run parted from its recording
                             (exit code 1 when it did)
          --help             show this help
        """ + "\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(USAGE, stderr, () => Simulate(args, stdout, stderr));

    private static int Simulate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? level = null;
        string? levelFile = null, scriptFile = null, dataDir = null, contentDir = null, output = null, record = null, replayFile = null;
        bool seedGiven = false;
        double? seconds = null;
        int seed = DEFAULT_SEED;
        bool noAnalytics = false;
        int hashEvery = 0;
        int? threads = null;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(USAGE);
                    return Cli.EXIT_OK;
                case "--level": level = reader.IntValue("a build index"); break;
                case "--level-file": levelFile = reader.Value("a level file"); break;
                case "--script": scriptFile = reader.Value("a script file"); break;
                case "--seconds": seconds = reader.NumberValue("a game time in seconds", 0, MAX_SECONDS); break;
                case "--seed": seed = reader.IntValue("a whole number"); seedGiven = true; break;
                case "--record": record = reader.Value("a replay file to write"); break;
                case "--replay": replayFile = reader.Value("a replay file"); break;
                case "--data-dir": dataDir = reader.Value("a folder"); break;
                case "--content": contentDir = reader.Value("a folder"); break;
                case "--out": output = reader.Value("a file name"); break;
                case "--no-analytics": noAnalytics = true; break;
                case "--hash-every": hashEvery = AutoplayVerb.HashEveryValue(reader); break;
                case "--threads": threads = AutoplayVerb.ThreadsValue(reader); break;
                default: throw reader.Unknown("simulate");
            }
        }
        if (level is not null && levelFile is not null) throw new UsageException("--level and --level-file cannot be used together");
        CheckOutput("--out", output);
        CheckOutput("--record", record);
        if (replayFile is not null)
        {
            if (level is not null || levelFile is not null || scriptFile is not null || seconds is not null || seedGiven || noAnalytics || record is not null || threads is not null)
                throw new UsageException("--replay takes its level, seed, analytics and frames from the replay; only --hash-every, --data-dir, --content and --out go with it");
            return Replay(replayFile, dataDir, contentDir, output, hashEvery, stdout, stderr);
        }
        if (record is not null && levelFile is not null) throw new UsageException("--record cannot record a --level-file run: a replay names its level by build index");

        SimulationScript script;
        try
        {
            script = scriptFile is null ? SimulationScript.Parse("{\"steps\": []}", "(no script)") : SimulationScript.Load(scriptFile);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }
        if (!GameLaunch.TryLoadLevels(contentDir, level, levelFile, stderr, out LevelCatalog? catalog, out LevelDefinition? fileLevel))
            return Cli.EXIT_FAILED;

        double runFor = seconds ?? (script.Steps.Count > 0 ? script.Steps[^1].At + SECONDS_AFTER_SCRIPT : 10);
        // The physics pool is the process's: set before the engine asks it anything.
        if (threads is int t) PhysicsWorld.WorkerThreads = t;
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataFolder = dataDir,
            AnalyticsEnabled = !noAnalytics,
            ScreenWidth = script.ScreenWidth,
            ScreenHeight = script.ScreenHeight,
            UpdateThreads = threads ?? 0,
            ThreadsAtAnySize = threads is not null,
        });
        engine.Settings.UiScale = script.UiScale;
        using var file = new FileLogSink(engine.DataFolder.File("varnhold.log"));
        try
        {
            engine.Log.AddSink(file);
            AppSession.ClaimDataFolder(engine);
            GameLaunch.Install(engine, catalog);
            using ReplayRecorder? recorder = record is null ? null
                : new ReplayRecorder(engine, ReplayRecording.HeaderFor(engine, level, null, DateTime.UtcNow), CreateRecording(record));
            Launch(engine, level, fileLevel);
            var runner = new SimulationRunner(engine, script.Steps, recorder);
            if (hashEvery > 0) runner.AfterFrame = new HashStream(engine, hashEvery, stdout).AfterFrame;
            runner.RunUntil(runFor);
            engine.Quit();
            // With a hash stream on standard output, the report goes only to a file.
            if (hashEvery == 0 || output is not null) WriteReport(engine, output, stdout);
        }
        finally
        {
            engine.Dispose();
            engine.DataFolder.Lock?.Dispose();
        }
        return Cli.EXIT_OK;
    }

    /// <summary>The report with its end-state hash, to <paramref name="output"/> or standard output.</summary>
    private static void WriteReport(Engine engine, string? output, TextWriter stdout, ReplayCheck? check = null)
    {
        JsonObject report = SimulationReport.Build(engine);
        report["endStateHash"] = EndStateHash.Of(report);
        report["stateHash"] = StateHasher.Format(engine.StateHash());
        if (check is not null) report["replay"] = ReplayReport(check);
        // "\n" on every system, so that a report made on Windows is byte for byte the one made here.
        string text = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true, NewLine = "\n" });
        if (output is null)
        {
            stdout.Write(text + "\n");
            return;
        }
        try
        {
            Varnhold.Platform.Core.SafeFile.WriteAllBytes(output, new System.Text.UTF8Encoding(false).GetBytes(text + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("--out: the report cannot be written to " + output + " (" + e.Message + ")", e);
        }
    }

    /// <summary>How the replay compared with its recording: frames played and compared, and where it parted (the replay's frame, from 1), if it did.</summary>
    private static JsonObject ReplayReport(ReplayCheck check) => new()
    {
        ["frames"] = check.FramesPlayed,
        ["framesCompared"] = check.FramesCompared,
        ["partedAtFrame"] = check.Parted ? check.PartedAt + 1 : null,
        ["partedAtTime"] = check.Parted ? Math.Round(check.PartedTime, 4) : null,
        ["recordedHash"] = check.RecordedHash is ulong r ? StateHasher.Format(r) : null,
        ["playedHash"] = check.PlayedHash is ulong p ? StateHasher.Format(p) : null,
    };

    /// <summary>
    /// Plays a recorded run: the engine made as the run's was, its save put back in the data
    /// folder, the same launch, then every frame with its own frame time and pointer.
    /// </summary>
    private static int Replay(string replayFile, string? dataDir, string? contentDir, string? output, int hashEvery, TextWriter stdout, TextWriter stderr)
    {
        ReplayFile replay;
        LevelCatalog? catalog;
        try
        {
            (replay, catalog) = ReplayLaunch.Load(replayFile, contentDir);
            if (replay.CutLine is int cut)
                stderr.WriteLine("varnhold: " + replayFile + ":" + cut + ": the last line is cut short (the recording stopped mid-line); replaying the " +
                                 replay.Frames.Count + " frames before it");
        }
        catch (Exception e) when (e is ReplayFileException or LevelFileException)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }

        ReplayCheck check;
        using (var run = new ReplayLaunch(replay, catalog, dataDir))
        {
            Engine engine = run.Engine;
            Action? stream = hashEvery > 0 ? new HashStream(engine, hashEvery, stdout).AfterFrame : null;
            check = ReplayPlayer.Play(engine, replay, stream, run.Input);
            engine.Quit();
            if (hashEvery == 0 || output is not null) WriteReport(engine, output, stdout, check);
        }
        if (check.Parted)
        {
            stderr.WriteLine("varnhold: " + replayFile + ": the run parted from its recording at frame " + (check.PartedAt + 1) + " of " +
                             check.FramesPlayed + " (game time " + check.PartedTime.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture) + " s)");
            return Cli.EXIT_FAILED;
        }
        return Cli.EXIT_OK;
    }

    /// <summary>Claims the data folder for a tool that writes a save of its own into it; why it cannot, or null when it is claimed.</summary>
    public static string? ClaimProblem(Engine engine)
    {
        DataFolder folder = engine.DataFolder;
        folder.File(DataFolderLock.FILE_NAME);
        if (folder.Problem is not null) return "the data folder " + folder.Path + " cannot be made (" + folder.Problem + ")";
        DataFolderLock claim = folder.Claim();
        if (claim.HeldByAnother)
            return "another copy of Varnhold holds the data folder " + folder.Path +
                   "; its save is left alone (give --data-dir another folder, or none for a fresh one)";
        return null;
    }

    private static FileStream CreateRecording(string path)
    {
        try
        {
            return Varnhold.Platform.Core.SafeFile.CreateOutput(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("--record: the replay cannot be made at " + path + " (" + e.Message + ")", e);
        }
    }

    /// <summary>Refuses an --out or --record that names a folder or sits in a folder that is not there, before the run rather than after it.</summary>
    public static void CheckOutput(string option, string? path)
    {
        if (path is null) return;
        if (Directory.Exists(path)) throw new UsageException(option + " names a folder, not a file: " + path);
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (parent is not null && !Directory.Exists(parent)) throw new UsageException(option + ": the folder " + parent + " does not exist");
        RefuseSpecialOutput(option, path);
    }

    /// <summary>Refuses an output whose place holds a FIFO, device or socket, before the run rather than at its end.</summary>
    public static void RefuseSpecialOutput(string option, string path)
    {
        try
        {
            Varnhold.Platform.Core.SafeFile.RefuseSpecial(path);
        }
        catch (Varnhold.Platform.Core.UnsafeFileException e)
        {
            // A FIFO would hang the write at the end of the run: refused before it starts.
            throw new IOException(option + ": " + e.Message, e);
        }
    }

    /// <summary>Opens the first scene: a level file on its own, else the start scene as the game launches (then level N, when given).</summary>
    private static void Launch(Engine engine, int? level, LevelDefinition? fileLevel)
    {
        if (fileLevel is not null) GameLaunch.StartFile(engine, fileLevel);
        else GameLaunch.Start(engine, level);
    }
}
