using Raylib_cs;
using Varnhold.Desktop;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Windowed;

public class DesktopKeysTests
{
    /// <summary>
    /// The real window with real key events from the X server: F11 switches to fullscreen and
    /// back, Escape pauses and resumes. Each step waits a few frames for the window to settle,
    /// and the whole script gives up after a bound, so a lost event fails instead of hanging.
    /// </summary>
    [WindowedFact]
    public void F11_and_Escape_switch_the_real_window_and_pause_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        using XTestInput? keyboard = XTestInput.Open(out string? why);
        Assert.True(keyboard is not null, "real key events cannot be sent: " + why);

        using var t = new EngineFixture(width: 400, height: 300);
        t.Engine.Settings = new GameSettings { PauseOnFocusLoss = false };   // the virtual display has no window manager to give focus
        var seen = new List<string>();
        DesktopHost host = null!;
        int frame = 0, stepFrame = 0, step = 0;
        (string name, ulong key, Func<bool> done)[] script =
        {
            ("fullscreen", XTestInput.XK_F11, () => host.IsFullscreen),
            ("windowed", XTestInput.XK_F11, () => !host.IsFullscreen),
            ("paused", XTestInput.XK_ESCAPE, () => t.Engine.Paused),
            ("resumed", XTestInput.XK_ESCAPE, () => !t.Engine.Paused),
        };
        // Driven from the input step, which runs also while the game is paused.
        t.Engine.InputRead += () =>
        {
            frame++;
            if (frame == 5)
            {
                var at = Raylib.GetWindowPosition();
                keyboard!.MovePointer((int)at.X + 20, (int)at.Y + 20);
            }
            if (frame < 10) return;
            if (step >= script.Length || frame > 600)
            {
                host.RequestClose();
                return;
            }
            if (stepFrame == 0)
            {
                stepFrame = frame;
                keyboard!.Stroke(script[step].key);
                return;
            }
            if (script[step].done())
            {
                seen.Add(script[step].name + (t.Engine.Paused ? " (paused)" : ""));
                step++;
                stepFrame = 0;
            }
            else if (frame - stepFrame > 120)
            {
                seen.Add(script[step].name + " never came");
                host.RequestClose();
            }
        };
        host = new DesktopHost(t.Engine, new DesktopOptions { Size = new WindowSize(400, 300), Antialias = false });
        using var controls = new DesktopControls(t.Engine, host);

        host.Run();

        Assert.Equal(new[] { "fullscreen", "windowed", "paused (paused)", "resumed" }, seen);
        Assert.Equal(2, host.FullscreenToggles);
        Assert.False(controls.Menu.IsShown);
    }
}
