/*
 * Puts links, FIFOs, folders and devices where the engine expects its own files, and checks that
 * each reader or writer refuses or replaces them without hanging or touching anything outside.
 * Further tests cover files over their size limit, oversized settings, disks that fill during a
 * recording, and the frame limit of replays. Every test works in its own temporary folder, which
 * Dispose removes. The common rule is that a file problem becomes a message or a specific
 * exception while the engine keeps running.
 */
using System.Text;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;
using Varnhold.Tests.Files;

namespace Varnhold.Tests.Core;

/// <summary>
/// Every file the engine reads or writes, with something else in its place (a link out of the
/// folder, a link to nowhere, a FIFO, a folder, a device): nothing hangs or throws, nothing
/// outside the folder is written or made, and what could not be kept is said.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for every case, so the Guid gives each one an empty folder and no
    /// planted file meets another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-special", Guid.NewGuid().ToString("N"));

    public SpecialFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail a test that has
        // otherwise passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These are roles, not file names: they label the cases, and the test's first switch maps them
    /// to names. The settings file has two roles because reading and writing it end differently.
    /// </summary>
    public const string READ = "any file read whole";
    public const string LOG = "varnhold.log";
    public const string ANALYTICS = "analytics.jsonl";
    public const string LOCK = "varnhold.lock";
    public const string SETTINGS_READ = "settings.json, read";
    public const string SETTINGS_WRITE = "settings.json, written";

    /// <summary>
    /// Pairs every role with every planted kind, so a new kind in PlantedFile.Kinds is tried
    /// against all six roles.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from role in new[] { READ, LOG, ANALYTICS, LOCK, SETTINGS_READ, SETTINGS_WRITE }
        from kind in PlantedFile.Kinds()
        select new object[] { role, kind };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_but_a_regular_file_is_opened_and_nothing_outside_changes(string role, string kind)
    {
        string name = role switch
        {
            LOG => "varnhold.log",
            ANALYTICS => AnalyticsSink.FILE_NAME,
            LOCK => DataFolderLock.FILE_NAME,
            SETTINGS_READ or SETTINGS_WRITE => ConfigFolder.SETTINGS_FILE,
            _ => "level.json",
        };
        string path = Path.Combine(_dir, name);
        using PlantedFile planted = PlantedFile.Make(path, kind);

        // Opening a FIFO can block until its other end is opened, so the time limit turns a hang
        // into a failed test.
        PlantedFile.WithinSeconds(10, () =>
        {
            switch (role)
            {
                case READ:
                    var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllText(path, 1000));
                    Assert.StartsWith(path + " is ", e.Message);
                    Assert.Contains("not a regular file", e.Message);
                    break;
                case LOG:
                    // Neither the constructor nor the writes may throw, since a log that cannot be
                    // opened must not stop its caller; Refused is how the caller learns of it.
                    using (var sink = new FileLogSink(path))
                    {
                        sink.Write(new LogEntry(LogLevel.Info, "a line", 0));
                        sink.Write(new LogEntry(LogLevel.Info, "another line", 0));
                        Assert.True(sink.Refused);
                    }
                    break;
                case ANALYTICS:
                    using (var engine = new Engine(new EngineOptions { DataFolder = _dir, AnalyticsEnabled = true }))
                    {
                        engine.Analytics.ProgressionEvent("start", "level 1");
                        engine.Analytics.ProgressionEvent("complete", "level 1");
                        Assert.Equal(2, engine.Analytics.Events.Count); // kept in memory all the same
                        var warnings = engine.Log.Memory.Entries.Where(l => l.Level == LogLevel.Warning).ToList();
                        var only = Assert.Single(warnings); // said once, not per event
                        Assert.StartsWith("Analytics are not written to a file in this run: " + path, only.Text);
                    }
                    break;
                case LOCK:
                    using (DataFolderLock claim = DataFolderLock.Acquire(_dir))
                    {
                        Assert.False(claim.IsHeld);
                        Assert.False(claim.HeldByAnother); // not taken for a second copy of the game
                        Assert.Contains("not a regular file", claim.Problem);
                    }
                    break;
                case SETTINGS_READ:
                    GameSettings s = SettingsFile.Load(path, out List<string> problems);
                    // Compared with a fresh GameSettings rather than a number, so the test
                    // survives a change of the default width.
                    Assert.Equal(new GameSettings().WindowWidth, s.WindowWidth);
                    Assert.Contains(problems, p => p.StartsWith(path + ": cannot be read (") && p.Contains("not a regular file"));
                    break;
                case SETTINGS_WRITE:
                    // Two endings are right here: the save succeeds and reads back as 777, or it
                    // throws an IOException, which is accepted only for a folder.
                    try
                    {
                        SettingsFile.Save(path, new GameSettings { WindowWidth = 777 });
                        // Replaced by name: a link or FIFO there is swapped for the new file, never written through.
                        Assert.Equal(777, SettingsFile.Load(path, out _).WindowWidth);
                    }
                    catch (IOException)
                    {
                        // A folder in its place cannot be replaced; the caller logs it and plays on.
                        Assert.Equal(PlantedFile.FOLDER, kind);
                    }
                    // Reached after either ending, so a failed replacement must also have cleaned
                    // up its temporary file.
                    Assert.Empty(SafeFile.TemporariesOf(path));
                    break;
            }
        });

        // Checked last, once the engine, sink or lock has been disposed, so that writes made while
        // closing are caught too.
        planted.AssertOutsideUntouched();
    }

    /// <summary>
    /// The limit is inclusive: with 4096 allowed, 4096 bytes are read and 4097 are refused. A file
    /// of length zero gives an empty array, not an error.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4096, 4097, false)]
    [InlineData(4096, 0, true)]
    [InlineData(16_384, 1_100_000_000, false)] // sparse: refused from its length, no byte of it read
    public void A_file_over_its_limit_is_refused_before_it_is_read(long limit, long size, bool read)
    {
        string path = Path.Combine(_dir, "sized");
        // SetLength gives the file its size without writing any content, which keeps the 1.1 GB
        // case quick.
        using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(size);

        if (read)
        {
            Assert.Equal(size, SafeFile.ReadAllBytes(path, limit).Length);
            return;
        }
        long before = GC.GetTotalAllocatedBytes(true);
        var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, limit));
        Assert.Contains("is over " + SafeFile.Bytes(limit), e.Message);
        // The sparse row gives this its force: its bound is 16,384 + 100,000 = 116,384 bytes, far
        // below the 1,100,000,000 that loading the file would allocate. The slack is for the
        // exception and for other threads, as the counter covers the whole process.
        Assert.True(GC.GetTotalAllocatedBytes(true) - before < limit + 100_000, "the file was read before its size was checked");
    }

    [Fact]
    public void A_settings_file_too_large_to_be_settings_gives_the_defaults()
    {
        string path = Path.Combine(_dir, ConfigFolder.SETTINGS_FILE);
        // The padding alone is MAX_BYTES long, so the file is over the limit although its JSON is
        // well formed. Getting the default width and not 800 shows that nothing was taken from it.
        File.WriteAllText(path, "{\"windowWidth\": 800, \"x\": \"" + new string('a', (int)SettingsFile.MAX_BYTES) + "\"}");

        GameSettings s = SettingsFile.Load(path, out List<string> problems);

        Assert.Equal(new GameSettings().WindowWidth, s.WindowWidth);
        Assert.Contains(problems, p => p.Contains("is over 16,384 bytes"));
    }

    [Fact]
    public void A_settings_value_is_quoted_short()
    {
        string path = Path.Combine(_dir, ConfigFolder.SETTINGS_FILE);
        // A number of 5000 digits is valid JSON but fits no integer type. The problem text must
        // give its length instead of repeating it, which the bound of 200 characters beyond the
        // path checks.
        File.WriteAllText(path, "{\"windowWidth\": " + new string('9', 5000) + "}");

        SettingsFile.Load(path, out List<string> problems);

        string p = Assert.Single(problems);
        Assert.True(p.Length < path.Length + 200, p);
        Assert.Contains("(5000 characters)", p);
    }

    /// <summary>A stream on a disk that fills after <paramref name="room"/> bytes, failing as Linux does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// The span and single-byte overloads go through the array one, so a single check covers
        /// all three.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: with room for 20,000 and 19,990 bytes
            // stored, 20 more throw and the length stays 19,990.
            if (Length + count > room) throw new IOException("No space left on device", 28);
            base.Write(buffer, offset, count);
        }

        public override void WriteByte(byte value) => Write(new[] { value }, 0, 1);
    }

    public static IEnumerable<object[]> FullDisks()
    {
        yield return new object[] { "a stream that fills after 20,000 bytes" };
        yield return new object[] { "a stream that is full from the start" };
        // The real file system is tried only where the machine lets the test mount one; the two
        // in-memory cases run everywhere.
        if (SmallDisk.CanMount) yield return new object[] { "a 64 KB tmpfs, filled" };
    }

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_recording_on_a_full_disk_stops_and_the_run_goes_on(string disk)
    {
        SmallDisk? small = null;
        Stream output;
        string folder = Path.Combine(_dir, "disk");
        if (disk.Contains("tmpfs"))
        {
            small = SmallDisk.Mount(folder, 64);
            output = new FileStream(Path.Combine(folder, "run.replay"), FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            // Filled only after the replay file has been created, so the failure comes from the
            // recorder's writes and not from opening the file.
            small.Fill();
        }
        else output = new FillingStream(disk.Contains("20,000") ? 20_000 : 0);
        try
        {
            using var f = new EngineFixture();
            var recorder = new ReplayRecorder(f.Engine, new ReplayHeader { Seed = 1 }, output) { Source = new ScriptedPointer() };
            var told = new List<string>();
            // Subscribed after the constructor has run, so a stop caused by the header has already
            // happened and told stays empty in that case.
            recorder.Stopped += told.Add;
            // Must be read before the frames run; afterwards StoppedBecause is set in every case
            // and no longer tells an early stop from a later one.
            bool stoppedAtOnce = recorder.StoppedBecause is not null; // the header did not fit
            f.Engine.PointerSource = recorder;

            // Four flush intervals, so the recorder has to write out several times and goes on
            // being called after it has stopped.
            for (int i = 0; i < 4 * ReplayRecorder.FLUSH_EVERY_FRAMES; i++) recorder.Frame(1f / 60f);
            recorder.Dispose();

            // Once, for the screen to say; a recording that never started is the launch's to report.
            Assert.Equal(stoppedAtOnce ? Array.Empty<string?>() : new[] { recorder.StoppedBecause }, told);

            // recorder.Frame also advances the engine, so the full count shows that the failed
            // writes cost no game frame.
            Assert.Equal(4 * ReplayRecorder.FLUSH_EVERY_FRAMES, f.Engine.Time.FrameCount);
            Assert.Contains("No space left on device", recorder.StoppedBecause);
            // One warning in total, although many frames and the Dispose follow the failure.
            var warning = Assert.Single(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning);
            Assert.StartsWith("The recording of this run stopped after ", warning.Text);
            Assert.EndsWith("the game goes on unrecorded.", warning.Text);

            if (small is not null)
            {
                // The lock and the log on the same full disk: made or not, never a crash at the end.
                using (DataFolderLock claim = DataFolderLock.Acquire(folder)) Assert.False(claim.HeldByAnother);
                using (var sink = new FileLogSink(Path.Combine(folder, "varnhold.log")))
                    for (int i = 0; i < 50; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, 0));
            }
        }
        finally
        {
            small?.Dispose();
        }
    }

    [Fact]
    public void A_recording_stops_at_the_most_frames_a_replay_holds_and_says_so()
    {
        using var f = new EngineFixture();
        var output = new MemoryStream();
        // With ownsOutput false the recorder leaves the stream to the test, which reads it back
        // after Dispose.
        var recorder = new ReplayRecorder(f.Engine, new ReplayHeader { Seed = 1 }, output, ownsOutput: false) { Source = new ScriptedPointer() };
        f.Engine.PointerSource = recorder;

        // Goes five frames past the limit. FramesRecorded must stop at 216000, which at 1/60 s a
        // frame is one hour, and the surplus must add only the single warning.
        for (int i = 0; i < ReplayFile.MAX_FRAMES + 5; i++) recorder.Frame(1f / 60f);
        recorder.Dispose();

        Assert.Equal(ReplayFile.MAX_FRAMES, recorder.FramesRecorded);
        Assert.Contains("216000 frames, the most a replay holds", recorder.StoppedBecause);
        Assert.Single(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning);
        // What was recorded reads back whole.
        Assert.Equal(ReplayFile.MAX_FRAMES, ReplayFile.Parse(Encoding.UTF8.GetString(output.ToArray()), "m").Frames.Count);
    }

    [Fact]
    public void A_replay_past_the_frame_limit_is_refused_where_the_limit_is_passed()
    {
        var text = new StringBuilder();
        text.Append("{\"format\":\"").Append(ReplayHeader.FORMAT).Append("\",\"version\":").Append(ReplayHeader.VERSION)
            .Append(",\"started\":\"2026-01-01T00:00:00.000Z\",\"level\":1,\"scene\":null,\"seed\":1,\"analytics\":false,\"screen\":[540,960],\"difficulty\":\"Normal\",\"uiScale\":1,\"save\":null}\n");
        // The bound is inclusive, so this writes one frame more than allowed. Frame i stands on
        // line i + 2, after the header.
        for (int i = 0; i <= ReplayFile.MAX_FRAMES; i++) text.Append(i).Append(" 0.016666668 0 0 0 540 960 0\n");

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text.ToString(), "long.replay"));

        Assert.StartsWith("long.replay:" + (ReplayFile.MAX_FRAMES + 2) + ":1:", e.Message);
        Assert.Contains("at most 216000 frames", e.Message);
    }
}
