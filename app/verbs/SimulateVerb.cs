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
public static class SimulateVerb
{
    /// <summary>Game seconds run after the script's last step when --seconds is not given.</summary>
    public const double SECONDS_AFTER_SCRIPT = 3;

    /// <summary>The seed of a run that names none, so that two runs of the same script agree.</summary>
    public const int DEFAULT_SEED = 1;

    private const string ABOUT = """
        Usage: varnhold simulate [--level N | --level-file FILE] [--script FILE] [--seconds S] [OPTIONS]
               varnhold simulate --replay FILE [--hash-every N] [--data-dir DIR] [--content DIR]
                                 [--out FILE]

        Plays headless at the fixed frame step of 1/60 s and writes a JSON report of the game at the
        end: islands, armies, state and screen, roads, analytics events, haptic pulses, every log
        line and the save file.
        """ + "\n";

    private sealed class SimulateOptions : VerbOptions
    {
        public readonly LevelChoice Level = new();
        public string? Script, DataDir, Content, Output, Record, Replay;
        public double? Seconds;
        public int? Seed;
        public bool NoAnalytics;
        public int HashEvery;
        public int? Threads;

        public override CommandLine Line => new("simulate", ABOUT,
        [
            Level.LevelOption.Noting("(the level manager present)"),
            Level.FileOption,
            SharedOptions.Script(f => Script = f),
            SharedOptions.Seconds(0, s => Seconds = s).Noting("(default: the script's last step + 3, or 10)"),
            SharedOptions.Seed(n => Seed = n).Noting("(default " + DEFAULT_SEED + ")"),
            SharedOptions.DataDir(d => DataDir = d).Noting("(default: the game's own, or VARNHOLD_DATA_DIR)"),
            SharedOptions.NoAnalytics(() => NoAnalytics = true),
            SharedOptions.Content(d => Content = d),
            new Option("--out", "FILE", "where to write the report (default: standard output)", r => Output = r.Value("a file name")),
            new Option("--record", "FILE", "record the run's frames as a replay, as the window does", r => Record = r.Value("a replay file to write")),
            SharedOptions.HashEvery(n => HashEvery = n).Noting("(the report then goes only to --out, when given)"),
            SharedOptions.Threads(n => Threads = n),
            new Option("--replay", "FILE", "play a recorded run again: its launch, frame times and pointer (its save is written to the " +
                                           "data folder, by default a fresh one); says at which frame, if any, the run parted from its " +
                                           "recording (exit code 1 when it did)", r => Replay = r.Value("a replay file")),
        ]);

        public override void Check()
        {
            Level.Check();
            SharedOptions.CheckOutput("--out", Output);
            SharedOptions.CheckOutput("--record", Record);
            bool recordingsOwn = Level.Given || Script is not null || Seconds is not null || Seed is not null || NoAnalytics || Record is not null ||
                                 Threads is not null;
            if (Replay is not null && recordingsOwn)
                throw new UsageException("--replay takes its level, seed, analytics and frames from the replay; only --hash-every, --data-dir, --content and --out go with it");
            if (Record is not null && Level.File is not null)
                throw new UsageException("--record cannot record a --level-file run: a replay names its level by build index");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<SimulateOptions>(args, stdout, stderr, options => options.Replay is { } replay
            ? Replay(replay, options.DataDir, options.Content, options.Output, options.HashEvery, stdout, stderr)
            : Simulate(options, stdout, stderr));

    private static int Simulate(SimulateOptions options, TextWriter stdout, TextWriter stderr)
    {
        int? level = options.Level.Level;
        (string? output, string? record, int hashEvery, int? threads) = (options.Output, options.Record, options.HashEvery, options.Threads);
        SimulationScript script;
        try
        {
            script = options.Script is null ? SimulationScript.Parse("{\"steps\": []}", "(no script)") : SimulationScript.Load(options.Script);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }
        if (!GameLaunch.TryLoadLevels(options.Content, level, options.Level.File, stderr, out LevelCatalog? catalog, out LevelDefinition? fileLevel))
            return Cli.EXIT_FAILED;

        double runFor = options.Seconds ?? (script.Steps.Count > 0 ? script.Steps[^1].At + SECONDS_AFTER_SCRIPT : 10);
        // The physics pool is the process's: set before the engine asks it anything.
        if (threads is int t) PhysicsWorld.WorkerThreads = t;
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed ?? DEFAULT_SEED,
            DataFolder = options.DataDir,
            AnalyticsEnabled = !options.NoAnalytics,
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

    /// <summary>Opens the first scene: a level file on its own, else the start scene as the game launches (then level N, when given).</summary>
    private static void Launch(Engine engine, int? level, LevelDefinition? fileLevel)
    {
        if (fileLevel is not null) GameLaunch.StartFile(engine, fileLevel);
        else GameLaunch.Start(engine, level);
    }
}
