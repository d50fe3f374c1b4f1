using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Shows a recording being watched in a window: each drawn frame reads the real keys, pointer and
/// gamepad for the <see cref="ReplayWatch"/> (the game itself only ever sees the recorded input),
/// lets it play or seek, then draws the engine's picture at the size the run was recorded at,
/// scaled to fit the window, with the watch bar and any notice over it.
/// </summary>
public sealed class WatchHost
{
    private static readonly RlColor BAR = new(12, 14, 22, 215);
    private static readonly RlColor BUTTON = new(255, 255, 255, 38);
    private static readonly RlColor TRACK = new(255, 255, 255, 60);
    private static readonly RlColor PLAYED = new(242, 184, 52, 255);
    private static readonly RlColor TEXT = new(245, 245, 245, 255);
    private static readonly RlColor NOTICE = new(120, 24, 24, 230);

    private readonly ReplayWatch _watch;
    private readonly DesktopOptions _options;
    private Renderer? _renderer;
    private RenderTexture2D _target;
    private FontCache? _fonts;
    private volatile bool _closeRequested;

    public WatchHost(ReplayWatch watch, DesktopOptions options)
    {
        _watch = watch;
        _options = options;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Called after each frame is drawn and before it is shown, on the game's thread; a test may take the picture with <see cref="Capture"/>.</summary>
    public Action<WatchHost>? BeforeShow { get; init; }

    /// <summary>Writes the frame being drawn as PNG; only from <see cref="BeforeShow"/>.</summary>
    public void Capture(string path) => FrameCapture.SavePng(path, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Opens the window and shows the recording until it is closed or the watch asks to leave.</summary>
    public void Run()
    {
        DesktopHost.OpenWindow(_options, vsync: _options.TargetFps <= 0);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        PosixSignalRegistration? interrupt = DesktopHost.OnSignal(PosixSignal.SIGINT, () => _closeRequested = true),
            terminate = DesktopHost.OnSignal(PosixSignal.SIGTERM, () => _closeRequested = true);
        ReplayCursor cursor = _watch.Cursor;
        void Replace(Engine engine)
        {
            _renderer?.Dispose();
            _renderer = NewRenderer(engine);
        }
        cursor.EngineReplaced += Replace;
        try
        {
            Raylib.SetTargetFPS(Math.Max(0, _options.TargetFps));
            MouseButtonEvents.Install();
            _fonts = new FontCache(_options.FontFolder, cursor.Engine.Log);
            _renderer = NewRenderer(cursor.Engine);
            Loop();
        }
        finally
        {
            cursor.EngineReplaced -= Replace;
            _renderer?.Dispose();
            _renderer = null;
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = default;
            _fonts?.Dispose();
            MouseButtonEvents.Uninstall();
            Raylib.CloseWindow();
            interrupt?.Dispose();
            terminate?.Dispose();
        }
    }

    private Renderer NewRenderer(Engine engine) =>
        new(engine, _options.FontFolder, _options.Instancing, fxaa: _options.Antialias, merging: _options.Instancing && _options.MergeSmallMeshes)
        {
            DrawThreads = _options.DrawThreads > 0 ? _options.DrawThreads : Environment.ProcessorCount,
        };

    private void Loop()
    {
        IKeySource keySource = _options.KeySource ?? new RaylibKeySource();
        IPointerSource pointerSource = _options.PointerSource ?? new RaylibPointerSource();
        IGamepadSource padSource = _options.GamepadSource ?? new RaylibGamepadSource();
        var keys = new KeyboardInput();
        var pad = new GamepadInput();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!_closeRequested && !Raylib.WindowShouldClose() && !_watch.LeaveAsked)
        {
            double now = clock.Elapsed.TotalSeconds;
            double step = _options.FixedFrameStep ?? DesktopHost.RealStep(now - last, Frames);
            last = now;
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            var bar = new WatchBarLayout(Math.Max(1, width), Math.Max(1, height));
            keys.Read(keySource);
            pad.Read(padSource);
            _watch.Update(step, keys, pad, pointerSource.Sample(Frames), bar);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            DrawGame(width, height);
            if (_watch.BarShown) DrawBar(bar);
            if (_watch.Notice is { } notice) DrawNotice(notice, width, height, bar.Scale);
            BeforeShow?.Invoke(this);
            Raylib.EndDrawing();
            Frames++;
        }
    }

    /// <summary>The game's picture at the recorded screen size: straight into the window when the sizes agree, else through a texture scaled to fit.</summary>
    private void DrawGame(int width, int height)
    {
        Engine engine = _watch.Cursor.Engine;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        if (width <= 0 || height <= 0 || w <= 0 || h <= 0) return;
        if (w == width && h == height)
        {
            _renderer!.Antialias = _options.Antialias;
            _renderer.DrawFrame(width, height);
            return;
        }
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        // The smoothing pass draws through a texture of its own, which cannot lie inside this one;
        // the scaling smooths the picture's edges instead.
        _renderer!.Antialias = false;
        Raylib.BeginTextureMode(_target);
        _renderer.DrawFrame(w, h);
        Raylib.EndTextureMode();
        float scale = MathF.Min(width / (float)w, height / (float)h);
        float dw = w * scale, dh = h * scale;
        var screen = ScreenSpace.Begin(width, height, depth: 1f);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0f, 0f, w, -h), new Rectangle((width - dw) * 0.5f, (height - dh) * 0.5f, dw, dh),
            Vector2.Zero, 0f, RlColor.White);
        screen.End();
    }

    private void DrawBar(WatchBarLayout bar)
    {
        var screen = ScreenSpace.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), depth: 1f);
        float s = bar.Scale;
        Fill(bar.Bar, BAR, 0f);
        Button(bar.Start, "Start", s);
        Button(bar.PlayPause, _watch.Paused ? "Play" : "Pause", s);
        Button(bar.Slower, "–", s);
        Label(bar.Speed, _watch.SpeedText, 20f * s, true);
        Button(bar.Faster, "+", s);
        Label(bar.Time, _watch.TimeText, 18f * s, false);
        ReplayCursor c = _watch.Cursor;
        ScreenRect t = bar.Track;
        Fill(t, TRACK, 1f);
        float played = WatchBarLayout.Fraction(_watch.ShownPosition, c.Start, c.Count);
        Fill(t with { Width = t.Width * played }, PLAYED, 1f);
        if (c.PartedAt >= 0)
        {
            // Where the recording stops: nothing past it can be watched.
            float x = t.X + t.Width * WatchBarLayout.Fraction(c.PartedAt, c.Start, c.Count);
            Fill(new ScreenRect(x - 1.5f * s, t.Y - 6f * s, 3f * s, t.Height + 12f * s), NOTICE, 0f);
        }
        Raylib.DrawCircleV(new Vector2(t.X + t.Width * played, t.Y + t.Height * 0.5f), 9f * s, TEXT);
        screen.End();
    }

    private void DrawNotice(string text, int width, int height, float scale)
    {
        var screen = ScreenSpace.Begin(width, height, depth: 1f);
        float size = 22f * scale;
        Font font = _fonts!.Get(size, true);
        Vector2 measured = Raylib.MeasureTextEx(font, text, size, 0f);
        float w = MathF.Min(width - 20f, measured.X + 40f * scale), h = measured.Y + 24f * scale;
        var box = new ScreenRect((width - w) * 0.5f, height * 0.42f - h * 0.5f, w, h);
        Fill(box, NOTICE, 0.3f);
        Raylib.DrawTextEx(font, text, new Vector2(box.Center.X - measured.X * 0.5f, box.Center.Y - measured.Y * 0.5f), size, 0f, TEXT);
        screen.End();
    }

    private void Button(ScreenRect r, string label, float scale)
    {
        Fill(r, BUTTON, 0.5f);
        Label(r, label, 18f * scale, true);
    }

    private void Label(ScreenRect r, string text, float size, bool bold)
    {
        Font font = _fonts!.Get(size, bold);
        Vector2 m = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(r.Center.X - m.X * 0.5f), MathF.Round(r.Center.Y - m.Y * 0.5f)), size, 0f, TEXT);
    }

    private static void Fill(ScreenRect r, RlColor color, float roundness)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        else Raylib.DrawRectangleRec(rect, color);
    }
}
