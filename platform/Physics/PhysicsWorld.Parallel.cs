using System.Numerics;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly object _queryLock = new();
    private bool _parallelQueries;

    /// <summary>Threads of Jitter2's pool, the calling one included; the engine spreads side-by-side updates over them.</summary>
    internal static int PoolThreads => JitterPool.Instance.ThreadCount;

    /// <summary>
    /// Runs <paramref name="work"/> for pieces 0 .. <paramref name="pieces"/> - 1 on Jitter2's
    /// worker threads, the calling thread taking part, and waits for all; piece k goes to the
    /// same thread every time unless another is idle first. The behaviours that update side by
    /// side run here rather than on threads of their own: workers that spin between steps would
    /// take the very cores such threads need (measured: the figures' updates ran slower on four
    /// threads than on one beside them). Nothing is allocated once the pool has made its tasks.
    /// During the run the physics only answers queries: the ray grid is laid out beforehand, and
    /// casts that keep scratch state take turns.
    /// </summary>
    internal void RunOnWorkers(int pieces, Action<int> work)
    {
        ThrowIfDisposed();
        JitterPool pool = JitterPool.Instance;
        pieces = Math.Clamp(pieces, 1, pool.ThreadCount);
        _grid.EnsureLayout();
        _parallelQueries = true;
        try
        {
            // What the pool allocates for its own queues is Jitter2's bookkeeping; what the pieces
            // allocate is the game's, on whichever thread they run.
            _pieceWork = work;
            _callingThread = Environment.CurrentManagedThreadId;
            _piecesBytesHere = 0;
            _measuredPiece ??= MeasuredPiece;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pieces; i++) pool.AddTask(_measuredPiece, i);
            pool.Execute();
            JitterStepBytes += GC.GetAllocatedBytesForCurrentThread() - allocated - _piecesBytesHere;
            _pieceWork = null;
        }
        finally
        {
            // Workers that sleep between steps go back to sleep, as after a step.
            if (!PersistentWorkers) pool.PauseWorkers();
            _parallelQueries = false;
            GatherThreadRays();
        }
    }

    private Action<int>? _pieceWork;
    private Action<int>? _measuredPiece;
    private int _callingThread;
    private long _piecesBytesHere;
    private long _pieceBytesOnWorkers;

    /// <summary>
    /// Bytes the side-by-side pieces allocated on Jitter2's worker threads since the counters were
    /// last reset: the game's, though no count of the calling thread sees them. What the pieces
    /// allocated on the calling thread is in that thread's count already, and left out of
    /// <see cref="JitterStepBytes"/>.
    /// </summary>
    internal long PieceBytesOnWorkers => Interlocked.Read(ref _pieceBytesOnWorkers);

    private void MeasuredPiece(int piece)
    {
        // Every thread counts its own allocations, so a piece is measured where it runs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _pieceWork!(piece);
        }
        finally
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Environment.CurrentManagedThreadId == _callingThread) _piecesBytesHere += bytes;
            else if (bytes != 0) Interlocked.Add(ref _pieceBytesOnWorkers, bytes);
        }
    }

    /// <summary>True while behaviours update on several threads.</summary>
    internal bool InParallelQueries => _parallelQueries;

    /// <summary>
    /// True while the behaviours that update side by side run, on however many threads (one
    /// included, so that what they do comes out the same either way): a sleeping body given a
    /// velocity then wakes at the next step rather than at once.
    /// </summary>
    public bool InSideBySideUpdates { get; internal set; }
}
