using Varnhold.Level;
using Varnhold.Tests.Windowed;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests;

/// <summary>
/// Same level, seed and inputs, same game: the bot plays every shipped level with the state hash
/// after every frame written out, on one thread, on two and on all of them (the physics and the
/// side-by-side updates spread over the threads even where a small level would keep them on the
/// game's thread), and once more as the game chooses; every run prints the same lines, from the
/// first frame's hash to the win and its time. Each run is a process of its own (the physics
/// pool is the process's), several at once.
/// </summary>
public class DeterminismTests : IDisposable
{
    private static readonly string[] THREADS = { "1", "2", "all", "" };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-determinism", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int LevelCount() =>
        LevelCatalog.Load(ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory)).LevelCount;

    /// <summary>The bot's run of a level as the lines it printed: a hash a frame, then the outcome and the orders.</summary>
    private string[] Autoplay(int level, string threads)
    {
        var args = new List<string> { "autoplay", "--level", level.ToString(), "--seed", "1", "--hash-every", "1",
            "--data-dir", Path.Combine(_dir, Guid.NewGuid().ToString("N")) };
        if (threads.Length > 0) args.AddRange(new[] { "--threads", threads });
        (int code, string stdout, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(120), args.ToArray());
        Assert.True(code == 0, "level " + level + ", threads " + Name(threads) + ": exit " + code + "\n" + stderr + stdout[^Math.Min(stdout.Length, 400)..]);
        return stdout.Split('\n');
    }

    private static string Name(string threads) => threads.Length == 0 ? "as the game chooses" : threads;

    /// <summary>Where two runs' lines first differ, for the message; null when they agree.</summary>
    private static string? Parting(string[] a, string[] b)
    {
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(nothing)", y = i < b.Length ? b[i] : "(nothing)";
            if (x != y) return "line " + (i + 1) + ": \"" + x + "\" against \"" + y + "\"";
        }
        return null;
    }

    [Fact]
    public void Every_shipped_level_plays_the_same_frame_for_frame_on_any_number_of_threads()
    {
        int levels = LevelCount();
        var runs = new (int level, string threads)[levels * THREADS.Length];
        for (int l = 0; l < levels; l++)
            for (int t = 0; t < THREADS.Length; t++) runs[l * THREADS.Length + t] = (l + 1, THREADS[t]);
        var lines = new string[runs.Length][];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => lines[i] = Autoplay(runs[i].level, runs[i].threads));

        var problems = new List<string>();
        for (int l = 0; l < levels; l++)
        {
            string[] first = lines[l * THREADS.Length];
            // A hash after every frame, then the outcome: the bot wins every level.
            Assert.True(first.Length > 300, "level " + (l + 1) + " printed " + first.Length + " lines");
            Assert.Contains(first, x => x.StartsWith("win after "));
            for (int t = 1; t < THREADS.Length; t++)
            {
                string? parting = Parting(first, lines[l * THREADS.Length + t]);
                if (parting is not null) problems.Add("level " + (l + 1) + ", threads " + Name(THREADS[0]) + " and " + Name(THREADS[t]) + " part at " + parting);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A machine busy with other work (a spinning thread for every processor) slows the run down and changes nothing in it.</summary>
    [Fact]
    public void A_busy_machine_gives_the_same_frames()
    {
        const int LEVEL = 5;
        string[] quiet = Autoplay(LEVEL, "all");
        using var stop = new CancellationTokenSource();
        var spinners = new Thread[Environment.ProcessorCount];
        for (int i = 0; i < spinners.Length; i++)
        {
            spinners[i] = new Thread(() =>
            {
                double x = 1;
                while (!stop.IsCancellationRequested) x = Math.Sqrt(x + 1);
                GC.KeepAlive(x);
            }) { IsBackground = true };
            spinners[i].Start();
        }
        string[][] busy;
        try
        {
            busy = new[] { Autoplay(LEVEL, "all"), Autoplay(LEVEL, "2") };
        }
        finally
        {
            stop.Cancel();
            foreach (Thread t in spinners) t.Join();
        }
        foreach (string[] run in busy) Assert.Null(Parting(quiet, run));
    }
}
