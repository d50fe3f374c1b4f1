using Varnhold.Platform.Desktop;
using Varnhold.Platform.Physics;

namespace Varnhold.App;

/// <summary>
/// The options more than one command takes, each spelled, checked and explained once. A command
/// passes where the value goes and, with <see cref="Option.Noting"/>, its own default.
/// </summary>
public static class SharedOptions
{
    /// <summary>A run's game time may not pass an hour: longer is surely a typing slip.</summary>
    public const double MAX_SECONDS = 3600;

    public static Option Level(Action<int> set) =>
        new("--level", "N", "start at level N (build index), as if the save had named it",
            r => set(r.IntValue("a level's build index")));

    public static Option LevelFile(Action<string> set) =>
        new("--level-file", "FILE", "play one level file outside the build list", r => set(r.Value("a level file")));

    public static Option Seed(Action<int> set) =>
        new("--seed", "N", "seed of the random numbers", r => set(r.IntValue("a whole number")));

    public static Option DataDir(Action<string> set) =>
        new("--data-dir", "DIR", "keep the save, log and analytics files in DIR", r => set(r.Value("a folder")));

    public static Option Content(Action<string> set) =>
        new("--content", "DIR", "the content folder (default: beside the program, else above its folder)", r => set(r.Value("a folder")));

    public static Option NoAnalytics(Action set) => Option.Switch("--no-analytics", "switch the analytics off", set);

    public static Option Fullscreen(Action set) => Option.Switch("--fullscreen", "cover the screen with a borderless window", set);

    /// <summary>A size in pixels, WIDTHxHEIGHT: the window's (--window) or the picture's a headless run projects to (--screen).</summary>
    public static Option Size(string name, string help, Action<WindowSize> set) => new(name, "WxH", help, r =>
    {
        string text = r.Value("a size WIDTHxHEIGHT such as 540x960");
        if (!WindowSize.TryParse(text, out WindowSize size, out string? error)) throw new UsageException(name + ": " + error);
        set(size);
    });

    public static Option Window(Action<WindowSize> set) => Size("--window", "window size in pixels", set);

    /// <summary>The game time a headless run plays, from <paramref name="min"/> seconds to an hour.</summary>
    public static Option Seconds(double min, Action<double> set) =>
        new("--seconds", "S", "game time to run", r => set(r.NumberValue("a game time in seconds", min, MAX_SECONDS)));

    /// <summary>A simulation script: the pointer's steps in time.</summary>
    public static Option Script(Action<string> set) =>
        new("--script", "FILE", "timed pointer steps (see docs/simulate.md)", r => set(r.Value("a script file")));

    /// <summary>A thread count from 1 to 256, or "all" for every thread of the physics pool's default size.</summary>
    public static Option Threads(Action<int> set) =>
        new("--threads", "N|all", "step the physics and the soldiers' updates on N threads (or all of the pool's), whatever the " +
                                  "level's size; the run comes out the same", r =>
        {
            string text = r.Value("a number of threads or all");
            if (text == "all")
            {
                set(PhysicsWorld.DefaultWorkerThreads);
                return;
            }
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1 || n > 256)
                throw new UsageException("--threads must be a number of threads from 1 to 256, or all, got \"" + text + "\"");
            set(n);
        });

    /// <summary>A number of frames between two hashes, 1 or more.</summary>
    public static Option HashEvery(Action<int> set) =>
        new("--hash-every", "N", "write the game's state hash every N frames to standard output as \"frame time hash\" lines " +
                                 "while the run goes (docs/simulate.md)", r =>
        {
            int n = r.IntValue("a number of frames");
            if (n < 1) throw new UsageException("--hash-every must be 1 or more frames, got " + n);
            set(n);
        });

    /// <summary>Refuses an output file that names a folder or sits in a folder that is not there, before the run rather than after it.</summary>
    public static void CheckOutput(string option, string? path)
    {
        if (path is null) return;
        if (Directory.Exists(path)) throw new UsageException(option + " names a folder, not a file: " + path);
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (parent is not null && !Directory.Exists(parent)) throw new UsageException(option + ": the folder " + parent + " does not exist");
        RefuseSpecialOutput(option, path);
    }

    /// <summary>Refuses an output whose place holds a FIFO, device or socket, before the run rather than at its end.</summary>
    public static void RefuseSpecialOutput(string option, string path)
    {
        try
        {
            Varnhold.Platform.Core.SafeFile.RefuseSpecial(path);
        }
        catch (Varnhold.Platform.Core.UnsafeFileException e)
        {
            // A FIFO would hang the write at the end of the run: refused before it starts.
            throw new IOException(option + ": " + e.Message, e);
        }
    }
}

/// <summary>What a headless command plays: a level of the build list (--level) or a level file on its own (--level-file), never both.</summary>
public sealed class LevelChoice
{
    public int? Level { get; private set; }
    public string? File { get; private set; }
    public bool Given => Level is not null || File is not null;

    public Option LevelOption => SharedOptions.Level(n => Level = n);
    public Option FileOption => SharedOptions.LevelFile(f => File = f);

    /// <exception cref="UsageException">Both were given.</exception>
    public void Check()
    {
        if (Level is not null && File is not null) throw new UsageException("--level and --level-file cannot be used together");
    }
}
