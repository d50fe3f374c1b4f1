using System.Text.Json.Nodes;
using Varnhold.App;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Replays;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Windowed;

public class ReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-replay-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A level played in a real window, stepped by the real frame times, with a script for the
    /// pointer, is recorded as the game records; the replay, headless, ends in the same state at
    /// the same game time.
    /// </summary>
    [WindowedFact]
    public void A_window_run_replays_headless_to_the_same_end()
    {
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        string data = Path.Combine(_dir, "data");
        var engine = new Engine(new EngineOptions { Seed = 11, DataFolder = data, ScreenWidth = 540, ScreenHeight = 960 });
        string recording;
        JsonObject recorded;
        int frames;
        try
        {
            using (ReplayRecorder recorder = ReplayRecording.Start(engine, 1, null, DateTime.UtcNow)!)
            {
                GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, 1));
                GameLaunch.Start(engine, 1);
                SimulationScript script = SimulationScript.Parse(
                    """{"steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}]}""", "window script");
                var runner = new SimulationRunner(engine, script.Steps);
                DesktopHost? host = null;
                host = new DesktopHost(engine, new DesktopOptions
                {
                    Size = new WindowSize(360, 640),
                    Antialias = false,
                    PointerSource = runner.Pointer,
                    Recorder = recorder,
                    BeforeFrame = step =>
                    {
                        runner.PrepareFrame(step);
                        if (engine.Time.TimeAsDouble >= 4) host!.RequestClose();
                    },
                });
                host.Run();
                frames = recorder.FramesRecorded;
                Assert.Equal(0, recorder.FramesMissed);
            }
            recorded = SimulationReport.Build(engine);
            recording = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayRecording.FOLDER)));
        }
        finally
        {
            engine.Dispose();
            engine.DataFolder.Lock?.Dispose();
        }

        ReplayFile replay = ReplayFile.Load(recording);
        Assert.Equal(frames, replay.Frames.Count);
        // The window's own size, not the engine's first one, is what the frames were played at.
        Assert.All(replay.Frames, f => Assert.Equal((360, 640), (f.ScreenWidth, f.ScreenHeight)));
        Assert.Equal("meadow", (string)recorded["ally"]!["currentIsland"]!);
        // Real frame times, not the fixed step.
        Assert.True(replay.Frames.Select(f => f.DeltaTime).Distinct().Count() > 1, "every frame took the same time");

        string output = Path.Combine(_dir, "replayed.json");
        var err = new StringWriter();
        Assert.True(Cli.Run(new[] { "simulate", "--replay", recording, "--out", output }, new StringWriter(), err) == 0, err.ToString());
        JsonObject replayed = JsonNode.Parse(File.ReadAllText(output))!.AsObject();
        Assert.Equal(EndStateHash.Of(recorded), (string)replayed["endStateHash"]!);
        Assert.Equal((double)recorded["time"]!, (double)replayed["time"]!);
        // Frame for frame: the state after every frame of the window's run, hashed as it was played,
        // is the state the replay reaches after that frame.
        Assert.All(replay.Hashes, h => Assert.NotNull(h));
        Assert.Equal(frames, (int)replayed["replay"]!["framesCompared"]!);
        Assert.Null(replayed["replay"]!["partedAtFrame"]);
    }
}
