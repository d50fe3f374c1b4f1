using System.Globalization;
using System.Numerics;
using System.Reflection;
using Varnhold.Desktop;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Desktop;

public class MenuFocusTests
{
    private static readonly string[] STAR =
    {
        "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy", "r 30 0 Empty", "l -30 0 Empty",
        "fr 24 24 Empty", "fl -24 24 Empty", "br 24 -24 Empty", "bl -24 -24 Empty",
    };

    /// <summary>A level in play with the desktop controls listening to scripted keys and a scripted gamepad.</summary>
    private sealed class Played : IDisposable
    {
        public readonly BuiltLevel Level;
        public readonly ScriptedKeys Keys = new();
        public readonly ScriptedGamepad Pad = new();
        public readonly DesktopControls Controls;

        public Played()
        {
            Level = new BuiltLevel(BuiltLevel.Json(STAR), started: false);
            Level.Engine.KeySource = Keys;
            Level.Engine.GamepadSource = Pad;
            Controls = new DesktopControls(Level.Engine, new FakeWindow());
            Tap(Key.Enter);
            Level.Seconds(0.2f);
        }

        public Engine Engine => Level.Engine;

        public void Tap(params Key[] keys)
        {
            Keys.Tap(keys);
            Level.Frames(1);
        }

        /// <summary>A quick press: down for a frame, then let go for one.</summary>
        public void Tap(params GamepadButton[] buttons)
        {
            Pad.Tap(buttons);
            Level.Frames(2);
        }

        /// <summary>The stick leant for two frames and let go.</summary>
        public void Lean(float x, float y)
        {
            Pad.StickX = x;
            Pad.StickY = y;
            Level.Frames(2);
            Pad.StickX = Pad.StickY = 0f;
            Level.Frames(1);
        }

        /// <summary>What shows: the page, the focused button (when the ring shows) and the two settings the walk changes.</summary>
        public string Shown()
        {
            string page = !Controls.Menu.IsShown ? "play" : Controls.Menu.IsOnSettings ? "settings" : "pause";
            string focus = Engine.Ui.FocusVisible && Engine.Ui.Focused is { } f ? f.GameObject.Name : "-";
            return page + " " + focus + " " + Math.Round(Engine.Settings.Volume * 100f).ToString(CultureInfo.InvariantCulture) +
                   (Engine.Settings.Muted ? " muted" : "");
        }

        public void Dispose()
        {
            Controls.Dispose();
            Level.Dispose();
        }
    }

    // The same walk through the pause screen by the keyboard and by the gamepad.
    private static readonly (string step, Key key, GamepadButton pad)[] WALK =
    {
        ("open", Key.Escape, GamepadButton.Start),
        ("down", Key.Down, GamepadButton.DpadDown),
        ("down", Key.Down, GamepadButton.DpadDown),
        ("down", Key.Down, GamepadButton.DpadDown),
        ("press", Key.Enter, GamepadButton.South),
        ("down", Key.Down, GamepadButton.DpadDown),
        ("right", Key.Right, GamepadButton.DpadRight),
        ("left", Key.Left, GamepadButton.DpadLeft),
        ("left", Key.Left, GamepadButton.DpadLeft),
        ("down", Key.Down, GamepadButton.DpadDown),
        ("right", Key.Right, GamepadButton.DpadRight),
        ("up", Key.Up, GamepadButton.DpadUp),
        ("back", Key.Escape, GamepadButton.East),
        ("up", Key.Up, GamepadButton.DpadUp),
        ("press", Key.Space, GamepadButton.South),
    };

    private static readonly string[] SEEN =
    {
        "pause ResumeButton 80", "pause RestartButton 80", "pause LevelsButton 80", "pause SettingsButton 80", "settings MusicText 80",
        "settings VolumeText 80", "settings VolumeText 90", "settings VolumeText 80", "settings VolumeText 70", "settings MuteButton 70",
        "settings MuteButton 70 muted", "settings VolumeText 70 muted", "pause SettingsButton 70 muted",
        "pause LevelsButton 70 muted", "play - 70 muted",
    };

