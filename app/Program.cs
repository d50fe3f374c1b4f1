namespace Varnhold.App;

/// <summary>The executable: one verb per task, each with its own --help.</summary>
public static class Program
{
    /// <summary>The verbs by name; each returns the process exit code.</summary>
    private static readonly Dictionary<string, Func<string[], TextWriter, TextWriter, int>> VERBS = new()
    {
        ["validate"] = ValidateCommand.Run,
    };

    public static int Main(string[] args) => Dispatch(args, Console.Out, Console.Error);

    /// <summary>Runs the verb named by the first argument with the rest.</summary>
    public static int Dispatch(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            WriteUsage(args.Length == 0 ? stderr : stdout);
            return args.Length == 0 ? 2 : 0;
        }
        if (!VERBS.TryGetValue(args[0], out Func<string[], TextWriter, TextWriter, int>? verb))
        {
            stderr.WriteLine("varnhold: unknown verb \"" + args[0] + "\"");
            WriteUsage(stderr);
            return 2;
        }
        return verb(args[1..], stdout, stderr);
    }

    private static void WriteUsage(TextWriter w)
    {
        w.WriteLine("usage: varnhold VERB [OPTIONS]   (each verb takes --help)");
        w.WriteLine("  validate   check level files");
    }
}
