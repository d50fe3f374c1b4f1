/*
 * Checks a scheduler that runs queued jobs one after another on a single worker thread, can be
 * paused through isEnabled and drops its queue on Dispose. Jobs report back through events,
 * interlocked counters or locked lists, because the assertions run on the test's thread. A test
 * first waits for a signal or joins the worker and only then reads results, so that it does not
 * race the jobs.
 */
using Zorvane.Core.Threading;

namespace Varnhold.Tests.Threading;

/// <summary>
/// The waits below are generous upper bounds for work that takes microseconds; no test measures
/// how fast anything is.
/// </summary>
public sealed class JobSchedulerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Jobs_run_in_order_one_at_a_time_on_the_worker_thread()
    {
        using var scheduler = new JobScheduler(true);
        var order = new List<string>();
        var threads = new HashSet<int>();
        int running = 0, overlaps = 0;
        using var done = new ManualResetEventSlim();

        foreach (string name in new[] { "A", "B", "C", "D", "E" })
        {
            string n = name;
            scheduler.ScheduleJob(() =>
            {
                // The counter is above 1 only while two jobs are inside at once. The short sleep
                // keeps each job inside long enough for an overlap to show.
                if (Interlocked.Increment(ref running) > 1) Interlocked.Increment(ref overlaps);
                Thread.Sleep(2);
                lock (order)
                {
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                }
                Interlocked.Decrement(ref running);
                // E is queued last and signals after adding its name, so with jobs in order the
                // list is complete once the wait returns.
                if (n == "E") done.Set();
            });
        }

        Assert.True(done.Wait(Patience));
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, order);
        Assert.Equal(new[] { scheduler.JobThread.ManagedThreadId }, threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, scheduler.JobThread.ManagedThreadId);
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void A_job_scheduled_by_a_job_runs_after_it_in_the_same_cycle()
    {
        using var scheduler = new JobScheduler(true);
        var order = new List<string>();
        using var done = new ManualResetEventSlim();

        scheduler.ScheduleJob(() =>
        {
            // Were the second job left for the next cycle, this sleep would hold it far past the wait below.
            scheduler.threadSleepTime = 60_000;
            scheduler.ScheduleJob(() =>
            {
                lock (order) order.Add("second");
                done.Set();
            });
            // Added after the inner job was scheduled, so a scheduler that ran the inner job on
            // the spot would put second before first.
            lock (order) order.Add("first");
        });

        Assert.True(done.Wait(Patience));
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Paused_jobs_stay_queued_until_resumed()
    {
        using var scheduler = new JobScheduler(false);
        int ran = 0;
        using var done = new ManualResetEventSlim();
        scheduler.ScheduleJob(() => Interlocked.Increment(ref ran));
        scheduler.ScheduleJob(() =>
        {
            Interlocked.Increment(ref ran);
            done.Set();
        });

        // This wait is meant to time out: it gives a scheduler that ignores the pause time to run
        // the jobs and be caught.
        Assert.False(done.Wait(TimeSpan.FromMilliseconds(150)));
        Assert.Equal(0, Volatile.Read(ref ran));

        scheduler.isEnabled = true;

        Assert.True(done.Wait(Patience));
        Assert.Equal(2, Volatile.Read(ref ran));
    }

    [Fact]
    public void Dispose_drops_queued_jobs_and_ends_the_worker()
    {
        var scheduler = new JobScheduler(false);
        int ran = 0;
        for (int i = 0; i < 3; i++) scheduler.ScheduleJob(() => Interlocked.Increment(ref ran));

        scheduler.Dispose();
        // Enabling after Dispose gives any job still queued a chance to run, so the count of 0
        // shows that the queue was emptied and not merely paused.
        scheduler.isEnabled = true;

        Assert.True(scheduler.JobThread.Join(Patience));
        Assert.Equal(0, Volatile.Read(ref ran));
    }

    [Fact]
    public void Dispose_lets_the_running_job_finish_without_waiting_for_it_and_starts_no_other()
    {
        var scheduler = new JobScheduler(true);
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        bool finished = false, secondRan = false;
        scheduler.ScheduleJob(() =>
        {
            started.Set();
            release.Wait();
            Volatile.Write(ref finished, true);
        });
        scheduler.ScheduleJob(() => Volatile.Write(ref secondRan, true));
        // Dispose must come after the first job has started; before that, the job could be dropped
        // as merely queued.
        Assert.True(started.Wait(Patience));

        scheduler.Dispose(); // returns while the first job is still blocked
        Assert.False(Volatile.Read(ref finished));
        // The job is released only after Dispose has returned. A Dispose that waited for the
        // running job would block here for ever.
        release.Set();

        // Once the worker has ended no job can start any more, so the two flags read below are
        // final.
        Assert.True(scheduler.JobThread.Join(Patience));
        Assert.True(Volatile.Read(ref finished));
        Assert.False(Volatile.Read(ref secondRan));
    }

    /// <summary>
    /// Four loops of 100 jobs give the 400 signals that the countdown expects. Each job counts
    /// itself before it signals, so the counter is complete when the wait returns.
    /// </summary>
    [Fact]
    public void Jobs_from_many_threads_all_run()
    {
        using var scheduler = new JobScheduler(true);
        int ran = 0;
        using var done = new CountdownEvent(400);

        Parallel.For(0, 4, _ =>
        {
            for (int i = 0; i < 100; i++)
                scheduler.ScheduleJob(() =>
                {
                    Interlocked.Increment(ref ran);
                    done.Signal();
                });
        });

        Assert.True(done.Wait(Patience));
        Assert.Equal(400, Volatile.Read(ref ran));
    }

    [Fact]
    public void A_missing_job_is_refused_by_name()
    {
        using var scheduler = new JobScheduler(true);
        var e = Assert.Throws<ArgumentNullException>(() => scheduler.ScheduleJob(null!));
        Assert.Equal("action", e.ParamName);
    }
}
