using System.Diagnostics;
using Jitter2;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private RayRecord[]? _rayLog;
    private int _rayLogCount;

    /// <summary>
    /// Keeps Jitter2's worker threads spinning between steps instead of letting them sleep, which
    /// saves their wake-up at every step (a fraction of a millisecond) at the cost of busy cores
    /// while the game does anything else. Worth it headless, where the loop never waits; a window
    /// that waits for the display leaves it off.
    /// </summary>
    public bool PersistentWorkers
    {
        get => _world.ThreadModel == World.ThreadModelType.Persistent;
        set
        {
            ThrowIfDisposed();
            _world.ThreadModel = value ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        }
    }

    /// <summary>
    /// Keeps Jitter2's workers awake, spinning, until <see cref="EndWorkersAwake"/>: a window wraps
    /// each engine step in the two, so that the step's side-by-side parts (the physics and the
    /// updates, several a frame) wake the workers once instead of once each, and the cores are
    /// left to the renderer while the frame is drawn. Does nothing to a world whose workers spin anyway.
    /// </summary>
    public void BeginWorkersAwake()
    {
        if (PersistentWorkers) return;
        PersistentWorkers = true;
        _awakeForStep = true;
    }

    /// <summary>Lets the workers kept awake by <see cref="BeginWorkersAwake"/> sleep again.</summary>
    public void EndWorkersAwake()
    {
        if (!_awakeForStep) return;
        _awakeForStep = false;
        if (!_disposed) PersistentWorkers = false;
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    private bool _awakeForStep;

    /// <summary>
    /// Threads Jitter2 steps on, the calling one included; shared by every world in the process.
    /// Jitter2 takes nine tenths of the processors unless told otherwise.
    /// </summary>
    public static int WorkerThreads
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(WorkerThreads), value, "Physics needs at least one thread, got " + value + ".");
            if (value != Jitter2.Parallelization.ThreadPool.Instance.ThreadCount) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(value);
        }
    }

    /// <summary>The threads Jitter2's pool has unless told otherwise: nine tenths of the processors.</summary>
    public static int DefaultWorkerThreads => Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion;

    /// <summary>
    /// Works out upright figures' contacts directly (the default); off, Jitter2 tests every pair itself.
    /// For comparisons and for tests that hold the two against each other.
    /// </summary>
    internal bool DirectContacts
    {
        get => _triggerFilter.DirectContacts is not null;
        set => _triggerFilter.DirectContacts = value ? _world : null;
    }

    /// <summary>
    /// Jitter2's repeatable solver (the default); off, its regular one, which is quicker but takes
    /// contacts in an order that differs from run to run even on one thread. For comparisons.
    /// </summary>
    internal bool RepeatableSolver
    {
        get => _world.SolveMode == Jitter2.SolveMode.Deterministic;
        set => _world.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>Steps Jitter2 on its worker threads (the default); off, on the calling thread alone. For comparisons.</summary>
    internal bool MultiThreaded { get; set; } = true;

    /// <summary>
    /// Below this many rigid bodies a step whose workers sleep between steps runs on the calling
    /// thread: waking them costs more than they save (at 400 figures in the benchmark, physics
    /// took 0.74 ms a frame on one thread against 0.89 ms on sleeping workers), and in a window
    /// the cores are the software renderer's. Spinning workers are always used.
    /// </summary>
    internal const int WORKERS_FROM_BODIES = 600;

    /// <summary>Rigid bodies from which sleeping workers are woken for a step; 0 always steps on them.</summary>
    internal int WorkersFromBodies { get; set; } = WORKERS_FROM_BODIES;

    private int _rigidBodies;

    /// <summary>Whether the next step runs on Jitter2's workers.</summary>
    internal bool StepsOnWorkers => MultiThreaded && (PersistentWorkers || _rigidBodies >= WorkersFromBodies);

    /// <summary>Stopwatch ticks spent in physics steps (poses in, the step, poses out) since the counters were last reset.</summary>
    internal long StepTicks { get; private set; }

    /// <summary>Stopwatch ticks spent reporting trigger enters and leaves since the counters were last reset.</summary>
    internal long TriggerTicks { get; private set; }

    /// <summary>
    /// Bytes Jitter2 allocated on the calling thread in its step and when bodies were placed anew,
    /// since the counters were last reset: its own bookkeeping (contacts made and broken between
    /// moving bodies, woken groups of bodies), which the game cannot avoid.
    /// </summary>
    internal long JitterStepBytes { get; private set; }

    /// <summary>Fixed steps run since the counters were last reset.</summary>
    internal int StepsCounted { get; private set; }

    /// <summary>Milliseconds Jitter2 reported for each stage of its steps (indexed by its own stage list) since the counters were last reset.</summary>
    internal double[] StageMs { get; } = new double[(int)World.Timings.Last];

    internal void ResetCounters()
    {
        Array.Clear(StageMs);
        Array.Clear(TreeStageMs);
        SyncTicks = JitterTicks = WriteBackTicks = 0;
        StepTicks = 0;
        TriggerTicks = 0;
        JitterStepBytes = 0;
        Interlocked.Exchange(ref _pieceBytesOnWorkers, 0);
        StepsCounted = 0;
    }

    /// <summary>Starts keeping the arguments of every ray cast, up to <paramref name="capacity"/> between two clears.</summary>
    internal void RecordRays(int capacity)
    {
        _rayLog = capacity > 0 ? new RayRecord[capacity] : null;
        // Room for every thread that may cast side by side is made now, so that keeping rays
        // allocates nothing while the run is measured.
        _threadRays.Renew(_rayLog is null ? 0 : PoolThreads + 1);
    }

    /// <summary>The rays cast since the last <see cref="ClearRayRecord"/>, at most the capacity asked for.</summary>
    internal ReadOnlySpan<RayRecord> RecordedRays => _rayLog is null ? default : _rayLog.AsSpan(0, _rayLogCount);

    /// <summary>Rays cast since the last clear, including any that did not fit.</summary>
    internal int RaysCast { get; private set; }

    internal void ClearRayRecord()
    {
        _rayLogCount = 0;
        RaysCast = 0;
    }

    private void Record(in RayRecord ray)
    {
        if (!_parallelQueries)
        {
            RaysCast++;
            if (_rayLog is not null && _rayLogCount < _rayLog.Length) _rayLog[_rayLogCount++] = ray;
            return;
        }
        // Side by side, each thread counts and keeps its rays apart: one shared counter bumped
        // by every thread for every ray costs more than the rays.
        ThreadRays mine = _threadRays.Mine;
        mine.Cast++;
        if (_rayLog is null) return;
        if (mine.Count < mine.Log.Length) mine.Log[mine.Count++] = ray;
    }

    /// <summary>A thread's rays, with room for as many as the whole record.</summary>
    private ThreadRays MakeThreadRays() => new(_rayLog?.Length ?? 0);

    /// <summary>Adds what each thread counted and kept while behaviours updated side by side.</summary>
    private void GatherThreadRays() => _threadRays.ForEach(this, static (world, t) =>
    {
        world.RaysCast += t.Cast;
        if (world._rayLog is not null)
        {
            int take = Math.Min(t.Count, world._rayLog.Length - world._rayLogCount);
            Array.Copy(t.Log, 0, world._rayLog, world._rayLogCount, take);
            world._rayLogCount += take;
        }
        t.Cast = 0;
        t.Count = 0;
    });

    private sealed class ThreadRays(int capacity)
    {
        internal readonly RayRecord[] Log = new RayRecord[capacity];
        internal int Count;
        internal int Cast;
    }

    private readonly PerThread<ThreadRays> _threadRays;

    private static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Milliseconds of the broad phase's own parts (Jitter2's tree: its own stage list) since the counters were last reset.</summary>
    internal double[] TreeStageMs { get; } = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];

    private void AddStages()
    {
        ReadOnlySpan<double> timings = _world.DebugTimings;
        int n = Math.Min(timings.Length, StageMs.Length);
        for (int i = 0; i < n; i++) StageMs[i] += timings[i];
        ReadOnlySpan<double> tree = _world.DynamicTree.DebugTimings;
        n = Math.Min(tree.Length, TreeStageMs.Length);
        for (int i = 0; i < n; i++) TreeStageMs[i] += tree[i];
    }

    /// <summary>Stopwatch ticks of the steps spent bringing poses in, inside Jitter2's step, and writing poses back, since the counters were last reset.</summary>
    internal long SyncTicks { get; private set; }
    internal long JitterTicks { get; private set; }
    internal long WriteBackTicks { get; private set; }

    private void AddParts(long started, long synced, long stepped)
    {
        long now = Now();
        SyncTicks += synced - started;
        JitterTicks += stepped - synced;
        WriteBackTicks += now - stepped;
    }

    private void AddStep(long since)
    {
        StepTicks += Now() - since;
        StepsCounted++;
    }

    private void AddTriggers(long since) => TriggerTicks += Now() - since;
}
