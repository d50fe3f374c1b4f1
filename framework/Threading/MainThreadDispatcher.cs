using Zorvane.Core.Patterns.Creational;

namespace Zorvane.Core.Threading;

/// <summary>
/// Carries work to the main thread: any thread hands it an action, and the action runs during
/// the next frame, where scene objects may be touched. Get the instance on the main thread (the
/// accessor may create its object) and give that reference to the worker.
/// </summary>
public class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    private static readonly object QueueLock = new();

    /// <summary>One queue for the whole program, kept across scenes and shared by every dispatcher. Add to it only through <see cref="Dispatch"/>, which holds its lock.</summary>
    public static readonly Queue<Action> ExecutionQueue = new();

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public void Dispatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (QueueLock) ExecutionQueue.Enqueue(action);
    }

    /// <summary>
    /// Runs the queued actions in order, including those queued while the pass runs. The lock is
    /// released around each action so that it may dispatch again and other threads never wait on it.
    /// </summary>
    public static void ProcessExecutionQueue()
    {
        while (true)
        {
            Action action;
            lock (QueueLock)
            {
                if (ExecutionQueue.Count == 0) return;
                action = ExecutionQueue.Dequeue();
            }
            action();
        }
    }

    protected override void Update()
    {
        ProcessExecutionQueue();
    }

    protected override void OnDestroy()
    {
        DestroySafely();
    }

    /// <summary>Drops the actions not yet run.</summary>
    private static void DestroySafely()
    {
        lock (QueueLock) ExecutionQueue.Clear();
    }
}
