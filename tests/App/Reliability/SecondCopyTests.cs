/*
 * Holds a data folder with an in-process AppSession while real save-loop processes run on it, and
 * judges them by their output lines, the files left in the folder and the log.
 */
using Varnhold.App;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Reliability;

/// <summary>Two copies of the game on one data folder, each its own process: the second plays without saving and says so in its log.</summary>
public class SecondCopyTests
{
    [Fact]
    public void A_second_process_on_a_held_folder_saves_nothing_and_logs_why_and_saves_again_once_the_first_is_gone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var options = new CommonOptions();
            var args = new ArgReader(new[] { "--data-dir", dir });
            args.MoveNext();
            options.TryRead(args);
            using (var first = new AppSession(options))
            {
                // The session must own the folder before the child starts, or the child would be
                // the first copy and save.
                Assert.False(first.Engine.DataFolder.HeldByAnotherCopy);
                using var second = new SaveLoopProcess(dir, "--saves", "2");
                Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(20)));
                // Two asked saves give two refusals, and the exit code is still 0: playing without
                // saving is not a failure.
                Assert.Equal(new[] { "loaded 0", "not saved: " + LevelManager.SECOND_COPY_NOTICE, "not saved: " + LevelManager.SECOND_COPY_NOTICE }, second.Lines);
                Assert.False(File.Exists(Path.Combine(dir, "GameData.json")));
                string log = File.ReadAllText(Path.Combine(dir, "varnhold.log"));
                Assert.Contains("WARNING Another copy of Varnhold holds the data folder " + dir + " (its lock file", log);
                Assert.Contains("this copy runs without saving.", log);
            }

            // The inner using block has ended, so the first session is disposed by now. Reading 0
            // again shows that the refused saves left nothing behind.
            using var later = new SaveLoopProcess(dir, "--saves", "1");
            Assert.Equal(0, later.WaitForExit(TimeSpan.FromSeconds(20)));
            Assert.Equal(new[] { "loaded 0", "saved 1" }, later.Lines);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
