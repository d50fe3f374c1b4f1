/*
 * Works in two stages: it first settles which files to check, either the ones named on the command
 * line or those the content folder's catalog gives, then loads each and runs the level rules on
 * it. The failure count carries over from the first stage to the second, since a build list entry
 * without a file already counts. Trouble with a single file is reported and the run goes on, while
 * a bad command line, a missing content folder or a catalog that fails to load ends it at once.
 */
using Varnhold.Level;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.App;

/// <summary>
/// <c>validate [FILES]</c>: checks level files, by default every level of the content folder and
/// its build list. Prints one line per good file to standard output and every broken rule to
/// standard error; the exit code is 0 when all pass, 1 when any fails, 2 for a bad command line.
/// </summary>
public static class ValidateCommand
{
    private const string HELP =
        "usage: varnhold validate [--content DIR] [FILES...]\n" +
        "  Checks level files: the format (unknown keys, wrong types, NaN or infinite numbers) and the\n" +
        "  rules a level must keep to be playable (see docs/levels.md). Without FILES, checks the build\n" +
        "  list and every level in the content folder.\n" +
        "  --content DIR   the content folder (default: found next to the program or above the current folder)";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandOptions options;
        try
        {
            options = CommandOptions.Parse("validate", args, new[] { "--content" }, Array.Empty<string>());
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(HELP);
            return 0;
        }

        var files = new List<(string path, string name)>();
        LevelCatalog? catalog = null;
        int failures = 0;
        if (options.Arguments.Count > 0)
        {
            foreach (string f in options.Arguments) files.Add((f, f));
        }
        else
        {
            // Looked up only when no files are named, so checking named files needs no content
            // folder.
            string? content = options.String("--content") ?? ContentFolder.Locate();
            if (content is null || !Directory.Exists(content))
            {
                stderr.WriteLine("validate: no content folder found" + (content is null ? "" : " at " + content));
                return 2;
            }
            try
            {
                catalog = LevelCatalog.Load(content);
            }
            catch (LevelFileException e)
            {
                stderr.WriteLine(e.Message);
                return 1;
            }
            // Starts at 1, so entry 0 of the build list is not checked: with three entries, 1 and
            // 2 are.
            for (int i = 1; i < catalog.BuildList.Count; i++)
            {
                string path = catalog.LevelPath(i);
                if (File.Exists(path)) continue;
                stderr.WriteLine(catalog.DisplayName(Path.Combine(content, LevelCatalog.BUILD_FILE)) + ": scenes[" + i + "]: names \"" +
                                 catalog.BuildList.Scenes[i] + "\", which does not exist");
                failures++;
            }
            // A missing file the build list names was counted above; letting it through here would
            // report it twice.
            foreach (string f in catalog.AllLevelFiles())
                if (File.Exists(f)) files.Add((f, catalog.DisplayName(f)));
        }

        foreach ((string path, string name) in files)
        {
            if (!File.Exists(path))
            {
                stderr.WriteLine(name + ": no such file");
                failures++;
                continue;
            }
            // The catch sits inside the loop so that one file that fails to load does not keep the
            // rest from being checked.
            try
            {
                LevelDefinition level = LevelFileReader.Load(path, name);
                List<LevelFileException> problems = LevelRules.Problems(level);
                if (problems.Count == 0)
                {
                    stdout.WriteLine("ok " + name + " (" + level.Islands.Count + " islands)");
                    continue;
                }
                foreach (LevelFileException p in problems) stderr.WriteLine(p.Message);
                // Counts files, not broken rules: a file with three problems writes three lines
                // and adds 1.
                failures++;
            }
            catch (LevelFileException e)
            {
                stderr.WriteLine(e.Message);
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
