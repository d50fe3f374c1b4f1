using System.Reflection;
using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>
/// The command line: the first word picks a command from the table, and with none the game is
/// played in a window. Exit codes: 0 done, 1 failed while running, 2 the command line was wrong.
/// </summary>
public static class Cli
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>Every command by name; a command is one class with a Run method.</summary>
    private static readonly Verb[] Verbs =
    {
        new("autoplay", "let a bot play a level headless and report win or loss, time and moves", AutoplayVerb.Run),
        new("bench", "play a generated stress level headless and print what a frame costs", BenchVerb.Run),
        new("edit", "make or change a level in the editor (--script applies editor actions headless)", EditVerb.Run),
        new("generate", "make levels from a seed that the bots prove at a difficulty", GenerateVerb.Run),
        new("screenshot", "open the window, run a while of game time and save the picture as PNG", ScreenshotVerb.Run),
        new("simulate", "play headless from a script and write a report", SimulateVerb.Run),
        new("validate", "check level files", ValidateVerb.Run),
        new("watch", "play a recorded run in the window, with pause, speed and seeking", WatchVerb.Run),
        new("save-loop", "save with a rising coin total until killed", SaveLoopVerb.Run, Hidden: true),
        new("icon", "write the game's icon as PNG, ICO and ICNS files", IconVerb.Run, Hidden: true),
        new("sound", "write a music theme, as the game plays it, as a WAV file", SoundVerb.Run, Hidden: true),
    };

    /// <summary>The program's version, as "0.1.0".</summary>
    public static string Version
    {
        get
        {
            string v = InformationalVersion;
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    /// <summary>
    /// The git commit the program was built from, which the build puts after a "+" in the
    /// informational version; null for a build made outside a git checkout.
    /// </summary>
    public static string? Commit
    {
        get
        {
            string v = InformationalVersion;
            int plus = v.IndexOf('+');
            return plus >= 0 && plus < v.Length - 1 ? v[(plus + 1)..] : null;
        }
    }

    /// <summary>What <c>--version</c> prints: "varnhold 0.1.0 (commit 96e882b…)".</summary>
    public static string VersionLine => "varnhold " + Version + " (commit " + (Commit ?? "unknown") + ")";

    private static string InformationalVersion =>
        typeof(Cli).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The help of the executable itself: the commands, then the game's own options.</summary>
    public static string Usage => PlayVerb.Usage;

    /// <summary>The help up to the game's options: how to call it and every command a player uses.</summary>
    internal static string UsageHead
    {
        get
        {
            var w = new StringWriter();
            w.WriteLine("Usage: varnhold [COMMAND] [OPTIONS]");
            w.WriteLine();
            w.WriteLine("With no command, plays the game in a window.");
            w.WriteLine();
            w.WriteLine("Commands (each takes --help):");
            int width = Verbs.Where(v => !v.Hidden).Max(v => v.Name.Length);
            foreach (Verb v in Verbs.Where(v => !v.Hidden)) w.WriteLine("  " + v.Name.PadRight(width) + "   " + v.Summary);
            return w.ToString();
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            Verb? verb = Array.Find(Verbs, v => v.Name == args[0]);
            if (verb is null)
            {
                stderr.WriteLine($"varnhold: unknown command \"{args[0]}\"");
                stderr.WriteLine();
                stderr.Write(Usage);
                return EXIT_USAGE;
            }
            return verb.Run(args[1..], stdout, stderr);
        }
        return PlayVerb.Run(args, stdout, stderr);
    }

    /// <summary>
    /// Reads a command's options and runs <paramref name="body"/> with them, under <see cref="Guard"/>;
    /// --help (or another option answered at once) is answered instead.
    /// </summary>
    public static int Run<T>(string[] args, TextWriter stdout, TextWriter stderr, Func<T, int> body) where T : VerbOptions, new()
    {
        var options = new T();
        return Guard(options.Line.Help, stderr, () =>
        {
            if (!options.Line.Read(args, stdout)) return EXIT_OK;
            options.Check();
            return body(options);
        });
    }

    /// <summary>Runs a command's body, turning the failures every command shares into messages and exit codes.</summary>
    public static int Guard(string usage, TextWriter stderr, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (UsageException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            stderr.WriteLine();
            stderr.Write(usage);
            return EXIT_USAGE;
        }
        catch (DisplayUnavailableException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return EXIT_FAILED;
        }
        catch (Varnhold.Platform.Motion.AnimatorDataException e)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return EXIT_FAILED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file the command had to write or read and could not (a report, a recording, a folder): said, never a stack trace.
            stderr.WriteLine("varnhold: " + e.Message);
            return EXIT_FAILED;
        }
    }
}
