using System.Diagnostics;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;

namespace Varnhold.Bench;

/// <summary>
/// Plays the stress level headless at the fixed frame step and measures every frame after the
/// first second: the whole frame, the physics steps and trigger reports inside it, and the bytes
/// allocated. After each frame (outside the timing) it casts the frame's rays again, once through
/// the path the game used and once through Jitter2's world tree, so both ray costs come from the
/// same rays in the same world.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Game time before measuring starts: the flagstones land, the first orders go out, code is compiled.</summary>
    public const double WARM_UP_SECONDS = 1;

    private const float FRAME_STEP = 1f / 60f;

    public static BenchFigures Run(BenchOptions options, EngineSetup setup, string contentFolder)
    {
        StressLevel level = StressLevel.Create(options.Soldiers);
        using var scratch = new ScratchEngine("varnhold-bench", options);
        Engine engine = scratch.Engine;
        AnimatorController.ContentFolder = contentFolder;
        Apply(engine.Physics, setup);
        StressDriver driver = Load(engine, level);
        return Measure(engine, driver, level, options, setup);
    }

    /// <summary>Builds the stress level into the engine with the game's level builder and puts the driver in it.</summary>
    public static StressDriver Load(Engine engine, StressLevel level)
    {
        StressDriver? driver = null;
        engine.Scenes.LoadSceneNow(level.Definition.Name, scene =>
        {
            LevelBuilder.Build(scene, level.Definition);
            driver = StressDriver.Attach(level);
        });
        return driver ?? throw new InvalidOperationException("The stress level did not load.");
    }

    public static void Apply(PhysicsWorld physics, EngineSetup setup)
    {
        physics.StaticGridEnabled = setup.StaticGrid;
        physics.MultiThreaded = setup.MultiThreaded;
        physics.PersistentWorkers = setup.PersistentWorkers && Environment.GetEnvironmentVariable("VH_SLEEPY") != "1";
        physics.DirectContacts = setup.DirectContacts;
        physics.RepeatableSolver = setup.RepeatableSolver;
    }

    private static BenchFigures Measure(Engine engine, StressDriver driver, StressLevel level, BenchOptions options, EngineSetup setup)
    {
        PhysicsWorld physics = engine.Physics;
        int warmUp = (int)Math.Round(WARM_UP_SECONDS / FRAME_STEP);
        int frames = Math.Max(1, (int)Math.Round(options.Seconds / FRAME_STEP) - warmUp);
        physics.RecordRays(Math.Max(1024, options.Soldiers * 8 + 1024));
        var rays = new RayRecord[Math.Max(1024, options.Soldiers * 8 + 1024)];

        for (int i = 0; i < warmUp; i++) engine.Frame(FRAME_STEP);

        var sim = new FrameSamples(frames);
        var step = new FrameSamples(frames);
        var triggers = new FrameSamples(frames);
        var grid = new FrameSamples(frames);
        var tree = new FrameSamples(frames);
        var other = new FrameSamples(frames);
        var updates = new FrameSamples(frames);
        long allBytes = 0, gameBytes = 0, jitterBytes = 0, simTicks = 0, raysCast = 0, walking = 0;
        var gameFrameBytes = new FrameSamples(frames);
        // Medians, as every other figure: a mean let one slow frame make Jitter2's step look larger than the physics that holds it.
        FrameSamples[] stages = Enumerable.Range(0, physics.StageMs.Length).Select(_ => new FrameSamples(frames)).ToArray();
        FrameSamples[] treeStages = Enumerable.Range(0, physics.TreeStageMs.Length).Select(_ => new FrameSamples(frames)).ToArray();
        var poseIn = new FrameSamples(frames);
        var jitter = new FrameSamples(frames);
        var poseOut = new FrameSamples(frames);
        double tick = 1000.0 / Stopwatch.Frequency;

        // Counted once over the whole run: the precise count stops every thread, which would disturb the frames.
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        GcFigures.Mark gc = GcFigures.Start();
        for (int i = 0; i < frames; i++)
        {
            physics.ResetCounters();
            physics.ClearRayRecord();
            engine.ParallelUpdateTicks = 0;
            long gameBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            engine.Frame(FRAME_STEP);
            long took = Stopwatch.GetTimestamp() - started;
            long mine = GC.GetAllocatedBytesForCurrentThread() - gameBefore;
            // The game's share is what this thread allocated outside Jitter2's step and placing of
            // bodies, and what the side-by-side updates allocated on Jitter2's workers; Jitter2's
            // is the rest, its workers' own bookkeeping included.
            long game = mine - physics.JitterStepBytes + physics.PieceBytesOnWorkers;
            gameBytes += game;
            gameFrameBytes.Add(game);
            simTicks += took;

            for (int s = 0; s < stages.Length; s++) stages[s].Add(physics.StageMs[s]);
            for (int s = 0; s < treeStages.Length; s++) treeStages[s].Add(physics.TreeStageMs[s]);
            poseIn.Add(physics.SyncTicks * tick);
            jitter.Add(physics.JitterTicks * tick);
            poseOut.Add(physics.WriteBackTicks * tick);
            double stepMs = physics.StepTicks * tick, triggerMs = physics.TriggerTicks * tick;
            int count = Math.Min(physics.RecordedRays.Length, rays.Length);
            physics.RecordedRays[..count].CopyTo(rays);
            raysCast += physics.RaysCast;
            double gridMs = 0, treeMs = 0;
            if (options.CastRaysAgain)
            {
                gridMs = CastAgain(physics, rays, count, useGrid: setup.StaticGrid) * tick;
                treeMs = CastAgain(physics, rays, count, useGrid: false) * tick;
            }
            physics.StaticGridEnabled = setup.StaticGrid;

            sim.Add(took * tick);
            step.Add(stepMs);
            triggers.Add(triggerMs);
            grid.Add(gridMs);
            tree.Add(treeMs);
            // The rays are cast inside the soldiers' updates, which run side by side; cast again
            // above on one thread, they tell the rays' cost, and the updates are taken out whole.
            double updatesMs = engine.ParallelUpdateTicks * tick;
            other.Add(Math.Max(0, took * tick - stepMs - triggerMs - updatesMs));
            updates.Add(updatesMs);
            if (i % 30 == 0) walking += driver.Walking;
        }
        GcFigures collected = gc.Stop();
        physics.RecordRays(0);
        // Nothing else allocates during the loop: the second casts and the bookkeeping here allocate nothing.
        allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        jitterBytes = allBytes - gameBytes;

        return new BenchFigures
        {
            Setup = setup.Name,
            Soldiers = level.Soldiers,
            Frames = frames,
            SimMsMedian = sim.Median,
            SimMsP95 = sim.Percentile(95),
            RaysMs = grid.Median,
            RaysMsGeneral = tree.Median,
            PhysicsMs = step.Median,
            TriggersMs = triggers.Median,
            OtherMs = other.Median,
            UpdatesMs = updates.Median,
            BytesPerFrame = (double)allBytes / frames,
            GameBytesPerFrame = (double)gameBytes / frames,
            GameBytesMedian = gameFrameBytes.Median,
            PhysicsBytesPerFrame = (double)jitterBytes / frames,
            Speedup = frames * (double)FRAME_STEP / (simTicks / (double)Stopwatch.Frequency),
            StateHash = StateHasher.Format(engine.StateHash()),
            PhysicsStages = new[] { new KeyValuePair<string, double>("PosesIn", poseIn.Median), new KeyValuePair<string, double>("JitterStep", jitter.Median) }
                .Concat(stages.Select((f, s) => new KeyValuePair<string, double>(((Jitter2.World.Timings)s).ToString(), f.Median)))
                .Concat(treeStages.Select((f, s) => new KeyValuePair<string, double>("BroadPhase." + ((Jitter2.Collision.DynamicTree.Timings)s), f.Median)))
                .Append(new KeyValuePair<string, double>("PosesOut", poseOut.Median)).ToList(),
            Gc = collected,
            RaysPerFrame = (double)raysCast / frames,
            WalkingSoldiers = walking / (double)((frames + 29) / 30),
            Orders = driver.AllyOrders + driver.EnemyOrders,
            Captured = Captured(),
            Flagstones = engine.FindByName("Road")?.Transform.Children.Count ?? 0,
        };
    }

    /// <summary>Casts the recorded rays again; returns the Stopwatch ticks they took.</summary>
    private static long CastAgain(PhysicsWorld physics, RayRecord[] rays, int count, bool useGrid)
    {
        physics.StaticGridEnabled = useGrid;
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            ref readonly RayRecord r = ref rays[i];
            physics.Raycast(r.Origin, r.Direction, out _, r.MaxDistance, r.LayerMask);
        }
        return Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Islands that are neither neutral any more nor a base.</summary>
    private static int Captured()
    {
        int n = 0;
        foreach (IslandControl island in IslandManager.Instance.IslandData.IslandControlList)
            if (!island.IsBase && island.SoldierType != SoldierType.Unbiased) n++;
        return n;
    }
}
