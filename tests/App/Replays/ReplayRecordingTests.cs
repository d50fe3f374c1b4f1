/*
 * Checks how ReplayRecording.Start deals with the replay folder at the beginning of a run. One
 * test fills the folder with older recordings and looks at which are pruned and what the new
 * file's header holds. The other puts an obstacle where the folder belongs and expects null and a
 * logged warning, with nothing outside the data folder touched.
 */
using Varnhold.App;
using Varnhold.Platform.Replays;

namespace Varnhold.Tests.Replays;

public class ReplayRecordingTests
{
    /// <summary>
    /// The new recording counts towards the limit of 20: 19 older ones all stay, 20 lose one, and
    /// 27 lose eight.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(27, 20)]
    public void A_new_run_gets_its_own_file_and_only_the_newest_replays_are_kept(int older, int kept)
    {
        using var temp = new EngineFixture();
        string folder = temp.Engine.DataFolder.File(ReplayRecording.FOLDER);
        Directory.CreateDirectory(folder);
        var start = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // Names run from the oldest to one day before start: with 27 older files, i = 0 is 27 days
        // back and i = 26 is one day back.
        for (int i = 0; i < older; i++)
            File.WriteAllText(Path.Combine(folder, start.AddDays(-older + i).ToString("yyyyMMdd-HHmmss-fff") + ReplayRecording.EXTENSION), "old");
        // Lacks the replay extension, so pruning must pass it by.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");
        File.WriteAllText(temp.Engine.DataFolder.File(SimulationReport.SAVE_FILE), "{\"level\": 4}");

        // Disposing at once closes the file, so that its header can be loaded below.
        using (ReplayRecorder? recorder = ReplayRecording.Start(temp.Engine, 2, null, start)) Assert.NotNull(recorder);

        // The names are fixed-width timestamps, so ordinal order is order in time and the new run
        // comes last.
        string[] left = Directory.GetFiles(folder, "*" + ReplayRecording.EXTENSION).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(kept, left.Length);
        Assert.Equal("20260102-030405-000.replay", left[^1]);
        // The ones kept are the newest of the old ones.
        if (older > 0 && kept > 1) Assert.Equal(start.AddDays(-(kept - 1)).ToString("yyyyMMdd-HHmmss-fff") + ".replay", left[0]);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        ReplayHeader header = ReplayFile.Load(Path.Combine(folder, left[^1])).Header;
        Assert.Equal((2, 1, "{\"level\": 4}", "2026-01-02T03:04:05.000Z"), (header.Level, header.Seed, header.Save, header.Started));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static IEnumerable<object[]> InTheWay()
    {
        yield return new object[] { "a file" };
        yield return new object[] { "a link to a folder outside" };
        // Offered where a small disk can be mounted; elsewhere the test runs with the other two
        // obstacles.
        if (Varnhold.Tests.Files.SmallDisk.CanMount) yield return new object[] { "a full disk" };
    }

    [Theory]
    [MemberData(nameof(InTheWay))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_replay_that_cannot_be_made_in_the_data_folder_leaves_the_run_unrecorded_with_a_warning(string inTheWay)
    {
        using var temp = new EngineFixture();
        Directory.CreateDirectory(temp.DataDir);
        string folder = temp.Engine.DataFolder.File(ReplayRecording.FOLDER);
        string outside = Path.Combine(temp.DataDir + "-outside");
        // Null for the other obstacles, which using accepts without disposing anything.
        using var disk = inTheWay == "a full disk" ? Varnhold.Tests.Files.SmallDisk.Mount(folder, 64) : null;
        disk?.Fill();
        if (inTheWay == "a file") File.WriteAllText(folder, "in the way");
        else if (inTheWay.Contains("link"))
        {
            // Older recordings there must be neither added to nor pruned.
            Directory.CreateDirectory(outside);
            // More files than KEEP, so a prune that followed the link would delete some and change
            // the count checked below.
            for (int i = 0; i < ReplayRecording.KEEP + 3; i++) File.WriteAllText(Path.Combine(outside, "2020010" + (i % 10) + "-0000" + i.ToString("00") + "-000.replay"), "x");
            Directory.CreateSymbolicLink(folder, outside);
        }
        try
        {
            Assert.Null(ReplayRecording.Start(temp.Engine, null, null, DateTime.UtcNow));
            // On a full disk the failure comes while writing, so the warning speaks of a recording
            // that stopped after 0 frames; the other obstacles are refused before any recording
            // begins.
            Assert.Contains(temp.Engine.Log.Memory.Entries, e => e.Text.StartsWith(inTheWay == "a full disk" ? "The recording of this run stopped after 0 frames" : "This run is not recorded: "));
            if (disk is not null) Assert.Empty(Directory.GetFiles(folder, "*" + ReplayRecording.EXTENSION)); // no empty recording left
            if (Directory.Exists(outside)) Assert.Equal(ReplayRecording.KEEP + 3, Directory.GetFiles(outside).Length);
        }
        finally
        {
            // This folder lies beside the data folder, not in it, so the test removes it itself,
            // even after a failed assertion.
            if (Directory.Exists(outside)) Directory.Delete(outside, true);
        }
    }
}
