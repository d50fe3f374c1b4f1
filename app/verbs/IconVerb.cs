/*
 * Turns the icon command's arguments into one call to IconFiles.WriteAll and an exit code. Run
 * passes Write to Cli.Guard, so a UsageException raised while the arguments are read leaves Write
 * for the guard. Disk errors are caught in Write itself and end as EXIT_FAILED with a line on
 * stderr.
 */
using Varnhold.Tools.Icon;

namespace Varnhold.App;

/// <summary><c>icon --out DIR</c>: draws the game's icon and writes it as PNGs, an ICO and an ICNS (the release script's icons).</summary>
public static class IconVerb
{
    public const string USAGE = """
        Usage: varnhold icon --out DIR

        Draws the game's icon and writes varnhold-N.png (16 to 512 pixels), varnhold.ico and
        varnhold.icns into DIR (made if missing), one path a line.

        Options:
          --out DIR        the folder to write into
          --help           show this help
        """ + "\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Guard(USAGE, stderr, () => Write(args, stdout, stderr));

    private static int Write(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgReader(args);
        string? output = null;
        while (reader.MoveNext())
        {
            if (!reader.IsOption) throw new UsageException("icon takes no file names, got \"" + reader.Current + "\"");
            if (reader.Current == "--help")
            {
                stdout.Write(USAGE);
                return Cli.EXIT_OK;
            }
            if (reader.Current == "--out") output = reader.Value("a folder");
            else throw reader.Unknown("icon");
        }
        // Waits for the end of the loop, so that --help is answered without --out; of two --out
        // options the later folder stands.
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
