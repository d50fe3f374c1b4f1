using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Desktop;

/// <summary>
/// What a desktop player expects of the keyboard, the gamepad and the window: Escape (or Start)
/// pauses and resumes, losing the focus pauses (unless the settings say not to), F11 and
/// Alt+Enter switch to and from fullscreen, M mutes, Alt+F4 and Cmd+Q quit; on a screen with
/// buttons Tab and the arrows (or the d-pad) move the focus ring, Enter, Space or the south
/// button press, Escape or the east button go back, left and right change a setting; in play
/// the direction keys (or the stick and d-pad) with Enter, Space or south give orders. It
/// listens to the engine's input step, which runs also while the game is paused. Pausing stops
/// game time only: the game's own states are left as they are.
/// </summary>
public sealed class DesktopControls : IDisposable
{
    /// <summary>The direction keys and the side of the screen each points to (x right, y down).</summary>
    public static readonly IReadOnlyList<(Key key, Vector2 direction)> DIRECTION_KEYS = new (Key, Vector2)[]
    {
        (Key.Q, new(-1f, -1f)), (Key.W, new(0f, -1f)), (Key.E, new(1f, -1f)),
        (Key.A, new(-1f, 0f)), (Key.D, new(1f, 0f)),
        (Key.Z, new(-1f, 1f)), (Key.X, new(0f, 1f)), (Key.C, new(1f, 1f)),
        (Key.Keypad7, new(-1f, -1f)), (Key.Keypad8, new(0f, -1f)), (Key.Keypad9, new(1f, -1f)),
        (Key.Keypad4, new(-1f, 0f)), (Key.Keypad6, new(1f, 0f)),
        (Key.Keypad1, new(-1f, 1f)), (Key.Keypad2, new(0f, 1f)), (Key.Keypad3, new(1f, 1f)),
        (Key.Up, new(0f, -1f)), (Key.Down, new(0f, 1f)), (Key.Left, new(-1f, 0f)), (Key.Right, new(1f, 0f)),
    };

    /// <summary>The keys that move the focus on a screen with buttons, and the way each goes.</summary>
    private static readonly (Key key, Vector2 direction)[] FOCUS_KEYS =
    {
        (Key.Up, new(0f, -1f)), (Key.Down, new(0f, 1f)), (Key.Left, new(-1f, 0f)), (Key.Right, new(1f, 0f)),
    };

    /// <summary>How much a press of the volume buttons changes the volume.</summary>
    public const float VOLUME_STEP = 0.1f;

    /// <summary>How much a press of the interface size buttons changes the size.</summary>
    public const float UI_SCALE_STEP = 0.1f;

    private readonly Engine _engine;
    private readonly IGameWindow _window;
    private readonly Action _saveSettings;
    private PauseMenu? _menu;
    private Action? _openEditor;
    // A window that never had the focus (a virtual display without a window manager) has not lost it.
    private bool _wasFocused;

    /// <param name="engine">The engine whose input step this listens to.</param>
    /// <param name="window">The window to switch and close.</param>
    /// <param name="saveSettings">Keeps the settings after the player changed one.</param>
    public DesktopControls(Engine engine, IGameWindow window, Action? saveSettings = null)
    {
        _engine = engine;
        _window = window;
        _saveSettings = saveSettings ?? (() => { });
        _engine.InputRead += OnInput;
        PauseRequests.Requested += PauseByButton;
    }

    private GameSettings Settings => _engine.Settings;

    /// <summary>True while the game is paused.</summary>
    public bool IsPaused => _engine.Paused;

    /// <summary>Opens the level editor in this window; given by the program. The pause menu's Editor button does nothing without it.</summary>
    public Action? OpenEditor
    {
        get => _openEditor;
        set
        {
            _openEditor = value;
            _menu?.ShowEditorButton(value is not null);
        }
    }

    /// <summary>True while the level editor has the window: pausing, menus and orders are left to it.</summary>
    public bool Suspended { get; set; }

    /// <summary>The pause screen, made the first time the game pauses.</summary>
    public PauseMenu Menu => _menu ??= BuildMenu();

    /// <summary>Stops game time and shows the pause screen.</summary>
    public void Pause()
    {
        if (_engine.Paused) return;
        _engine.Paused = true;
        Menu.Show();
        _engine.Log.Info("Paused");
    }

    /// <summary>Pauses by a key or the gamepad: the focus ring starts on Resume.</summary>
    private void PauseByKey()
    {
        Pause();
        _engine.Ui.FocusFirst();
    }

