namespace Varnhold.Platform.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Varnhold";

    /// <summary>The window's size in logical pixels; high-DPI displays render more.</summary>
    public WindowSize Size { get; init; } = WindowSize.Default;

    /// <summary>Covers the monitor with a borderless window.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// A fixed game-time step per frame instead of the real frame time; frames then run as fast as
    /// the window allows, so a screenshot at a game time is the same picture on every machine.
    /// </summary>
    public float? FixedFrameStep { get; init; }

    /// <summary>Frames per second the loop is held to when it steps real time; 0 leaves it to the display.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Draws each batch of copies of one mesh and material with one instanced call; off, one call
    /// per copy. The picture is the same either way (a windowed test holds the two side by side).
    /// </summary>
    public bool Instancing { get; init; } = true;

    /// <summary>Smooths edges with four samples per pixel.</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>A picture to take; the run ends after it when <see cref="CloseAfterScreenshot"/> is set.</summary>
    public ScreenshotRequest? Screenshot { get; init; }

    public bool CloseAfterScreenshot { get; init; } = true;

    /// <summary>Where the TTF fonts are; the content folder next to the program by default.</summary>
    public string FontFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>Upper bound of a real frame's time step, so a stall does not throw the game forward.</summary>
    public const float MAX_FRAME_STEP = 0.1f;
}
