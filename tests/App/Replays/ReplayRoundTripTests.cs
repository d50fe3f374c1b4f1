/*
 * Records runs of the game and replays them, expecting the same end state, and checks that a
 * changed recording is caught. Most tests go through Simulate, which runs the command line in this
 * process and returns its JSON report; the scripts and recordings are files in a folder of the
 * test's own. Two hashes are at work: the state hash recorded after a frame, which finds where a
 * replay parts, and the end state hash computed from a report, which compares whole runs. The last
 * test drives the engine by hand instead, to get frame times and a resize that no script here
 * gives.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Framework.Enums;
using Varnhold.App;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Replays;

public class ReplayRoundTripTests : IDisposable
{
    private const string SWIPE_FORWARD = """{"screen": [540, 960], "steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}]}""";
    private const string SWIPE_TWICE = """{"screen": [540, 960], "steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}, {"at": 4.0, "do": "swipe", "angle": 90}]}""";
    /// <summary>
    /// Another screen size than the swipe scripts use. The replay is given no script, so it must
    /// get the size from the recording.
    /// </summary>
    private const string TAPS_ONLY = """{"screen": [600, 800], "steps": [{"at": 0.5, "do": "play"}, {"at": 1.5, "do": "tap", "x": 300, "y": 400}]}""";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-replay-tests", Guid.NewGuid().ToString("N"));

    public ReplayRoundTripTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The name becomes the report's file name, so runs within a test need different ones. A
    /// failing run shows its error output as the assertion's message.
    /// </summary>
    private JsonObject Simulate(string name, params string[] args)
    {
        string output = Path.Combine(_dir, name + ".json");
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--out", output }.Concat(args).ToArray(), new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        return JsonNode.Parse(File.ReadAllText(output))!.AsObject();
    }

    private string Script(string text)
    {
        string path = Path.Combine(_dir, "script-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(SWIPE_FORWARD, "1", "4")]
    [InlineData(SWIPE_TWICE, "2", "8")]
    [InlineData(TAPS_ONLY, "3", "5")]
    public void A_script_run_twice_and_its_recording_replayed_end_with_one_hash(string script, string level, string seconds)
    {
        string s = Script(script), recording = Path.Combine(_dir, "run.replay");
        JsonObject first = Simulate("first", "--script", s, "--level", level, "--seconds", seconds, "--seed", "7",
            "--data-dir", Path.Combine(_dir, "a"), "--record", recording);
        // A data folder of its own, so that nothing the first run saved can change how this one
        // starts.
        JsonObject second = Simulate("second", "--script", s, "--level", level, "--seconds", seconds, "--seed", "7",
            "--data-dir", Path.Combine(_dir, "b"));
        // Level, seed and length are not passed: they have to come from the recording.
        JsonObject replayed = Simulate("replayed", "--replay", recording);

        string hash = (string)first["endStateHash"]!;
        Assert.Matches("^[0-9a-f]{32}$", hash);
        Assert.Equal(hash, (string)second["endStateHash"]!);
        Assert.Equal(hash, (string)replayed["endStateHash"]!);
        // The replay is stepped by the recorded frame times, so it ends at the same game time too.
        Assert.Equal((double)first["time"]!, (double)replayed["time"]!);
        Assert.DoesNotContain(replayed["log"]!.AsArray(), l => ((string)l!).Contains("parted from the recording"));
        // Every frame was held against the state hash recorded after it.
        JsonObject check = replayed["replay"]!.AsObject();
        // Equal counts show that no frame went uncompared.
        Assert.Equal(ReplayFile.Load(recording).Frames.Count, (int)check["framesCompared"]!);
        // Guards against a recording so short that the hashes agree because hardly anything
        // happened.
        Assert.True((int)check["frames"]! > 60);
        Assert.Null(check["partedAtFrame"]);
        Assert.Equal((string)first["stateHash"]!, (string)replayed["stateHash"]!);
    }

    /// <summary>
    /// A recording whose run can no longer be played as it was: a frame's recorded hash changed
    /// (the state after it is recorded otherwise), or the pointer of the swipe moved away from the
    /// army's island (the game then takes no order). The replay says at which frame the run parted
    /// first, in its report, its log and on standard error, and exits with 1.
    /// </summary>
    [Theory]
    [InlineData("hash")]
    [InlineData("pointer")]
    public void A_replay_names_the_first_frame_where_the_run_parts_from_its_recording(string change)
    {
        string recording = Path.Combine(_dir, "run.replay"), changed = Path.Combine(_dir, "changed.replay");
        Simulate("recorded", "--script", Script(SWIPE_FORWARD), "--level", "1", "--seconds", "4", "--seed", "7",
            "--data-dir", Path.Combine(_dir, "a"), "--record", recording);
        string[] lines = File.ReadAllLines(recording);
        // Counts frame lines from 1, leaving out the header and the hash lines. A hash line
        // follows its frame, so when one is reached this is already the number of the frame it
        // belongs to.
        int frameLines = 0, expected = -1;
        for (int i = 1; i < lines.Length; i++)
        {
            string[] f = lines[i].Split(' ');
            if (f[0] == "h")
            {
                // The 100th frame's hash, one digit changed.
                if (change == "hash" && frameLines == 100)
                {
                    // A 0 becomes 1 and anything else becomes 0, so the digit surely differs and
                    // the line is still valid hex. The parser must accept it for the comparison to
                    // be reached.
                    lines[i] = "h " + (f[1][0] == '0' ? '1' : '0') + f[1][1..];
                    expected = 100;
                }
                continue;
            }
            frameLines++;
            // The fields are frame, dt, x, y, down, width, height and paused, so index 4 is the
            // button and index 2 is x.
            if (change == "pointer" && f[4] == "1")
            {
                // Every held frame of the swipe a screen's width to the side.
                f[2] = (float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture) - 540f).ToString(System.Globalization.CultureInfo.InvariantCulture);
                lines[i] = string.Join(' ', f);
                // The first changed frame is the one to report, so later ones leave it alone.
                if (expected < 0) expected = frameLines;
            }
        }
        // Without this a recording with no matching line would be replayed unchanged, and the
        // failure would show up later and less clearly.
        Assert.True(expected > 0, "nothing changed in the recording");
        File.WriteAllLines(changed, lines);

        string output = Path.Combine(_dir, "parted.json");
        var err = new StringWriter();
        int code = Cli.Run(new[] { "simulate", "--replay", changed, "--out", output }, new StringWriter(), err);
        Assert.Equal(Cli.EXIT_FAILED, code);
        JsonObject check = JsonNode.Parse(File.ReadAllText(output))!["replay"]!.AsObject();
        // A changed hash must be noticed at that very frame, since the game state itself is as
        // before. A moved pointer has to work its way into the state first, so a few frames are
        // allowed.
        int parted = (int)check["partedAtFrame"]!;
        if (change == "hash") Assert.Equal(expected, parted);
        // The state follows the pointer within a few frames of the first changed one.
        else Assert.InRange(parted, expected, expected + 10);
        Assert.Contains("the run parted from its recording at frame " + parted + " of ", err.ToString());
        Assert.Contains(JsonNode.Parse(File.ReadAllText(output))!["log"]!.AsArray(), l => ((string)l!).Contains("The replay's frame " + parted + " left the game in another state"));
    }

    [Fact]
    public void The_hash_tells_apart_runs_that_ended_differently()
    {
        string data = Path.Combine(_dir, "d");
        JsonObject swiped = Simulate("swiped", "--script", Script(SWIPE_FORWARD), "--level", "1", "--seconds", "4", "--data-dir", data + "1");
        // The same launch with the swipe left out, so the swipe is what makes the two ends differ.
        JsonObject idle = Simulate("idle", "--script", Script("""{"steps": [{"at": 0.5, "do": "play"}]}"""), "--level", "1", "--seconds", "4", "--data-dir", data + "2");
        // Makes sure the runs really ended differently before their hashes are asked to.
        Assert.NotEqual((string)swiped["ally"]!["currentIsland"]!, (string)idle["ally"]!["currentIsland"]!);
        Assert.NotEqual((string)swiped["endStateHash"]!, (string)idle["endStateHash"]!);
    }

    [Fact]
    public void Times_of_day_and_the_log_do_not_change_the_hash_but_an_island_owner_does()
    {
        JsonObject report = Simulate("base", "--script", Script(SWIPE_FORWARD), "--level", "1", "--seconds", "4", "--data-dir", Path.Combine(_dir, "h"));
        // The report carries its own hash; it is taken out so that the hash is computed from the
        // run's data alone.
        report.Remove("endStateHash");
        string hash = EndStateHash.Of(report);
        // The time, the log and the save are replaced by values the run never gave, and the hash
        // must stay as it was.
        report["time"] = 999.0;
        report["log"] = new JsonArray("another line");
        report["save"] = null;
        Assert.Equal(hash, EndStateHash.Of(report));
        JsonObject island = report["islands"]!.AsArray()[0]!.AsObject();
        // One more on a single island's count is enough to require another hash.
        island["count"] = (int)island["count"]! + 1;
        Assert.NotEqual(hash, EndStateHash.Of(report));
    }

    /// <summary>
    /// A window steps by the real frame time, which varies: a run stepped by uneven frame times
    /// and recorded is replayed to the same end, game time and all.
    /// </summary>
    [Fact]
    public void A_run_with_uneven_frame_times_and_a_resize_replays_to_the_same_end()
    {
        string recording = Path.Combine(_dir, "uneven.replay");
        string data = Path.Combine(_dir, "uneven-data");
        JsonObject recorded;
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        var engine = new Engine(new EngineOptions { Seed = 3, DataFolder = data, ScreenWidth = 540, ScreenHeight = 960 });
        try
        {
            var pointer = new ScriptedPointer();
            // The header is made before the launch, while the engine is still as the replay will
            // have to start it. The block closes the recording before it is replayed.
            using (var recorder = new ReplayRecorder(engine, ReplayRecording.HeaderFor(engine, 1, null, DateTime.UtcNow), File.Create(recording)) { Source = pointer })
            {
                GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, 1));
                GameLaunch.Start(engine, 1);
                engine.PointerSource = recorder;
                float[] steps = { 1f / 30f, 1f / 90f, 0.021f, 1f / 60f, 0.05f };
                // Shared by all calls of Run, so the cycle of steps goes on where the last call
                // stopped instead of starting over.
                int frame = 0;
                void Run(double seconds)
                {
                    // The end is reckoned from the current game time, and the last frame may run
                    // past it. With these steps the first half second takes 20 frames and ends
                    // near 0.5285, if game time advances by the full step.
                    double end = engine.Time.TimeAsDouble + seconds;
                    while (engine.Time.TimeAsDouble < end) recorder.Frame(steps[frame++ % steps.Length]);
                }
                Run(0.5);
                // Everything the run does comes from the pointer, or the replay could not know of it.
                Vector2 play = engine.FindObjectsOfType<Button>().First(x => x.GameObject.Name.Contains("play", StringComparison.OrdinalIgnoreCase))
                    .GetComponent<UiRect>()!.GetScreenRect().Center;
                pointer.Press(play.X, play.Y);
                // One frame with the button held, so the engine sees the press before the release.
                recorder.Frame(1f / 45f);
                pointer.Release(play.X, play.Y);
                Run(0.5);
                // The swipe below has an effect only if the click has started play, so a missed
                // button is caught here.
                Assert.Equal(StateType.Play, engine.FindObjectOfType<GameManager>()!.GameState!.CurrentState!.stateType);
                Vector3 centre = engine.FindObjectOfType<ArmyManager>()!.CurrentIsland!.Transform.Position;
                // Projects the island's centre and a point one unit along +Z, so the difference
                // gives the direction on screen that means forward in the world. The swipe follows
                // it for 150 pixels, whatever the camera's angle.
                Vector3 a = engine.MainCamera!.WorldToScreenPoint(centre), b = engine.MainCamera.WorldToScreenPoint(centre + Vector3.UnitZ);
                Vector2 start = new(a.X, a.Y), end = start + Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y)) * 150f;
                pointer.Press(start.X, start.Y);
                recorder.Frame(1f / 60f);
                pointer.MoveTo(end.X, end.Y);
                // One long frame carries the whole drag while the button is still held, far above
                // the steps used elsewhere.
                recorder.Frame(0.2f);
                pointer.Release(end.X, end.Y);
                Run(1);
                // Resized in mid-run: the frames from here on carry 720 by 1280, and the replay
                // must change its screen at the same frame.
                engine.Screen.Width = 720;
                engine.Screen.Height = 1280;
                Run(2);
                engine.Quit();
                // A frame stepped past the recorder would be unknown to the replay, so there must
                // be none.
                Assert.Equal(0, recorder.FramesMissed);
            }
            // Built after the recording is closed but before the engine is disposed, as it reads
            // the engine's state.
            recorded = SimulationReport.Build(engine);
        }
        finally
        {
            engine.Dispose();
        }

        JsonObject replayed = Simulate("uneven", "--replay", recording);
        // Pins where the army ends up, so that two runs in which the swipe did nothing cannot pass
        // as equal.
        Assert.Equal("meadow", (string)recorded["ally"]!["currentIsland"]!);
        Assert.Equal(EndStateHash.Of(recorded), (string)replayed["endStateHash"]!);
        // Compared without tolerance: the same frame times added in the same order give the same
        // double.
        Assert.Equal((double)recorded["time"]!, (double)replayed["time"]!);
    }
}
