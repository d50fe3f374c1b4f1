namespace Varnhold.Bench;

/// <summary>The engine settings a run uses; the default is what the game ships, the others undo one optimisation each.</summary>
public sealed record EngineSetup(string Name, bool StaticGrid, bool MultiThreaded, bool PersistentWorkers, bool DirectContacts = true, bool RepeatableSolver = true)
{
    /// <summary>As shipped for headless runs: grid on, Jitter2 on its worker threads, workers kept awake between steps, soldier contacts worked out directly, Jitter2's repeatable solver.</summary>
    public static readonly EngineSetup Shipped = new("shipped", StaticGrid: true, MultiThreaded: true, PersistentWorkers: true);

    /// <summary>The settings --compare runs beside the shipped one.</summary>
    public static readonly EngineSetup[] Comparisons =
    {
        new("no ray grid", StaticGrid: false, MultiThreaded: true, PersistentWorkers: true),
        new("Jitter2 tests every pair", StaticGrid: true, MultiThreaded: true, PersistentWorkers: true, DirectContacts: false),
        new("workers sleep between steps", StaticGrid: true, MultiThreaded: true, PersistentWorkers: false),
        new("physics on one thread", StaticGrid: true, MultiThreaded: false, PersistentWorkers: false),
        new("Jitter2's regular solver (not repeatable)", StaticGrid: true, MultiThreaded: true, PersistentWorkers: true, RepeatableSolver: false),
    };
}
