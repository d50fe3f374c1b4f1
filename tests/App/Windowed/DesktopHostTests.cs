using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Windowed;

public class DesktopHostTests
{
    /// <summary>Records what the game sees each frame and closes the window after a few.</summary>
    private sealed class Probe : Behaviour
    {
        public DesktopHost? Host;
        public int CloseAfter = 5;
        public readonly List<(int w, int h, float dt, Type pointer)> Frames = new();
        public int Quits;

        protected override void Update()
        {
            Frames.Add((Engine.Screen.Width, Engine.Screen.Height, Engine.Time.DeltaTime, Engine.PointerSource.GetType()));
            if (Frames.Count == CloseAfter) Host!.RequestClose();
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// A windowed run in this process: the game sees the window's size and the real pointer every
    /// frame, steps by real time that is never more than the clamp, and hears once that it quits.
    /// </summary>
    [WindowedFact]
    public void TheHostFeedsTheGameTheWindowAndTellsItOnceThatItQuits()
    {
        using var t = new EngineFixture(width: 540, height: 960);
        var scripted = new ScriptedPointer();
        t.Engine.PointerSource = scripted;
        Probe probe = new GameObject(t.Engine, "Probe").AddComponent<Probe>();
        var host = new DesktopHost(t.Engine, new DesktopOptions { Size = new WindowSize(400, 300), Antialias = false });
        probe.Host = host;

        host.Run();

        Assert.Equal(5, probe.Frames.Count);
        Assert.Equal(5, host.Frames);
        Assert.All(probe.Frames, f =>
        {
            Assert.Equal((400, 300), (f.w, f.h));
            Assert.InRange(f.dt, 1e-6f, DesktopOptions.MAX_FRAME_STEP);
            Assert.Equal(typeof(RaylibPointerSource), f.pointer);
        });
        Assert.Equal(1, probe.Quits);
        // Once the window is gone the engine reads the pointer it had before.
        Assert.Same(scripted, t.Engine.PointerSource);
        Assert.Null(host.Renderer);
        Assert.Null(host.ScreenshotWritten);
    }

    /// <summary>
    /// A paused game whose picture does not change is drawn once and then only looked at, the
    /// thread sleeping in between; a change to the interface is drawn at once, and so is a resumed game.
    /// </summary>
    [WindowedFact]
    public void APausedWindowDrawsOnlyWhenThePictureChanges()
    {
        using var t = new EngineFixture(width: 400, height: 300);
        var canvas = new GameObject(t.Engine, "Canvas");
        canvas.AddComponent<Varnhold.Platform.Ui.Canvas>();
        var label = new GameObject(t.Engine, "Label");
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Varnhold.Platform.Ui.TextLabel text = label.AddComponent<Varnhold.Platform.Ui.TextLabel>(l => l.Text = "Paused");
        t.Engine.Paused = true;
        int looks = 0;
        var drawnAt = new List<int>();
        DesktopHost? host = null;
        host = new DesktopHost(t.Engine, new DesktopOptions
        {
            Size = new WindowSize(400, 300),
            Antialias = false,
            // Each frame shown after its own step, so that the looks count the frames drawn even on a slow machine.
            StepWhileDrawing = false,
            BeforeFrame = _ =>
            {
                looks++;
                if (looks == 6) text.Text = "Still paused";
                if (looks == 10) t.Engine.Paused = false;
                if (looks == 13) host!.RequestClose();
            },
        });
        host.FrameDrawn += () => drawnAt.Add(looks);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        host.Run();

        // Drawn at the first look, the changed label, and every frame once it plays again.
        Assert.Equal(new[] { 1, 6, 10, 11, 12, 13 }, drawnAt);
        Assert.Equal(7, host.QuietFrames);
        // The looks while paused are spaced out rather than run flat out.
        Assert.True(clock.Elapsed.TotalSeconds >= 7.0 / DesktopHost.PAUSED_LOOKS_PER_SECOND * 0.8, "took " + clock.Elapsed);
    }

    /// <summary>Turns an object a little every frame and moves the label's text along, so that every frame's state differs.</summary>
    private sealed class Turner : Behaviour
    {
        public Varnhold.Platform.Ui.TextLabel? Label;

        protected override void Update()
        {
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Engine.Time.FrameCount * 0.05f, 0f, 0f);
            Transform.Position += new Vector3(0.01f, 0f, 0f);
            if (Label is not null) Label.Text = "Frame " + Engine.Time.FrameCount;
        }
    }

    /// <summary>
    /// Stepping the next frame while the one before is drawn changes when a picture is shown, not
    /// what is stepped: a run of the fixed step ends in the same state either way, with every frame
    /// it stepped drawn and shown once, also with the world drawn smaller.
    /// </summary>
    [WindowedTheory]
    [InlineData(Varnhold.Platform.Settings.RenderQuality.High)]
    [InlineData(Varnhold.Platform.Settings.RenderQuality.Low)]
    public void SteppingWhileAFrameIsDrawnStepsTheSameFramesAndShowsEachOnce(Varnhold.Platform.Settings.RenderQuality quality)
    {
        (ulong state, int frames, int shown) Run(bool whileDrawing)
        {
            using var t = new EngineFixture(width: 320, height: 240);
            var camera = new GameObject(t.Engine, "Main Camera") { Tag = "MainCamera" };
            camera.Transform.Position = new Vector3(0f, 2f, -6f);
            camera.AddComponent<Varnhold.Platform.Cameras.Camera>();
            var cube = new GameObject(t.Engine, "Cube");
            cube.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = new Material("Stone", Color.Gray); });
            var canvas = new GameObject(t.Engine, "Canvas");
            canvas.AddComponent<Varnhold.Platform.Ui.Canvas>();
            var label = new GameObject(t.Engine, "Label", canvas.Transform);
            cube.AddComponent<Turner>(b => b.Label = label.AddComponent<Varnhold.Platform.Ui.TextLabel>());
            int shown = 0;
            DesktopHost? host = null;
            host = new DesktopHost(t.Engine, new DesktopOptions
            {
                Size = new WindowSize(320, 240),
                FixedFrameStep = 1f / 60f,
                StepWhileDrawing = whileDrawing,
                // Low draws the world at 70 % and the interface after it, from the commands kept at its issue.
                Quality = quality,
                BeforeFrame = _ =>
                {
                    if (host!.Frames == 12) host.RequestClose();
                },
            });
            host.FrameDrawn += () => shown++;
            host.Run();
            return (t.Engine.StateHash(), host.Frames, shown);
        }

        var inTurn = Run(whileDrawing: false);
        var overlapped = Run(whileDrawing: true);

        Assert.Equal((inTurn.state, 13, 13), overlapped);
        Assert.Equal(13, inTurn.shown);
    }
}
