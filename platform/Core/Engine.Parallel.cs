using Varnhold.Platform.Physics;

namespace Varnhold.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Below this many behaviours that may update side by side, handing them to threads costs more than it saves.</summary>
    private const int MIN_PARALLEL_BEHAVIOURS = 256;

    /// <summary>Fewest side-by-side behaviours a frame hands to other threads; tests lower it to put small scenes on that path.</summary>
    internal int MinParallelBehaviours { get; set; } = MIN_PARALLEL_BEHAVIOURS;

    // The behaviours that update side by side, in list order, and the same grouped by object, each
    // object's behaviours together and in list order. The grouping is kept from frame to frame and
    // made again only when such a behaviour comes or goes.
    private readonly List<Behaviour> _parallelUpdaters = new();
    private bool _regroup;
    private Behaviour[] _parallelOrdered = new Behaviour[64];
    private int _orderedCount;
    private int[] _groupStart = new int[65];
    private int[] _groupCursor = new int[64];
    private int _groupCount;
    private int _groupStamp;
    private Action<int>? _runPiece;
    private int _pieceCount;
    private readonly object _failureLock = new();
    private readonly List<(int place, Behaviour behaviour, Exception error)> _parallelFailures = new();

    /// <summary>Threads the side-by-side updates run on (the game's own included): as the options chose, else every thread of the physics pool.</summary>
    public int UpdateThreads => Math.Min(Options.UpdateThreads > 0 ? Options.UpdateThreads : int.MaxValue, PhysicsWorld.PoolThreads);

    /// <summary>Stopwatch ticks the side-by-side updates took, summed until reset; for the benchmark.</summary>
    internal long ParallelUpdateTicks { get; set; }

    private void AddParallelUpdater(Behaviour b)
    {
        // Nearly every behaviour of a big crowd updates side by side: sized as the list of all, this
        // list grows when that one does rather than in a frame of its own as recruits join.
        if (_parallelUpdaters.Capacity < _behaviours.Capacity) _parallelUpdaters.Capacity = _behaviours.Capacity;
        _parallelUpdaters.Add(b);
        _regroup = true;
    }

    private void RemoveDestroyedParallelUpdaters()
    {
        if (_parallelUpdaters.RemoveAll(static b => b._destroyed) > 0) _regroup = true;
    }

    /// <summary>
    /// Runs the frame's side-by-side updates after the others: each object's behaviours on one
    /// thread in their order, objects spread over the threads. Few of them run on this thread
    /// alone, in the same grouping, so the outcome never depends on the number of threads.
    /// </summary>
    private void RunParallelUpdates()
    {
        int n = _parallelUpdaters.Count;
        if (n == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_regroup) GroupByObject();
        // Asked only when there are enough of them: the question starts Jitter2's pool, which a
        // small level stepping its physics on this thread never needs.
        int threads = n < MinParallelBehaviours ? 1 : UpdateThreads;
        Physics.InSideBySideUpdates = true;
        try
        {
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
        }
        finally
        {
            Physics.InSideBySideUpdates = false;
        }
        if (_parallelFailures.Count > 0) LogParallelFailures();
        ParallelUpdateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Groups the side-by-side behaviours by object (a counting sort that keeps list order within each group).</summary>
    private void GroupByObject()
    {
        _regroup = false;
        int n = _parallelUpdaters.Count;
        // A new stamp marks every object as not yet grouped, without touching them.
        if (++_groupStamp == int.MaxValue) _groupStamp = 1;
        int groups = 0;
        for (int i = 0; i < n; i++)
        {
            GameObject go = _parallelUpdaters[i].GameObject;
            if (go._updateStamp == _groupStamp) continue;
            go._updateStamp = _groupStamp;
            go._updateGroup = groups++;
        }
        // Grown with room to spare, so that a crowd growing during play does not make them anew.
        if (_parallelOrdered.Length < n) _parallelOrdered = new Behaviour[n * 2];
        if (_groupStart.Length < groups + 1) _groupStart = new int[(groups + 1) * 2];
        if (_groupCursor.Length < groups) _groupCursor = new int[_groupStart.Length];
        // Behaviours gone since the last grouping are let go.
        if (_orderedCount > n) Array.Clear(_parallelOrdered, n, _orderedCount - n);
        _orderedCount = n;
        Array.Clear(_groupStart, 0, groups + 1);
        for (int i = 0; i < n; i++) _groupStart[_parallelUpdaters[i].GameObject._updateGroup + 1]++;
        for (int g = 0; g < groups; g++) _groupStart[g + 1] += _groupStart[g];
        Array.Copy(_groupStart, _groupCursor, groups);
        for (int i = 0; i < n; i++)
        {
            Behaviour b = _parallelUpdaters[i];
            _parallelOrdered[_groupCursor[b.GameObject._updateGroup]++] = b;
        }
        _groupCount = groups;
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
                // Not started yet, switched off, or switched off by an update earlier in the frame.
                if (!b._started || !b._isLive) continue;
                try { b.Update(); }
                catch (Exception e)
                {
                    lock (_failureLock) _parallelFailures.Add((i, b, e));
                }
            }
        }
    }

    private void LogParallelFailures()
    {
        // Logged here, on the game's thread, in object order and each object's behaviours in
        // their order, whatever thread met them first (by place in the grouped list: a sort by
        // object alone would not keep two failures of one object in order).
        _parallelFailures.Sort(static (a, b) => a.place.CompareTo(b.place));
        foreach ((int _, Behaviour b, Exception e) in _parallelFailures) LogHookFailure(b, e);
        _parallelFailures.Clear();
    }
}
