namespace Varnhold.Platform.Core;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the one random generator; null takes the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Threads the behaviours that may update side by side share, the game's own included, at most
    /// the physics pool's; 0 (the default) takes them all. 1 runs them all on the game's thread.
    /// </summary>
    public int UpdateThreads { get; init; }

    /// <summary>
    /// Spreads the side-by-side updates and the physics steps over the threads whatever the
    /// scene's size, where a small scene would keep them on the game's thread: for checking that
    /// a run comes out the same on any number of threads.
    /// </summary>
    public bool ThreadsAtAnySize { get; init; }

    /// <summary>The frame step of headless runs, 1/60 s.</summary>
    public float FrameStep { get; init; } = 1f / 60f;

    /// <summary>The data folder; null resolves the platform's default (or VARNHOLD_DATA_DIR).</summary>
    public string? DataFolder { get; init; }

    /// <summary>False reports the analytics SDK as not initialised.</summary>
    public bool AnalyticsEnabled { get; init; } = true;

    /// <summary>
    /// Most lines the in-memory log keeps, the oldest going first; null keeps every line, as
    /// headless reports want. A long session in the window sets a bound, its file log having them all.
    /// </summary>
    public int? MemoryLogLimit { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
