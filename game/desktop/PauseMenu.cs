using System.Globalization;
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Desktop;

/// <summary>
/// The pause screen, over everything else: Resume, Restart level, Levels, Settings, Armoury, Editor and Quit, and the
/// settings page behind it. It lives outside the level scenes, so a restart keeps it; while it
/// shows, its dimmed back takes every press, so nothing under it reacts.
/// </summary>
public sealed class PauseMenu
{
    private static readonly Color DIM = new(0.02f, 0.04f, 0.1f, 0.7f);
    private static readonly Color CARD = new(0.98f, 0.97f, 0.94f);
    private static readonly Color INK = new(0.16f, 0.17f, 0.22f);
    private static readonly Color BUTTON = new(0.2f, 0.42f, 0.72f);
    private static readonly Color MUTED_INK = new(0.16f, 0.17f, 0.22f, 0.4f);
    private static readonly Color QUIT = new(0.45f, 0.47f, 0.52f);

    private readonly GameObject _root;
    private readonly GameObject _menuPage;
    private readonly GameObject _settingsPage;
    private readonly GameSettings _settings;
    private readonly Engine _engine;
    // The volumes' values, greyed where no sound can be played.
    private readonly List<TextLabel> _soundValues = new();
    private readonly List<(TextLabel label, Func<string> text)> _values = new();
    private readonly SettingsRows _rows;

