using System.Globalization;
using System.Text.Json.Nodes;

namespace Varnhold.Bench;

/// <summary>What a run measured; every time is milliseconds per frame of 1/60 s.</summary>
public sealed class BenchFigures
{
    public string Setup { get; init; } = "";
    public int Soldiers { get; init; }
    public int Frames { get; init; }

    /// <summary>The simulation of one frame (everything <c>Engine.Frame</c> does), median and 95th percentile.</summary>
    public double SimMsMedian { get; init; }
    public double SimMsP95 { get; init; }

    /// <summary>The frame's probe rays cast again through the path the game used, and through Jitter2's world tree.</summary>
    public double RaysMs { get; init; }
    public double RaysMsGeneral { get; init; }

    /// <summary>Physics steps (poses in, Jitter2's step with the trigger filter, poses out) and the trigger reports after them.</summary>
    public double PhysicsMs { get; init; }
    public double TriggersMs { get; init; }

    /// <summary>The frame less rays, physics and triggers: behaviours, routines, tweens, particles, cameras.</summary>
    public double OtherMs { get; init; }

    /// <summary>The soldiers' and animators' updates, which run side by side on the update threads, their probe rays included (median ms a frame).</summary>
    public double UpdatesMs { get; init; }

    /// <summary>
    /// Bytes allocated per frame: by every thread; by Jitter2's step for its own bookkeeping (on its
    /// workers and on the game's thread); and by everything else, the game's code (mean and median).
    /// </summary>
    public double BytesPerFrame { get; init; }
    public double PhysicsBytesPerFrame { get; init; }
    public double GameBytesPerFrame { get; init; }
    public double GameBytesMedian { get; init; }

    /// <summary>Game seconds per wall second of simulation.</summary>
    public double Speedup { get; init; }

    /// <summary>The engine's state hash after the last frame: the same for the same setup on any number of threads.</summary>
    public string StateHash { get; init; } = "";

    /// <summary>The garbage collector over the measured frames, and the process's peak memory.</summary>
    public GcFigures? Gc { get; set; }

    /// <summary>With a window: the garbage collector over its measured frames.</summary>
    public GcFigures? WindowGc { get; set; }

    /// <summary>With a window: the quality step it ended at, and the frames a second of the bare loop drawing its last picture (<c>--floor</c>).</summary>
    public string? Quality { get; set; }
    public double? FloorFps { get; set; }
    public int? FloorTriangles { get; set; }

    /// <summary>The physics steps part by part, median milliseconds a frame: poses in, Jitter2's whole step, its own stages by its names, poses out.</summary>
    public IReadOnlyList<KeyValuePair<string, double>> PhysicsStages { get; init; } = [];

    public double RaysPerFrame { get; init; }
    public double WalkingSoldiers { get; init; }
    public int Orders { get; init; }
    public int Captured { get; init; }
    public int Flagstones { get; init; }

    /// <summary>With a window: frames per second at the window's size, and draw calls per frame (median).</summary>
    public double? Fps { get; set; }
    public double? DrawCalls { get; set; }
    public double? RenderFrameMsMedian { get; set; }

    /// <summary>With a window: the frame split into its parts.</summary>
    public WindowFigures? Render { get; set; }

    /// <summary>With a shipped level: how the bot's game stood when the run ended, and the figures (animated soldiers) on the board then.</summary>
    public string? Outcome { get; set; }
    public int? LevelSoldiers { get; set; }

    /// <summary>With a window and a screenshot asked for: where the last frame's picture was written.</summary>
    public string? Screenshot { get; set; }

    public JsonObject ToJson()
    {
        if (Frames == 0) return WindowJson(new JsonObject { ["setup"] = Setup });
        var o = new JsonObject
        {
            ["soldiers"] = Soldiers,
            ["frames"] = Frames,
            ["simMsMedian"] = Round(SimMsMedian),
            ["simMsP95"] = Round(SimMsP95),
            ["raysMs"] = Round(RaysMs),
            ["raysMsGeneral"] = Round(RaysMsGeneral),
            ["physicsMs"] = Round(PhysicsMs),
            ["triggersMs"] = Round(TriggersMs),
            ["otherMs"] = Round(OtherMs),
            ["updatesMs"] = Round(UpdatesMs),
            ["bytesPerFrame"] = Math.Round(BytesPerFrame, 1),
            ["physicsBytesPerFrame"] = Math.Round(PhysicsBytesPerFrame, 1),
            ["gameBytesPerFrame"] = Math.Round(GameBytesPerFrame, 1),
            ["gameBytesMedian"] = Math.Round(GameBytesMedian, 1),
            ["speedup"] = Math.Round(Speedup, 1),
            ["stateHash"] = StateHash,
            ["raysPerFrame"] = Math.Round(RaysPerFrame),
            ["walkingSoldiers"] = Math.Round(WalkingSoldiers),
            ["orders"] = Orders,
            ["captured"] = Captured,
            ["flagstones"] = Flagstones,
        };
        var stages = new JsonObject();
        foreach (KeyValuePair<string, double> stage in PhysicsStages) stages[stage.Key] = Round(stage.Value);
        o["physicsStages"] = stages;
        if (Gc is not null) o["gc"] = Gc.ToJson();
        return WindowJson(o);
    }

