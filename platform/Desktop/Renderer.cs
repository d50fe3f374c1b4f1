using System.Diagnostics;
using Raylib_cs;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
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
    private readonly FxaaPass? _fxaa;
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
        if (fxaa) _fxaa = new FxaaPass();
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

    /// <summary>Draws the frame into a render target of <paramref name="width"/> × <paramref name="height"/> pixels, the engine's screen.</summary>
    public void DrawFrame(int width, int height)
    {
        _stats = default;
        // The brain keeps the main camera found, so the frame need not search the scene for it.
        Camera? camera = Engine.Cameras.CurrentMainCamera();
        RlColor background = (camera?.Background ?? NO_CAMERA_BACKGROUND).ToRaylib();
        // A minimised window has nothing to draw into.
        if (width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(background);
            return;
        }
        _fxaa?.Begin(width, height);
        Raylib.ClearBackground(background);
        if (camera is not null) _world.Draw(Engine, camera, ref _stats);
        long uiStart = Stopwatch.GetTimestamp();
        _ui.Draw(Engine.Ui.BuildDrawList(), width, height, ref _stats);
        Rlgl.DrawRenderBatchActive();
        long aaStart = Stopwatch.GetTimestamp();
        _stats.UiMs = (float)Stopwatch.GetElapsedTime(uiStart, aaStart).TotalMilliseconds;
        _fxaa?.End(ref _stats);
        _stats.AaMs = (float)Stopwatch.GetElapsedTime(aaStart).TotalMilliseconds;
    }

    public void Dispose()
    {
        _fxaa?.Dispose();
        _ui.Dispose();
        _world.Dispose();
    }
}