    /// <summary>Hides the pause screen and lets game time go on where it stopped.</summary>
    public void Resume()
    {
        if (!_engine.Paused) return;
        Menu.Hide();
        _engine.Paused = false;
        _engine.Log.Info("Resumed");
    }

    /// <summary>Plays the level again as the lose screen's retry does, taking back the coins it brought.</summary>
    public void RestartLevel()
    {
        LevelManager? levels = LevelManager.Instance;
        if (levels is null || !levels.IsAlive)
        {
            _engine.Log.Info("Level manager does not exist. Level cannot be restarted");
            return;
        }
        Resume();
        levels.LoadCurrentScene();
    }

    /// <summary>Stops listening; the pause screen stays as it is.</summary>
    public void Dispose()
    {
        _engine.InputRead -= OnInput;
        PauseRequests.Requested -= PauseByButton;
    }

    /// <summary>The HUD's pause button; the editor's window has no HUD of the game's, but a stray call is still refused there.</summary>
    private void PauseByButton()
    {
        if (Suspended) return;
        Pause();
    }

    private void OnInput()
    {
        KeyboardInput keys = _engine.Keys;
        GamepadInput pad = _engine.Gamepad;

        if ((keys.Alt && keys.WasPressed(Key.F4)) || (keys.Super && keys.WasPressed(Key.Q)))
        {
            // The editor asks about unsaved work before it lets the window go.
            if (!Suspended) _window.RequestClose();
            return;
        }
        bool altEnter = keys.Alt && (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter));
        if (keys.WasPressed(Key.F11) || altEnter) _window.ToggleFullscreen();
        if (keys.WasPressed(Key.M)) ToggleMute();

        // The editor takes the keys for itself; quitting and the window's own keys stay here.
        _engine.FastHeld = false;
        if (Suspended) return;
        _engine.FastHeld = keys.IsDown(Key.F) || pad.IsDown(GamepadButton.RightShoulder);

        bool focused = _window.IsFocused;
        if (_wasFocused && !focused && Settings.PauseOnFocusLoss) Pause();
        _wasFocused = focused;

        bool escape = keys.WasPressed(Key.Escape), east = pad.WasPressed(GamepadButton.East);
        if (escape || east)
        {
            // During a drag (or an order aimed by keys) going back drops the order instead.
            if (!_engine.Paused && _engine.FindObjectOfType<InputManager>() is { } aiming && aiming.CancelGesture()) return;
            if (_engine.Paused) Back();
            else if (escape) PauseByKey();
            return;
        }
        if (pad.WasPressed(GamepadButton.Start))
        {
            if (_engine.Paused) Resume();
            else PauseByKey();
            return;
        }

