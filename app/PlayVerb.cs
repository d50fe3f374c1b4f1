/*
 * Reads the play options, sets up a session, loads a first scene and hands the engine to the
 * desktop window. Cli.Guard wraps the whole run, so a bad option or a missing display becomes a
 * message and an exit code.
 */
using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>No command: play in a window.</summary>
public static class PlayVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Cli.Guard(Cli.Usage, stderr, () =>
    {
        var common = new CommonOptions();
        string? scene = null;
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Current)
            {
                // Help and version return at once: arguments before them have been checked, those
                // after are never read.
                case "--help" or "-h":
                    stdout.Write(Cli.Usage);
                    return Cli.EXIT_OK;
                case "--version":
                    stdout.WriteLine("varnhold " + Cli.Version);
                    return Cli.EXIT_OK;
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

        // The session opens the log and claims the data folder, so it is made only after the whole
        // command line has passed. It is disposed when this body ends, also by an exception.
        using var session = new AppSession(common);
        if (scene is not null) SideScenes.Load(session.Engine, scene);
        // The game's start scene replaces the demo once the level builder is in.
        else session.Engine.Scenes.LoadSceneNow("Demo", _ => DemoScene.Build(session.Engine));
        new DesktopHost(session.Engine, new DesktopOptions { Size = common.Window, Fullscreen = common.Fullscreen }).Run();
        return Cli.EXIT_OK;
    });
}
