/*
 * Runs whole launches through LaunchFixture against a broken save path or data folder, then checks
 * the level started, the notice on Levels.Saver, the log and the bytes left on disk. Trouble with
 * reading is planted before Launch, because the launch reads the save. Trouble with writing comes
 * after it, by swapping Saver.FileSystem or filling a small disk, so that a good save is already
 * in place to be lost. Coins go through the shared CoinManager.Instance, which SaveGame reads
 * from. Only the test of huge values skips the launch and calls the parser directly.
 */
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Tests.Files;
using Varnhold.Tests.Flow;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// The save file and its folder as a hostile user or a failing machine leaves them: something
/// other than a file where the save belongs, a file far too large, values at the edge of what a
/// save holds, a data folder that cannot be made, a disk that is really full. Each time the
/// launch goes on, nothing outside the data folder is written, and the player is told.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class HostileSaveFolderTests
{
    /// <summary>
    /// A save the game accepts, kept as exact text so that the full-disk test can compare the file
    /// character for character after a failed save.
    /// </summary>
    private const string GOOD_SAVE = "{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}";

    /// <summary>
    /// MemberData wants one object array per test run, so each kind is wrapped alone.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => PlantedFile.Kinds().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Something_other_than_a_file_in_place_of_the_save_is_set_aside_and_never_written_through(string kind)
    {
        // All on one thread with a time limit, so that an open that waits on a FIFO fails the test instead of hanging the run.
        PlantedFile.WithinSeconds(20, () => SetAsideAndSaveAgain(kind));
    }

    /// <summary>
    /// Plants the obstacle, launches, and then follows one of two endings: a folder stays where it
    /// is, while any other kind is moved aside and a fresh save is made in its place.
    /// </summary>
    private static void SetAsideAndSaveAgain(string kind)
    {
        // The fixture is declared first, so it is disposed last, after the planted obstacle in its
        // folder has been disposed.
        using var f = new LaunchFixture(levels: 5);
        using PlantedFile planted = PlantedFile.Make(f.SavePath, kind);

        f.Launch();

        // Level 1 and no coins are what a new game starts with: nothing was loaded from the
        // obstacle.
        Assert.Equal(1, f.ActiveIndex);
        Assert.Equal(0f, CoinManager.Instance.CoinAmount);
        string? notice = f.Levels.Saver.Notice;
        if (kind == PlantedFile.FOLDER)
        {
            // A folder cannot be moved aside as a file: nothing is saved over it, and the player is told.
            Assert.Equal(LevelManager.STUCK_SAVE_NOTICE, notice);
            Assert.True(Directory.Exists(f.SavePath));
        }
        else
        {
            // The notice gives the bare file name with its suffix, while the log line below
            // carries the full path.
            Assert.Equal(string.Format(LevelManager.SET_ASIDE_NOTICE, "GameData.json" + GameDataFile.UNREADABLE_SUFFIX), notice);
            // Saving a value unlike the 0 just loaded and reading it back proves that the path
            // holds an ordinary save again.
            CoinManager.Instance.CoinAmount = 12f;
            f.Levels.SaveGame();
            Assert.True(f.Levels.Saver.LastSaveSucceeded);
            Assert.Null(f.Levels.Saver.Notice); // told until the next good save
            Assert.Equal(12f, GameDataFile.Read(f.SavePath).coin);
        }
        Assert.Contains(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Save file " + f.SavePath + " could not be read (" + f.SavePath + " is "));
        Assert.Empty(GameDataFile.Temporaries(f.SavePath));
        // Checked last, after the second save, so that a write through a link during either the
        // launch or the save would show.
        planted.AssertOutsideUntouched();
    }

    /// <summary>
    /// Rows of name, length in bytes and whether the file is sparse. The last row is one byte past
    /// the limit, so it fails if the comparison is ever loosened by one.
    /// </summary>
    public static IEnumerable<object[]> LargeSaves() => new[]
    {
        new object[] { "sparse, 1.1 GB", 1_100_000_000L, true },
        new object[] { "written, 10 MB of one number", 10_000_000L, false },
        new object[] { "one byte over the limit", GameDataFile.MAX_BYTES + 1, false },
    };

    [Theory]
    [MemberData(nameof(LargeSaves))]
    public void A_save_too_large_to_be_one_is_set_aside_unread_and_the_log_stays_short(string what, long size, bool sparse)
    {
        using var f = new LaunchFixture(levels: 5);
        using (var fs = new FileStream(f.SavePath, FileMode.CreateNew))
        {
            // Setting the length alone gives a file that reads as zeros, without 1.1 GB having to
            // be written first.
            if (sparse) fs.SetLength(size);
            else
            {
                byte[] head = "{\"coin\":"u8.ToArray();
                fs.Write(head);
                // The opening text is 8 bytes, so a file of 10,000,000 bytes gets 9,999,992 nines
                // and has exactly the wanted length. The number is never closed, so no valid
                // record can come of it.
                var digits = new byte[size - head.Length];
                Array.Fill(digits, (byte)'9');
                fs.Write(digits);
            }
        }

        // This counts all bytes allocated so far in the process, not those still alive, so a
        // collection during the launch cannot hide a large read. Loading the 1.1 GB file whole
        // would pass the 50 MB bound many times over.
        long before = GC.GetTotalAllocatedBytes(true);
        f.Launch();

        Assert.True(GC.GetTotalAllocatedBytes(true) - before < 50_000_000, what + ": the file was read whole");
        Assert.Equal(1, f.ActiveIndex);
        Assert.Equal(size, new FileInfo(f.SavePath + GameDataFile.UNREADABLE_SUFFIX).Length); // kept as it was
        Assert.StartsWith("Your save file was damaged", f.Levels.Saver.Notice);
        // Exactly one warning is allowed, and its length is bounded so that the contents of the
        // file cannot spill into the log.
        LogEntry warning = Assert.Single(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(warning.Text.Length < 400, warning.Text);
        Assert.Contains("is over 4,096 bytes", warning.Text);
    }

    [Theory]
    [InlineData("coin", "{\"coin\":NUMBER,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("levelText", "{\"coin\":1,\"levelText\":NUMBER,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("roadFeedback", "{\"coin\":1,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":NUMBER,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    public void A_huge_value_is_quoted_short(string key, string template)
    {
        // 3000 digits are too many for a float or an int and are no boolean, so the same text is
        // refused for all three keys. The message has to keep the first digits and state the full
        // length instead of quoting it all.
        string number = new('7', 3000);
        var e = Assert.Throws<InvalidDataException>(() => GameDataFile.Parse(template.Replace("NUMBER", number)));

        Assert.Contains("key \"" + key + "\"", e.Message);
        Assert.Contains("7777… (3000 characters)", e.Message);
        Assert.True(e.Message.Length < 200, e.Message);
    }

    [Fact]
    public void The_shown_level_stops_at_the_most_a_save_holds_and_every_win_still_saves()
    {
        // Starts right at the upper bound, where one more win would push the shown level past what
        // a save may hold.
        int max = GameDataFile.MAX_LEVEL_TEXT;
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave("{\"coin\":1,\"levelText\":" + max + ",\"lastLevelPlayed\":3,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":true}");
        f.Launch();
        Assert.Equal(max, f.Levels.LevelText);
        Assert.Null(f.Levels.Saver.Notice);

        // Each round saves, reads the file back and moves on to the next level. If the level rose
        // to max + 1 in one round, the save of the next round would show it.
        for (int win = 0; win < 3; win++)
        {
            f.Levels.SaveGame();
            Assert.True(f.Levels.Saver.LastSaveSucceeded);
            Assert.Equal(max, GameDataFile.Read(f.SavePath).levelText);
            f.Levels.LoadNextScene();
            f.Step();
            Assert.Equal(max, f.Levels.LevelText);
        }

        // One past it is no save the game wrote: refused and set aside like any damaged file.
        f.WriteSave("{\"coin\":1,\"levelText\":" + (max + 1L) + ",\"lastLevelPlayed\":3,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":true}");
        // The fixture is restarted before the second Launch, so the level comes from the file just
        // written and not from the game already running.
        f.Restart();
        f.Launch();
        Assert.Equal(1, f.Levels.LevelText);
        Assert.True(File.Exists(f.SavePath + GameDataFile.UNREADABLE_SUFFIX));
    }

    /// <summary>
    /// The texts double as keys of the switch in the test below. One that has no arm there falls to
    /// the last arm, the frozen folder, so a new row needs its own arm. Marking a folder immutable
    /// takes root, hence the condition on the last row.
    /// </summary>
    public static IEnumerable<object[]> UncreatableFolders()
    {
        yield return new object[] { "a file" };
        yield return new object[] { "under a file" };
        // One byte more than the 255 that common file systems allow for a single name.
        yield return new object[] { "a name of 256 bytes" };
        // 25 names of 200 characters with 24 slashes make 5,024, over the 4,096 of Linux, while
        // each name alone is short enough. Only the total length is at fault.
        yield return new object[] { "a path over PATH_MAX" };
        yield return new object[] { "inside /proc" };
        if (Environment.IsPrivilegedProcess && OperatingSystem.IsLinux()) yield return new object[] { "under an immutable folder" };
    }

    [Theory]
    [MemberData(nameof(UncreatableFolders))]
    public void A_data_folder_that_cannot_be_made_plays_on_without_saving_and_says_so(string what)
    {
        string root = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // This file is the obstacle in the first two cases, and its one letter shows at the end
        // that nothing wrote over it.
        File.WriteAllText(Path.Combine(root, "file"), "x");
        string dir = what switch
        {
            "a file" => Path.Combine(root, "file"),
            "under a file" => Path.Combine(root, "file", "data"),
            "a name of 256 bytes" => Path.Combine(root, new string('n', 256)),
            "a path over PATH_MAX" => Path.Combine(root, string.Join("/", Enumerable.Repeat(new string('p', 200), 25))),
            "inside /proc" => "/proc/varnhold-" + Guid.NewGuid().ToString("N"),
            _ => Path.Combine(root, "frozen", "data"),
        };
        // The folder has to exist before it can be marked. The mark then keeps "data" from being
        // made inside it.
        if (what.Contains("immutable"))
        {
            Directory.CreateDirectory(Path.Combine(root, "frozen"));
            PlantedFile.Run("chattr", "+i", Path.Combine(root, "frozen"));
        }
        try
        {
            using (var f = new LaunchFixture(levels: 5, dataDir: dir))
            {
                f.Launch();
                Assert.Equal(1, f.ActiveIndex);
                Assert.Equal(LevelManager.NO_DATA_FOLDER_NOTICE, f.Levels.Saver.Notice);
                Assert.NotNull(f.Engine.DataFolder.Problem);

                // Saving without a folder must fail with a notice, not an exception, and the new
                // notice takes the place of the one from the launch.
                f.Levels.SaveGame();
                Assert.False(f.Levels.Saver.LastSaveSucceeded);
                Assert.StartsWith("Progress not saved: ", f.Levels.Saver.Notice);
                // Has no assertion of its own: the event must simply not throw when there is no
                // folder to keep it in.
                f.Engine.Analytics.ProgressionEvent("complete", "level 1");
            }
            Assert.Equal("x", File.ReadAllText(Path.Combine(root, "file")));
        }
        finally
        {
            // The mark comes off first, since an immutable folder cannot be deleted and the
            // cleanup below would fail.
            if (what.Contains("immutable")) PlantedFile.Run("chattr", "-i", Path.Combine(root, "frozen"));
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Temporary_files_a_killed_copy_left_go_with_the_next_good_save_and_a_link_among_them_goes_alone()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        // TemporaryName gives a different name on each of the two calls here, which is why two
        // leftovers are counted below.
        string left = SafeFile.TemporaryName(f.SavePath);
        File.WriteAllText(left, "{\"coin\":1");
        using PlantedFile link = PlantedFile.Make(SafeFile.TemporaryName(f.SavePath), PlantedFile.LINK_OUT);
        string other = f.SavePath + ".tmp.bak";
        File.WriteAllText(other, "someone's");
        // Confirms the starting point: both leftovers are recognised and the .tmp.bak file is not,
        // so the empty list after the save means they were removed.
        Assert.Equal(2, GameDataFile.Temporaries(f.SavePath).Count);

        f.Levels.SaveGame();

        Assert.Empty(GameDataFile.Temporaries(f.SavePath));
        Assert.Equal("someone's", File.ReadAllText(other)); // a name the save never makes is not the save's
        // Deleting the link must remove the link itself and leave what it points to.
        link.AssertOutsideUntouched();
    }

    [Fact]
    public void What_else_cannot_be_kept_is_told_unless_a_line_about_progress_is_showing()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        ProgressSaver saver = f.Levels.Saver;

        saver.Tell(LevelManager.SETTINGS_NOT_KEPT_NOTICE);
        Assert.Equal(LevelManager.SETTINGS_NOT_KEPT_NOTICE, saver.Notice);
        f.Levels.SaveGame();
        Assert.Null(saver.Notice); // until the next good save

        // A failed flush puts a progress notice up. The next Tell must then leave it standing,
        // whereas the first Tell, with no notice showing, was displayed.
        saver.FileSystem = new FaultySaveFileSystem(SaveStep.Flush, () => DiskFault.Make("disk full"));
        f.Levels.SaveGame();
        saver.Tell(LevelManager.RECORDING_STOPPED_NOTICE);
        Assert.Equal(SaveProblem.DISK_FULL, saver.Notice); // progress matters more
    }

    /// <summary>
    /// The simulated failure runs on every machine, and the real small disk only where one can be
    /// mounted.
    /// </summary>
    public static IEnumerable<object[]> FullDisks()
    {
        yield return new object[] { "the save file system failing a write" };
        if (SmallDisk.CanMount) yield return new object[] { "a 64 KB tmpfs, filled" };
    }

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void On_a_full_disk_the_old_save_stays_whole_and_the_player_reads_why(string disk)
    {
        using var f = new LaunchFixture(levels: 5);
        // Mounted before the save is written, so that the save and its temporary file both land on
        // the small disk.
        SmallDisk? small = disk.Contains("tmpfs") ? SmallDisk.Mount(f.DataDir, 64) : null;
        try
        {
            f.WriteSave(GOOD_SAVE);
            f.Launch();
            // Filled only after the good save is written and loaded. The simulated disk instead
            // writes half the bytes and then throws, which leaves a partial temporary file to
            // clean up.
            if (small is not null) small.Fill();
            else f.Levels.Saver.FileSystem = new FaultySaveFileSystem(SaveStep.Write, () => DiskFault.Make("disk full"));
            // 99 differs from the 35 in the old save, so an unchanged file proves that the new
            // record never reached it.
            CoinManager.Instance.CoinAmount = 99f;

            f.Levels.SaveGame();

            Assert.Equal(GOOD_SAVE, File.ReadAllText(f.SavePath));
            Assert.False(f.Levels.Saver.LastSaveSucceeded);
            Assert.Equal(SaveProblem.DISK_FULL, f.Levels.Saver.Notice);
            Assert.Empty(GameDataFile.Temporaries(f.SavePath));
            // Turned on so that the event is headed for a file while the disk is still full.
            f.Engine.Analytics.WriteToFile = true;
            f.Engine.Analytics.ProgressionEvent("complete", "level 4"); // no crash, one warning at most
        }
        finally
        {
            // Runs before the fixture is disposed, because the fixture's using lasts until the
            // method ends.
            small?.Dispose();
        }
    }
}
