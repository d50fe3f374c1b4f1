using Varnhold.App;
using Varnhold.Desktop;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Settings;
using Varnhold.Platform.Ui;
using Varnhold.UI;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Windowed;

public class QuickInputTests
{
    private static (int x, int y) Centre(Button? b)
    {
        if (b is null) return (-1, -1);
        ScreenRect r = b.GetComponent<UiRect>()!.GetScreenRect();
        return ((int)r.Center.X, (int)r.Center.Y);
    }

    private static (int x, int y) OnScreen(Engine engine, Varnhold.Platform.Core.GameObject? island)
    {
        if (island is null || engine.MainCamera is not { } camera) return (-1, -1);
        var p = camera.WorldToScreenPoint(island.Transform.Position);
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Clicks quicker than a frame (press and release in one burst, as a touchpad tap or
    /// `xdotool click` gives) on the tap-to-play screen and on the pause screen's buttons are each
    /// acted on, the HUD's pause button among them, and a quick Alt+F4 closes the window.
    /// </summary>
    [WindowedFact]
    public void Quick_clicks_press_the_buttons_and_a_quick_alt_f4_quits()
    {
        if (!OperatingSystem.IsLinux()) return;
        using XTestInput? input = XTestInput.Open(out string? why);
        Assert.True(input is not null, "real input events cannot be sent: " + why);
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");

        using var t = new EngineFixture(width: 360, height: 640);
        Engine engine = t.Engine;
        engine.Settings = new GameSettings { PauseOnFocusLoss = false };
        GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, 1));
        GameLaunch.Start(engine, 1);
        var host = new DesktopHost(engine, new DesktopOptions { Size = new WindowSize(360, 640), Antialias = false });
        using var controls = new DesktopControls(engine, host);
        bool quitAsked = false;

        var script = new WindowScript(input!)
        {
            Points = name => name switch
            {
                "play" => Centre(engine.FindObjectOfType<UITTPController>()?.TTPButton),
                "settings" => Centre(controls.Menu.SettingsButton),
                "back" => Centre(controls.Menu.BackButton),
                "resume" => Centre(controls.Menu.ResumeButton),
                "ground" => OnScreen(engine, engine.FindObjectOfType<ArmyManager>()?.CurrentIsland),
                "pause" => Centre(Varnhold.UI.ViewLayout.Current?.PauseButton?.GetComponent<Button>()),
                _ => (20, 20),
            },
        };
        script
            .Step("play", (x, at) => { x.MovePointer(at("play").x, at("play").y); x.Click(1); },
                () => engine.FindObjectOfType<GameManager>() is { IsGameStarted: true })
            .Step("paused", (x, _) => x.Stroke(XTestInput.XK_ESCAPE), () => controls.Menu.IsShown)
            .Step("settings", (x, at) => { x.MovePointer(at("settings").x, at("settings").y); x.Click(1); }, () => controls.Menu.IsOnSettings)
            .Step("back", (x, at) => { x.MovePointer(at("back").x, at("back").y); x.Click(1); }, () => controls.Menu.IsShown && !controls.Menu.IsOnSettings)
            .Step("resume", (x, _) => x.Stroke(XTestInput.XK_ESCAPE), () => !engine.Paused)
            // A tap on the ground is a press and a release on one point: the forward neighbour is ordered.
            .Step("ground", (x, at) => { x.MovePointer(at("ground").x, at("ground").y); x.Click(1); },
                () => Varnhold.Level.LevelInfo.Current?.IdOf(engine.FindObjectOfType<ArmyManager>()?.CurrentIsland) == "meadow")
            // The HUD's pause button opens the pause screen with the mouse alone.
            .Step("pause button", (x, at) => { x.MovePointer(at("pause").x, at("pause").y); x.Click(1); },
                () => controls.Menu.IsShown && engine.Paused)
            .Step("resume again", (x, at) => { x.MovePointer(at("resume").x, at("resume").y); x.Click(1); }, () => !engine.Paused)
            .Step("quit", (x, _) => { quitAsked = true; x.Chord(XTestInput.XK_ALT_L, XTestInput.XK_F4); }, () => false);
        script.Attach(engine, host);

        host.Run();

        // The last step's effect is the window closing, so its name is never added.
        Assert.Equal(new[] { "play", "paused", "settings", "back", "resume", "ground", "pause button", "resume again" }, script.Seen);
        Assert.True(quitAsked);
    }

    /// <summary>
    /// Keys struck with no time between them each count, in order: Tab Tab on the pause screen
    /// moves the focus two buttons on, and Alt+F4 quits even when Alt went down a frame before
    /// F4 and came up with it (the chord split over two frames).
    /// </summary>
    [WindowedFact]
    public void Keys_struck_in_one_burst_each_count_and_a_split_alt_f4_quits()
    {
        if (!OperatingSystem.IsLinux()) return;
        using XTestInput? input = XTestInput.Open(out string? why);
        Assert.True(input is not null, "real input events cannot be sent: " + why);
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");

        using var t = new EngineFixture(width: 540, height: 960);
        Engine engine = t.Engine;
        engine.Settings = new GameSettings { PauseOnFocusLoss = false };
        GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, 1));
        GameLaunch.Start(engine, 1);
        var host = new DesktopHost(engine, new DesktopOptions { Size = new WindowSize(540, 960), Antialias = false });
        using var controls = new DesktopControls(engine, host);
        int FocusAt() => engine.Ui.Focused is { } f ? engine.Ui.FocusableButtons().ToList().IndexOf(f) : -1;
        int before = -1;
        bool quitAsked = false;

        var script = new WindowScript(input!);
        script
            .Step("paused", (x, _) => x.Stroke(XTestInput.XK_ESCAPE), () => controls.Menu.IsShown && FocusAt() >= 0)
            .Step("tab tab", (x, _) => { before = FocusAt(); x.Strokes(2, XTestInput.XK_TAB, XTestInput.XK_TAB); },
                () => FocusAt() == (before + 2) % engine.Ui.FocusableButtons().Count)
            .Step("alt", (x, _) => x.Key(XTestInput.XK_ALT_L, true), () => engine.Keys.Alt)
            .Step("quit", (x, _) =>
            {
                quitAsked = true;
                x.Key(XTestInput.XK_F4, true);
                x.Key(XTestInput.XK_F4, false);
                x.Key(XTestInput.XK_ALT_L, false);
            }, () => false);
        script.Attach(engine, host);

        host.Run();

        Assert.Equal(new[] { "paused", "tab tab", "alt" }, script.Seen);
        Assert.True(quitAsked);
    }
}
