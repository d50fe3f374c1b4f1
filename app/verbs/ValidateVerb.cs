/*
 * Checks level files and reports through the exit code whether they all passed. Validate first
 * gathers the files, either those named on the command line or those the level catalog lists, then
 * loads each one and runs the level rules on it. Both stages add to one failure count, so a
 * missing build list entry fails the run even when every file that was read is good.
 */
using Varnhold.Level;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.App;

/// <summary>
/// <c>validate [FILES]</c>: checks level files, by default every level of the content folder and
/// its build list. Prints one line per good file to standard output and every broken rule to
/// standard error; the exit code is 0 when all pass, 1 when any fails, 2 for a bad command line.
/// </summary>
public static class ValidateVerb
{
    private const string ABOUT = """
        Usage: varnhold validate [--content DIR] [FILES...]

        Checks level files: the format (unknown keys, wrong types, NaN or infinite numbers) and the
        rules a level keeps to be playable (docs/levels.md). Without FILES, checks the build list
        and every level file in the content folder.
        """ + "\n";

    private sealed class ValidateOptions : VerbOptions
    {
        /// <summary>
        /// Collects the plain words of the command line in order; left empty, it selects the whole
        /// content folder.
        /// </summary>
        public readonly List<string> Files = new();
        public string? Content;

        public override CommandLine Line => new CommandLine("validate", ABOUT, [SharedOptions.Content(d => Content = d)]).Words(Files.Add);
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<ValidateOptions>(args, stdout, stderr, options => Validate(options.Files, options.Content, stdout, stderr));

    private static int Validate(List<string> given, string? contentOption, TextWriter stdout, TextWriter stderr)
    {

        // The path opens the file, and the name is what messages call it.
        var files = new List<(string path, string name)>();
        int failures = 0;
        if (given.Count > 0)
        {
            // Named files are reported exactly as typed, and no content folder is looked for.
            foreach (string f in given) files.Add((f, f));
        }
        else
        {
            string? content = contentOption ?? ContentFolder.Locate();
            if (content is null || !Directory.Exists(content))
            {
                stderr.WriteLine("varnhold: no content folder found" + (content is null ? "" : " at " + content));
                return Cli.EXIT_FAILED;
            }
            LevelCatalog catalog;
            try
            {
                catalog = LevelCatalog.Load(content);
            }
            catch (LevelFileException e)
            {
                stderr.WriteLine(e.Message);
                // Without a catalog there is no list of files to go through, so the run ends here
                // instead of counting a failure.
                return Cli.EXIT_FAILED;
            }
            // Counting starts at 1, so entry 0 is not tested here; the index in the message is the
            // entry's own position in the build list.
            for (int i = 1; i < catalog.BuildList.Count; i++)
            {
                if (File.Exists(catalog.LevelPath(i))) continue;
                stderr.WriteLine(catalog.DisplayName(Path.Combine(content, LevelCatalog.BUILD_FILE)) + ": scenes[" + i + "]: names \"" +
                                 catalog.BuildList.Scenes[i] + "\", which does not exist");
                failures++;
            }
            // Paths with no file behind them are left out, so a missing level reported above is
            // not reported again by the reader.
            foreach (string f in catalog.AllLevelFiles())
                if (File.Exists(f)) files.Add((f, catalog.DisplayName(f)));
        }

        foreach ((string path, string name) in files)
        {
            // The try sits inside the loop so that one unreadable file does not keep the rest from
            // being checked.
            try
            {
                LevelDefinition level = LevelFileReader.Load(path, name);
                List<LevelFileException> problems = LevelRules.Problems(level);
                if (problems.Count == 0)
                {
                    stdout.WriteLine("ok " + name + " (" + level.Islands.Count + " islands)");
                    continue;
                }
                // The problems come back as a list of exceptions that are read for their messages,
                // not thrown. A level with three broken rules prints three lines but adds one to
                // the count.
                foreach (LevelFileException p in problems) stderr.WriteLine(p.Message);
                failures++;
            }
            catch (LevelFileException e)
            {
                stderr.WriteLine(e.Message);
                failures++;
            }
        }
        return failures == 0 ? Cli.EXIT_OK : Cli.EXIT_FAILED;
    }
}
