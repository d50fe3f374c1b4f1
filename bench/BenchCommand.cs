/*
 * Measures what the game costs to run and prints the figures as tables or as JSON. Run parses the
 * arguments, finds the content folder and picks one mode: seeking, startup, music, idle, a shipped
 * level, or the stress level. Each mode leaves the measuring to a run class or a callback, and the
 * methods here format what comes back. Loading shipped levels and timing seeks come in as optional
 * delegates, so the program that calls Run decides whether those two options work. Parse and its
 * number readers signal bad input with ArgumentException, which Run turns into the usage text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Level;
using Varnhold.Platform.Desktop;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Bench;

/// <summary>
/// <c>bench</c>: plays the generated stress level and prints what a frame costs. Reached as
/// <c>varnhold bench</c> and as this project's own program.
/// </summary>
public static class BenchCommand
{
    public const int EXIT_OK = 0;
    /// <summary>
    /// Returned when the command line was good but the run could not be made: no content folder, no
    /// display or a bad level file.
    /// </summary>
    public const int EXIT_FAILED = 1;
    /// <summary>
    /// Returned for a command line that cannot be carried out, which includes a level index that
    /// turns out not to exist.
    /// </summary>
    public const int EXIT_USAGE = 2;

    /// <summary>
    /// Kept by hand beside the switch in Parse, so an option added or a default changed there needs
    /// its line here too. A raw string literal ends without a line break, hence the one added at
    /// the end.
    /// </summary>
    public const string USAGE = """
        Usage: varnhold bench [--soldiers N] [--seconds S] [--json] [--render] [--compare] [OPTIONS]
               varnhold bench --render --level N [--size WxH] [--seconds S] [--json]
               varnhold bench --idle [--level N] [--seconds S] [--json]
               varnhold bench --startup [--no-music] [--json]
               varnhold bench --music [--seconds S] [--json]
               varnhold bench --seek FILE [--json]

        Plays a generated stress level headless at the fixed frame step of 1/60 s (after a short
        throwaway run, so that the measured one runs compiled code): 30 islands in a
        grid with roads, both armies of N/2 soldiers walking back and forth over them, islands
        captured on the way. Prints, for the frames after the first second, the simulation's median
        and 95th-percentile milliseconds per frame split into probe rays (and what the same rays
        cost through the physics world tree), physics steps, trigger reports and the rest; bytes
        allocated per frame; and game seconds per wall second.

        Options:
          --soldiers N     soldiers of both armies together (default 2000)
          --seconds S      game seconds to play, the first not counted (default 10)
          --json           print one JSON object instead of a table
          --render         also play it in a window (--size, default 1280x720) and add frames per
                           second and draw calls per frame
          --compare        also run with each optimisation undone: no ray grid, Jitter2 testing
                           every pair itself, physics workers that sleep between steps, physics
                           on one thread; every setting runs twice, in turns, and the quicker
                           run of each is printed
          --no-ray-timing  do not cast each frame's rays again to time them (the ray figures read 0);
                           for running under a profiler, where the second casts would hide the frame
          --level N        with --render or --idle: play shipped level N (its build index) with the
                           game's bot instead of the stress level; the simulation's headless run is left out
          --idle           the share of one core the whole process takes (from its CPU time) with the
                           window playing, paused and minimised, --seconds each
          --frame-stats    show the frame-time figures in the window's corner, as F3 does in the game
          --startup        milliseconds from the process's start to the first drawn frame of level 1,
                           and to the first level's music made (in the background, as the game does);
                           the first frame also from the dotnet launcher's start when started by dotnet run
          --no-music       with --startup: start without making the music, to compare
          --music          milliseconds to make each music theme, and the game thread's milliseconds a
                           frame streaming the music for --seconds at 60 frames a second
          --seek FILE      how long watching the recording FILE takes to seek: from its launch to
                           its last frame, and back from there to a frame near its end (each time
                           the run is played headless from its launch); make a ten-minute one with
                           "varnhold simulate --level 1 --script S --seconds 600 --record FILE"
          --size WxH       window size for --render and --startup (default 1280x720)
          --no-antialias   draw the --render window without the game's antialiasing
          --msaa           smooth the --render window's edges with four samples a pixel instead
                           of the game's approximate pass over the finished frame
          --no-merge       draw the --render window's small meshes instanced, not merged
          --quality Q      the window's quality: auto (the game's default), high or low
          --cap N          the frame rate auto quality holds the window to (default 60, the game's cap)
          --no-stand-ins   draw every figure part by part, however small on screen
          --in-turn        step, draw and show each window frame in turn, never stepping the next
                           frame while the rasteriser finishes the one before
          --floor          with --render: then draw the last frame's world in a bare raylib loop
                           (same triangles, window, shader, culling, scale and antialiasing, no
                           game) and print every window figure beside it, as fps and as a ratio
          --screenshot F   with --render, write the window's last frame to the PNG file F
          --threads N      threads the physics steps on, this one included (default: Jitter2's choice)
          --update-threads N  threads the soldiers and animators update on, this one included (default: all of the physics pool)
          --draw-threads N  threads the window's renderer spreads its own work over (default: every core; 1 keeps it on the game's thread)
          --seed N         seed of the random numbers (default 1)
          --content DIR    the content folder (default: beside the program, else above its folder)
          --help           show this help
        """ + "\n";

    /// <param name="levels">Loads a shipped level with the bot for <c>--level</c>; without it that option is refused.</param>
    /// <param name="seek">Times seeking in a recording for <c>--seek</c>; without it that option is refused.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, LevelLoader? levels = null, SeekTimer? seek = null)
    {
        // Declared outside the try because the rest of the method uses it; each path through the
        // catch returns, so it is set from there on.
        BenchOptions options;
        try
        {
            options = Parse(args, out bool help);
            // Help goes to standard output with exit code 0, and comes before the checks that need
            // a delegate or a content folder.
            if (help)
            {
                stdout.Write(USAGE);
                return EXIT_OK;
            }
            // These two checks throw inside the try so that they end as a bad option does, with
            // the message, the usage text and exit code 2.
            if (options.Level is not null && levels is null)
                throw new ArgumentException("--level needs the game's levels and bot: run it as \"varnhold bench\"");
            if (options.SeekFile is not null && seek is null)
                throw new ArgumentException("--seek needs the game's replays: run it as \"varnhold bench\"");
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("varnhold bench: " + e.Message);
            stderr.WriteLine();
            stderr.Write(USAGE);
            return EXIT_USAGE;
        }

        // A folder given with --content is used as it is and is not replaced by the located one
        // when missing. The check runs ahead of the choice of mode, so it holds for --music and
        // --seek as well.
        string? content = options.ContentFolder ?? ContentFolder.Locate();
        if (content is null || !Directory.Exists(content))
        {
            stderr.WriteLine("varnhold bench: no content folder found" + (content is null ? "" : " at " + content));
            return EXIT_FAILED;
        }
        try
        {
            // The order of these lines decides which mode wins when several are given: --startup
            // with --music runs only the startup measurement. Idle stands before Level because
            // --idle can take a level itself. The null-forgiving marks rest on the checks above,
            // which refuse --seek or --level when its delegate is null.
            if (options.SeekFile is { } file) return seek!(file, options.Json, stdout, stderr);
            if (options.Startup) return Startup(options, content, stdout);
            if (options.Music) return Music(options, stdout);
            // The loader may be null here, when --idle runs without --level.
            if (options.Idle) return Idle(options, content, stdout, levels);
            if (options.Level is not null) return Level(options, content, stdout, levels!);
            return Simulate(options, content, stdout, stderr);
        }
        catch (DisplayUnavailableException e)
        {
            // Windowed modes can end here on a machine that has no display to open a window on.
            stderr.WriteLine("varnhold bench: " + e.Message);
            return EXIT_FAILED;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine("varnhold bench: " + e.Message);
            return EXIT_FAILED;
        }
        catch (ArgumentException e) when (options.Level is not null)
        {
            // No such level in the build list.
            stderr.WriteLine("varnhold bench: " + e.Message);
            // The filter limits this to runs with --level. Without it, an ArgumentException from a
            // measurement would be reported as a mistake in the command line.
            return EXIT_USAGE;
        }
    }

    /// <summary>A shipped level in the window: the window's figures alone.</summary>
    private static int Level(BenchOptions options, string content, TextWriter stdout, LevelLoader levels)
    {
        // No headless run fills these figures, so only the setup's name is set before the window
        // run adds its own.
        var figures = new BenchFigures { Setup = "level " + options.Level };
        // The Render flag is not tested here: Parse refuses --level without --render or --idle,
        // and Run has already sent --idle elsewhere.
        WindowedRun.Run(options, content, figures, levels);
        if (options.Json) stdout.WriteLine(figures.ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        else figures.WriteTable(stdout);
        return EXIT_OK;
    }

    private static int Idle(BenchOptions options, string content, TextWriter stdout, LevelLoader? levels)
    {
        // The content folder and the loader are passed on because the window plays either the
        // stress level or a shipped one.
        IdleFigures figures = IdleRun.Run(options, content, levels);
        if (options.Json) stdout.WriteLine(figures.ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        else figures.WriteTable(stdout);
        return EXIT_OK;
    }

    private static int Simulate(BenchOptions options, string content, TextWriter stdout, TextWriter stderr)
    {
        // This is a static setting, so it is made before the first run and then holds for the
        // warm-up, the measured runs and the window alike. Without --threads it is left as it was.
        if (options.Threads is int threads) Varnhold.Platform.Physics.PhysicsWorld.WorkerThreads = threads;
        // A throwaway run first: .NET compiles hot code again, optimised, only after it has run a
        // while, and the measured frames should be the game's steady state, not the compiler's.
        // That while is wall time, so a small army's quick run goes round again until it has passed
        // (measured at 200 soldiers: after a warm-up of a quarter of a second the frames took 1.9 ms, against 0.8-1.0).
        var warming = System.Diagnostics.Stopwatch.StartNew();
        // The do loop makes at least one throwaway run. The clock is read only between runs, so
        // the warm-up can last longer than the limit but does not end before it.
        do HeadlessRun.Run(options.WarmUp(), EngineSetup.Shipped, content);
        while (warming.Elapsed.TotalSeconds < BenchOptions.WARM_UP_WALL_SECONDS);
        BenchFigures figures = HeadlessRun.Run(options, EngineSetup.Shipped, content);
        // Stays empty without --compare, which is how the output code below knows to leave the
        // comparison out.
        var compared = new List<BenchFigures>();
        if (options.Compare)
        {
            // Each setting twice, in turns, keeping the quicker run of each: the first run of a
            // process pays for compiling, and a busy machine slows some runs more than others.
            foreach (EngineSetup setup in EngineSetup.Comparisons) compared.Add(HeadlessRun.Run(options, setup, content));
            // With comparison settings A and B the runs go shipped, A, B, shipped, A, B, so the
            // two runs of one setting lie apart and a short slowdown is less likely to hit both.
            figures = Quicker(figures, HeadlessRun.Run(options, EngineSetup.Shipped, content));
            // The list was filled in the order of Comparisons, so index i names the same setup in
            // both.
            for (int i = 0; i < compared.Count; i++) compared[i] = Quicker(compared[i], HeadlessRun.Run(options, EngineSetup.Comparisons[i], content));
        }
        // The window run adds its figures to the object it is given, so it has to follow the
        // comparison. Done earlier, its results would be lost whenever Quicker kept the other run.
        if (options.Render) WindowedRun.Run(options, content, figures);

        if (options.Json)
        {
            JsonObject o = figures.ToJson();
            // The key is left out when nothing was compared, so a reader of the JSON can test for
            // its presence.
            if (compared.Count > 0)
            {
                var others = new JsonObject();
                // Keyed by setup name, so the names must differ: a second setup of the same name
                // would replace the first.
                foreach (BenchFigures f in compared) others[f.Setup] = f.ToJson();
                o["compared"] = others;
            }
            stdout.WriteLine(o.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
            return EXIT_OK;
        }
        figures.WriteTable(stdout);
        // Each comparison gets its own table after the main one, with an empty line between them.
        foreach (BenchFigures f in compared)
        {
            stdout.WriteLine();
            f.WriteTable(stdout);
        }
        return EXIT_OK;
    }

    /// <summary>
    /// Compares the median frame time and keeps one run whole, so figures from two runs are not
    /// mixed. Medians of 0.9 ms and 0.8 ms keep the second run; a tie keeps the first.
    /// </summary>
    private static BenchFigures Quicker(BenchFigures a, BenchFigures b) => a.SimMsMedian <= b.SimMsMedian ? a : b;

    private static int Startup(BenchOptions options, string content, TextWriter stdout)
    {
        // The launcher and music times in the result can be null, and both output forms below
        // allow for that.
        StartupRun.Figures f = StartupRun.Run(options, content);
        if (options.Json)
        {
            // Rounded to a tenth of a millisecond, where the text form prints whole ones: 412.34
            // becomes 412.3 here and "412" there.
            var json = new JsonObject { ["startupMs"] = Math.Round(f.FirstFrameMs, 1) };
            // A time that was not measured leaves its key out instead of writing null or 0, which
            // could be taken for a real figure.
            if (f.FromLauncherMs is double l) json["startupFromLauncherMs"] = Math.Round(l, 1);
            if (f.MusicReadyMs is double m) json["musicReadyMs"] = Math.Round(m, 1);
            stdout.WriteLine(json.ToJsonString());
        }
        else
        {
            stdout.WriteLine("first drawn frame of level 1 after " + f.FirstFrameMs.ToString("0", CultureInfo.InvariantCulture) + " ms from the process's start");
            // The text form says why the launcher's time is missing, while a missing music time
            // below simply prints nothing.
            stdout.WriteLine(f.FromLauncherMs is double l
                ? "  and " + l.ToString("0", CultureInfo.InvariantCulture) + " ms from the start of the dotnet launcher that started it (dotnet run: its build check included)"
                : "  (not started by the dotnet launcher: under dotnet run the wait from its start would be printed too)");
            if (f.MusicReadyMs is double m) stdout.WriteLine("its music made in the background after " + m.ToString("0", CultureInfo.InvariantCulture) + " ms");
        }
        return EXIT_OK;
    }

    private static int Music(BenchOptions options, TextWriter stdout)
    {
        // Takes no content folder, unlike the other runs started from this class.
        MusicRun.Figures f = MusicRun.Run(options);
        // Three decimals, because the streaming cost of a frame can be a small part of a
        // millisecond: 0.01234 prints as "0.012". The JSON keeps a fourth, 0.0123.
        string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        if (options.Json)
        {
            var render = new JsonObject();
            // One key for each theme's name, rounded to a tenth, since making a theme is timed on
            // a far coarser scale than streaming a frame.
            foreach ((string theme, double ms) in f.Render) render[theme] = Math.Round(ms, 1);
            stdout.WriteLine(new JsonObject
            {
                ["renderMs"] = render, ["streamMeanMs"] = Math.Round(f.UpdateMeanMs, 4), ["streamP99Ms"] = Math.Round(f.UpdateP99Ms, 4),
                ["streamMaxMs"] = Math.Round(f.UpdateMaxMs, 4), ["frames"] = f.Frames, ["fullCollections"] = f.FullCollections,
            }.ToJsonString());
            return EXIT_OK;
        }
        foreach ((string theme, double ms) in f.Render) stdout.WriteLine("theme " + theme + " made in " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
        // The count of full collections is printed beside the times because a collection during
        // the run can lengthen the slowest frames.
        stdout.WriteLine("streaming, game thread a frame over " + f.Frames + " frames: mean " + Ms(f.UpdateMeanMs) + " ms, 99th percentile " +
                         Ms(f.UpdateP99Ms) + " ms, most " + Ms(f.UpdateMaxMs) + " ms (" + f.FullCollections +
                         " full collections of the heap meanwhile, themes made again as they come back)");
        return EXIT_OK;
    }

    /// <summary>Reads the command line; a bad option throws with a message that names it.</summary>
    public static BenchOptions Parse(string[] args, out bool help)
    {
        var o = new BenchOptions();
        // The next step splits only arguments that start with "--", and only at the first equals
        // sign: "--content=a=b" becomes "--content" and "a=b", while a bare value holding an
        // equals sign stays whole.
        help = false;
        // "--seconds=5" reads as "--seconds 5", as the other commands take it.
        args = args.SelectMany(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=') ? a.Split('=', 2) : new[] { a }).ToArray();
        // Options are applied from left to right, so one given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read the value as
            // an option. A following word that starts with "--" counts as a missing value, but a
            // single dash is let through, which is what makes "--seed -5" work.
            string Value(string what) => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException(a + " needs " + what);
            switch (a)
            {
                // Only sets the flag and reads on, so a bad option elsewhere on the line still
                // throws and is reported in place of the help.
                case "--help" or "-h": help = true; break;
                case "--soldiers": o.Soldiers = Int(a, Value("a number of soldiers"), 2, BenchOptions.MAX_SOLDIERS); break;
                // The lower limit is the warm-up plus one frame, because warm-up frames are not
                // counted and at least one must remain to measure. With a warm-up of one second
                // that is about 1.017 s.
                case "--seconds": o.Seconds = Number(a, Value("a game time in seconds"), HeadlessRun.WARM_UP_SECONDS + 1.0 / 60, BenchOptions.MAX_SECONDS); break;
                case "--json": o.Json = true; break;
                case "--render": o.Render = true; break;
                case "--compare": o.Compare = true; break;
                // The options named "--no-..." switch off settings that are on by default, so they
                // store false.
                case "--no-ray-timing": o.CastRaysAgain = false; break;
                case "--no-antialias": o.Antialias = false; break;
                case "--msaa": o.AntialiasMethod = AntialiasMethod.Msaa4x; break;
                case "--no-merge": o.MergeSmallMeshes = false; break;
                case "--no-stand-ins": o.StandIns = false; break;
                case "--in-turn": o.StepWhileDrawing = false; break;
                case "--floor": o.Floor = true; break;
                case "--cap": o.Cap = Int(a, Value("a frame rate"), 1, 1000); break;
                case "--quality":
                    // The name is matched case-sensitively, and an unknown one throws instead of
                    // falling back to auto.
                    string q = Value("auto, high or low");
                    o.Quality = q switch
                    {
                        "auto" => Varnhold.Platform.Settings.RenderQuality.Auto,
                        "high" => Varnhold.Platform.Settings.RenderQuality.High,
                        "low" => Varnhold.Platform.Settings.RenderQuality.Low,
                        _ => throw new ArgumentException(a + " wants auto, high or low, got \"" + q + "\""),
                    };
                    break;
                case "--startup": o.Startup = true; break;
                case "--music": o.Music = true; break;
                case "--no-music": o.StartupMusic = false; break;
                case "--idle": o.Idle = true; break;
                case "--seek": o.SeekFile = Value("a recording"); break;
                case "--frame-stats": o.FrameStats = true; break;
                // The range here is only a first filter; whether the level exists is known when it
                // is loaded, and Run reports that failure as a usage error as well.
                case "--level": o.Level = Int(a, Value("a level's build index"), 1, 10000); break;
                case "--threads": o.Threads = Int(a, Value("a number of threads"), 1, 256); break;
                case "--draw-threads": o.DrawThreads = Int(a, Value("a number of threads"), 1, 256); break;
                case "--update-threads": o.UpdateThreads = Int(a, Value("a number of threads"), 1, 64); break;
                // The limits span the whole int range, so negative seeds pass and only text that
                // does not fit an int is refused.
                case "--seed": o.Seed = Int(a, Value("a whole number"), int.MinValue, int.MaxValue); break;
                case "--content": o.ContentFolder = Value("a folder"); break;
                case "--screenshot":
                    // The ending is checked while parsing, so a wrong name is reported at once and
                    // not after a long run.
                    o.ScreenshotPath = Value("a PNG file to write");
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ArgumentException(a + " writes a PNG; the file name must end in .png, got \"" + o.ScreenshotPath + "\"");
                    break;
                case "--size":
                    string size = Value("a size WIDTHxHEIGHT such as 1280x720");
                    // Splits at a small x only: "1280x720" gives two parts, while "1280X720" gives
                    // one and "1x2x3" three, and both are refused.
                    string[] parts = size.Split('x');
                    if (parts.Length != 2) throw new ArgumentException(a + " wants WIDTHxHEIGHT such as 1280x720, got \"" + size + "\"");
                    // The label adds "width" or "height" to the option so that the message says
                    // which half was wrong. An empty half, as in "x720", fails in Int as not being
                    // a whole number.
                    o.Width = Int(a + " width", parts[0], 64, 16384);
                    o.Height = Int(a + " height", parts[1], 64, 16384);
                    break;
                // Plain words land here too, since the command takes no file names outside its
                // options.
                default: throw new ArgumentException("unknown option \"" + a + "\"");
            }
        }
        // Combinations are checked after the loop, when all options are known, so their order on
        // the command line does not matter.
        if (o.Floor && !o.Render) throw new ArgumentException("--floor needs --render: it is drawn beside the window's figure");
        if (o.ScreenshotPath is not null && !o.Render) throw new ArgumentException("--screenshot needs --render: it is a picture of the window");
        // Either windowed mode will do, so "--idle --level 3" passes without --render.
        if (o.Level is not null && !o.Render && !o.Idle) throw new ArgumentException("--level needs --render or --idle: the level is played in a window");
        if (o.Level is not null && o.Compare) throw new ArgumentException("--level and --compare cannot be used together: the comparison runs the stress level headless");
        return o;
    }

    /// <summary>
    /// Reads a whole number and holds it to min and max, both included. The option's name is passed
    /// in only for the messages.
    /// </summary>
    private static int Int(string option, string text, int min, int max)
    {
        // Text too large for an int fails here as well, and is reported as not being a whole
        // number instead of out of range.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new ArgumentException(option + " wants a whole number, got \"" + text + "\"");
        if (v < min || v > max) throw new ArgumentException(option + " must lie between " + min + " and " + max + ", got " + v);
        return v;
    }

    /// <summary>
    /// The counterpart of Int for fractions, with both limits included. The invariant culture makes
    /// the point the decimal sign whatever the machine's language.
    /// </summary>
    private static double Number(string option, string text, double min, double max)
    {
        // The finite test is needed for NaN: it compares false with both limits, so the range
        // check below would let it through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new ArgumentException(option + " wants a number, got \"" + text + "\"");
        // The lower limit is cut to three decimals because it can be a sum such as 1 + 1/60, which
        // would otherwise print as a long fraction. The value is shown as typed.
        if (v < min || v > max)
            throw new ArgumentException(option + " must lie between " + min.ToString("0.###", CultureInfo.InvariantCulture) + " and " +
                                        max.ToString(CultureInfo.InvariantCulture) + ", got " + text);
        return v;
    }
}
