/*
 * Tests the replay text format from both sides: ReplayFile.Parse must refuse broken text and say
 * where it broke, and what ReplayRecorder writes must parse back to the same header, frames and
 * hashes. The simulate command is run through Cli.Run to see that the same errors reach the user
 * with the right exit code. The recorder tests drive frames through recorder.Frame, which steps
 * the engine and records the step, and also cover periodic flushing and memory use. Tests that
 * need real files put them in _dir.
 */
using Varnhold.App;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Replays;

public class ReplayFileTests : IDisposable
{
    /// <summary>
    /// Version 2 frame lines have 15 fields and a down value from 0 to 3; version 1 lines, under
    /// HEADER, have 8 fields and a down value of 0 or 1. The same frame line can therefore be right
    /// under one header and wrong under the other.
    /// </summary>
    private const string HEADER2 = """{"format":"varnhold-replay","version":2,"started":"","level":1,"scene":null,"seed":1,"analytics":true,"screen":[540,960],"save":null}""";
    private const string HEADER = """{"format":"varnhold-replay","version":1,"started":"","level":1,"scene":null,"seed":1,"analytics":true,"screen":[540,960],"save":null}""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// from the constructor and removes it in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-replay-files", Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use may block the delete; a leftover temp folder must not fail a test
        // that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("not json\n", "r:1:2: the first line is not a replay header")]
    [InlineData("[1]\n", "r:1:1: the first line must be a JSON object")]
    [InlineData("""{"format":"other","version":1}""" + "\n", "r:1:1: not a replay")]
    [InlineData("""{"format":"varnhold-replay","version":3}""" + "\n", "r:1:1: replay version 3 is not known")]
    [InlineData(HEADER2 + "\n1 0.0166 0 0 0 540 960 0\n", "r:2:25: a frame line has 15 fields")]
    [InlineData(HEADER2 + "\n1 0.0166 0 0 4 540 960 0 1 0 0 0 0 0 0\n", "r:2:14: down must be a whole number from 0 to 3")]
    [InlineData(HEADER2 + "\n1 0.0166 0 0 0 540 960 0 1 -1 0 0 0 0 0\n", "r:2:28: keysDown must be a whole number")]
    [InlineData(HEADER2 + "\n1 0.0166 0 0 0 540 960 0 1 0 0 0 0 1.5 0\n", "r:2:36: stickX must be from -1 to 1")]
    [InlineData("""{"format":"varnhold-replay","version":1,"screen":[540,0],"seed":1,"analytics":true}""" + "\n", "r:1:1: the header's \"screen\"")]
    [InlineData("""{"format":"varnhold-replay","version":1,"screen":[540,960],"analytics":true}""" + "\n", "r:1:1: the header has no \"seed\"")]
    [InlineData("""{"format":"varnhold-replay","version":1,"screen":[540,960],"seed":"one","analytics":true}""" + "\n", "r:1:1: the header's \"seed\" must be a whole number")]
    [InlineData("""{"format":"varnhold-replay","version":1,"screen":[540,960],"seed":1,"analytics":true,"difficulty":"Brutal"}""" + "\n", "r:1:1: the header's \"difficulty\" must be one of")]
    [InlineData("""{"format":"varnhold-replay","version":1,"screen":[540,960],"seed":1,"analytics":true,"uiScale":9}""" + "\n", "r:1:1: the header's \"uiScale\" must be a number from 0.5 to 2")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960\n", "r:2:23: a frame line has 8 fields")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0 9\n", "r:2:26: a frame line has 8 fields")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0\nx 0.0166 0 0 0 540 960 0\n", "r:3:1: frame must be a whole number")]
    [InlineData(HEADER + "\n1 0 0 0 0 540 960 0\n", "r:2:3: the frame time dt must be more than 0")]
    [InlineData(HEADER + "\n1 2.5 0 0 0 540 960 0\n", "r:2:3: the frame time dt")]
    [InlineData(HEADER + "\n1 0.0166 NaN 0 0 540 960 0\n", "r:2:10: x must be a finite number")]
    [InlineData(HEADER + "\n1 0.0166 0 0 2 540 960 0\n", "r:2:14: down must be a whole number from 0 to 1")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 99999 0\n", "r:2:20: height must be a whole number from 1 to 16384")]
    [InlineData(HEADER + "\n5 0.0166 0 0 0 540 960 0\n4 0.0166 0 0 0 540 960 0\n", "r:3:1: frame 4 comes after frame 5")]
    [InlineData(HEADER + "\nh 0123456789abcdef\n", "r:2:1: a hash line follows the line of the frame it belongs to, once; this one follows the header")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0\nh 0123456789abcdef\nh 0123456789abcdef\n", "r:4:1: a hash line follows the line of the frame it belongs to, once; this one follows another hash line")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0\nh 0123456789abcdeg\n", "r:3:3: a hash line is \"h\", a space and 16 hex digits")]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0\nh 123\n", "r:3:3: a hash line is")]
    public void A_broken_replay_is_refused_with_its_line_and_character(string text, string expected)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text, "r"));
        // Compares the start of the message, so the wording after the quoted part is free to
        // change while place and cause are fixed.
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// The values are ones the options could take on their own; it is the pairing with --replay
    /// that is refused. No x.replay is made, so a usage error rather than a failed load shows that
    /// the options are judged first.
    /// </summary>
    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--script", "s.json")]
    [InlineData("--seed", "3")]
    [InlineData("--seconds", "3")]
    public void Simulate_refuses_launch_options_beside_a_replay(string option, string value)
    {
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--replay", "x.replay", option, value }, new StringWriter(), err);
        Assert.Equal(Cli.EXIT_USAGE, code);
        Assert.Contains("--replay takes its level", err.ToString());
    }

    [Theory]
    [InlineData(HEADER + "\n1 0.0166 0 0 0 540 960 0\n1 0.0166 0 oops 0 540 960 0\n", ":3:12: y must be a finite number")]
    [InlineData("""{"format":"varnhold-replay","version":1,"level":99,"seed":1,"analytics":true,"screen":[540,960]}""" + "\n", ":1:1: the header's level 99 is not a build index")]
    [InlineData("""{"format":"varnhold-replay","version":1,"scene":"nowhere","seed":1,"analytics":true,"screen":[540,960]}""" + "\n", ":1:1: the header's scene \"nowhere\"")]
    public void Simulate_refuses_a_bad_replay_naming_the_file_and_place(string text, string expected)
    {
        string path = Path.Combine(_dir, "bad.replay"), output = Path.Combine(_dir, "out.json");
        File.WriteAllText(path, text);
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--replay", path, "--out", output }, new StringWriter(), err);
        Assert.Equal(Cli.EXIT_FAILED, code);
        // The full path stands in front of line and character, so the user can tell which file is
        // meant.
        Assert.Contains(path + expected, err.ToString());
        // A refused replay must leave no report behind that could be taken for a result.
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// These floats suffer when written with too few digits: 0.099999994 is the float just below
    /// 0.1, and float.Epsilon is the smallest above zero. The test swaps x and y on release, so
    /// each value passes through both fields.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 270.33334f, 1e-7f)]
    [InlineData(1f / 60f, -3.5f, 959.99994f)]
    [InlineData(0.099999994f, float.Epsilon, -0f)]
    public void Frames_read_back_exactly_as_they_were_recorded(float dt, float x, float y)
    {
        using var temp = new EngineFixture(width: 333, height: 777);
        var stream = new MemoryStream();
        var pointer = new ScriptedPointer();
        // Save and Armoury are JSON inside the JSON header, with quotes and a backslash, so they
        // must be escaped to keep the header on one line and come back unchanged.
        var recorder = new ReplayRecorder(temp.Engine, new ReplayHeader { Seed = 5, Level = null, Difficulty = "Relaxed", UiScale = 1.25f, Save = "{\"a\": \"\\n\"}", Armoury = "{\"owned\":[\"emblem.sun\"]}" }, stream, ownsOutput: false) { Source = pointer };
        // The recorder stands between the scripted pointer, its Source, and the engine, so what
        // the engine reads is what gets written.
        temp.Engine.PointerSource = recorder;
        pointer.Press(x, y);
        recorder.Frame(dt);
        // Taken straight after the frame, before pause or pointer change, because the recorder
        // stores the hash as each frame leaves it.
        ulong first = temp.Engine.StateHash();
        // Makes the second frame differ in its last field, so the paused flag is tested both ways.
        temp.Engine.Paused = true;
        pointer.Release(y, x);
        recorder.Frame(dt);
        ulong second = temp.Engine.StateHash();
        // Writes out what is still buffered; two frames are too few to count on a periodic flush.
        recorder.Dispose();

        ReplayFile back = ReplayFile.Parse(System.Text.Encoding.UTF8.GetString(stream.ToArray()), "m");
        Assert.Equal(new ReplayHeader { Seed = 5, Level = null, Difficulty = "Relaxed", UiScale = 1.25f, Save = "{\"a\": \"\\n\"}", Armoury = "{\"owned\":[\"emblem.sun\"]}" }, back.Header);
        Assert.Equal(new[]
        {
            new ReplayFrame(0, dt, x, y, true, 333, 777, false),
            new ReplayFrame(1, dt, y, x, false, 333, 777, true),
        }, back.Frames);
        // Each frame carries the state hash it left, for the replay to compare with.
        Assert.Equal(new ulong?[] { first, second }, back.Hashes);
    }

    [Fact]
    public void A_recording_cut_short_keeps_every_frame_flushed_before_the_cut()
    {
        using var temp = new EngineFixture();
        string path = Path.Combine(_dir, "cut.replay");
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        var recorder = new ReplayRecorder(temp.Engine, new ReplayHeader { Seed = 1 }, stream) { Source = new ScriptedPointer() };
        temp.Engine.PointerSource = recorder;
        // Runs 50 frames past a flush, so that some frames are on disk and some are still held in
        // memory.
        for (int i = 0; i < ReplayRecorder.FLUSH_EVERY_FRAMES + 50; i++) recorder.Frame(1f / 60f);

        // Read while the recorder is still open, as after a crash that never closed it.
        string text;
        // The reader must share write access, since the recorder still has the file open for
        // writing.
        using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))) text = reader.ReadToEnd();
        // Exactly the flushed frames are found and they parse, so the flush ended on a whole line;
        // the other 50 appear after Dispose, as checked below.
        Assert.Equal(ReplayRecorder.FLUSH_EVERY_FRAMES, ReplayFile.Parse(text, path).Frames.Count);
        recorder.Dispose();
        Assert.Equal(ReplayRecorder.FLUSH_EVERY_FRAMES + 50, ReplayFile.Load(path).Frames.Count);
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame_once_running()
    {
        using var temp = new EngineFixture();
        Engine engine = temp.Engine;
        // Stream.Null discards the output, which keeps file costs out of the measurement.
        var recorder = new ReplayRecorder(engine, new ReplayHeader { Seed = 1 }, Stream.Null);
        var keys = new ScriptedKeys();
        keys.Hold(Key.W);
        engine.PointerSource = new ScriptedPointer();
        engine.KeySource = keys;
        recorder.Attach(engine);
        // A warm-up over two flush intervals, so that first-use costs such as JIT compilation and
        // buffer growth are past before counting begins.
        for (int i = 0; i < 2 * ReplayRecorder.FLUSH_EVERY_FRAMES; i++) recorder.Frame(1f / 60f);

        // The same frames with and without the recorder: whatever the empty engine itself allocates, recording adds nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Three flush intervals, so the cost of flushing is counted along with that of plain
        // frames.
        for (int i = 0; i < 3 * ReplayRecorder.FLUSH_EVERY_FRAMES; i++) recorder.Frame(1f / 60f);
        long recorded = GC.GetAllocatedBytesForCurrentThread() - before;
        // New sources replace the ones used while recording, so the frames below run without the
        // recorder in the input path; the held key stays the same.
        engine.PointerSource = new ScriptedPointer();
        engine.KeySource = keys;
        engine.GamepadSource = new ScriptedGamepad();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3 * ReplayRecorder.FLUSH_EVERY_FRAMES; i++) engine.Frame(1f / 60f);
        long plain = GC.GetAllocatedBytesForCurrentThread() - before;
        // Equality with the plain run, not zero, is the measure, because the engine may allocate
        // on its own.
        Assert.Equal(plain, recorded);
        // Two warm-up intervals and three measured ones; the plain frames must not have been
        // counted.
        Assert.Equal(5 * ReplayRecorder.FLUSH_EVERY_FRAMES, recorder.FramesRecorded);
    }
}
