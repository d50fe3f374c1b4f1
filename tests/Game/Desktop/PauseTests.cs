using System.Numerics;
using Framework.Enums;
using Varnhold.Desktop;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;
using Varnhold.Soldier;
using Varnhold.Tests.Island;
using Varnhold.UI;

namespace Varnhold.Tests.Desktop;

public class PauseTests
{
    /// <summary>
    /// The one extra island, with no owner, between the two ends of the line; the marching case
    /// walks the army towards it.
    /// </summary>
    private static readonly string[] MIDDLE = { """{ "id": "mid", "owner": "Empty" }""" };

    /// <summary>
    /// A level with game time at work. Filling: the player's army of 10 fills the opponent's
    /// emptied base (2 s) while the opponent's move waits as a delayed action (0.6 s). Marching:
    /// the player's army walks to the middle island while the road's flagstones are still queued.
    /// </summary>
    private sealed class Busy : IDisposable
    {
        public readonly TestLevel Level;
        public readonly ScriptedKeys Keys = new();
        public readonly FakeWindow Window = new();
        public readonly ScriptedPointer Pointer = new();
        public readonly DesktopControls Controls;

        /// <summary>
        /// The scripted sources and the controls are in place before Play, and the fill or march is
        /// started after it, so a test receives a level already in motion.
        /// </summary>
        public Busy(bool marching = false)
        {
            // The marching case sets the opponent's delay to 1000 s, far beyond the second or so
            // of game time a test runs, so that only the walk and the road change the level.
            Level = new TestLevel(TestLevel.Line(10, 3, MIDDLE, aiDelay: marching ? 1000f : 0.6f), levelManager: true);
            Level.Engine.KeySource = Keys;
            Level.Engine.PointerSource = Pointer;
            Controls = new DesktopControls(Level.Engine, Window);
            Level.Play();
            if (marching)
            {
                // Both calls are given the same 0f, and the order sends as many soldiers as the
                // army's list holds at that moment. The return keeps the fill below from starting
                // as well.
                IslandManager.Instance.UpdateTargetIslandMaterial(0f);
                IslandManager.Instance.BuildRoadOrMoveArmy(0f, SoldierType.Ally, Level.Army.AllyControlList.Count, Level.Army);
                return;
            }
            // The base is emptied and the army put on its floor by hand, so the fill by 10
            // soldiers begins at once, without a road or a walk first.
            IslandControl keep = Level.Island("keep");
            keep.SoldierCount = 0;
            Level.Army.CurrentIsland = Level.Floor("keep");
            keep.UpdateIslandData(SoldierType.Ally, 10);
        }

        public Engine Engine => Level.Engine;

        /// <summary>
        /// The keys are queued first and the single frame then lets the controls read them; without
        /// that frame an assertion after the tap would see the old state.
        /// </summary>
        public void Tap(params Key[] keys)
        {
            Keys.Tap(keys);
            Engine.RunFrames(1);
        }

        /// <summary>Clicks a button of the interface with the pointer, as a player does.</summary>
        public void Click(Button button) => ClickAt(button.GameObject.GetComponent<UiRect>()!.GetScreenRect().Center);

        /// <summary>A press and a release at one point of the window.</summary>
        public void ClickAt(Vector2 at)
        {
            Pointer.Press(at.X, at.Y);
            Engine.RunFrames(1);
            Pointer.Release(at.X, at.Y);
            Engine.RunFrames(1);
        }

        /// <summary>Everything game time moves: soldiers, the fill, the queued actions, tweens, islands and the clock.</summary>
        public string Snapshot()
        {
            // The "R" format writes floating-point numbers in full, so even a tiny drift in the
            // clock or the fill makes two snapshots differ. The soldiers and islands are listed in
            // the order the engine finds them, so that order has to match between compared levels
            // too.
            var parts = new List<string>
            {
                "time " + Engine.Time.TimeAsDouble.ToString("R"),
                "fill " + Level.Island("keep").CaptureFillImage!.FillAmount.ToString("R"),
                "routines " + Engine.Routines.Count,
                "tweens " + Engine.Tweens.Count,
            };
            foreach (BaseSoldierControl s in Engine.FindObjectsOfType<BaseSoldierControl>())
                parts.Add(s.GameObject.Name + " " + s.Transform.Position + " " + s.Transform.LocalScale);
            foreach (IslandControl i in Engine.FindObjectsOfType<IslandControl>())
                parts.Add(i.GameObject.Name + " " + i.SoldierType + " " + i.SoldierCount);
            return string.Join("\n", parts);
        }

