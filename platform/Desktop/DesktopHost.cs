using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;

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

    /// <summary>The sound effects and the music while the window is open (when the options ask for sound).</summary>
    public SoundPlayer? Sound { get; private set; }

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

    /// <summary>
    /// Asked when the window's own close is requested (its close button, the window manager's
    /// Alt+F4): false keeps the window open, for a program that asks first and closes itself
    /// later with <see cref="RequestClose"/>. Not asked where the request cannot be withdrawn.
    /// </summary>
    public Func<bool>? CanClose { get; set; }

    /// <summary>Runs as the window closes, however it was closed (a signal too): for work that must be kept on the way out.</summary>
    public Action? Closing { get; set; }

    /// <summary>Opens the window and runs until it is closed (or the screenshot is taken, when that ends the run).</summary>
    public void Run()
    {
        int targetFps = _options.Settings?.FrameCap ?? _options.TargetFps;
        OpenWindow(_options, vsync: _options.FixedFrameStep is null && targetFps <= 0);

        IPointerSource previousPointer = _engine.PointerSource;
        IKeySource previousKeys = _engine.KeySource;
        IGamepadSource previousGamepad = _engine.GamepadSource;
        SoundPlayer? sound = null;
        // Ctrl+C or a polite kill closes the window like its close button, so the game still hears that it quits.
        PosixSignalRegistration? interrupt = OnSignal(PosixSignal.SIGINT), terminate = OnSignal(PosixSignal.SIGTERM);
        try
        {
            PlaceWindow();
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            _engine.KeySource = _options.KeySource ?? new RaylibKeySource();
            if (_options.Sound) Sound = sound = new SoundPlayer(_engine, _options.MusicWithoutDevice);
            // The window holds itself to the cap (see Pace), so that each frame's own work is known
            // to the quality's governor apart from the wait.
            Raylib.SetTargetFPS(0);
            _frameCap = targetFps;
            _quality = new QualityGovernor(_options.Quality ?? _options.Settings?.Quality ?? RenderQuality.High);
            ShowFrameStats = _options.Settings?.ShowFrameStats ?? _options.ShowFrameStats;
            if (!MouseButtonEvents.Install())
                _engine.Log.Info("The window system's button events cannot be heard here; a click quicker than a frame may be missed");
            if (!KeyEvents.Install())
                _engine.Log.Info("The window system's key events cannot be heard here; keys struck quicker than a frame may be missed");
            _engine.PointerSource = _options.PointerSource ?? new RaylibPointerSource();
            _engine.GamepadSource = _options.GamepadSource ?? new RaylibGamepadSource();
            if (_options.Recorder is { } recorder)
            {
                recorder.Focused = () => IsFocused;
                recorder.Attach(_engine);
            }
            Renderer = new Renderer(_engine, _options.FontFolder, _options.Instancing,
                fxaa: _options.Antialias && _options.AntialiasMethod == AntialiasMethod.Fxaa,
                merging: _options.Instancing && _options.MergeSmallMeshes)
            {
                DrawThreads = _options.DrawThreads > 0 ? _options.DrawThreads : Environment.ProcessorCount,
                StandIns = _options.StandIns,
            };
            Loop();
        }
        finally
        {
            Closing?.Invoke();
            _engine.Quit();
            RecordWindow();
            sound?.Dispose();
            Sound = null;
            _engine.KeySource = previousKeys;
            _engine.GamepadSource = previousGamepad;
            Renderer?.Dispose();
            Renderer = null;
            MouseButtonEvents.Uninstall();
            KeyEvents.Uninstall();
            Raylib.CloseWindow();
            _engine.PointerSource = previousPointer;
            interrupt?.Dispose();
            terminate?.Dispose();
        }
    }

    /// <summary>
    /// Opens the window the options ask for (resizable, high-DPI aware), with raylib's own messages
    /// held to warnings; throws when there is no display or it refuses the window.
    /// </summary>
    internal static void OpenWindow(DesktopOptions options, bool vsync)
    {
        string? why = Display.Why;
        if (why is not null) throw new DisplayUnavailableException("Cannot open the window: " + why);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Antialias && options.AntialiasMethod == AntialiasMethod.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            // A display that has just closed another window (tests open many in a row under Xvfb)
            // now and then refuses the next one; asking once more a moment later is enough.
            Thread.Sleep(250);
            Raylib.InitWindow(options.Size.Width, options.Size.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException("Cannot open the window: the display refused it (an OpenGL 3.3 context is needed; see raylib's messages above)");
        // Closing the window is the way out; Escape belongs to the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
    }

    private PosixSignalRegistration? OnSignal(PosixSignal signal) => OnSignal(signal, () => _closeRequested = true);

    /// <summary>Has <paramref name="close"/> run instead of the process ending on the signal; null where signals cannot be heard.</summary>
    internal static PosixSignalRegistration? OnSignal(PosixSignal signal, Action close)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                close();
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
        _clock = clock;
        double last = clock.Elapsed.TotalSeconds;
        _lastDrawn = double.NegativeInfinity;
        _lastStart = last;
        try
        {
            while (!_closeRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    if (CanClose is null || !WindowCloseRequest.CanWithdraw || CanClose() || !WindowCloseRequest.Withdraw()) break;
                }
                UpdateScreen();
                double now = clock.Elapsed.TotalSeconds;
                float step = _options.FixedFrameStep ?? RealStep(now - last, Frames);
                last = now;

                long frameStart = Stopwatch.GetTimestamp();
                _options.BeforeFrame?.Invoke(step);
                // The workers spin through the step and sleep while the frame is drawn, when the
                // software renderer wants every core.
                PhysicsWorld physics = _engine.Physics;
                physics.BeginWorkersAwake();
                try
                {
                    // At double speed two whole frames run before the picture, each recorded as any frame is.
                    _engine.RunDrawnFrame(step, _options.Recorder is { } recorder ? recorder.Frame : null);
                }
                finally
                {
                    physics.EndWorkersAwake();
                }
                Frames++;
                float stepMs = Ms(frameStart, Stopwatch.GetTimestamp());
                // The frame issued before this step was being filled in by the rasteriser meanwhile; it is shown now.
                if (Renderer!.FrameIssued && ShowIssuedFrame(stepMs, now)) break;
                Sound?.Update(IsFocused, IsMinimised);
                if (_engine.Keys.WasPressed(Key.F3)) ToggleFrameStats();
                FollowFrameCap();
                FollowQuality();

                int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
                Quiet quiet = QuietNow();
                Renderer.RemembersFrame = quiet != Quiet.No;
                bool listBuilt = false;
                if (quiet is Quiet.Paused or Quiet.Minimised)
                {
                    // Nothing moves while paused and nothing shows while minimised: the picture is drawn
                    // again only when it would differ, and between looks at the input the thread sleeps.
                    Renderer.Overlay = ShowFrameStats ? _statsText.Text : null;
                    bool draw = false;
                    if (quiet == Quiet.Paused)
                    {
                        draw = Renderer.FrameDiffers(width, height) || now - _lastDrawn >= REDRAW_QUIET_AFTER_SECONDS;
                        listBuilt = true;
                    }
                    if (!draw)
                    {
                        QuietFrames++;
                        Raylib.PollInputEvents();
                        SleepUntil(clock, now + 1.0 / (quiet == Quiet.Paused ? PAUSED_LOOKS_PER_SECOND : MINIMISED_STEPS_PER_SECOND));
                        continue;
                    }
                }

                long drawStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Renderer.IssueFrame(width, height, listBuilt);
                _issued = new IssuedFrame(now, width, height, quiet, Ms(drawStart, Stopwatch.GetTimestamp()));
                if (StepsWhileDrawing(quiet)) continue;
                if (ShowIssuedFrame(stepMs, now)) break;
            }
            // The last frame stepped, when it was issued to be shown after the next step, is shown as every other.
            if (Renderer!.FrameIssued) ShowIssuedFrame(0f, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            // A frame issued when something went wrong is still finished, so that raylib's drawing is closed.
            if (Renderer is { FrameIssued: true })
            {
                Renderer.FinishFrame();
                Raylib.EndDrawing();
            }
        }
    }

    private Stopwatch _clock = new();
    private double _lastDrawn, _lastStart;
    private readonly FrameStatsText _statsText = new();
    private IssuedFrame _issued;
    private float _lastWorkMs;

    /// <summary>What the loop knew of a frame when it issued it: when its step began, its size, how quiet the game was, the milliseconds its issuing took.</summary>
    private readonly record struct IssuedFrame(double Now, int Width, int Height, Quiet Quiet, float DrawMs);

    /// <summary>
    /// Whether the next frame's step runs before this one is shown, while the software rasteriser
    /// fills in its pixels: the step's time is then hidden behind the rasteriser's. The picture
    /// then shows each step a frame later, so a window that makes its frame rate with time to spare
    /// does not; a run of the fixed step (the bench) always does, except while a screenshot is
    /// due, so that the screenshot shows the state its frame count names.
    /// </summary>
    private bool StepsWhileDrawing(Quiet quiet) => StepsWhileDrawing(_options.StepWhileDrawing, quiet != Quiet.No,
        _options.Screenshot is not null && ScreenshotWritten is null, _options.FixedFrameStep is not null, _lastWorkMs, FrameBudget() * 1000.0);

    /// <summary>The rule of <see cref="StepsWhileDrawing(Quiet)"/>, from what it reads.</summary>
    public static bool StepsWhileDrawing(bool allowed, bool quiet, bool screenshotDue, bool fixedStep, double lastWorkMs, double budgetMs) =>
        allowed && !quiet && !screenshotDue && (fixedStep || lastWorkMs > budgetMs);

    /// <summary>Finishes and shows the issued frame, times it, and paces the loop; true when the run should end (its screenshot taken).</summary>
    private bool ShowIssuedFrame(float stepMs, double stepStartedAt)
    {
        IssuedFrame f = _issued;
        long swapStart = Stopwatch.GetTimestamp();
        Renderer!.Overlay = ShowFrameStats ? _statsText.Text : null;
        Renderer.FinishFrame();
        bool taken = false;
        ScreenshotRequest? shot = _options.Screenshot;
        if (shot is not null && ScreenshotWritten is null && shot.IsDue(_engine.Time.TimeAsDouble, Frames))
        {
            FrameCapture.SavePng(shot.Path, f.Width, f.Height);
            ScreenshotWritten = Path.GetFullPath(shot.Path);
            _engine.Log.Info("Screenshot written to " + ScreenshotWritten + " after " + Frames + " frames at game time " +
                             _engine.Time.TimeAsDouble.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
            taken = true;
        }
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        float swapMs = Ms(swapStart, shown);
        _lastDrawn = f.Now;
        LastFrameTiming = new FrameTiming(stepMs, f.DrawMs, swapMs);
        // The frame's own work, whether its step ran before it was issued or while it was drawn.
        float workMs = stepMs + f.DrawMs + swapMs;
        _lastWorkMs = workMs;
        if (ShowFrameStats) _statsText.Add(stepStartedAt, workMs, Renderer.DrawCalls, QualityText);
        _quality!.Feed(stepStartedAt - _lastStart, workMs / 1000.0, FrameBudget(), (long)f.Width * f.Height);
        _lastStart = stepStartedAt;
        FrameDrawn?.Invoke();
        if (taken && _options.CloseAfterScreenshot) return true;
        // A window in the background that still plays is held to a lower rate.
        if (f.Quiet == Quiet.Unfocused) SleepUntil(_clock, stepStartedAt + 1.0 / UNFOCUSED_FPS);
        else if (_options.FixedFrameStep is null && _frameCap > 0) Pace(_clock, stepStartedAt + 1.0 / _frameCap);
        return false;
    }

    /// <summary>Why the loop may take it easy this frame.</summary>
    private enum Quiet { No, Paused, Minimised, Unfocused }

    /// <summary>Looks at the input a second while the game is paused and the picture does not change.</summary>
    public const int PAUSED_LOOKS_PER_SECOND = 30;

    /// <summary>Engine steps a second while the window is minimised (the game plays on, undrawn, unless it pauses).</summary>
    public const int MINIMISED_STEPS_PER_SECOND = 10;

    /// <summary>Frames a second while the game plays on in a window without the focus.</summary>
    public const int UNFOCUSED_FPS = 30;

    /// <summary>A paused picture is drawn again after this long even when nothing about it seems to change.</summary>
    public const double REDRAW_QUIET_AFTER_SECONDS = 30;

    /// <summary>Frames the engine stepped without drawing, because the picture would not have changed or could not be seen.</summary>
    public int QuietFrames { get; private set; }

    /// <summary>The frame-time figures are drawn in the window's corner (F3).</summary>
    public bool ShowFrameStats { get; private set; }

    private Quiet QuietNow()
    {
        // Runs of a fixed step (screenshots, the bench) draw every frame, as fast as they go.
        if (_options.FixedFrameStep is not null || !_options.QuietWhenIdle) return Quiet.No;
        if (Raylib.IsWindowMinimized()) return Quiet.Minimised;
        if (_engine.Paused) return Quiet.Paused;
        if (!Raylib.IsWindowFocused()) return Quiet.Unfocused;
        return Quiet.No;
    }

    /// <summary>The frame rate the window was last held to: frames a second, or 0 for the display's refresh.</summary>
    private int _frameCap;

    /// <summary>Takes a frame rate chosen on the settings page from the next frame on.</summary>
    private void FollowFrameCap()
    {
        // Runs of a fixed step go as fast as they can, whatever the player's choice.
        if (_options.FixedFrameStep is not null || _options.Settings is not { } s || s.FrameCap == _frameCap) return;
        _frameCap = s.FrameCap;
        if (_frameCap <= 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _engine.Log.Info(_frameCap <= 0 ? "Frame rate: following the display" : "Frame rate: at most " + _frameCap + " a second");
    }

    private QualityGovernor? _quality;

    /// <summary>The quality step the picture is drawn at, as the frame-time figures show it: "auto: 85 %".</summary>
    public string QualityText => _quality is null ? "" : _quality.Quality switch
    {
        RenderQuality.Auto => "auto: " + _quality.Step.Name,
        RenderQuality.High => "high",
        _ => "low: " + _quality.Step.Name,
    };

    /// <summary>The step Auto or the player's choice draws at now.</summary>
    public QualityStep QualityStep => _quality?.Step ?? QualityGovernor.FULL;

    /// <summary>
    /// Takes the settings page's quality and smoothing from the next frame on, and the step the
    /// quality is at. Only the approximate pass can be switched while the window is open; a run
    /// told on its command line to draw without smoothing, or with four samples a pixel, keeps
    /// what it was told, though its world may still be drawn smaller.
    /// </summary>
    private void FollowQuality()
    {
        if (_options.Settings is { } s && _options.Quality is null) _quality!.Quality = s.Quality;
        QualityStep step = _quality!.Step;
        Renderer!.RenderScale = step.Scale;
        Renderer.StandInReach = step.StandInReach;
        if (!_options.Antialias || _options.AntialiasMethod != AntialiasMethod.Fxaa) return;
        bool wanted = (_options.Settings?.Antialias ?? true) && step.Antialias;
        if (Renderer.Antialias != wanted) Renderer.Antialias = wanted;
    }

    /// <summary>The time a frame may take: the cap's, the display's refresh under vertical sync, Auto's own in a run of a fixed step.</summary>
    private double FrameBudget()
    {
        if (_options.FixedFrameStep is not null) return 1.0 / Math.Max(1, _options.QualityCap);
        if (_frameCap > 0) return 1.0 / _frameCap;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return 1.0 / (refresh > 0 ? refresh : 60);
    }

    /// <summary>Waits until the next frame is due: asleep while a millisecond or more is left, then spinning, for an even pace.</summary>
    private static void Pace(Stopwatch clock, double until)
    {
        while (true)
        {
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
            else Thread.Yield();
        }
    }

    private void ToggleFrameStats()
    {
        ShowFrameStats = !ShowFrameStats;
        if (_options.Settings is { } s) s.ShowFrameStats = ShowFrameStats;
    }

    private static void SleepUntil(Stopwatch clock, double until)
    {
        double wait = until - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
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
