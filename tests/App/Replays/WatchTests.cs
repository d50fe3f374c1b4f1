using System.Numerics;
using Varnhold.App;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Replays;

/// <summary>Watching a recording: seeking lands on the recorded state, a recording that parts stops before it parts, and the controls do what they say.</summary>
public class WatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-watch-tests", Guid.NewGuid().ToString("N"));

    public WatchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Records level 1 played by a short script for <paramref name="seconds"/> of game time, through simulate's recorder.</summary>
    private string Record(double seconds, string name = "run.replay")
    {
        string script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, """{"steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}, {"at": 4.0, "do": "swipe", "angle": 0}]}""");
        string path = Path.Combine(_dir, name);
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--level", "1", "--script", script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                   "--record", path, "--data-dir", Path.Combine(_dir, "data-" + name), "--out", Path.Combine(_dir, name + ".json") }, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        return path;
    }

    private static ReplayCursor Open(string path)
    {
        (ReplayFile replay, Varnhold.Level.LevelCatalog? catalog) = ReplayLaunch.Load(path, null);
        return new ReplayCursor(replay, () => new ReplayLaunch(replay, catalog, null));
    }

    [Fact]
    public void Seeking_into_a_ten_minute_recording_lands_on_the_state_recorded_there_forward_and_back()
    {
        using ReplayCursor cursor = Open(Record(600));
        Assert.InRange(cursor.Count, 35_900, 36_100);
        foreach (int frame in new[] { 35_000, 1_234, cursor.Count })
        {
            cursor.SeekTo(frame);
            Assert.Equal(frame, cursor.Position);
            Assert.Equal(cursor.Replay.Hashes[frame - 1], cursor.Engine.StateHash());
        }
        Assert.Equal(1, cursor.Relaunches); // only going back started the run again
        Assert.Equal(-1, cursor.PartedAt);
    }

    [Theory]
    // a hash line changed, as a damaged file or a game that plays differently gives it
    [InlineData("hash", 200)]
    // a frame recorded at another engine frame index than this game plays it at
    [InlineData("frame", 150)]
    public void A_recording_that_parts_plays_up_to_the_frame_before_and_says_so(string damage, int at)
    {
        string path = Record(6);
        string[] lines = File.ReadAllLines(path);
        // Line 0 is the header; frame i's line is 1 + 2i and its hash line the one after it.
        int line = 1 + 2 * (at - 1);
        if (damage == "hash") lines[line + 1] = "h " + (lines[line + 1] == "h 0000000000000000" ? "0000000000000001" : "0000000000000000");
        else
        {
            string[] fields = lines[line].Split(' ');
            fields[0] = (int.Parse(fields[0]) - 1).ToString();
            lines[line] = string.Join(' ', fields);
        }
        File.WriteAllLines(path, lines);

        using ReplayCursor cursor = Open(path);
        var watch = new ReplayWatch(cursor, untilEnd: true);
        Assert.Null(watch.Notice);
        cursor.SeekTo(cursor.Count);
        Assert.Equal(at - 1, cursor.PartedAt);
        Assert.Equal(at - 1, cursor.Position);
        // What shows is the last frame that happened as recorded, never the one that parted.
        Assert.Equal(cursor.Replay.Hashes[at - 2], cursor.Engine.StateHash());
        Assert.True(cursor.AtEnd);
        Assert.Equal(ReplayWatch.PARTED_NOTICE, watch.Notice);
        // Seeking past it stays there.
        cursor.SeekTo(at + 50);
        Assert.Equal(at - 1, cursor.Position);
        var output = new StringWriter();
        Assert.Equal(1, WatchVerb.Finish(watch, path, output, new StringWriter()));
        Assert.StartsWith("watched " + (at - 1) + " frames, state hash ", output.ToString());
    }

    private sealed class Controls
    {
        public readonly ScriptedKeys Keys = new();
        public readonly ScriptedGamepad Pad = new();
        private readonly KeyboardInput _keys = new();
        private readonly GamepadInput _pad = new();
        public readonly WatchBarLayout Bar = new(1280, 720);
        public Vector2 Pointer = new(640, 200);
        public bool Down;

        public void Update(ReplayWatch watch, double seconds = 1.0 / 60)
        {
            _keys.Read(Keys);
            _pad.Read(Pad);
            watch.Update(seconds, _keys, _pad, new PointerSample(Pointer, Down), Bar);
        }
    }

    [Fact]
    public void The_keys_gamepad_and_bar_pause_step_change_speed_go_back_seek_and_leave()
    {
        using ReplayCursor cursor = Open(Record(8));
        var watch = new ReplayWatch(cursor);
        var c = new Controls();
        c.Update(watch, 0.5);
        Assert.InRange(cursor.Position, 29, 31); // half a second at ×1

        c.Keys.Tap(Key.Space);
        c.Update(watch);
        Assert.True(watch.Paused);
        int at = cursor.Position;
        c.Update(watch, 1);
        Assert.Equal(at, cursor.Position); // paused: time passes, the recording does not
        c.Keys.Tap(Key.Period);
        c.Update(watch);
        c.Keys.Tap(Key.Right);
        c.Update(watch);
        Assert.Equal(at + 2, cursor.Position); // a frame each
        c.Pad.Tap(GamepadButton.South);
        c.Update(watch);
        Assert.False(watch.Paused);

        for (int i = 0; i < 8; i++)
        {
            c.Keys.Tap(Key.Equal);
            c.Update(watch, 0);
        }
        Assert.Equal(8f, watch.Speed); // at most ×8
        for (int i = 0; i < 3; i++)
        {
            c.Pad.Tap(GamepadButton.DpadDown);
            c.Update(watch, 0);
        }
        Assert.Equal(1f, watch.Speed);
        c.Keys.Tap(Key.Minus);
        c.Update(watch, 0);
        at = cursor.Position;
        c.Update(watch, 0.5);
        Assert.InRange(cursor.Position - at, 14, 16); // half a second at ×0.5

        // A press and a drag on the track go where the pointer is let go.
        c.Pointer = new Vector2(c.Bar.Track.X + c.Bar.Track.Width * 0.75f, c.Bar.Track.Center.Y);
        c.Down = true;
        c.Update(watch, 0);
        c.Pointer = new Vector2(c.Bar.Track.X + c.Bar.Track.Width * 0.5f, c.Bar.Track.Center.Y);
        c.Update(watch, 0);
        Assert.Equal(c.Bar.PositionAt(c.Pointer.X, cursor.Start, cursor.Count), watch.DragPosition);
        c.Down = false;
        c.Update(watch, 0);
        Assert.Null(watch.DragPosition);
        Assert.Equal(c.Bar.PositionAt(c.Pointer.X, cursor.Start, cursor.Count), cursor.Position);
        Assert.Equal(cursor.Replay.Hashes[cursor.Position - 1], cursor.Engine.StateHash());

        c.Keys.Tap(Key.Home);
        c.Update(watch, 0);
        Assert.Equal(cursor.Start, cursor.Position);
        Assert.False(watch.LeaveAsked);
        c.Keys.Tap(Key.Escape);
        c.Update(watch, 0);
        Assert.True(watch.LeaveAsked);
    }

    [Fact]
    public void The_bar_hides_while_the_pointer_is_still_and_shows_when_it_moves()
    {
        using ReplayCursor cursor = Open(Record(1));
        var watch = new ReplayWatch(cursor);
        var c = new Controls();
        c.Update(watch, 0.1);
        Assert.True(watch.BarShown);
        c.Update(watch, ReplayWatch.BAR_HIDES_AFTER_SECONDS);
        Assert.False(watch.BarShown);
        c.Pointer += new Vector2(3, 0);
        c.Update(watch, 0.1);
        Assert.True(watch.BarShown);
    }
}