    private JsonObject WindowJson(JsonObject o)
    {
        if (Outcome is not null) o["outcome"] = Outcome;
        if (LevelSoldiers is not null) o["figures"] = LevelSoldiers;
        if (Fps is not null) o["fps"] = Math.Round(Fps.Value, 1);
        if (DrawCalls is not null) o["drawCalls"] = Math.Round(DrawCalls.Value);
        if (RenderFrameMsMedian is not null) o["renderFrameMsMedian"] = Round(RenderFrameMsMedian.Value);
        if (Render is { } r)
        {
            o["renderSimMs"] = Round(r.SimMs);
            o["renderSortMs"] = Round(r.SortMs);
            o["renderWorldMs"] = Round(r.WorldMs);
            o["renderUiMs"] = Round(r.UiMs);
            o["renderAaMs"] = Round(r.AaMs);
            o["renderSwapMs"] = Round(r.SwapMs);
            o["triangles"] = Math.Round(r.Triangles);
        }
        if (Quality is not null) o["quality"] = Quality;
        if (WindowGc is not null) o["windowGc"] = WindowGc.ToJson();
        if (FloorFps is { } floor)
        {
            o["floorFps"] = Math.Round(floor, 1);
            o["floorTriangles"] = FloorTriangles;
            if (Fps is { } fps) o["floorRatio"] = Math.Round(fps / floor, 3);
        }
        if (Screenshot is not null) o["screenshot"] = Screenshot;
        return o;
    }

    /// <summary>The figures as lines of a table for a person.</summary>
    public void WriteTable(TextWriter w)
    {
        if (Frames == 0)
        {
            w.WriteLine(Setup + (Outcome is null ? "" : ": " + Outcome + " when the run ended, " + LevelSoldiers + " figures on the board"));
            WriteWindow(w);
            return;
        }
        w.WriteLine(Setup + ": " + Soldiers + " soldiers, " + Frames + " frames measured");
        w.WriteLine("  simulation per frame   median " + Ms(SimMsMedian) + ", 95th percentile " + Ms(SimMsP95));
        w.WriteLine("  probe rays             " + Ms(RaysMs) + " (" + Math.Round(RaysPerFrame) + " a frame; through the world tree " + Ms(RaysMsGeneral) + ")");
        w.WriteLine("  physics steps          " + Ms(PhysicsMs));
 if (PhysicsStages.Count > 0)
            w.WriteLine("    stages               " + string.Join(", ", PhysicsStages.Where(s => s.Value >= 0.0005).Select(s => s.Key + " " + F(s.Value, "0.000"))) + " (median ms a frame)");
        w.WriteLine("  trigger reports        " + Ms(TriggersMs));
        w.WriteLine("  the rest               " + Ms(OtherMs) + " (soldiers and animators side by side, their rays included: " + Ms(UpdatesMs) + ")");
        w.WriteLine("  allocated per frame    " + F(BytesPerFrame, "0.#") + " B: Jitter2's own bookkeeping " + F(PhysicsBytesPerFrame, "0.#") +
                    " B, the game " + F(GameBytesPerFrame, "0.#") + " B (median frame " + F(GameBytesMedian, "0") + " B)");
        w.WriteLine("  speed                  " + F(Speedup, "0.#") + " game seconds per second");
        w.WriteLine("  state at the end       " + StateHash);
        if (Gc is not null) w.WriteLine("  garbage collector      " + Gc);
        w.WriteLine("  soldiers walking       " + Math.Round(WalkingSoldiers) + " on average; " + Orders + " orders, " + Captured + " islands captured, " + Flagstones + " flagstones");
        WriteWindow(w);
    }

    private void WriteWindow(TextWriter w)
    {
        if (Fps is not null) w.WriteLine("  window                 " + F(Fps.Value, "0.#") + " frames per second, " + Math.Round(DrawCalls ?? 0) + " draw calls a frame" +
                                         (Quality is null ? "" : ", quality " + Quality + " at the end"));
        if (FloorFps is { } floor)
            w.WriteLine("  floor                  " + F(floor, "0.#") + " frames per second for the bare loop's " + FloorTriangles + " triangles; the window at " +
                        F((Fps ?? 0) / floor, "0.00") + "x the floor");
        if (WindowGc is not null) w.WriteLine("  window's collector     " + WindowGc);
        if (Render is { } r)
        {
            w.WriteLine("  window frame           simulation " + Ms(r.SimMs) + ", sorting " + Ms(r.SortMs) + ", world " + Ms(r.WorldMs) +
                        ", interface " + Ms(r.UiMs) + ", antialiasing " + Ms(r.AaMs) + ", swap " + Ms(r.SwapMs) + " (medians)");
            w.WriteLine("  world triangles        " + Math.Round(r.Triangles) + " a frame");
        }
        if (Screenshot is not null) w.WriteLine("  screenshot             " + Screenshot);
    }

    private static double Round(double ms) => Math.Round(ms, 3);

    private static string Ms(double ms) => F(ms, "0.000") + " ms";

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
