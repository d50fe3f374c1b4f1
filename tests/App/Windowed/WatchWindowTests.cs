/*
 * Records a short scripted level headless, replays that recording headless to get its state hash,
 * then watches it in a real window and compares the last printed line with the hash. The runs all
 * go through Cli.Run in this process and hand their results on as files in a folder made fresh for
 * each test instance.
 */
using System.Text.Json.Nodes;
using Varnhold.App;

namespace Varnhold.Tests.Windowed;

public class WatchWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-watch-window", Guid.NewGuid().ToString("N"));

    public WatchWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that passed, so an IOException is
        // swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A recording watched to its end in the window, at ×1, ends in the state simulate's replay
    /// of it ends in: the last line printed gives the frames and that state's hash.
    /// </summary>
    [WindowedFact]
    public void Watching_until_the_end_ends_in_the_state_the_headless_replay_ends_in()
    {
        string script = Path.Combine(_dir, "script.json"), recording = Path.Combine(_dir, "run.replay"), report = Path.Combine(_dir, "replay.json");
        File.WriteAllText(script, """{"screen": [360, 640], "steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}]}""");
        var err = new StringWriter();
        Assert.True(Cli.Run(new[] { "simulate", "--level", "1", "--script", script, "--seconds", "3", "--record", recording,
                                    "--data-dir", Path.Combine(_dir, "data"), "--out", Path.Combine(_dir, "run.json") }, new StringWriter(), err) == 0, err.ToString());
        Assert.True(Cli.Run(new[] { "simulate", "--replay", recording, "--out", report }, new StringWriter(), err) == 0, err.ToString());
        string hash = (string)JsonNode.Parse(File.ReadAllText(report))!["stateHash"]!;
        // The expected count comes from the recording itself: a line that opens with neither '{'
        // nor 'h' counts as one frame.
        int frames = File.ReadAllLines(recording).Count(l => !l.StartsWith('{') && !l.StartsWith('h'));

        var output = new StringWriter();
        int code = Cli.Run(new[] { "watch", recording, "--until-end", "--window", "480x320" }, output, err);
        Assert.True(code == 0, err.ToString());
        // Trimming the end first keeps lines[^1] from being the empty piece after the final
        // newline.
        string[] lines = output.ToString().TrimEnd().Split('\n');
        Assert.Equal("watched " + frames + " frames, state hash " + hash, lines[^1].TrimEnd('\r'));
    }
}
