using System.Diagnostics;
using Raylib_cs;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Color = Varnhold.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws a whole frame of the running engine into the open window: the main camera's
/// background, the world with its shadows and particles, and the interface on top. Needs an open window; call between raylib's
/// begin and end of drawing.
/// </summary>
public sealed class Renderer : IDisposable
{
    /// <summary>The clear colour when no camera is live.</summary>
    public static readonly Color NO_CAMERA_BACKGROUND = new(0.08f, 0.1f, 0.14f);

    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private FxaaPass? _fxaa;
    private bool _antialias;
    private RenderStats _stats;

    /// <param name="engine">The engine whose world and interface are drawn.</param>
    /// <param name="fontFolder">Where the interface's fonts are.</param>
    /// <param name="instancing">Draws copies of a mesh with one instanced call.</param>
    /// <param name="fxaa">Smooths the finished frame's edges with <see cref="AntialiasMethod.Fxaa"/>.</param>
    /// <param name="merging">Draws copies of small meshes moved into the world on the CPU, many batches to a call.</param>
    public Renderer(Engine engine, string fontFolder, bool instancing = true, bool fxaa = false, bool merging = true)
    {
        Engine = engine;
        FontFolder = fontFolder;
        _world = new WorldPass(engine.Log, instancing, merging);
        _ui = new UiPass(fontFolder, engine.Log);
        Antialias = fxaa;
    }

    /// <summary>
    /// Smooths the finished frame's edges with <see cref="AntialiasMethod.Fxaa"/>. May be switched
    /// between frames; the pass and its texture are made the first time it is on, on the drawing thread.
    /// </summary>
    public bool Antialias
    {
        get => _antialias;
        set
        {
            _antialias = value;
            if (value) _fxaa ??= new FxaaPass();
        }
    }

    /// <summary>
    /// The share of the window's size the world is drawn at, scaled up to the window (the
    /// interface is drawn over it at the window's own size): 1 draws at the window's size. May be
    /// changed between frames.
    /// </summary>
    public float RenderScale
    {
        get => _scale;
        set => _scale = Math.Clamp(value, MIN_RENDER_SCALE, 1f);
    }

    /// <summary>The smallest share of the window the world is drawn at.</summary>
    public const float MIN_RENDER_SCALE = 0.25f;

    private float _scale = 1f;

    /// <summary>Figures small on screen are drawn as their stand-ins (the picture barely differs); off, part by part.</summary>
    public bool StandIns
    {
        get => _world.StandIns;
        set => _world.StandIns = value;
    }

    /// <summary>How many times its own size a figure may be tall on screen and still be drawn as its stand-in; 1 in the full picture. May be changed between frames.</summary>
    public float StandInReach
    {
        get => _world.StandInReach;
        set => _world.StandInReach = Math.Max(1f, value);
    }

    /// <summary>Threads the side-by-side parts of drawing may use; 1 keeps them on the calling thread.</summary>
    public int DrawThreads
    {
        get => _world.Queue.Parallelism;
        set => _world.Parallelism = Math.Max(1, value);
    }

    /// <summary>Where the UI's TTF fonts are read from.</summary>
    public string FontFolder { get; }

    public Engine Engine { get; }

    /// <summary>What the last frame drew, draw calls included.</summary>
    public RenderStats Stats => _stats;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _stats.DrawCalls;

    /// <summary>The sorted contents of the last frame, for diagnostics.</summary>
    public RenderQueue Queue => _world.Queue;

    /// <summary>Text drawn in the window's bottom left corner over everything, not smoothed; null for none.</summary>
    public string? Overlay { get; set; }

    /// <summary>
    /// Keeps what each drawn frame showed (the interface's commands, the camera, the size), so that
    /// <see cref="FrameDiffers"/> can tell whether the next would look the same.
    /// </summary>
    public bool RemembersFrame
    {
        get => _remembers;
        set
        {
            _remembers = value;
            if (!value) _remembered = false;
        }
    }

