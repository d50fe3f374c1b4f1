using Varnhold.Level;
using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>No command: play in a window.</summary>
public static class PlayVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Cli.Guard(Cli.Usage, stderr, () =>
    {
        var common = new CommonOptions();
        string? scene = null;
        int? level = null;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                case "--help" or "-h":
                    stdout.Write(Cli.Usage);
                    return Cli.EXIT_OK;
                case "--version":
                    stdout.WriteLine("varnhold " + Cli.Version);
                    return Cli.EXIT_OK;
                case "--level":
                    level = reader.IntValue("a level's build index");
                    break;
                case "--scene":
                    scene = reader.Value("a scene name: " + string.Join(", ", SideScenes.Names));
                    if (!SideScenes.Exists(scene))
                        throw new UsageException("--scene: no scene \"" + scene + "\"; the scenes are " + string.Join(", ", SideScenes.Names));
                    break;
                default:
                    if (!common.TryRead(reader)) throw reader.Unknown("");
                    break;
            }
        }

        if (scene is not null && level is not null) throw new UsageException("--scene and --level cannot be used together");
        LevelCatalog? catalog = null;
        if (scene is null && !GameLaunch.TryLoadCatalog(level, stderr, out catalog)) return Cli.EXIT_FAILED;

        using var session = new AppSession(common);
        using var recorder = ReplayRecording.Start(session.Engine, level, scene, DateTime.UtcNow);
        if (scene is not null) SideScenes.Load(session.Engine, scene);
        else
        {
            GameLaunch.Install(session.Engine, catalog!);
            GameLaunch.Start(session.Engine, level);
        }
        new DesktopHost(session.Engine, new DesktopOptions { Size = common.Window, Fullscreen = common.Fullscreen, Recorder = recorder }).Run();
        return Cli.EXIT_OK;
    });
}
