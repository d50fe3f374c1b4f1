/*
 * Writes the icon files into the folder given by --out and prints the path of each, turning a
 * failed write into a message on standard error and a failing exit code.
 */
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

    private sealed class IconOptions : VerbOptions
    {
        public string? Output;

        /// <summary>
        /// The Words callback throws on the first bare word, so a folder typed without --out is
        /// refused and not silently ignored.
        /// </summary>
        public override CommandLine Line =>
            new CommandLine("icon", ABOUT, [new Option("--out", "DIR", "the folder to write into", r => Output = r.Value("a folder"))])
                .Words(word => throw new UsageException("icon takes no file names, got \"" + word + "\""));

        /// <summary>
        /// Run passes Output on as non-null, which holds only because a missing --out is refused
        /// here.
        /// </summary>
        public override void Check()
        {
            if (Output is null) throw new UsageException("icon needs --out DIR");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<IconOptions>(args, stdout, stderr, options => Write(options.Output!, stdout, stderr));

    private static int Write(string output, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // The loop sits inside the try so that a failure while the paths are being enumerated
            // is reported too; paths already printed stay printed.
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