    /// <summary>
    /// Whether the coming frame would differ from the last one drawn while <see cref="RemembersFrame"/>
    /// was on: the interface's commands, the camera's view, the renderers, the window's size, the
    /// overlay. Builds the interface's draw list, which <see cref="DrawFrame"/> can then draw as it is.
    /// Call after the engine's step. Without a remembered frame it is always true.
    /// </summary>
    public bool FrameDiffers(int width, int height)
    {
        UiDrawList list = Engine.Ui.BuildDrawList();
        if (!_remembered) return true;
        Camera? camera = Engine.Cameras.CurrentMainCamera();
        return width != _seen.Width || height != _seen.Height || !ReferenceEquals(camera, _seen.Camera) ||
               (camera is not null && camera.ViewProjection != _seen.ViewProjection) || Engine.Renderers.Count != _seen.Renderers ||
               !ReferenceEquals(Overlay, _seen.Overlay) || !UiDrawCommands.SameLook(list.Commands, _seenCommands.AsSpan(0, _seenCount));
    }

    private void Remember(int width, int height, Camera? camera, UiDrawList list)
    {
        _seen = new Seen(width, height, camera, camera?.ViewProjection ?? default, Engine.Renderers.Count, Overlay);
        ReadOnlySpan<UiDrawCommand> commands = list.Commands;
        if (_seenCommands.Length < commands.Length) _seenCommands = new UiDrawCommand[Math.Max(commands.Length, _seenCommands.Length * 2)];
        Array.Clear(_seenCommands, 0, _seenCount);
        commands.CopyTo(_seenCommands);
        _seenCount = commands.Length;
        _remembered = true;
    }

    private readonly record struct Seen(int Width, int Height, Camera? Camera, System.Numerics.Matrix4x4 ViewProjection, int Renderers, string? Overlay);

    private bool _remembers, _remembered;
    private Seen _seen;
    private UiDrawCommand[] _seenCommands = new UiDrawCommand[64];
    private int _seenCount;

    /// <summary>Draws the frame into a render target of <paramref name="width"/> × <paramref name="height"/> pixels, the engine's screen.</summary>
    /// <param name="listBuilt">The interface's draw list was built after this frame's step (by <see cref="FrameDiffers"/>) and is drawn as it is.</param>
    public void DrawFrame(int width, int height, bool listBuilt = false)
    {
        IssueFrame(width, height, listBuilt);
        FinishFrame();
    }

    /// <summary>
    /// The first part of <see cref="DrawFrame"/>: reads the engine's state (the world, the interface)
    /// and hands every draw that depends on it to the driver, leaving to <see cref="FinishFrame"/> only
    /// the steps that wait for the rasteriser (the antialiasing copy, the interface over a world drawn
    /// smaller, the overlay). Between the two the engine may step on: nothing the frame needs from it
    /// is read again, and a software renderer fills the frame's pixels meanwhile.
    /// </summary>
    public void IssueFrame(int width, int height, bool listBuilt = false)
    {
        if (_issued) throw new InvalidOperationException("A frame was issued and not finished; call FinishFrame first.");
        _stats = default;
        // The brain keeps the main camera found, so the frame need not search the scene for it.
        Camera? camera = Engine.Cameras.CurrentMainCamera();
        RlColor background = (camera?.Background ?? NO_CAMERA_BACKGROUND).ToRaylib();
        _issued = true;
        _pending = new Pending(width, height, Scaled: false, Antialias: _antialias);
        // A minimised window has nothing to draw into.
        if (width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(background);
            _pending = _pending with { Empty = true };
            return;
        }
        UiDrawList list = listBuilt ? Engine.Ui.DrawList : Engine.Ui.BuildDrawList();
        if (_scale < 1f)
        {
            // The world alone drawn smaller and scaled up, smoothed or not; the interface then at the
            // window's own size over it, so that its text stays sharp. That comes after the copy, so
            // the interface's commands are kept as they are now.
            _fxaa ??= new FxaaPass();
            _fxaa.Begin(Math.Max(1, (int)MathF.Round(width * _scale)), Math.Max(1, (int)MathF.Round(height * _scale)));
            Raylib.ClearBackground(background);
            if (camera is not null) _world.Draw(Engine, camera, ref _stats, _scale);
            KeepUi(list.Commands);
            _pending = _pending with { Scaled = true };
        }
        else
        {
            FxaaPass? fxaa = _antialias ? _fxaa : null;
            fxaa?.Begin(width, height);
            Raylib.ClearBackground(background);
            if (camera is not null) _world.Draw(Engine, camera, ref _stats);
            long uiStart = Stopwatch.GetTimestamp();
            _ui.Draw(list.Commands, width, height, ref _stats);
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
            _stats.UiMs = (float)Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
        }
        _stats.StandIns = _world.Queue.StandInsShown;
        if (_remembers) Remember(width, height, camera, list);
    }

