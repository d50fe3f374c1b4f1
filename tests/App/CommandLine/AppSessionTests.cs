/*
 * Checks that command-line options travel through the parser into a live session, and from there
 * to the engine, the log file and the console. Parse turns arguments into CommonOptions, an
 * AppSession is opened on them, the engine is inspected or written to, and varnhold.log is read
 * back. The session is disposed before the file is read. Each test works in a temp folder of its
 * own and removes it in a finally block, even when an assert fails.
 */
using Varnhold.App;

namespace Varnhold.Tests.CommandLine;

public class AppSessionTests
{
    /// <summary>
    /// Fails the test with the reader's own error when an option is not a common one. An option
    /// must take its value from the same reader: left unread, the 7 of "--seed 7" would come up as
    /// the next argument.
    /// </summary>
    private static CommonOptions Parse(params string[] args)
    {
        var options = new CommonOptions();
        var reader = new ArgReader(args);
        while (reader.MoveNext())
            if (!options.TryRead(reader)) throw reader.Unknown("");
        return options;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CommandLineOptionsReachTheEngineAndTheLogFile(bool byEnvironment, bool noAnalytics)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        // The variable belongs to the whole process, so its earlier value is kept and put back in
        // the finally block; null there removes it again.
        string? before = Environment.GetEnvironmentVariable("VARNHOLD_DATA_DIR");
        try
        {
            var args = new List<string> { "--seed", "7", "--window", "720x1280" };
            if (byEnvironment) Environment.SetEnvironmentVariable("VARNHOLD_DATA_DIR", dir);
            else args.AddRange(new[] { "--data-dir", dir });
            if (noAnalytics) args.Add("--no-analytics");

            using (var session = new AppSession(Parse(args.ToArray())))
            {
                Assert.Equal(Path.GetFullPath(dir), session.Engine.DataFolder.Path);
                Assert.Equal(7, session.Engine.Options.Seed);
                Assert.Equal((720, 1280), (session.Engine.Screen.Width, session.Engine.Screen.Height));
                Assert.Equal(!noAnalytics, session.Engine.Analytics.IsInitialized);
                session.Engine.Log.Warning("a line for the file");
            }

            string[] log = File.ReadAllLines(Path.Combine(dir, "varnhold.log"));
            // The start of a log line is left unchecked, hence EndsWith. The start line must be
            // the first in the file.
            Assert.EndsWith("INFO Varnhold 0.1.0; data folder " + Path.GetFullPath(dir), log[0]);
            Assert.EndsWith("WARNING a line for the file", log[1]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VARNHOLD_DATA_DIR", before);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The console shows the start line, warnings and errors; --verbose echoes every line; the log file always has every one.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_is_quiet_about_ordinary_play_unless_verbose(bool verbose)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        var console = new StringWriter();
        try
        {
            var args = new List<string> { "--data-dir", dir };
            if (verbose) args.Add("--verbose");
            using (var session = new AppSession(Parse(args.ToArray()), console))
            {
                session.Engine.Log.Info("Road could not be built!.IslandManager (Varnhold.Managers.IslandManager)");
                session.Engine.Log.Warning("a warning");
                session.Engine.Log.Error("an error");
            }

            // Trimming drops the carriage return that a Windows line end leaves after splitting on
            // the line feed.
            string[] shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string start = "Varnhold 0.1.0; data folder " + Path.GetFullPath(dir);
            Assert.Equal(verbose
                ? new[] { start, "Road could not be built!.IslandManager (Varnhold.Managers.IslandManager)", "[warn] a warning", "[error] an error" }
                : new[] { start, "[warn] a warning", "[error] an error" }, shown);
            // Four lines in both cases: the start line plus the three logged above, including the
            // Info line a quiet console leaves out.
            Assert.Equal(4, File.ReadAllLines(Path.Combine(dir, "varnhold.log")).Length);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
