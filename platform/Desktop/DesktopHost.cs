using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Runs an engine in a real window: opens it (resizable, high-DPI aware), feeds the engine the
/// window's size and the real pointer every frame, steps it by the real frame time (clamped after
/// a stall) or a fixed step, draws each frame, takes the asked-for screenshot, and when the window
/// is closed tells the game it quits, once, and closes cleanly.
/// </summary>
public sealed partial class DesktopHost : IGameWindow
{
    private readonly Engine _engine;
    private readonly DesktopOptions _options;
    private volatile bool _closeRequested;

    public DesktopHost(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>The renderer while the window is open.</summary>
    public Renderer? Renderer { get; private set; }

    /// <summary>The full path of the screenshot written, once it is.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Where the last frame's time went: the engine's step, drawing, and the swap.</summary>
    public FrameTiming LastFrameTiming { get; private set; }

    /// <summary>Raised after each frame has been drawn and shown, on the game's thread; the benchmark times frames by it.</summary>
    public event Action? FrameDrawn;

    /// <summary>Ends the loop after the frame being run, as closing the window does.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Opens the window and runs until it is closed (or the screenshot is taken, when that ends the run).</summary>
    public void Run()
    {
        string? why = Display.Why;
        if (why is not null) throw new DisplayUnavailableException("Cannot open the window: " + why);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Antialias && _options.AntialiasMethod == AntialiasMethod.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        if (_options.FixedFrameStep is null && _options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Size.Width, _options.Size.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            // A display that has just closed another window (tests open many in a row under Xvfb)
            // now and then refuses the next one; asking once more a moment later is enough.
            Thread.Sleep(250);
            Raylib.InitWindow(_options.Size.Width, _options.Size.Height, _options.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException("Cannot open the window: the display refused it (an OpenGL 3.3 context is needed; see raylib's messages above)");

        IPointerSource previousPointer = _engine.PointerSource;
        IKeySource previousKeys = _engine.KeySource;
        IGamepadSource previousGamepad = _engine.GamepadSource;
        SoundPlayer? sound = null;
        // Ctrl+C or a polite kill closes the window like its close button, so the game still hears that it quits.
        PosixSignalRegistration? interrupt = OnSignal(PosixSignal.SIGINT), terminate = OnSignal(PosixSignal.SIGTERM);
        try
        {
            // Closing the window is the way out; Escape belongs to the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            PlaceWindow();
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            _engine.KeySource = _options.KeySource ?? new RaylibKeySource();
            if (_options.Sound) sound = new SoundPlayer(_engine);
            Raylib.SetTargetFPS(_options.FixedFrameStep is null ? Math.Max(0, _options.TargetFps) : 0);
            if (!MouseButtonEvents.Install())
                _engine.Log.Info("The window system's button events cannot be heard here; a click quicker than a frame may be missed");
            _engine.PointerSource = _options.PointerSource ?? new RaylibPointerSource();
            _engine.GamepadSource = _options.GamepadSource ?? new RaylibGamepadSource();
            if (_options.Recorder is { } recorder)
            {
                recorder.Focused = () => IsFocused;
                recorder.Attach(_engine);
            }
            Renderer = new Renderer(_engine, _options.FontFolder, _options.Instancing,
                fxaa: _options.Antialias && _options.AntialiasMethod == AntialiasMethod.Fxaa,
                merging: _options.Instancing && _options.MergeSmallMeshes);
            Loop();
        }
        finally
        {
            _engine.Quit();
            RecordWindow();
            sound?.Dispose();
            _engine.KeySource = previousKeys;
            _engine.GamepadSource = previousGamepad;
            Renderer?.Dispose();
            Renderer = null;
            MouseButtonEvents.Uninstall();
            Raylib.CloseWindow();
            _engine.PointerSource = previousPointer;
            interrupt?.Dispose();
            terminate?.Dispose();
        }
    }

    private PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _closeRequested = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        ScreenshotRequest? shot = _options.Screenshot;
        while (!_closeRequested && !Raylib.WindowShouldClose())
        {
            UpdateScreen();
            double now = clock.Elapsed.TotalSeconds;
            float step = _options.FixedFrameStep ?? RealStep(now - last, Frames);
            last = now;

            long frameStart = Stopwatch.GetTimestamp();
            _options.BeforeFrame?.Invoke(step);
            if (_options.Recorder is { } recorder) recorder.Frame(step);
            else _engine.Frame(step);
            Frames++;

            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Renderer!.DrawFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            long swapStart = Stopwatch.GetTimestamp();
            bool taken = false;
            if (shot is not null && ScreenshotWritten is null && shot.IsDue(_engine.Time.TimeAsDouble, Frames))
            {
                FrameCapture.SavePng(shot.Path, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                ScreenshotWritten = Path.GetFullPath(shot.Path);
                _engine.Log.Info("Screenshot written to " + ScreenshotWritten + " after " + Frames + " frames at game time " +
                                 _engine.Time.TimeAsDouble.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
                taken = true;
            }
            Raylib.EndDrawing();
            long shown = Stopwatch.GetTimestamp();
            LastFrameTiming = new FrameTiming(Ms(frameStart, drawStart), Ms(drawStart, swapStart), Ms(swapStart, shown));
            FrameDrawn?.Invoke();
            if (taken && _options.CloseAfterScreenshot) break;
        }
    }

    private static float Ms(long from, long to) => (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>The real time since the last frame, never more than <see cref="DesktopOptions.MAX_FRAME_STEP"/>.</summary>
    public static float RealStep(double elapsed, int framesSoFar)
    {
        // The first frame has nothing to measure from: it takes one display refresh.
        if (framesSoFar == 0 || !(elapsed > 0)) return 1f / 60f;
        return (float)Math.Min(elapsed, DesktopOptions.MAX_FRAME_STEP);
    }

    private void UpdateScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // A minimised window reports no size; the game keeps the last real one.
        if (w > 0 && h > 0)
        {
            _engine.Screen.Width = w;
            _engine.Screen.Height = h;
        }
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        _engine.Screen.DpiScale = dpi.X > 0f ? dpi.X : 1f;
    }
}