    /// <summary>The second part of <see cref="DrawFrame"/>, after <see cref="IssueFrame"/>: the steps that wait for the frame's pixels.</summary>
    public void FinishFrame()
    {
        if (!_issued) throw new InvalidOperationException("No frame was issued; call IssueFrame first.");
        _issued = false;
        Pending p = _pending;
        if (p.Empty) return;
        long aaStart = Stopwatch.GetTimestamp();
        if (p.Scaled)
        {
            _fxaa!.End(p.Width, p.Height, p.Antialias, ref _stats);
            long uiStart = Stopwatch.GetTimestamp();
            _stats.AaMs = (float)Stopwatch.GetElapsedTime(aaStart, uiStart).TotalMilliseconds;
            _ui.Draw(_keptUi.AsSpan(0, _keptUiCount), p.Width, p.Height, ref _stats);
            Rlgl.DrawRenderBatchActive();
            _stats.UiMs = (float)Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
            Array.Clear(_keptUi, 0, _keptUiCount);
            _keptUiCount = 0;
        }
        else
        {
            if (p.Antialias) _fxaa!.End(p.Width, p.Height, smooth: true, ref _stats);
            _stats.AaMs = (float)Stopwatch.GetElapsedTime(aaStart).TotalMilliseconds;
        }
        if (Overlay is { Length: > 0 } text) _ui.DrawOverlay(text, p.Width, p.Height, Engine.Screen.DpiScale, ref _stats);
    }

    /// <summary>Whether a frame has been issued and waits for <see cref="FinishFrame"/>.</summary>
    public bool FrameIssued => _issued;

    private void KeepUi(ReadOnlySpan<UiDrawCommand> commands)
    {
        if (_keptUi.Length < commands.Length) _keptUi = new UiDrawCommand[Math.Max(commands.Length, _keptUi.Length * 2)];
        commands.CopyTo(_keptUi);
        _keptUiCount = commands.Length;
    }

    /// <summary>What an issued frame's finishing needs, as it was when the frame was issued (the quality may change in between).</summary>
    private readonly record struct Pending(int Width, int Height, bool Scaled, bool Antialias, bool Empty = false);

    private bool _issued;
    private Pending _pending;
    private UiDrawCommand[] _keptUi = new UiDrawCommand[64];
    private int _keptUiCount;

    /// <summary>
    /// The last frame's world as plain triangles with the camera and passes it was drawn with, for
    /// the bench's floor; null when no camera drew it. Call after a frame, before the next.
    /// </summary>
    public WorldSnapshot? Snapshot(int width, int height)
    {
        Camera? camera = Engine.Cameras.CurrentMainCamera();
        return camera is null ? null : WorldSnapshot.Take(_world.Queue, camera, width, height, _antialias, _scale);
    }

    public void Dispose()
    {
        _fxaa?.Dispose();
        _ui.Dispose();
        _world.Dispose();
    }
}
