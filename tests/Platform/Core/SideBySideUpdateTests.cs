using System.Collections.Concurrent;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Core;

/// <summary>Behaviours that update side by side: after the others, each object's together and in order, whatever the threads.</summary>
public sealed class SideBySideUpdateTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    private Engine Engine => _fixture.Engine;

    public void Dispose() => _fixture.Dispose();

    private static int _clock;

    /// <summary>A plain behaviour that notes when it ran and may switch off a side-by-side one.</summary>
    private sealed class Plain : Behaviour
    {
        public List<int> Ran { get; } = new();
        public Behaviour? SwitchOff { get; set; }

        protected internal override void Update()
        {
            Ran.Add(Interlocked.Increment(ref _clock));
            if (SwitchOff is not null) SwitchOff.Enabled = false;
        }
    }

    /// <summary>Notes when and on which thread it ran, into its object's journal, and may throw.</summary>
    private sealed class Side : Behaviour
    {
        public List<(string name, int at)> Journal { get; set; } = new();
        public ConcurrentDictionary<int, bool> Threads { get; set; } = new();
        public string Label { get; set; } = "";
        public bool Throws { get; set; }
        public int Spin { get; set; }

        protected internal override bool UpdatesInParallel => true;

        protected internal override void Update()
        {
            Journal.Add((Label, Interlocked.Increment(ref _clock)));
            Threads[Environment.CurrentManagedThreadId] = true;
            if (Spin > 0) Thread.SpinWait(Spin);
            if (Throws) throw new InvalidOperationException("side update of " + Label + " failed");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void They_run_after_the_others_each_objects_together_in_order(int threads)
    {
        var engine = new Engine(new EngineOptions { DataFolder = _fixture.DataDir, Seed = 1, UpdateThreads = threads }) { MinParallelBehaviours = 0 };
        try
        {
            var threadsSeen = new ConcurrentDictionary<int, bool>();
            var journals = new List<List<(string name, int at)>>();
            var plains = new List<Plain>();
            for (int o = 0; o < 64; o++)
            {
                var go = new GameObject(engine, "Object " + o);
                var journal = new List<(string name, int at)>();
                journals.Add(journal);
                // Two side-by-side behaviours with a plain one between them.
                go.AddComponent<Side>(s => { s.Journal = journal; s.Threads = threadsSeen; s.Label = "first"; s.Throws = o is 7 or 40; s.Spin = 2000; });
                plains.Add(go.AddComponent<Plain>());
                go.AddComponent<Side>(s => { s.Journal = journal; s.Threads = threadsSeen; s.Label = "second"; s.Throws = o == 7; });
            }
            // A plain update later in the list switches one off after it was found for the frame,
            // before the side-by-side ones run.
            plains[63].SwitchOff = engine.FindByName("Object 3")!.GetComponents<Side>()[1];

            for (int f = 0; f < 5; f++) engine.Frame(1f / 60f);

            int lastPlain = plains.Max(p => p.Ran[^1]);
            for (int o = 0; o < 64; o++)
            {
                List<(string name, int at)> journal = journals[o];
                string[] expected = o == 3
                    ? Enumerable.Repeat("first", 5).ToArray()
                    : Enumerable.Repeat(new[] { "first", "second" }, 5).SelectMany(x => x).ToArray();
                Assert.Equal(expected, journal.Select(j => j.name).ToArray());
                // Every side-by-side update of the last frame came after every plain one.
                Assert.True(journal[^1].at > lastPlain, "object " + o + " updated before a plain behaviour");
            }
            // Failures are logged on the game's thread, once a frame each, in object order and each
            // object's in its behaviours' order, whatever thread met them; the others still ran.
            string[] failures = engine.Log.Memory.Lines.Where(l => l.Contains("side update of"))
                .Select(l => l[(l.IndexOf("side update of ", StringComparison.Ordinal) + 15)..l.IndexOf(" (", StringComparison.Ordinal)]).ToArray();
            Assert.Equal(Enumerable.Repeat(new[] { "first failed in Object 7", "second failed in Object 7", "first failed in Object 40" }, 5).SelectMany(x => x), failures);
            if (threads == 0 && PhysicsWorld.PoolThreads > 1) Assert.True(threadsSeen.Count > 1, "every side-by-side update ran on one thread");
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void They_follow_behaviours_that_come_and_go_between_frames(int threads)
    {
        var engine = new Engine(new EngineOptions { DataFolder = _fixture.DataDir, Seed = 1, UpdateThreads = threads }) { MinParallelBehaviours = 0 };
        try
        {
            var journals = new Dictionary<string, List<(string name, int at)>>();
            Side Add(GameObject go, string label)
            {
                if (!journals.TryGetValue(go.Name, out var journal)) journals[go.Name] = journal = new();
                return go.AddComponent<Side>(s => { s.Journal = journal; s.Label = label; });
            }
            var objects = Enumerable.Range(0, 32).Select(o => new GameObject(engine, "Object " + o)).ToList();
            foreach (GameObject go in objects) Add(go, "first");
            Side gone = Add(objects[5], "gone");
            engine.Frame(1f / 60f);
            foreach (var j in journals.Values) j.Clear();

            // Between frames: one joins an object that already has some, a new object comes, one
            // behaviour and one whole object go.
            Add(objects[9], "late");
            Add(new GameObject(engine, "Newcomer"), "first");
            Behaviour.Destroy(gone);
            GameObject.Destroy(objects[20]);
            engine.Frame(1f / 60f); // the new ones start in this frame and update from the next
            foreach (var j in journals.Values) j.Clear();
            engine.Frame(1f / 60f);

            foreach ((string name, var journal) in journals)
            {
                string expected = name switch
                {
                    "Object 9" => "first late",
                    "Object 20" => "",
                    _ => "first",
                };
                Assert.Equal(expected, string.Join(" ", journal.Select(j => j.name)));
            }
        }
        finally
        {
            engine.Dispose();
        }
    }
}
