namespace Varnhold.Bench;

/// <summary>What one run of the benchmark measures, from its command line.</summary>
public sealed class BenchOptions
{
    public const int DEFAULT_SOLDIERS = 2000;
    public const double DEFAULT_SECONDS = 10;
    public const int MAX_SOLDIERS = 20000;
    public const double MAX_SECONDS = 600;

    /// <summary>Game time of the throwaway run that lets .NET compile the hot code before the measured one.</summary>
    public const double WARM_UP_RUN_SECONDS = 4;

    /// <summary>Wall seconds the throwaway runs take at least, however quick each one is.</summary>
    public const double WARM_UP_WALL_SECONDS = 2;

    /// <summary>Soldiers of both armies together.</summary>
    public int Soldiers { get; set; } = DEFAULT_SOLDIERS;

    /// <summary>Game seconds to play, the first of which warms up and is not counted.</summary>
    public double Seconds { get; set; } = DEFAULT_SECONDS;

    /// <summary>One JSON object instead of the table.</summary>
    public bool Json { get; set; }

    /// <summary>Also play the level in a real window and measure its frames per second.</summary>
    public bool Render { get; set; }

    /// <summary>Measure the time from the process's start to the first drawn frame of level 1 instead.</summary>
    public bool Startup { get; set; }

    /// <summary>With <see cref="Startup"/>: the music is made beside the start, as the game does; off, the start without it, to compare.</summary>
    public bool StartupMusic { get; set; } = true;

    /// <summary>Measure what the music costs instead: making each theme, and streaming it a frame.</summary>
    public bool Music { get; set; }

    /// <summary>Run each engine setting the benchmark compares (grid off, one thread, sleeping workers) as well.</summary>
    public bool Compare { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Cast each frame's rays again after it to time them; off, the ray figures read 0 (for running under a profiler).</summary>
    public bool CastRaysAgain { get; set; } = true;

    /// <summary>Threads the physics steps on, the game's included; null leaves Jitter2's own choice.</summary>
    public int? Threads { get; set; }

    /// <summary>Threads the soldiers and animators update on, the game's included; 0 leaves the engine's own choice.</summary>
    public int UpdateThreads { get; set; }

    /// <summary>The content folder; found beside the program or above its folder when not given.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Window size of the windowed runs.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The window smooths edges as the game's window does; off for comparison.</summary>
    public bool Antialias { get; set; } = true;

    /// <summary>How the window smooths edges when <see cref="Antialias"/> is on: the game's default, or four samples a pixel for comparison.</summary>
    public Varnhold.Platform.Desktop.AntialiasMethod AntialiasMethod { get; set; } = Varnhold.Platform.Desktop.AntialiasMethod.Fxaa;

    /// <summary>The window draws copies of small meshes merged, as the game's does; off for comparison.</summary>
    public bool MergeSmallMeshes { get; set; } = true;

    /// <summary>A shipped level (its build index) played by the game's bot instead of the stress level, in the window.</summary>
    public int? Level { get; set; }

    /// <summary>Measure the process's CPU time with the window playing, paused and minimised instead.</summary>
    public bool Idle { get; set; }

    /// <summary>A recording whose seeking is timed: to its end from the launch, and back to a frame from it.</summary>
    public string? SeekFile { get; set; }

    /// <summary>Threads the window's renderer may spread its own work over; 0 for every core.</summary>
    public int DrawThreads { get; set; }

    /// <summary>The window shows the frame-time figures in its corner (F3 in the game).</summary>
    public bool FrameStats { get; set; }

    /// <summary>With <see cref="Render"/>: a PNG of the window's last measured frame is written here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>How much of the picture the window may give up to keep <see cref="Cap"/>: the game's default, Auto.</summary>
    public Varnhold.Platform.Settings.RenderQuality Quality { get; set; } = Varnhold.Platform.Settings.RenderQuality.Auto;

    /// <summary>The frame rate Auto quality holds the window to (the player's frame cap in the game).</summary>
    public int Cap { get; set; } = 60;

    /// <summary>Figures a few pixels tall drawn as their stand-ins, as in the game; off for comparison.</summary>
    public bool StandIns { get; set; } = true;

    /// <summary>The window's next step may run while the rasteriser finishes the frame before (off: <c>--in-turn</c>).</summary>
    public bool StepWhileDrawing { get; set; } = true;

    /// <summary>With a window: the same picture drawn by a bare raylib loop afterwards, the renderer's limit beside the game's figure.</summary>
    public bool Floor { get; set; }

    /// <summary>The same run, short, for warming up.</summary>
    public BenchOptions WarmUp()
    {
        var copy = (BenchOptions)MemberwiseClone();
        copy.Seconds = Math.Min(Seconds, WARM_UP_RUN_SECONDS);
        copy.CastRaysAgain = true;
        copy.ScreenshotPath = null;
        return copy;
    }
}
