using Varnhold.Platform.Physics;

namespace Varnhold.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Below this many behaviours that may update side by side, handing them to threads costs more than it saves.</summary>
    private const int MIN_PARALLEL_BEHAVIOURS = 256;

    /// <summary>Fewest side-by-side behaviours a frame hands to other threads; tests lower it to put small scenes on that path.</summary>
    internal int MinParallelBehaviours { get; set; } = MIN_PARALLEL_BEHAVIOURS;

    // The frame's behaviours that update side by side, as found (list order) and then grouped by
    // object, each object's behaviours together and in list order. Reused every frame.
    private Behaviour[] _parallelFound = new Behaviour[64];
    private int[] _parallelGroupOf = new int[64];
    private Behaviour[] _parallelOrdered = new Behaviour[64];
    private int[] _groupStart = new int[65];
    private int[] _groupCursor = new int[64];
    private int _parallelCount;
    private int _groupCount;
    private int _groupStamp;
    private Action<int>? _runPiece;
    private int _pieceCount;
    private readonly object _failureLock = new();
    private readonly List<(int group, Behaviour behaviour, Exception error)> _parallelFailures = new();

    /// <summary>Threads the side-by-side updates run on (the game's own included): as the options chose, else every thread of the physics pool.</summary>
    public int UpdateThreads => Math.Min(Options.UpdateThreads > 0 ? Options.UpdateThreads : int.MaxValue, PhysicsWorld.PoolThreads);

    /// <summary>Stopwatch ticks the side-by-side updates took, summed until reset; for the benchmark.</summary>
    internal long ParallelUpdateTicks { get; set; }

    private void BeginParallelCollection()
    {
        _parallelCount = 0;
        _groupCount = 0;
        // A new stamp marks every object as not yet grouped this frame, without touching them.
        if (++_groupStamp == int.MaxValue) _groupStamp = 1;
    }

    private void DeferToParallel(Behaviour b)
    {
        if (_parallelCount == _parallelFound.Length)
        {
            Array.Resize(ref _parallelFound, _parallelCount * 2);
            Array.Resize(ref _parallelGroupOf, _parallelCount * 2);
        }
        GameObject go = b.GameObject;
        if (go._updateStamp != _groupStamp)
        {
            go._updateStamp = _groupStamp;
            go._updateGroup = _groupCount++;
        }
        _parallelFound[_parallelCount] = b;
        _parallelGroupOf[_parallelCount] = go._updateGroup;
        _parallelCount++;
    }

    /// <summary>
    /// Runs the frame's side-by-side updates after the others: each object's behaviours on one
    /// thread in their order, objects spread over the threads. Few of them run on this thread
    /// alone, in the same grouping, so the outcome never depends on the number of threads.
    /// </summary>
    private void RunParallelUpdates()
    {
        int n = _parallelCount;
        if (n == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        GroupByObject();
        // Asked only when there are enough of them: the question starts Jitter2's pool, which a
        // small level stepping its physics on this thread never needs.
        int threads = n < MinParallelBehaviours ? 1 : UpdateThreads;
        if (threads <= 1)
        {
            RunGroups(0, _groupCount);
        }
        else
        {
            _pieceCount = threads;
            _runPiece ??= RunPiece;
            Physics.RunOnWorkers(threads, _runPiece);
        }
        Array.Clear(_parallelFound, 0, n);
        Array.Clear(_parallelOrdered, 0, n);
        _parallelCount = 0;
        if (_parallelFailures.Count > 0) LogParallelFailures();
        ParallelUpdateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>A counting sort of the found behaviours by object group, keeping list order within each.</summary>
    private void GroupByObject()
    {
        int n = _parallelCount, groups = _groupCount;
        if (_parallelOrdered.Length < n) _parallelOrdered = new Behaviour[_parallelFound.Length];
        if (_groupStart.Length < groups + 1) _groupStart = new int[Math.Max(groups + 1, _groupStart.Length * 2)];
        if (_groupCursor.Length < groups) _groupCursor = new int[_groupStart.Length];
        Array.Clear(_groupStart, 0, groups + 1);
        for (int i = 0; i < n; i++) _groupStart[_parallelGroupOf[i] + 1]++;
        for (int g = 0; g < groups; g++) _groupStart[g + 1] += _groupStart[g];
        Array.Copy(_groupStart, _groupCursor, groups);
        for (int i = 0; i < n; i++) _parallelOrdered[_groupCursor[_parallelGroupOf[i]]++] = _parallelFound[i];
    }

    private void RunPiece(int piece)
    {
        _current = this;
        int groups = _groupCount, pieces = _pieceCount;
        RunGroups((int)((long)piece * groups / pieces), (int)((long)(piece + 1) * groups / pieces));
    }

    private void RunGroups(int firstGroup, int endGroup)
    {
        for (int g = firstGroup; g < endGroup; g++)
        {
            for (int i = _groupStart[g]; i < _groupStart[g + 1]; i++)
            {
                Behaviour b = _parallelOrdered[i];
                // An update earlier in the frame may have switched it off.
                if (!b._started || !b._isLive) continue;
                try { b.Update(); }
                catch (Exception e)
                {
                    lock (_failureLock) _parallelFailures.Add((g, b, e));
                }
            }
        }
    }

    private void LogParallelFailures()
    {
        // Logged here, on the game's thread, in object order whatever thread met them first.
        _parallelFailures.Sort(static (a, b) => a.group.CompareTo(b.group));
        foreach ((int _, Behaviour b, Exception e) in _parallelFailures) LogHookFailure(b, e);
        _parallelFailures.Clear();
    }
}
