using Varnhold.Level;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>
/// A long session on one engine: the bot plays every level of the build in turn, cycle after
/// cycle, each level loaded over the last one as the game does, and the session is watched for
/// what a long play would show: error lines, memory that keeps growing, and routines or tweens
/// that outlive the scene they were started in.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Game seconds a level may take before the bot gives up on it and the next is loaded.</summary>
    public const double LEVEL_SECONDS = 120;

    /// <summary>
    /// Every other cycle leaves each level early, this many seconds plus a quarter second per
    /// level after it starts: while armies walk and roads are laid, so the next scene replaces
    /// one with tweens and delayed actions still pending.
    /// </summary>
    public const double CUT_SECONDS = 1.5;

    /// <summary>The cycle after which memory is first measured, so that start-up caches are full; a run of this many cycles or fewer measures after its first.</summary>
    public const int BASELINE_CYCLE = 10;

    /// <summary>The cycle whose end is the baseline in a run of <paramref name="cycles"/>.</summary>
    public static int BaselineCycle(int cycles) => cycles > BASELINE_CYCLE ? BASELINE_CYCLE : 1;

    private readonly LevelCatalog _catalog;
    private readonly string _dataFolder;
    private readonly int? _memoryLogLimit;

    /// <param name="memoryLogLimit">Lines the in-memory log keeps; a window's session keeps <see cref="AppSession.MEMORY_LOG_LINES"/>, null keeps all.</param>
    public SoakRun(LevelCatalog catalog, string dataFolder, int? memoryLogLimit = AppSession.MEMORY_LOG_LINES)
    {
        _catalog = catalog;
        _dataFolder = dataFolder;
        _memoryLogLimit = memoryLogLimit;
    }

    /// <summary>Counts kept over the whole run.</summary>
    /// <param name="Cut">Levels left undecided, when the next was loaded over them.</param>
    /// <param name="PendingAtLoad">Tweens and routines still pending when a level was replaced, added up.</param>
    public sealed record Result(int Cycles, int LevelsPlayed, int Wins, int Cut, int PendingAtLoad, int Errors, string? FirstError, long BaselineBytes, long LastBytes,
        int RoutinesStoppedWithOwnerGone, int TweensEndedWithTargetGone, double GameSeconds)
    {
        /// <summary>Growth of the memory in use from the baseline cycle to the last, as a fraction.</summary>
        public double Growth => BaselineBytes > 0 ? (double)(LastBytes - BaselineBytes) / BaselineBytes : 0;
    }

    /// <summary>Plays <paramref name="cycles"/> cycles of every level; <paramref name="progress"/> hears of each cycle's end.</summary>
    public Result Run(int cycles, Action<int, long>? progress = null)
    {
        if (cycles < 1) throw new ArgumentOutOfRangeException(nameof(cycles), cycles, "A soak needs at least one cycle.");
        var errors = new ErrorCounter();
        using var engine = new Engine(new EngineOptions
        {
            Seed = SimulateVerb.DEFAULT_SEED,
            DataFolder = _dataFolder,
            AnalyticsEnabled = false,
            MemoryLogLimit = _memoryLogLimit,
        });
        engine.Log.AddSink(errors);
        GameLaunch.Install(engine, _catalog);
        int played = 0, wins = 0, cut = 0, pendingAtLoad = 0;
        long baseline = 0, last = 0;
        for (int cycle = 1; cycle <= cycles; cycle++)
        {
            for (int level = 1; level <= _catalog.LevelCount; level++)
            {
                if (cycle == 1 && level == 1) GameLaunch.Start(engine, 1);
                else
                {
                    // As a button's load does: asked for during a frame, made at its end, with
                    // the last level's tweens and delayed actions still pending.
                    engine.Scenes.LoadScene(level);
                    engine.Frame(engine.Options.FrameStep);
                }
                double budget = cycle % 2 == 0 ? CUT_SECONDS + 0.25 * level : LEVEL_SECONDS;
                AutoplayResult r = new AutoplayBot(engine).Play(engine.Time.TimeAsDouble + budget);
                played++;
                if (r.Outcome == AutoplayResult.UNDECIDED) cut++;
                pendingAtLoad += engine.Tweens.Count + engine.Routines.Count;
                if (r.Outcome == AutoplayResult.WIN) wins++;
            }
            if (cycle == BaselineCycle(cycles)) baseline = MeasuredBytes();
            if (cycle == cycles) last = MeasuredBytes();
            progress?.Invoke(cycle, cycle == cycles ? last : cycle == BaselineCycle(cycles) ? baseline : -1);
        }
        return new Result(cycles, played, wins, cut, pendingAtLoad, errors.Count, errors.First, baseline, last,
            engine.Routines.StoppedWithOwnerGone, engine.Tweens.EndedWithTargetGone, engine.Time.TimeAsDouble);
    }

    private static long MeasuredBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }
        public string? First { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error) return;
            Count++;
            First ??= entry.Text;
        }
    }
}
