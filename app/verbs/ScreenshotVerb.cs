using Varnhold.Level;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Settings;

namespace Varnhold.App;

/// <summary>
/// <c>screenshot --at SECONDS --out FILE.png</c>: opens the real window, runs that much game
/// time at the fixed frame step (so the picture is the same on every machine) and saves it.
/// </summary>
public static class ScreenshotVerb
{
    /// <summary>Longest run asked for; past this the wait is surely a typing slip.</summary>
    public const double MAX_SECONDS = 600;

    public static readonly string Usage = """
        Usage: varnhold screenshot --at SECONDS --out FILE.png [--level N [--script FILE]] [OPTIONS]

        Opens the window, runs SECONDS of game time at the fixed frame step and writes what the
        window shows as a PNG: level N as the game starts it (its tap-to-play screen), else the
        demo scene. With a script (the steps of a simulation script, see docs/simulate.md) the
        pointer follows the script instead of the mouse, so the picture can show a road being
        laid, a fight or the end of the level.

        Options:
          --at SECONDS     game time to run before the picture (at least one frame runs)
          --out FILE.png   where to write the picture
          --level N        show level N (build index) instead of the demo scene
          --script FILE    timed pointer steps played on the level (needs --level)
          --palette NAME   the sides' colours: standard (blue and red) or colourBlind (blue and
                           orange), as settings.json names the Colours row; default standard
        """ + "\n" + CommonOptions.HELP + "  --help           show this help\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Cli.Guard(Usage, stderr, () =>
    {
        var common = new CommonOptions();
        double? at = null;
        string? output = null;
        int? level = null;
        string? scriptFile = null;
        var palette = SidePalette.Standard;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(Usage);
                    return Cli.EXIT_OK;
                case "--at":
                    at = reader.NumberValue("a game time in seconds", 0, MAX_SECONDS);
                    break;
                case "--out":
                    output = reader.Value("a file name ending in .png");
                    if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--out must name a .png file, got \"{output}\"");
                    break;
                case "--level":
                    level = reader.IntValue("a level's build index");
                    break;
                case "--script":
                    scriptFile = reader.Value("a script file");
                    break;
                case "--palette":
                    string name = reader.Value("standard or colourBlind");
                    palette = Enum.GetValues<SidePalette>().FirstOrDefault(p => SettingsFile.Name(p) == name, (SidePalette)(-1));
                    if (!Enum.IsDefined(palette)) throw new UsageException($"--palette must be standard or colourBlind, got \"{name}\"");
                    break;
                default:
                    if (!common.TryRead(reader)) throw reader.Unknown("screenshot");
                    break;
            }
        }
        if (at is null) throw new UsageException("screenshot needs --at SECONDS");
        if (output is null) throw new UsageException("screenshot needs --out FILE.png");
        if (scriptFile is not null && level is null) throw new UsageException("--script needs --level N: a script plays a level");
        // A missing folder is made for the picture; a FIFO or device in its place is refused now.
        SimulateCommand.RefuseSpecialOutput("--out", output);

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
        if (level is not null && !GameLaunch.TryLoadCatalog(level, stderr, out catalog)) return Cli.EXIT_FAILED;

        using var session = new AppSession(common);
        // Before the level is built: its materials and counters take the sides' colours then.
        session.Engine.Settings.Palette = palette;
        if (catalog is not null)
        {
            GameLaunch.Install(session.Engine, catalog);
            GameLaunch.Start(session.Engine, level);
        }
        else session.Engine.Scenes.LoadSceneNow("Demo", _ => DemoScene.Build(session.Engine));
        SimulationRunner? runner = script is null ? null : new SimulationRunner(session.Engine, script.Steps);
        var host = new DesktopHost(session.Engine, new DesktopOptions
        {
            Size = common.Window,
            Fullscreen = common.Fullscreen,
            FixedFrameStep = session.Engine.Options.FrameStep,
            Screenshot = new ScreenshotRequest(output, AtSeconds: at),
            PointerSource = runner?.Pointer,
            BeforeFrame = runner is null ? null : step => runner.PrepareFrame(step),
        });
        host.Run();
        if (host.ScreenshotWritten is null)
        {
            stderr.WriteLine("varnhold: the window was closed before the screenshot was taken");
            return Cli.EXIT_FAILED;
        }
        stdout.WriteLine(host.ScreenshotWritten);
        return Cli.EXIT_OK;
    });
}