        if (keys.Alt || keys.Super) return;
        if (MoveAmongButtons(keys, pad) || _engine.Paused) return;
        Orders(keys, pad);
    }

    /// <summary>Escape or the east button on the pause screen: from the settings or the levels page to the pause page, from there back to the game.</summary>
    private void Back()
    {
        if (Varnhold.UI.ArmouryPage.Current is { } armoury)
        {
            armoury.Close();
            _engine.Ui.FocusFirst();
            return;
        }
        if (Varnhold.UI.NewLevelPage.Current is { } made)
        {
            made.Close();
            _engine.Ui.FocusFirst();
            return;
        }
        if (Varnhold.UI.LevelsPage.Current is { } levels)
        {
            levels.Close();
            _engine.Ui.FocusFirst();
            return;
        }
        if (Menu.IsOnSettings)
        {
            Menu.ShowMenu();
            _engine.Ui.Focus(Menu.SettingsButton);
        }
        else Resume();
    }

    /// <summary>
    /// Tab, the arrows, the d-pad and the press keys on a screen that shows buttons (the pause
    /// screen, the end screens). False, leaving the keys to the game, when no button can take the
    /// focus now, or when a press key finds no focus outside the pause screen (the screen's main
    /// button then takes it, as before).
    /// </summary>
    private bool MoveAmongButtons(KeyboardInput keys, GamepadInput pad)
    {
        bool tab = keys.WasPressed(Key.Tab);
        Vector2 arrow = Vector2.Zero;
        foreach ((Key key, Vector2 direction) in FOCUS_KEYS)
            if (keys.WasPressed(key)) arrow += direction;
        if (pad.DirectionTaken) arrow = pad.Direction;
        bool press = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter) || keys.WasPressed(Key.Space) || pad.WasPressed(GamepadButton.South);
        if (!tab && arrow == Vector2.Zero && !press) return false;

        UiSystem ui = _engine.Ui;
        if (ui.FocusableButtons().Count == 0) return false;
        if (tab) return ui.FocusNext(backwards: keys.Shift);
        if (arrow != Vector2.Zero)
        {
            // Left and right on a setting change its value; elsewhere they move as up and down do.
            if (arrow.Y == 0f && ui.AdjustFocused(arrow.X > 0f ? 1 : -1)) return true;
            return ui.MoveFocus(arrow);
        }
        if (ui.ClickFocused()) return true;
        if (!_engine.Paused) return false;
        ui.FocusFirst();
        return true;
    }

    private void Orders(KeyboardInput keys, GamepadInput pad)
    {
        bool send = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter) || keys.WasPressed(Key.Space) ||
                    pad.WasPressed(GamepadButton.South);
        bool aim = pad.DirectionTaken;
        foreach ((Key key, Vector2 _) in DIRECTION_KEYS) aim |= keys.WasPressed(key);
        if (!send && !aim) return;
        // Looked up, never made: the managers' own accessors would create one in a scene without it (the start scene, a side scene).
        InputManager? input = _engine.FindObjectOfType<InputManager>();
        if (input is not null)
        {
            foreach ((Key key, Vector2 direction) in DIRECTION_KEYS)
                if (keys.WasPressed(key)) input.AimByKeyboard(direction);
            // The stick and the d-pad aim as the direction keys do, with the same arrow and highlight.
            if (pad.DirectionTaken) input.AimByKeyboard(pad.Direction);
        }
        if (!send) return;
        if (input is not null && input.IsKeyboardAiming) input.SendKeyboardOrder();
        else PressScreenButton();
    }

    /// <summary>Enter or Space outside an order: the main button of the screen that shows (play, next level, retry), as a click would.</summary>
    private void PressScreenButton()
    {
        CanvasManager? canvas = _engine.FindObjectOfType<CanvasManager>();
        if (canvas is null) return;
        // The end screens lie over everything else; the tap-to-play screen only counts before play.
        if (canvas.UIWinController is { } win && Clickable(win.NextLevelButton)) win.NextLevelButtonClick();
        else if (canvas.UILoseController is { } lose && Clickable(lose.RetryButton)) lose.RetryButtonClick();
        else if (canvas.UITTPController is { } ttp && Clickable(ttp.TTPButton) && _engine.FindObjectOfType<GameManager>() is { IsGameStarted: false })
            ttp.OnTTPButtonClick();
    }

    private static bool Clickable(Button? button) => button is not null && button.IsAlive && button.Interactable && button.GameObject.ActiveInHierarchy;

    private void ToggleMute()
    {
        Settings.Muted = !Settings.Muted;
        _engine.Log.Info(Settings.Muted ? "Sound muted" : "Sound on");
        Changed();
    }

    private void Changed()
    {
        Settings.NotifyChanged();
        _menu?.Refresh();
        _saveSettings();
    }

    private PauseMenu BuildMenu()
    {
        var menu = new PauseMenu(_engine, Settings);
        menu.ShowEditorButton(_openEditor is not null);
        menu.ResumeButton.OnClick += Resume;
        menu.OutsideButton.OnClick += Back;
        menu.RestartButton.OnClick += RestartLevel;
        menu.SettingsButton.OnClick += () =>
        {
            menu.ShowSettings();
            // Reached by the keys or the gamepad, the focus goes on to the first setting.
            if (_engine.Ui.FocusVisible) _engine.Ui.FocusFirst();
        };
        menu.LevelsButton.OnClick += () =>
        {
            // The levels page opens over the paused level; Back comes back here, a chosen level plays on unpaused.
            bool byKeys = _engine.Ui.FocusVisible;
            menu.Hide();
            Varnhold.UI.LevelsPage.Open(back: menu.Show, beforePlay: Resume);
            if (byKeys) _engine.Ui.FocusFirst();
        };
        menu.ArmouryButton.OnClick += () =>
        {
            // As the levels page: over the paused level, and Back comes back here.
            bool byKeys = _engine.Ui.FocusVisible;
            menu.Hide();
            Varnhold.UI.ArmouryPage.Open(back: menu.Show);
            if (byKeys) _engine.Ui.FocusFirst();
        };
        menu.EditorButton.OnClick += () =>
        {
            if (OpenEditor is not { } open) return;
            Resume();
            Suspended = true;
            open();
        };
        menu.QuitButton.OnClick += _window.RequestClose;
        menu.BackButton.OnClick += () =>
        {
            menu.ShowMenu();
            if (_engine.Ui.FocusVisible) _engine.Ui.Focus(menu.SettingsButton);
        };
        menu.MusicDownButton.OnClick += () => SetMusicVolume(Settings.MusicVolume - VOLUME_STEP);
        menu.MusicUpButton.OnClick += () => SetMusicVolume(Settings.MusicVolume + VOLUME_STEP);
        menu.VolumeDownButton.OnClick += () => SetVolume(Settings.Volume - VOLUME_STEP);
        menu.VolumeUpButton.OnClick += () => SetVolume(Settings.Volume + VOLUME_STEP);
        menu.MuteButton.OnClick += ToggleMute;
        menu.PaletteButton.OnClick += () =>
        {
            Settings.Palette = Settings.Palette == SidePalette.Standard ? SidePalette.ColourBlind : SidePalette.Standard;
            Changed();
        };
        menu.DifficultyButton.OnClick += () =>
        {
            // One row for both: the offer only matters while the opponent is normal.
            if (Settings.Difficulty == Difficulty.Relaxed) (Settings.Difficulty, Settings.OfferRelaxed) = (Difficulty.Normal, false);
            else if (Settings.OfferRelaxed) Settings.Difficulty = Difficulty.Relaxed;
            else Settings.OfferRelaxed = true;
            Changed();
        };
        menu.FocusButton.OnClick += () =>
        {
            Settings.PauseOnFocusLoss = !Settings.PauseOnFocusLoss;
            Changed();
        };
        menu.FrameRateButton.OnClick += () => SetFrameRate(PauseMenu.NextFrameRate(Settings.FrameCap, 1));
        menu.FrameRateButton.OnAdjust += step => SetFrameRate(PauseMenu.NextFrameRate(Settings.FrameCap, step));
        menu.SmoothEdgesButton.OnClick += () =>
        {
            Settings.Antialias = !Settings.Antialias;
            Changed();
        };
        menu.QualityButton.OnClick += () => SetQuality(PauseMenu.NextQuality(Settings.Quality, 1));
        menu.QualityButton.OnAdjust += step => SetQuality(PauseMenu.NextQuality(Settings.Quality, step));
        menu.UiSmallerButton.OnClick += () => SetUiScale(Settings.UiScale - UI_SCALE_STEP);
        menu.UiLargerButton.OnClick += () => SetUiScale(Settings.UiScale + UI_SCALE_STEP);
        // Left and right on a row: the value's steps, or the switch turned either way.
        menu.MusicValue.OnAdjust += step => SetMusicVolume(Settings.MusicVolume + step * VOLUME_STEP);
        menu.VolumeValue.OnAdjust += step => SetVolume(Settings.Volume + step * VOLUME_STEP);
        menu.UiScaleValue.OnAdjust += step => SetUiScale(Settings.UiScale + step * UI_SCALE_STEP);
        foreach (Button toggle in new[] { menu.MuteButton, menu.PaletteButton, menu.DifficultyButton, menu.FocusButton, menu.SmoothEdgesButton })
            toggle.OnAdjust += _ => toggle.Press();
        return menu;
    }

    private void SetVolume(float volume)
    {
        Settings.Volume = VolumeStep(volume);
        Changed();
    }

    private void SetMusicVolume(float volume)
    {
        Settings.MusicVolume = VolumeStep(volume);
        Changed();
    }

    // Rounded to the step, so ten presses down always reach silence.
    private static float VolumeStep(float volume) => Math.Clamp(MathF.Round(volume / VOLUME_STEP) * VOLUME_STEP, 0f, 1f);

    private void SetFrameRate(int cap)
    {
        // The window takes the new rate on its next frame.
        Settings.FrameCap = cap;
        Changed();
    }

    private void SetQuality(RenderQuality quality)
    {
        // The window takes the new quality on its next frame.
        Settings.Quality = quality;
        Changed();
    }

    private void SetUiScale(float scale)
    {
        Settings.UiScale = Math.Clamp(MathF.Round(scale / UI_SCALE_STEP) * UI_SCALE_STEP, GameSettings.MIN_UI_SCALE, GameSettings.MAX_UI_SCALE);
        Changed();
    }
}
