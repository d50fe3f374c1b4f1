using Varnhold.Tools.Icon;

namespace Varnhold.App;

/// <summary><c>icon --out DIR</c>: draws the game's icon and writes it as PNGs, an ICO and an ICNS (the release script's icons).</summary>
public static class IconVerb
{
    private const string ABOUT = """
        Usage: varnhold icon --out DIR

        Draws the game's icon and writes varnhold-N.png (16 to 512 pixels), varnhold.ico and
        varnhold.icns into DIR (made if missing), one path a line.
        """ + "\n";

    private static CommandLine Line(Action<string> output) =>
        new CommandLine("icon", ABOUT, [new Option("--out", "DIR", "the folder to write into", r => output(r.Value("a folder")))])
            .Words(word => throw new UsageException("icon takes no file names, got \"" + word + "\""));

    public static string Usage => Line(_ => { }).Help;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(Usage, stderr, () => Write(args, stdout, stderr));

    private static int Write(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? output = null;
        if (!Line(o => output = o).Read(args, stdout)) return Cli.EXIT_OK;
        if (output is null) throw new UsageException("icon needs --out DIR");
        try
        {
            foreach (string path in IconFiles.WriteAll(output)) stdout.WriteLine(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("varnhold: cannot write the icon into " + output + ": " + e.Message);
            return Cli.EXIT_FAILED;
        }
        return Cli.EXIT_OK;
    }
}