        /// <summary>
        /// The controls go first, while the engine they were built on still exists.
        /// </summary>
        public void Dispose()
        {
            Controls.Dispose();
            Level.Dispose();
        }
    }

    [Fact]
    public void The_pause_menu_opens_the_editor_which_has_the_keys_until_it_goes_back_to_the_game()
    {
        using var busy = new Busy();
        bool left = false;
        busy.Controls.OpenEditor = () =>
        {
            var session = Varnhold.Editor.EditorSession.Start(busy.Engine, new Varnhold.Editor.LevelEditor(), null, null, now: false);
            session.Leave = () => { busy.Controls.Suspended = false; left = true; };
        };
        busy.Tap(Key.Escape);
        busy.Click(busy.Controls.Menu.EditorButton);
        busy.Engine.RunFrames(2);

        Assert.Equal(Varnhold.Editor.EditorSession.SCENE, busy.Engine.Scenes.ActiveScene.Name);
        Assert.False(busy.Engine.Paused);
        Assert.True(busy.Controls.Suspended);
        busy.Tap(Key.Escape);                     // the editor's: back to the game with nothing unsaved, not a pause
        Assert.False(busy.Engine.Paused);
        Assert.False(busy.Controls.Menu.IsShown);
        Assert.True(left);
        busy.Tap(Key.Escape);
        Assert.True(busy.Engine.Paused);
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.2f)]
    public void A_pause_freezes_game_time_and_the_game_resumes_exactly_where_it_stopped(bool marching, float pauseAt)
    {
        // Two levels built alike: one plays straight through and the other is paused on the way,
        // so any difference at the end comes from the pause.
        using var reference = new Busy(marching);
        using var paused = new Busy(marching);
        Vector3 soldierStart = paused.Engine.FindObjectOfType<AllyControl>()!.Transform.Position;

        // In the filling case 0.4 s is about a fifth of the 2 s fill, inside the 0.1 to 0.5
        // checked below, and still ahead of the opponent's move at 0.6 s, so that action is
        // waiting when the pause falls.
        paused.Level.Seconds(pauseAt);
        paused.Tap(Key.Escape);
        Assert.True(paused.Engine.Paused);
        Assert.True(paused.Controls.Menu.IsShown);
        string frozen = paused.Snapshot();
        // There is something in flight to freeze: queued actions, and the fill or the walk.
        Assert.True(paused.Engine.Routines.Count > 0);
        if (marching) Assert.True(Vector3.Distance(paused.Engine.FindObjectOfType<AllyControl>()!.Transform.Position, soldierStart) > 0.5f);
        else Assert.InRange(paused.Level.Island("keep").CaptureFillImage!.FillAmount, 0.1f, 0.5f);

        // Frames go on running during the pause, and the snapshot holds the clock, so game time
        // itself must stand still and not just the soldiers.
        paused.Engine.RunFrames(300);

        Assert.Equal(frozen, paused.Snapshot());
        // A pause is no game state: play goes on being play.
        Assert.True(paused.Level.Game.IsGameStarted);
        Assert.Equal(StateType.Play, paused.Level.State);

        paused.Tap(Key.Escape);
        Assert.False(paused.Engine.Paused);
        Assert.False(paused.Controls.Menu.IsShown);
        // The end is a reading of the game clock, not a number of frames, since the paused level
        // has run 300 more. In the filling case it lies near 0.9 s, so the opponent's delayed move
        // at 0.6 s falls within the compared stretch.
        double end = paused.Engine.Time.TimeAsDouble + 0.5;
        paused.Level.Until(end);
        reference.Level.Until(end);

        // Whatever happened after the pause happened as if there had been none.
        Assert.Equal(reference.Snapshot(), paused.Snapshot());
        // Guards against an empty match: two levels that both stayed stuck would also be equal to
        // each other.
        Assert.NotEqual(frozen, paused.Snapshot());
    }

    /// <summary>
    /// With the mouse alone: the HUD's pause button pauses (and gives the army no order), and a
    /// click beside the card goes back from the settings and the levels page to the pause page
    /// and from there into the game.
    /// </summary>
    [Fact]
    public void The_mouse_alone_pauses_from_the_hud_and_leaves_every_page_by_a_click_beside_its_card()
    {
        using var busy = new Busy();
        GameObject? from = busy.Level.Army.CurrentIsland;
        var beside = new Vector2(3f, busy.Engine.Screen.Height / 2f);

        busy.Click(Varnhold.UI.ViewLayout.Current!.PauseButton!.GetComponent<Button>()!);
        Assert.True(busy.Controls.IsPaused);
        Assert.True(busy.Controls.Menu.IsShown);
        // The press began no drag: there is none to drop.
        Assert.False(busy.Engine.FindObjectOfType<InputManager>()!.CancelGesture());

        busy.Click(busy.Controls.Menu.SettingsButton);
        Assert.True(busy.Controls.Menu.IsOnSettings);
        busy.ClickAt(beside);
        Assert.True(busy.Controls.Menu.IsShown && !busy.Controls.Menu.IsOnSettings);

        busy.Click(busy.Controls.Menu.LevelsButton);
        Assert.True(LevelsPage.Current!.GameObject.ActiveSelf);
        busy.Click(LevelsPage.Current!.NewButton!);
        Assert.NotNull(NewLevelPage.Current);
        busy.ClickAt(beside);
        Assert.Null(NewLevelPage.Current);
        busy.ClickAt(beside);
        Assert.Null(LevelsPage.Current);
        Assert.True(busy.Controls.Menu.IsShown);

        busy.ClickAt(beside);
        Assert.False(busy.Controls.IsPaused);
        Assert.Same(from, busy.Level.Army.CurrentIsland);
    }

    /// <summary>
    /// With the mouse alone the armoury opens from the levels page over it: a look for sale asks
    /// before a second click would buy it (here with no coins saved, so nothing is bought and no
    /// file written), and a click beside the card goes back to the levels page.
    /// </summary>
    [Fact]
    public void The_mouse_alone_reaches_the_armoury_from_the_levels_page_and_a_look_is_never_bought_by_one_click()
    {
        using var busy = new Busy();
        var beside = new Vector2(3f, busy.Engine.Screen.Height / 2f);
        busy.Click(Varnhold.UI.ViewLayout.Current!.PauseButton!.GetComponent<Button>()!);
        busy.Click(busy.Controls.Menu.LevelsButton);
        busy.Click(LevelsPage.Current!.ArmouryButton!);
        Varnhold.UI.ArmouryPage page = Varnhold.UI.ArmouryPage.Current!;
        Assert.NotNull(page);

        (Varnhold.UI.ArmouryPage.Entry sun, Button row) = page.Shown.First(s => s.Entry.Key == "sun");
        busy.Click(row);
        Assert.Equal("Not enough coins: Sun costs 120.", page.Status);
        busy.Click(row);
        Assert.Equal("Not enough coins: 120 more to go.", page.Status);
        Assert.False(LevelManager.Instance!.Armoury.Owns(sun.Look!));
        Assert.False(File.Exists(LevelManager.Instance.Armoury.Path));

        busy.ClickAt(beside);
        Assert.Null(Varnhold.UI.ArmouryPage.Current);
        Assert.NotNull(LevelsPage.Current);
    }

    // Whether sound can be heard (null: no window has tried), what the Sound row says, and whether the volumes are greyed.
    [Theory]
    [InlineData(null, "Sound: on (M)", false)]
    [InlineData(true, "Sound: on (M)", false)]
    [InlineData(false, "No sound can be played", true)]
    public void Without_an_audio_device_the_settings_page_says_no_sound_can_be_played(bool? audible, string soundRow, bool greyed)
    {
        using var busy = new Busy();
        busy.Engine.Sounds.Audible = audible;
        busy.Tap(Key.Escape);
        busy.Controls.Menu.ShowSettings();

        Assert.Equal(soundRow, busy.Controls.Menu.MuteButton.GameObject.GetComponentInChildren<TextLabel>()!.Text);
        foreach (Button value in new[] { busy.Controls.Menu.MusicValue, busy.Controls.Menu.VolumeValue })
            Assert.Equal(greyed, value.GameObject.GetComponent<TextLabel>()!.Color.A < 1f);
    }

    [Fact]
    public void Escape_on_the_settings_page_goes_back_to_the_pause_page_and_again_resumes()
    {
        using var busy = new Busy();
        busy.Tap(Key.Escape);
        busy.Click(busy.Controls.Menu.SettingsButton);
        Assert.True(busy.Controls.Menu.IsOnSettings);

        busy.Tap(Key.Escape);
        Assert.True(busy.Engine.Paused);
        Assert.True(busy.Controls.Menu.IsShown);
        Assert.False(busy.Controls.Menu.IsOnSettings);

        busy.Tap(Key.Escape);
        Assert.False(busy.Engine.Paused);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_unless_the_settings_say_not_to(bool pauseOnFocusLoss, bool pauses)
    {
        using var busy = new Busy();
        busy.Engine.Settings.PauseOnFocusLoss = pauseOnFocusLoss;
        // Two frames with the focus still held, so that the controls see it go from held to lost.
        busy.Engine.RunFrames(2);

        busy.Window.IsFocused = false;
        busy.Engine.RunFrames(2);

        Assert.Equal(pauses, busy.Engine.Paused);
        // Coming back does not resume by itself: the player does.
        busy.Window.IsFocused = true;
        busy.Engine.RunFrames(2);
        Assert.Equal(pauses, busy.Engine.Paused);
    }

    // Each button of the settings page, pressed the given number of times: the setting it leaves, and that each press was kept.
    [Theory]
    [InlineData("VolumeDownButton", 3, "volume 0.5")]
    [InlineData("VolumeDownButton", 12, "volume 0")]
    [InlineData("VolumeUpButton", 5, "volume 1")]
    [InlineData("MusicDownButton", 2, "music 0.4")]
    [InlineData("MusicUpButton", 7, "music 1")]
    [InlineData("MuteButton", 1, "muted True")]
    [InlineData("MuteButton", 2, "muted False")]
    [InlineData("PaletteButton", 1, "palette ColourBlind")]
    [InlineData("DifficultyButton", 1, "difficulty Relaxed")]
    [InlineData("DifficultyButton", 2, "difficulty Normal")]
    [InlineData("FocusButton", 1, "focus False")]
    [InlineData("FrameRateButton", 1, "frames 120")]
    [InlineData("FrameRateButton", 4, "frames 0")]
    [InlineData("FrameRateButton", 6, "frames 60")]
    [InlineData("SmoothEdgesButton", 1, "smooth False")]
    [InlineData("SmoothEdgesButton", 2, "smooth True")]
    [InlineData("QualityButton", 1, "quality High")]
    [InlineData("QualityButton", 2, "quality Low")]
    [InlineData("QualityButton", 3, "quality Auto")]
    [InlineData("UiLargerButton", 3, "ui 1.3")]
    [InlineData("UiSmallerButton", 9, "ui 0.5")]
    public void The_settings_page_changes_each_setting_within_its_range_and_keeps_it(string button, int presses, string expected)
    {
        using var busy = new Busy();
        int saves = 0;
        using var controls = new DesktopControls(busy.Engine, busy.Window, () => saves++);
        busy.Controls.Dispose();
        busy.Tap(Key.Escape);
        controls.Menu.ShowSettings();
        Button b = (Button)typeof(PauseMenu).GetProperty(button)!.GetValue(controls.Menu)!;

        for (int i = 0; i < presses; i++) busy.Click(b);

        var s = busy.Engine.Settings;
        string key = expected.Split(' ')[0];
        string value = key switch
        {
            "volume" => MathF.Round(s.Volume, 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "music" => MathF.Round(s.MusicVolume, 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "muted" => s.Muted.ToString(),
            "palette" => s.Palette.ToString(),
            "difficulty" => s.Difficulty.ToString(),
            "focus" => s.PauseOnFocusLoss.ToString(),
            "frames" => s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "smooth" => s.Antialias.ToString(),
            "quality" => s.Quality.ToString(),
            _ => MathF.Round(s.UiScale, 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, key + " " + value);
        Assert.Equal(presses, saves);
        // Still paused on the settings page: changing a setting is no way out of the pause.
        Assert.True(busy.Engine.Paused);
        Assert.True(controls.Menu.IsOnSettings);
    }

    [Fact]
    public void Quit_on_the_pause_screen_asks_the_window_to_close_and_the_pause_screen_covers_the_level_s_buttons()
    {
        using var busy = new Busy();
        Vector2 middle = new(busy.Engine.Screen.Width / 2f, busy.Engine.Screen.Height - 10f);
        Assert.NotNull(busy.Engine.Ui.ButtonAt(middle));   // the level's tap-to-play screen
        busy.Tap(Key.Escape);

        Button? under = busy.Engine.Ui.ButtonAt(middle);
        busy.Click(busy.Controls.Menu.QuitButton);

        // Under the pause screen only its own dimmed back answers (a click there goes back).
        Assert.Same(busy.Controls.Menu.OutsideButton, under);
        Assert.Equal(1, busy.Window.CloseRequests);
    }

    /// <summary>
    /// RetryButton is the yardstick the other two ways are measured against, so it is not among the
    /// test's cases.
    /// </summary>
    public enum Replay { RetryButton, PauseRestart, EnterOnLoseScreen }

    // The lose screen's retry, the pause screen's restart and Enter on the lose screen all do the same.
    [Theory]
    [InlineData(Replay.PauseRestart)]
    [InlineData(Replay.EnterOnLoseScreen)]
    public void Restart_level_and_Enter_on_the_lose_screen_take_back_the_level_s_coins_as_the_retry_does(Replay way)
    {
        (double coins, string log) Run(Replay how)
        {
            using var busy = new Busy();
            CoinManager.Instance.CoinAmount = 30;
            CoinManager.Instance.CurrentLevelCoinAmount = 12;
            if (how != Replay.PauseRestart)
            {
                CanvasManager.Instance.ChangeScreen(new object[] { ScreenType.Lose });
                busy.Engine.RunFrames(1);
            }
            int before = busy.Level.Lines.Count;
            switch (how)
            {
                case Replay.PauseRestart:
                    busy.Tap(Key.Escape);
                    busy.Click(busy.Controls.Menu.RestartButton);
                    Assert.False(busy.Engine.Paused);
                    Assert.False(busy.Controls.Menu.IsShown);
                    break;
                case Replay.EnterOnLoseScreen:
                    busy.Tap(Key.Enter);
                    break;
                default:
                    CanvasManager.Instance.UILoseController!.RetryButtonClick();
                    busy.Engine.RunFrames(1);
                    break;
            }
            return (CoinManager.Instance.CoinAmount,
                string.Join("\n", busy.Level.Lines.Skip(before).Where(l => !l.StartsWith("Paused") && !l.StartsWith("Resumed"))));
        }

        (double coins, string log) retry = Run(Replay.RetryButton);
        (double coins, string log) other = Run(way);

        Assert.Equal(18f, retry.coins);
        Assert.Equal(retry, other);
    }

    [Fact]
    public void The_levels_page_opens_from_the_pause_screen_and_its_back_button_returns_there_still_paused()
    {
        using var busy = new Busy(marching: true);
        busy.Tap(Key.Escape);
        busy.Click(busy.Controls.Menu.LevelsButton);
        // The page is held in a variable so that its active state can still be read after the back
        // button has closed it.
        LevelsPage page = LevelsPage.Current!;
        Assert.True(page.GameObject.ActiveSelf);
        Assert.False(busy.Controls.Menu.IsShown);
        Assert.True(busy.Controls.IsPaused);
        Assert.Equal(new[] { 1 }, page.Shown.Select(s => s.Level));

        busy.Click(page.BackButton!);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(busy.Controls.Menu.IsShown);
        Assert.True(busy.Controls.IsPaused);
    }

    // The page's frame-rate row steps round its list; a rate written into the settings file by
    // hand that is not on it steps to its neighbours on the list, never stuck or out of range.
    [Theory]
    [InlineData(60, 1, 120)]
    [InlineData(240, 1, 0)]
    [InlineData(0, 1, 30)]
    [InlineData(30, -1, 0)]
    [InlineData(75, 1, 120)]
    [InlineData(75, -1, 60)]
    [InlineData(500, 1, 0)]
    [InlineData(500, -1, 240)]
    [InlineData(1000, 1, 0)]
    [InlineData(31, -1, 30)]
    public void The_frame_rate_row_steps_to_the_listed_neighbours(int cap, int step, int expected)
    {
        // The cases describe a ring of rising rates with 0 after 240, then 30 again. So 75 steps
        // up to 120 or down to 60, and 500, above every positive rate listed, steps up to 0 or
        // down to 240.
        Assert.Equal(expected, PauseMenu.NextFrameRate(cap, step));
    }
}
