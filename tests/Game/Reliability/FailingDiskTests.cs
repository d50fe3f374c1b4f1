/*
 * Makes saving fail and checks the old file, the saver's state, the log and the line shown to the
 * player. Most cases first save 35 coins, then swap the saver's FileSystem for a
 * FaultySaveFileSystem that fails at a chosen step with an exception from DiskFault, change the
 * coins and save again. Others use a folder that is really read-only, a file held open beside the
 * save, or the canvas that shows the notice. The swap must come after the first save, or there
 * would be no earlier file to protect.
 */
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;
using Varnhold.Tests.Flow;
using Varnhold.Tests.Ui;
using Varnhold.UI;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// A disk that fails while the game saves: the old save stays byte for byte, nothing throws, the
/// player is told in one line on the canvas, and the failure never counts as a saved game.
/// </summary>
public class FailingDiskTests
{
    private static readonly string[] MainFaults = { "disk full", "access denied", "file locked" };

    /// <summary>
    /// Pairs each save step with each main fault. Steps come from the enum, so a new SaveStep adds
    /// cases by itself, and the list of step names in the test must then grow with it.
    /// </summary>
    public static TheoryData<SaveStep, string> EveryStepAndFault()
    {
        var data = new TheoryData<SaveStep, string>();
        foreach (SaveStep step in Enum.GetValues<SaveStep>())
            foreach (string fault in MainFaults) data.Add(step, fault);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStepAndFault))]
    public void A_save_failing_at_any_step_keeps_the_old_save_whole_and_tells_the_player(SaveStep step, string fault)
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        CoinManager.Instance.CoinAmount = 35f;
        f.Levels.SaveGame();
        byte[] before = File.ReadAllBytes(f.SavePath);
        var disk = new FaultySaveFileSystem(step, () => DiskFault.Make(fault));
        f.Levels.Saver.FileSystem = disk;
        var reported = new List<bool>();
        // Subscribed after the first, good save, so the list holds only the result of the failing
        // one.
        f.Levels.Saver.Saved += reported.Add;
        CoinManager.Instance.CoinAmount = 99f;

        f.Levels.SaveGame();

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Empty(GameDataFile.Temporaries(f.SavePath));
        Assert.Equal(new[] { false }, reported);
        Assert.False(f.Levels.Saver.LastSaveSucceeded);
        Assert.Equal(SaveProblem.PlayerText(DiskFault.Make(fault)), f.Levels.Saver.Notice);
        // The steps stop at the failing one; a temporary file that was made is removed again.
        string[] steps = { "create", "write", "flush", "replace" };
        // The cast relies on SaveStep being numbered from 0 in the order of the names above. A
        // failure at Flush, 2, takes three names and adds the clean-up: create, write, flush,
        // delete. When creating fails there is no temporary file, so no delete is expected.
        var expected = steps.Take((int)step + 1).ToList();
        if (step != SaveStep.CreateTemporary) expected.Add("delete");
        Assert.Equal(expected, disk.Calls);
        LogEntry line = Assert.Single(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("Save file " + f.SavePath + " could not be written (" + SaveWriteException.StepName(step) + ": ", line.Text);
        Assert.EndsWith("the earlier save is kept.", line.Text);

        // The next run still finds the old save, and a save that works again clears the line.
        f.Levels.Saver.FileSystem = DiskSaveFileSystem.Instance;
        // The coins are still 99 in memory after the failure, so saving again needs no new input
        // and must write that amount.
        f.Levels.SaveGame();
        Assert.True(f.Levels.Saver.LastSaveSucceeded);
        Assert.Null(f.Levels.Saver.Notice);
        Assert.Contains("\"coin\":99,", File.ReadAllText(f.SavePath));
    }

    [Theory]
    [InlineData("disk full", SaveProblem.DISK_FULL)]
    [InlineData("disk full (Windows)", SaveProblem.DISK_FULL)]
    [InlineData("quota exceeded", SaveProblem.DISK_FULL)]
    [InlineData("access denied", SaveProblem.NOT_ALLOWED)]
    [InlineData("read-only file system", SaveProblem.NOT_ALLOWED)]
    [InlineData("file locked", SaveProblem.IN_USE)]
    [InlineData("file locked (Windows)", SaveProblem.IN_USE)]
    [InlineData("device error", SaveProblem.OTHER)]
    public void The_player_is_told_what_kind_of_failure_stopped_the_save(string fault, string notice)
    {
        // Wrapped as the saver reports it, so the kind has to be found from the inner exception.
        Assert.Equal(notice, SaveProblem.PlayerText(new SaveWriteException(SaveStep.Write, DiskFault.Make(fault))));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_coin_total_no_save_can_hold_is_refused_before_any_file_is_opened(float coins)
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        CoinManager.Instance.CoinAmount = 35f;
        f.Levels.SaveGame();
        byte[] before = File.ReadAllBytes(f.SavePath);
        // With no step to fail, this file system only records calls; an empty list afterwards
        // proves that the amount was checked before a temporary file was created.
        var disk = new FaultySaveFileSystem(null, () => new InvalidOperationException());
        f.Levels.Saver.FileSystem = disk;
        CoinManager.Instance.CoinAmount = coins;

        f.Levels.SaveGame();

        Assert.Empty(disk.Calls);
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.False(f.Levels.Saver.LastSaveSucceeded);
        Assert.Equal(SaveProblem.BAD_STATE, f.Levels.Saver.Notice);
        Assert.Contains(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("the record cannot be saved (key \"coin\" is "));
    }

    [Theory]
    [MemberData(nameof(ReadOnlyFolder.Kinds), MemberType = typeof(ReadOnlyFolder))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_is_really_read_only_keeps_the_old_save_and_the_game_runs_on(string kind)
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        CoinManager.Instance.CoinAmount = 35f;
        f.Levels.SaveGame();
        byte[] before = File.ReadAllBytes(f.SavePath);
        CoinManager.Instance.CoinAmount = 99f;

        // The inner using ends before the fixture is disposed, so the folder is released before
        // the fixture cleans up.
        using (ReadOnlyFolder.Make(f.DataDir, kind))
        {
            f.Levels.SaveGame();

            Assert.Equal(before, File.ReadAllBytes(f.SavePath));
            Assert.Empty(GameDataFile.Temporaries(f.SavePath));
            Assert.False(f.Levels.Saver.LastSaveSucceeded);
            Assert.Equal(SaveProblem.NOT_ALLOWED, f.Levels.Saver.Notice);
            using (DataFolderLock claim = DataFolderLock.Acquire(f.DataDir))
            {
                // No lock file can be made there either; that is no second copy of the game.
                Assert.False(claim.IsHeld);
                Assert.False(claim.HeldByAnother);
                Assert.NotNull(claim.Problem);
            }

            // A later run in the read-only folder still starts from the old save.
            f.Restart();
            f.Launch();
            Assert.Equal(35f, CoinManager.Instance.CoinAmount);
            // The old save was made at level 1 and so opens level 2. The failed save left no
            // trace: 35 coins are read back, not 99.
            Assert.Equal(2, f.ActiveIndex);
        }
    }

    [Fact]
    public void A_file_another_program_holds_beside_the_save_is_left_alone_and_the_save_goes_on()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        f.Levels.SaveGame();
        CoinManager.Instance.CoinAmount = 99f;

        string theirs = f.SavePath + ".tmp";
        // FileShare.None keeps other opens out while the stream lives, so the save can succeed
        // only without using this name.
        using (var held = new FileStream(theirs, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
        {
            held.Write("theirs"u8);
            held.Flush();
            f.Levels.SaveGame();

            Assert.True(f.Levels.Saver.LastSaveSucceeded);
            Assert.Null(f.Levels.Saver.Notice);
            Assert.Contains("\"coin\":99", File.ReadAllText(f.SavePath));
        }
        // Read after the stream is closed, since it would be refused before. The file still exists
        // when the temporaries are listed next, so the empty list also shows that it is not taken
        // for one of the game's own.
        Assert.Equal("theirs", File.ReadAllText(theirs)); // never written, never removed
        Assert.Empty(GameDataFile.Temporaries(f.SavePath));
    }

    [Fact]
    public void The_notice_shows_on_the_level_canvas_over_the_end_screens_and_goes_with_the_next_good_save()
    {
        using var c = new CanvasFixture();
        LevelManager levels = c.Levels!;
        levels.FilePath = c.DataDir;
        Directory.CreateDirectory(c.DataDir);
        levels.Saver.FileSystem = new FaultySaveFileSystem(SaveStep.Flush, () => DiskFault.Make("disk full"));
        GameObject notice = c.Find("SaveNotice");
        GameObject panel = notice.GetComponent<UISaveNoticeController>()!.Panel!;
        c.Engine.RunFrames(1);
        Assert.False(panel.ActiveSelf);

        levels.SaveGame();
        // The panel is checked only after a frame has run, both when it should appear and when it
        // should go.
        c.Engine.RunFrames(1);

        Assert.True(panel.ActiveInHierarchy);
        // Last on the canvas, so it is drawn over the win and lose screens.
        Assert.Same(notice.Transform, notice.Transform.Parent!.Children[^1]);
        // The notice may be spread over several labels, broken at spaces; joining the labels that
        // hold text with single spaces gives back the whole sentence.
        string shown = string.Join(" ", panel.GetComponentsInChildren<TextLabel>().Select(t => t.Text).Where(t => t!.Length > 0));
        Assert.Equal(SaveProblem.DISK_FULL, shown);

        levels.Saver.FileSystem = DiskSaveFileSystem.Instance;
        levels.SaveGame();
        c.Engine.RunFrames(1);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The width is inclusive: "Progress not saved: the disk is full. Your" is exactly 42
    /// characters and stays on one line. Two spaces in a row make no empty line, and a word longer
    /// than the width, here 33 characters against 10, stays whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("Progress not saved: the disk is full. Your earlier progress is kept.", 42, new[] { "Progress not saved: the disk is full. Your", "earlier progress is kept." })]
    [InlineData("short", 42, new[] { "short" })]
    [InlineData("a  b", 1, new[] { "a", "b" })]
    [InlineData("unbreakablewordlongerthanthewidth x", 10, new[] { "unbreakablewordlongerthanthewidth", "x" })]
    public void A_notice_is_broken_into_lines_at_spaces(string text, int width, string[] lines)
    {
        Assert.Equal(lines, UISaveNoticeController.Wrap(text, width));
    }
}