    /// <summary>Builds the screen, hidden, in the scene that outlives level loads.</summary>
    public PauseMenu(Engine engine, GameSettings settings)
    {
        _settings = settings;
        _engine = engine;
        _root = new GameObject(engine, "PauseScreen");
        GameObject.DontDestroyOnLoad(_root);
        // Above the level's canvas and its counters.
        _root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 100;
            c.FitInside = true;
        });
        GameObject dimmed = Stretch(_root, "Dim");
        Image dim = dimmed.AddComponent<Image>();
        dim.Color = DIM;
        dim.RaycastTarget = true;
        // A click beside the card goes back, as Escape does; the cards take their own clicks.
        OutsideButton = dimmed.AddComponent<Button>();
        OutsideButton.Focusable = false;

        _menuPage = Element(_root, "PauseCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(420f, 708f));
        Rounded(_menuPage, CARD, 30f).RaycastTarget = true;
        Text(Element(_menuPage, "Title", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 60f), new(380f, 64f)), "PAUSED", 44f, INK, bold: true);
        ResumeButton = PageButton(_menuPage, "ResumeButton", "Resume", 130f, BUTTON);
        RestartButton = PageButton(_menuPage, "RestartButton", "Restart level", 224f, BUTTON);
        LevelsButton = PageButton(_menuPage, "LevelsButton", "Levels", 318f, BUTTON);
        SettingsButton = PageButton(_menuPage, "SettingsButton", "Settings", 412f, BUTTON);
        ArmouryButton = PageButton(_menuPage, "ArmouryButton", "Armoury", 506f, BUTTON);
        EditorButton = PageButton(_menuPage, "EditorButton", "Editor", 600f, BUTTON);
        QuitButton = PageButton(_menuPage, "QuitButton", "Quit", 600f, QUIT);
        EditorButton.GameObject.SetActive(false);

        _settingsPage = Element(_root, "SettingsCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(500f, 932f));
        Rounded(_settingsPage, CARD, 30f).RaycastTarget = true;
        _rows = new SettingsRows(_settingsPage);
        _rows.Title = Element(_settingsPage, "Title", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 52f), new(460f, 56f));
        Text(_rows.Title, "SETTINGS", 38f, INK, bold: true);
        float y = 120f;
        MusicDownButton = SmallButton(_settingsPage, "MusicDownButton", "-", new(70f, y));
        MusicUpButton = SmallButton(_settingsPage, "MusicUpButton", "+", new(430f, y));
        MusicValue = Value(_settingsPage, "MusicText", y, () => "Music " + Percent(_settings.MusicVolume));
        _soundValues.Add(MusicValue.GameObject.GetComponent<TextLabel>()!);
        y += 86f;
        VolumeDownButton = SmallButton(_settingsPage, "VolumeDownButton", "-", new(70f, y));
        VolumeUpButton = SmallButton(_settingsPage, "VolumeUpButton", "+", new(430f, y));
        VolumeValue = Value(_settingsPage, "VolumeText", y, () => "Effects " + Percent(_settings.Volume));
        _soundValues.Add(VolumeValue.GameObject.GetComponent<TextLabel>()!);
        y += 86f;
        MuteButton = RowButton(_settingsPage, "MuteButton", y,
            () => _engine.Sounds.Audible == false ? "No sound can be played" : _settings.Muted ? "Sound: off (M)" : "Sound: on (M)");
        y += 86f;
        PaletteButton = RowButton(_settingsPage, "PaletteButton", y,
            () => _settings.Palette == SidePalette.ColourBlind ? "Colours: blue and orange" : "Colours: blue and red");
        y += 86f;
        DifficultyButton = RowButton(_settingsPage, "DifficultyButton", y,
            () => _settings.Difficulty == Difficulty.Relaxed ? "Opponent: relaxed"
                : _settings.OfferRelaxed ? "Opponent: normal, offer relaxed" : "Opponent: normal, no offer");
        y += 86f;
        FocusButton = RowButton(_settingsPage, "FocusButton", y,
            () => _settings.PauseOnFocusLoss ? "Pause when unfocused: yes" : "Pause when unfocused: no");
        y += 86f;
        FrameRateButton = RowButton(_settingsPage, "FrameRateButton", y, () => FrameRateText(_settings.FrameCap));
        y += 86f;
        SmoothEdgesButton = RowButton(_settingsPage, "SmoothEdgesButton", y, () => _settings.Antialias ? "Smooth edges: on" : "Smooth edges: off");
        y += 86f;
        QualityButton = RowButton(_settingsPage, "QualityButton", y, () => QualityText(_settings.Quality));
        y += 86f;
        UiSmallerButton = SmallButton(_settingsPage, "UiSmallerButton", "-", new(70f, y));
        UiLargerButton = SmallButton(_settingsPage, "UiLargerButton", "+", new(430f, y));
        UiScaleValue = Value(_settingsPage, "UiScaleText", y, () => "Interface " + Percent(_settings.UiScale));
        y += 70f;
        _rows.Note = Element(_settingsPage, "Note", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(460f, 40f));
        Text(_rows.Note, "Colours and opponent apply from the next start of a level", 17f, INK);
        BackButton = PageButton(_settingsPage, "BackButton", "Back", 862f, QUIT);
        _rows.Back = BackButton.GameObject;

        // At a large interface size a page is made smaller rather than cut by the window; the
        // settings' rows go into as many columns as let them show largest.
        Varnhold.Level.LevelScreens.Fit(_menuPage, 32f);
        _rows.Arrange(1);
        _layingOut = () =>
        {
            if (_settingsPage.IsAlive && _settingsPage.ActiveInHierarchy && _root.GetComponent<Canvas>() is { } canvas)
                _rows.Arrange(_rows.BestColumns(engine.Screen.Width / canvas.ScaleFactor, engine.Screen.Height / canvas.ScaleFactor));
        };
        engine.Ui.LayingOut += _layingOut;
        _root.SetActive(false);
    }

    private readonly Action _layingOut;

    /// <summary>How many columns the settings' rows stand in now.</summary>
    public int SettingsColumns => _rows.Columns;

    /// <summary>The dimmed back round the card: a click there goes back a page, or resumes from the pause page.</summary>
    public Button OutsideButton { get; }

    public Button ResumeButton { get; }
    public Button RestartButton { get; }
    public Button LevelsButton { get; }

    /// <summary>Opens the armoury, where coins buy looks.</summary>
    public Button ArmouryButton { get; }

    /// <summary>Opens the level editor in the window.</summary>
    public Button EditorButton { get; }
    public Button SettingsButton { get; }
    public Button QuitButton { get; }
    public Button MusicDownButton { get; }
    public Button MusicUpButton { get; }

    /// <summary>The music volume's value, as <see cref="VolumeValue"/>.</summary>
    public Button MusicValue { get; }
    public Button VolumeDownButton { get; }
    public Button VolumeUpButton { get; }
    public Button MuteButton { get; }
    public Button PaletteButton { get; }
    /// <summary>
    /// Steps the opponent through normal with the relaxed one offered after three losses in a row,
    /// relaxed everywhere, and normal with no offer.
    /// </summary>
    public Button DifficultyButton { get; }
    public Button FocusButton { get; }

    /// <summary>Steps through the frame rates the window may be held to, the display's own among them.</summary>
    public Button FrameRateButton { get; }

    /// <summary>Switches the smoothing of edges on or off; off is quicker with a software renderer.</summary>
    public Button SmoothEdgesButton { get; }

    /// <summary>Steps through the picture's quality: Auto, High, Low.</summary>
    public Button QualityButton { get; }
    public Button UiSmallerButton { get; }
    public Button UiLargerButton { get; }
    public Button BackButton { get; }

    /// <summary>The effects volume's value: the keys' and the gamepad's stop on that row, where left and right change it.</summary>
    public Button VolumeValue { get; }

    /// <summary>The interface size's value, as <see cref="VolumeValue"/>.</summary>
    public Button UiScaleValue { get; }

    /// <summary>True while the screen shows.</summary>
    public bool IsShown => _root.IsAlive && _root.ActiveSelf;

    /// <summary>True while the settings page shows instead of the pause page.</summary>
    public bool IsOnSettings => IsShown && _settingsPage.ActiveSelf;

    /// <summary>Shows the pause page.</summary>
    public void Show()
    {
        _root.SetActive(true);
        ShowMenu();
    }

    /// <summary>Hides the screen.</summary>
    public void Hide() => _root.SetActive(false);

    /// <summary>Goes from the settings page back to the pause page.</summary>
    public void ShowMenu()
    {
        _menuPage.SetActive(true);
        _settingsPage.SetActive(false);
    }

    /// <summary>Turns to the settings page, its values as they are now.</summary>
    public void ShowSettings()
    {
        _menuPage.SetActive(false);
        _settingsPage.SetActive(true);
        Refresh();
    }

    /// <summary>Writes the settings' current values on the page.</summary>
    public void Refresh()
    {
        foreach ((TextLabel label, Func<string> text) in _values) label.Text = text();
        foreach (TextLabel label in _soundValues) label.Color = _engine.Sounds.Audible == false ? MUTED_INK : INK;
    }

    /// <summary>The frame rates the settings page steps through, in order; 0 follows the display's refresh.</summary>
    public static readonly int[] FRAME_RATES = { 30, 60, 120, 144, 240, 0 };

    /// <summary>
    /// The frame rate after <paramref name="cap"/>, <paramref name="step"/> places on (negative goes
    /// back), round the list. A rate from the settings file that is not on the list steps to the
    /// next one above it, or down to the one below it.
    /// </summary>
    public static int NextFrameRate(int cap, int step)
    {
        int at = Array.IndexOf(FRAME_RATES, cap);
        if (at < 0)
        {
            // Where it would stand among the listed rates (the display's, last, ranks above them all).
            int above = Array.FindIndex(FRAME_RATES, r => r == 0 || r > cap);
            if (above < 0) above = FRAME_RATES.Length - 1;
            at = step > 0 ? above - 1 : above;
        }
        int n = FRAME_RATES.Length;
        return FRAME_RATES[((at + step) % n + n) % n];
    }

    /// <summary>The quality one press (or a step left or right) further on, round and round: Auto, High, Low.</summary>
    public static RenderQuality NextQuality(RenderQuality quality, int step)
    {
        int n = Enum.GetValues<RenderQuality>().Length;
        return (RenderQuality)((((int)quality + step) % n + n) % n);
    }

    private static string QualityText(RenderQuality quality) => quality switch
    {
        RenderQuality.Auto => "Quality: auto",
        RenderQuality.High => "Quality: high",
        _ => "Quality: low",
    };

    private static string FrameRateText(int cap) =>
        cap <= 0 ? "Frame rate: match display" : "Frame rate: " + cap.ToString(CultureInfo.InvariantCulture) + " fps";

    private static string Percent(float v) => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private Button Value(GameObject page, string name, float y, Func<string> text)
    {
        GameObject go = Element(page, name, new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(270f, 60f));
        _rows.Add(y, go);
        TextLabel label = Text(go, text(), 28f, INK, bold: true);
        _values.Add((label, text));
        // A plate in the card's own colour, unseen until the focus ring stands round it; narrower than
        // the gap between the - and + buttons so that ring and buttons stay apart. A click on it does nothing.
        Rounded(go, CARD, 30f);
        return go.AddComponent<Button>();
    }

    private Button RowButton(GameObject page, string name, float y, Func<string> text)
    {
        GameObject go = Element(page, name, new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(440f, 70f));
        _rows.Add(y, go);
        Rounded(go, BUTTON, 35f);
        TextLabel label = Text(Stretch(go, "Label"), text(), 26f, Color.White, bold: true);
        _values.Add((label, text));
        return go.AddComponent<Button>();
    }

    private Button SmallButton(GameObject page, string name, string label, Vector2 position)
    {
        GameObject go = Element(page, name, new(0f, 0f), new(0.5f, 0.5f), position, new(70f, 70f));
        _rows.Add(position.Y, go);
        Rounded(go, BUTTON, 35f);
        Text(Stretch(go, "Label"), label, 40f, Color.White, bold: true);
        // The row's value takes the focus instead: left and right there do what these do.
        Button b = go.AddComponent<Button>();
        b.Focusable = false;
        return b;
    }

    /// <summary>Shows the Editor button above Quit (the card grows by a row), or hides it where the editor cannot be opened.</summary>
    public void ShowEditorButton(bool shown)
    {
        EditorButton.GameObject.SetActive(shown);
        QuitButton.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, shown ? 694f : 600f);
        UiRect card = _menuPage.GetComponent<UiRect>()!;
        card.Size = new Vector2(card.Size.X, shown ? 802f : 708f);
        Varnhold.Level.LevelScreens.Fit(_menuPage, 32f);
    }

    private static Button PageButton(GameObject page, string name, string label, float y, Color color)
    {
        GameObject go = Element(page, name, new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(300f, 76f));
        Rounded(go, color, 38f);
        Text(Stretch(go, "Label"), label, 32f, Color.White, bold: true);
        return go.AddComponent<Button>();
    }
}