    /// <summary>
    /// The pause screen and its settings page from the keyboard alone and from the gamepad alone:
    /// the ring starts on Resume, the arrows or the d-pad move it, Enter or south press, left and
    /// right change a value or turn a switch, Escape or east go back.
    /// </summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("gamepad")]
    public void The_pause_screen_is_used_from_the_keys_or_the_gamepad_alone(string device)
    {
        using var p = new Played();
        var seen = new List<string>();
        foreach ((string step, Key key, GamepadButton pad) in WALK)
        {
            // The last press would be on Levels; Resume is two up more. Walk there first so the game resumes.
            if (step == "press" && seen.Count == WALK.Length - 1)
                for (int i = 0; i < 2; i++)
                {
                    if (device == "keys") p.Tap(Key.Up);
                    else p.Tap(GamepadButton.DpadUp);
                }
            if (device == "keys") p.Tap(key);
            else p.Tap(pad);
            seen.Add(p.Shown());
        }

        Assert.Equal(SEEN, seen);
        Assert.False(p.Engine.Paused);
    }

    [Fact]
    public void Tab_and_Shift_Tab_go_round_the_buttons_and_the_ring_is_drawn_round_the_focused_one_until_the_pointer_presses()
    {
        using var p = new Played();
        p.Tap(Key.Escape);
        var names = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            p.Tap(Key.Tab);
            names.Add(p.Engine.Ui.Focused!.GameObject.Name);
        }
        p.Tap(Key.LeftShift, Key.Tab);
        names.Add(p.Engine.Ui.Focused!.GameObject.Name);

        Assert.Equal(new[] { "RestartButton", "LevelsButton", "SettingsButton", "ArmouryButton", "QuitButton", "ResumeButton", "QuitButton" }, names);
        ScreenRect button = p.Controls.Menu.QuitButton.GetComponent<UiRect>()!.GetScreenRect();
        Assert.Contains(Rings(p.Engine), r => r.X < button.X && r.Right > button.Right && r.Y < button.Y && r.Bottom > button.Bottom);

