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
        using var t = new TempEngine(width: 540, height: 960);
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
}
