/*
 * Checks the lock that keeps two copies of the game from saving into one data folder. The first
 * test takes the lock itself, lets the engine's own claim fail, then launches and saves to see
 * that the file stays as it was. The second works on the lock alone: take, refuse, release and
 * take again.
 */
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Tests.Flow;

namespace Varnhold.Tests.Reliability;

/// <summary>A second copy of the game on a data folder another copy holds plays on but never writes the first one's progress over.</summary>
public class SecondCopyTests
{
    [Fact]
    public void A_copy_that_finds_the_folder_held_reads_the_save_but_never_writes_it()
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave("{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}");
        // Kept as bytes, so that even a rewrite with equal values but other formatting would show.
        byte[] before = File.ReadAllBytes(f.SavePath);
        using DataFolderLock first = DataFolderLock.Acquire(f.DataDir);
        Assert.True(first.IsHeld);
        // The lock must be taken before this claim. Both belong to one process, so holding is
        // decided per lock, not per process.
        Assert.True(f.Engine.DataFolder.Claim().HeldByAnother);

        f.Launch();
        Assert.Equal(4, f.ActiveIndex);
        Assert.Equal(35f, CoinManager.Instance.CoinAmount);
        Assert.Equal(LevelManager.SECOND_COPY_NOTICE, f.Levels.Saver.Notice);
        // Differs from the 35 loaded, so a save that went through would change the file.
        CoinManager.Instance.CoinAmount = 99f;
        f.Levels.SaveGame();

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.False(f.Levels.Saver.LastSaveSucceeded);
        Assert.Equal(LevelManager.SECOND_COPY_NOTICE, f.Levels.Saver.Notice);
        Assert.Contains(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text == "Save file " + f.SavePath + " not written: " + LevelManager.SECOND_COPY_NOTICE);
    }

    [Fact]
    public void The_lock_file_names_the_process_that_holds_it_and_is_free_again_once_let_go()
    {
        // Not created here: Acquire has to make the folder.
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (DataFolderLock held = DataFolderLock.Acquire(dir))
            {
                Assert.True(held.IsHeld);
                using DataFolderLock second = DataFolderLock.Acquire(dir);
                Assert.True(second.HeldByAnother);
                Assert.False(second.IsHeld);
                // Being refused is an expected outcome, reported apart from a real failure.
                Assert.Null(second.Problem);
            }
            Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(dir, DataFolderLock.FILE_NAME)));
            using DataFolderLock again = DataFolderLock.Acquire(dir);
            Assert.True(again.IsHeld);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