        p.Level.Press(new Vector2(5f, 5f));
        Assert.Empty(Rings(p.Engine));
    }

    private static List<ScreenRect> Rings(Engine engine)
    {
        var rings = new List<ScreenRect>();
        UiDrawList list = engine.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Color == UiSystem.FOCUS_RING_COLOR) rings.Add(list[i].Rect);
        return rings;
    }

    private static readonly FieldInfo TARGET = typeof(IslandManager).GetField("_targetIsland", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>In play the stick or the d-pad aims as the direction keys do, and south sends the order through the same call; Start pauses and resumes.</summary>
    [Theory]
    [InlineData("stick", 1f, 0f, "r")]
    [InlineData("stick", 0.1f, -0.9f, "f")]
    [InlineData("stick", -0.6f, 0.6f, "bl")]
    [InlineData("stick", 0.3f, 0.1f, null)]          // inside the dead zone: no aim, so south presses nothing
    [InlineData("dpad", 1f, -1f, "fr")]
    [InlineData("dpad", -1f, 0f, "l")]
    public void The_gamepad_aims_and_sends_an_order(string with, float x, float y, string? target)
    {
        using var p = new Played();
        if (with == "stick") p.Lean(x, y);
        else
        {
            if (x > 0) p.Pad.Hold(GamepadButton.DpadRight);
            if (x < 0) p.Pad.Hold(GamepadButton.DpadLeft);
            if (y < 0) p.Pad.Hold(GamepadButton.DpadUp);
            if (y > 0) p.Pad.Hold(GamepadButton.DpadDown);
            p.Level.Frames(1);
            p.Pad.Release(GamepadButton.DpadRight);
            p.Pad.Release(GamepadButton.DpadLeft);
            p.Pad.Release(GamepadButton.DpadUp);
            p.Pad.Release(GamepadButton.DpadDown);
            p.Level.Frames(1);
        }
        Assert.Equal(target, p.Level.IdOf(TARGET.GetValue(p.Level.Islands) as GameObject));

        p.Tap(GamepadButton.South);
        Assert.Equal(target ?? "c", p.Level.IdOf(p.Level.Army.CurrentIsland));

        p.Tap(GamepadButton.Start);
        Assert.True(p.Engine.Paused);
        p.Tap(GamepadButton.Start);
        Assert.False(p.Engine.Paused);
    }

    /// <summary>The levels page, opened from the pause screen by the keys, is walked the same way and Escape comes back to the pause page.</summary>
    [Fact]
    public void The_levels_page_is_reached_and_left_by_the_keys()
    {
        using var p = new Played();
        p.Tap(Key.Escape);
        p.Engine.Ui.Focus(p.Controls.Menu.LevelsButton);
        p.Tap(Key.Enter);

        Assert.NotNull(Varnhold.UI.LevelsPage.Current);
        Assert.False(p.Controls.Menu.IsShown);
        Assert.True(p.Engine.Ui.FocusVisible);
        Assert.NotNull(p.Engine.Ui.Focused);

        p.Tap(Key.Escape);
        Assert.Null(Varnhold.UI.LevelsPage.Current);
        Assert.True(p.Controls.Menu.IsShown);
        Assert.True(p.Engine.Paused);
    }

    /// <summary>The armoury, from the pause screen by the gamepad alone: its tabs and rows take the focus, and east comes back to the pause page.</summary>
    [Fact]
    public void The_armoury_is_reached_walked_and_left_by_the_gamepad()
    {
        using var p = new Played();
        p.Tap(GamepadButton.Start);
        p.Engine.Ui.Focus(p.Controls.Menu.ArmouryButton);
        p.Tap(GamepadButton.South);

        Varnhold.UI.ArmouryPage page = Assert.IsType<Varnhold.UI.ArmouryPage>(Varnhold.UI.ArmouryPage.Current);
        Assert.False(p.Controls.Menu.IsShown);
        p.Engine.Ui.Focus(page.TabButton(Varnhold.Looks.LookKind.Colour));
        p.Tap(GamepadButton.South);
        Assert.Equal(Varnhold.Looks.LookKind.Colour, page.Kind);
        p.Tap(GamepadButton.DpadDown);
        Assert.Contains(page.Shown, s => ReferenceEquals(s.Button, p.Engine.Ui.Focused));

        p.Tap(GamepadButton.East);
        Assert.Null(Varnhold.UI.ArmouryPage.Current);
        Assert.True(p.Controls.Menu.IsShown);
        Assert.True(p.Engine.Paused);
    }

    /// <summary>F or the right shoulder held runs the game fast for as long as it is held; the HUD's button toggles it.</summary>
    [Fact]
    public void Holding_F_or_the_right_shoulder_or_the_HUD_button_runs_two_frames_a_picture()
    {
        using var p = new Played();
        Assert.Equal(1, p.Engine.FramesPerDraw);
        p.Keys.Hold(Key.F);
        p.Level.Frames(1);
        Assert.Equal(2, p.Engine.FramesPerDraw);
        p.Keys.Release(Key.F);
        p.Pad.Hold(GamepadButton.RightShoulder);
        p.Level.Frames(1);
        Assert.Equal(2, p.Engine.FramesPerDraw);
        p.Pad.Release(GamepadButton.RightShoulder);
        p.Level.Frames(1);
        Assert.Equal(1, p.Engine.FramesPerDraw);

        Button fast = p.Engine.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "FastButton");
        fast.Press();
        Assert.Equal(2, p.Engine.FramesPerDraw);
        fast.Press();
        Assert.Equal(1, p.Engine.FramesPerDraw);
    }

    [Fact]
    public void The_opponent_row_steps_through_offered_relaxed_and_no_offer()
    {
        using var p = new Played();
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            p.Controls.Menu.DifficultyButton.Press();
            seen.Add(p.Engine.Settings.Difficulty + " " + p.Engine.Settings.OfferRelaxed);
        }
        Assert.Equal(new[] { "Relaxed True", "Normal False", "Normal True" }, seen);
    }
}
