using System.Diagnostics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Motion;

namespace Varnhold.Bench;

/// <summary>
/// Plays the stress level (or a shipped level with the game's bot) in a real window at the fixed
/// frame step, as fast as the window allows, and measures after the first second how many frames
/// it shows a second and how many draw calls a frame takes. The window is the game's own host and renderer.
/// </summary>
public static class WindowedRun
{
    /// <summary>
    /// Puts what a window run plays into the engine: shipped level <c>--level</c> with the bot that
    /// plays it (returned), or the stress level of <c>--soldiers</c>.
    /// </summary>
    public static LevelPlayer? LoadScene(Engine engine, BenchOptions options, string contentFolder, LevelLoader? levels)
    {
        if (options.Level is int shipped) return levels!(engine, contentFolder, shipped);
        AnimatorController.ContentFolder = contentFolder;
        // Workers that spin between steps would take the cores the software renderer draws on.
        HeadlessRun.Apply(engine.Physics, EngineSetup.Shipped with { PersistentWorkers = false });
        HeadlessRun.Load(engine, StressLevel.Create(options.Soldiers));
        return null;
    }

    public static void Run(BenchOptions options, string contentFolder, BenchFigures figures, LevelLoader? levels = null)
    {
        using var scratch = new ScratchEngine("varnhold-bench", options, asPlayerLaunches: options.Level is not null);
        Engine engine = scratch.Engine;
        LevelPlayer? player = LoadScene(engine, options, contentFolder, levels);
        int warmUp = (int)Math.Round(HeadlessRun.WARM_UP_SECONDS * 60), total = (int)Math.Round(options.Seconds * 60);
        var host = new DesktopHost(engine, new DesktopOptions
        {
            Title = "Varnhold bench",
            Size = new WindowSize(options.Width, options.Height),
            FixedFrameStep = 1f / 60f,
            TargetFps = 0,
            Antialias = options.Antialias,
            AntialiasMethod = options.AntialiasMethod,
            MergeSmallMeshes = options.MergeSmallMeshes,
            FontFolder = Path.Combine(contentFolder, "fonts"),
            // The last frame, so that the picture shows the armies at their largest spread.
            Screenshot = options.ScreenshotPath is null ? null : new ScreenshotRequest(options.ScreenshotPath, AfterFrames: total),
            CloseAfterScreenshot = false,
            PointerSource = player?.Pointer,
            BeforeFrame = player is null ? null : step => player.BeforeFrame(step),
            ShowFrameStats = options.FrameStats,
            DrawThreads = options.DrawThreads,
            Quality = options.Quality,
            QualityCap = options.Cap,
            StandIns = options.StandIns,
            StepWhileDrawing = options.StepWhileDrawing,
        });
        WorldSnapshot? last = null;
        GcFigures.Mark gc = default;
        var frameMs = new FrameSamples(total);
        var drawCalls = new FrameSamples(total);
        var triangles = new FrameSamples(total);
        var sim = new FrameSamples(total);
        var sort = new FrameSamples(total);
        var world = new FrameSamples(total);
        var ui = new FrameSamples(total);
        var aa = new FrameSamples(total);
        var swap = new FrameSamples(total);
        long lastAt = 0, firstMeasured = 0;
        host.FrameDrawn += () =>
        {
            long now = Stopwatch.GetTimestamp();
            int frame = host.Frames;
            if (frame > warmUp)
            {
                frameMs.Add((now - lastAt) * 1000.0 / Stopwatch.Frequency);
                RenderStats stats = host.Renderer?.Stats ?? default;
                drawCalls.Add(stats.DrawCalls);
                triangles.Add(stats.Triangles);
                sim.Add(host.LastFrameTiming.SimMs);
                sort.Add(stats.SortMs);
                world.Add(stats.WorldMs);
                ui.Add(stats.UiMs);
                aa.Add(stats.AaMs);
                swap.Add(host.LastFrameTiming.SwapMs);
            }
            else if (frame == warmUp)
            {
                firstMeasured = now;
                gc = GcFigures.Start();
            }
            lastAt = now;
            if (frame >= total)
            {
                figures.WindowGc = gc.Stop();
                if (options.Floor) last = host.Renderer?.Snapshot(engine.Screen.Width, engine.Screen.Height);
                figures.Quality = host.QualityText;
                host.RequestClose();
            }
        };
        host.Run();
        if (frameMs.Count == 0) throw new InvalidOperationException("The window closed before any frame was measured.");
        double seconds = (lastAt - firstMeasured) / (double)Stopwatch.Frequency;
        figures.Fps = frameMs.Count / seconds;
        figures.DrawCalls = drawCalls.Median;
        figures.RenderFrameMsMedian = frameMs.Median;
        figures.Render = new WindowFigures(sim.Median, sort.Median, world.Median, ui.Median, aa.Median, swap.Median, triangles.Median);
        if (host.ScreenshotWritten is not null) figures.Screenshot = host.ScreenshotWritten;
        if (last is not null)
        {
            // In the same process and straight after, so that the machine's load is as near the same as it can be.
            figures.FloorFps = FloorLoop.Run(last, warmUpFrames: warmUp, frames: frameMs.Count);
            figures.FloorTriangles = last.Triangles;
        }
        if (player is not null)
        {
            figures.Outcome = player.Outcome();
            figures.LevelSoldiers = engine.FindObjectsOfType<Animator>().Count;
        }
    }
}
