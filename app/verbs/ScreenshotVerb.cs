/*
 * Takes a PNG picture of the game's window after a set stretch of game time. The options are
 * parsed and checked together first, then the script and the level catalog are loaded, so that a
 * broken input file ends the run before a session or window is made. The session's engine is given
 * either the level or the demo scene, and the desktop host runs it until the picture is written or
 * the window closes. What the host reports as written decides the exit code.
 */
using Varnhold.Level;
using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>
/// <c>screenshot --at SECONDS --out FILE.png</c>: opens the real window, runs that much game
/// time at the fixed frame step (so the picture is the same on every machine) and saves it.
/// </summary>
public static class ScreenshotVerb
{
    /// <summary>Longest run asked for; past this the wait is surely a typing slip.</summary>
    public const double MAX_SECONDS = 600;

    private const string ABOUT = """
        Usage: varnhold screenshot --at SECONDS --out FILE.png [--level N [--script FILE]] [OPTIONS]

        Opens the window, runs SECONDS of game time at the fixed frame step and writes what the
        window shows as a PNG: level N as the game starts it (its tap-to-play screen), else the
        demo scene. With a script (the steps of a simulation script, see docs/simulate.md) the
        pointer follows the script instead of the mouse, so the picture can show a road being
        laid, a fight or the end of the level.
        """ + "\n";

    private sealed class ScreenshotOptions : VerbOptions
    {
        public readonly CommonOptions Common = new();
        /// <summary>
        /// Null until given, so that Check can tell a missing --at from --at 0, which is in range.
        /// </summary>
        public double? At;
        public string? Output;
        public int? Level;
        public string? Script;

        /// <summary>
        /// Each callback stores its value in a field of this object, and an option left out leaves
        /// its field null, which Check and Take go by.
        /// </summary>
        public override CommandLine Line => new("screenshot", ABOUT,
        [
            new Option("--at", "SECONDS", "game time to run before the picture (at least one frame runs)",
                r => At = r.NumberValue("a game time in seconds", 0, MAX_SECONDS)),
            new Option("--out", "FILE.png", "where to write the picture", r =>
            {
                Output = r.Value("a file name ending in .png");
                // Case is ignored: "shot.PNG" passes, while "shot.jpg" is a usage error.
                if (!Output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new UsageException($"--out must name a .png file, got \"{Output}\"");
            }),
            SharedOptions.Level(n => Level = n).Noting("(default: the demo scene)"),
            SharedOptions.Script(f => Script = f).Noting("played on the level (needs --level)"),
            .. Common.Options,
        ]);

        /// <summary>
        /// Holds the rules that span several options. Take counts on them: it uses Output as
        /// non-null, and a script without a level would otherwise be played on the demo scene.
        /// </summary>
        public override void Check()
        {
            if (At is null) throw new UsageException("screenshot needs --at SECONDS");
            if (Output is null) throw new UsageException("screenshot needs --out FILE.png");
            if (Script is not null && Level is null) throw new UsageException("--script needs --level N: a script plays a level");
            // A missing folder is made for the picture; a FIFO or device in its place is refused now.
            SharedOptions.RefuseSpecialOutput("--out", Output);
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<ScreenshotOptions>(args, stdout, stderr, options => Take(options, stdout, stderr));

    private static int Take(ScreenshotOptions options, TextWriter stdout, TextWriter stderr)
    {
        (CommonOptions common, int? level, string? scriptFile) = (options.Common, options.Level, options.Script);
        SimulationScript? script = null;
        if (scriptFile is not null)
        {
            try
            {
                script = SimulationScript.Load(scriptFile);
            }
            catch (ScriptException e)
            {
                stderr.WriteLine("varnhold: " + e.Message);
                return Cli.EXIT_FAILED;
            }
        }

        LevelCatalog? catalog = null;
        // Without --level the catalog stays null, and that null is what picks the demo scene
        // below.
        if (level is not null && !GameLaunch.TryLoadCatalog(level, stderr, out catalog)) return Cli.EXIT_FAILED;

        using var session = new AppSession(common);
        if (catalog is not null)
        {
            GameLaunch.Install(session.Engine, catalog);
            GameLaunch.Start(session.Engine, level);
        }
        else session.Engine.Scenes.LoadSceneNow("Demo", _ => DemoScene.Build(session.Engine));
        // Made once the scene is loaded, on the same engine the host will run. It stays null
        // without a script, which leaves the host's PointerSource and BeforeFrame null too.
        SimulationRunner? runner = script is null ? null : new SimulationRunner(session.Engine, script.Steps);
        var host = new DesktopHost(session.Engine, new DesktopOptions
        {
            Size = common.Window,
            Fullscreen = common.Fullscreen,
            FixedFrameStep = session.Engine.Options.FrameStep,
            Screenshot = new ScreenshotRequest(options.Output!, AtSeconds: options.At),
            PointerSource = runner?.Pointer,
            BeforeFrame = runner is null ? null : step => runner.PrepareFrame(step),
        });
        host.Run();
        // The host can return with no picture taken, so a normal return from Run is not enough to
        // call it a success.
        if (host.ScreenshotWritten is null)
        {
            stderr.WriteLine("varnhold: the window was closed before the screenshot was taken");
            return Cli.EXIT_FAILED;
        }
        stdout.WriteLine(host.ScreenshotWritten);
        return Cli.EXIT_OK;
    }
}
