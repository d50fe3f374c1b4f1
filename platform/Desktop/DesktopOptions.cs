using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;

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

    /// <summary>
    /// Frames per second the loop is held to when it steps real time; 0 follows the display's
    /// refresh. The player's <see cref="Settings"/>, when given, say instead (their frame cap).
    /// </summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Draws each batch of copies of one mesh and material with one instanced call; off, one call
    /// per copy. The picture is the same either way (a windowed test holds the two side by side).
    /// </summary>
    public bool Instancing { get; init; } = true;

    /// <summary>
    /// With <see cref="Instancing"/>: copies of small meshes (a figure's parts, the level's boxes)
    /// are moved into the world on the CPU and drawn many batches to one call, which a software
    /// renderer draws far quicker than as instances. The picture is the same.
    /// </summary>
    public bool MergeSmallMeshes { get; init; } = true;

    /// <summary>
    /// Threads the renderer's side-by-side work (each renderer's matrix and sight when there are
    /// many) may use; 0 for every core, 1 keeps it all on the game's thread. The picture is the same.
    /// </summary>
    public int DrawThreads { get; init; }

    /// <summary>
    /// How much of the picture may be given up to keep the frame rate; null takes the player's
    /// <see cref="Settings"/>, or the full picture without them (screenshots are always drawn in full).
    /// </summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>The frame rate Auto quality holds to in a run of a fixed step, which has no cap of its own.</summary>
    public int QualityCap { get; init; } = 60;

    /// <summary>Figures a few pixels tall are drawn as one box each (see <see cref="Varnhold.Platform.Core.StandIn"/>); off, part by part.</summary>
    public bool StandIns { get; init; } = true;

    /// <summary>
    /// The next frame's step may run while the software rasteriser fills in the frame before it
    /// (when the frames miss their cap, and in runs of a fixed step without a screenshot due): the
    /// frame rate rises by up to the step's time, each picture shown a frame after its step. Off,
    /// every frame is stepped, drawn and shown in turn. The states stepped are the same either way.
    /// </summary>
    public bool StepWhileDrawing { get; init; } = true;

    /// <summary>Smooths edges, the way <see cref="AntialiasMethod"/> says.</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>
    /// How edges are smoothed when <see cref="Antialias"/> is on: by default a fast approximate
    /// pass over the finished frame, which keeps a software renderer quick; four samples a pixel
    /// are crisper and cheap on a graphics card.
    /// </summary>
    public AntialiasMethod AntialiasMethod { get; init; } = AntialiasMethod.Fxaa;

    /// <summary>A picture to take; the run ends after it when <see cref="CloseAfterScreenshot"/> is set.</summary>
    public ScreenshotRequest? Screenshot { get; init; }

    public bool CloseAfterScreenshot { get; init; } = true;

    /// <summary>Where the TTF fonts are; the content folder next to the program by default.</summary>
    public string FontFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>When given, the run's frames go through it so that the run can be replayed headless.</summary>
    public Varnhold.Platform.Replays.ReplayRecorder? Recorder { get; init; }

    /// <summary>
    /// The player's settings: the window opens where they say unless <see cref="Size"/> or
    /// <see cref="Fullscreen"/> were asked for, and its size, place and fullscreen are written back
    /// into them when it closes. Null leaves the window as asked and records nothing.
    /// </summary>
    public GameSettings? Settings { get; init; }

    /// <summary>True when <see cref="Size"/> was asked for and must win over the saved size.</summary>
    public bool SizeAsked { get; init; }

    /// <summary>Where the keys come from; the real keyboard by default (tests may script it).</summary>
    public IKeySource? KeySource { get; init; }

    /// <summary>Where the gamepad comes from; the first real pad by default (tests may script it).</summary>
    public IGamepadSource? GamepadSource { get; init; }

    /// <summary>Plays the game's sound effects and its music (when an audio device is there).</summary>
    public bool Sound { get; init; }

    /// <summary>With <see cref="Sound"/>, makes the music's themes even where no audio device can play them, so that the start-up benchmark times a player's start.</summary>
    public bool MusicWithoutDevice { get; init; }

    /// <summary>
    /// While the game is paused, the window minimised or without the focus, a run of real time
    /// draws only what changes and sleeps in between (<see cref="DesktopHost"/>); off, every frame is drawn.
    /// </summary>
    public bool QuietWhenIdle { get; init; } = true;

    /// <summary>Shows the frame-time figures from the start when no <see cref="Settings"/> say otherwise.</summary>
    public bool ShowFrameStats { get; init; }

    /// <summary>Upper bound of a real frame's time step, so a stall does not throw the game forward.</summary>
    public const float MAX_FRAME_STEP = 0.1f;

    /// <summary>Where the pointer comes from instead of the mouse and touch (a scripted pointer for screenshots of play); null for the real one.</summary>
    public IPointerSource? PointerSource { get; init; }

    /// <summary>Called before each frame's engine step with the step about to be taken, so a script can drive the pointer in time with it.</summary>
    public Action<float>? BeforeFrame { get; init; }
}
