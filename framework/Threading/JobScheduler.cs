namespace Zorvane.Core.Threading;

/// <summary>
/// One background worker that runs queued jobs in order, so that slow work leaves the main
/// thread. Jobs must not touch scene objects; hand results back through
/// <see cref="MainThreadDispatcher"/>.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private readonly Queue<Action> _scheduledJobs;
    private readonly object _lock = new();
    private Thread _jobThread = null!;
    private volatile bool _stopRequested;

    /// <summary>While false the worker runs no jobs and they stay queued; may be changed from any thread.</summary>
    public volatile bool isEnabled;

    /// <summary>Milliseconds the worker sleeps after each cycle; may be changed from any thread.</summary>
    public volatile int threadSleepTime;

    /// <summary>
    /// Creates the queue and starts the worker at once. With <paramref name="activateOnStart"/>
    /// false the worker starts paused: jobs queue up until <see cref="isEnabled"/> is set.
    /// </summary>
    public JobScheduler(bool activateOnStart = true)
    {
        _scheduledJobs = new Queue<Action>();
        threadSleepTime = 10;
        isEnabled = activateOnStart;
        StartProcessingJobs();
    }

    /// <summary>The worker thread, for callers that want to know where jobs run.</summary>
    public Thread JobThread => _jobThread;

    /// <summary>Appends a job; it runs on the worker after the jobs queued before it.</summary>
    public void ScheduleJob(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _scheduledJobs.Enqueue(action);
    }

    /// <summary>
    /// Drops the queued jobs and tells the worker to end. A job running now finishes; no further
    /// job starts. Returns without waiting for the running job.
    /// </summary>
    public void Dispose()
    {
        _stopRequested = true;
        lock (_lock) _scheduledJobs.Clear();
    }

    private void StartProcessingJobs()
    {
        // A background thread: a scheduler nobody disposed must not keep the process alive.
        _jobThread = new Thread(ExecuteScheduledJobs) { IsBackground = true, Name = "JobScheduler worker" };
        _jobThread.Start();
    }

    private void ExecuteScheduledJobs()
    {
        while (!_stopRequested)
        {
            // Checking the flags before every job lets a pause or a dispose take effect between jobs.
            while (isEnabled && !_stopRequested)
            {
                Action job;
                lock (_lock)
                {
                    if (_scheduledJobs.Count == 0) break;
                    job = _scheduledJobs.Dequeue();
                }
                job();
            }
            if (_stopRequested) break;
            Thread.Sleep(Math.Max(0, threadSleepTime));
        }
    }
}
