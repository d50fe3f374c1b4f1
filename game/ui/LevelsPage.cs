using System.Globalization;
using System.Numerics;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.UI;

/// <summary>
/// The levels page, over everything else: every level reached so far, eight to a page, with its
/// name, the best time, the fewest moves and one to three stars by time; choosing one plays it
/// as a replay (the save's progress stays as it is). It is made in the scene it opens over and
/// goes with it, so a chosen level starts with no page left behind.
/// </summary>
public sealed class LevelsPage : Behaviour
{
    /// <summary>Rows on one page.</summary>
    public const int ROWS = 8;

    /// <summary>The line a level not won yet shows instead of its record.</summary>
    public const string NOT_WON = "not won yet";

    private static readonly Color STAR = new(1f, 0.78f, 0.16f);
    private static readonly Color NO_STAR = new(1f, 1f, 1f, 0.25f);

    private readonly List<Row> _rows = new();
    private TextLabel? _pageText;
    private int _page;
    private int _reached = 1;
    private Action? _back;
    private Action? _beforePlay;
    private readonly Dictionary<int, (string Name, float Par, int? ParMoves)> _levels = new();
    private bool _custom;
    private List<Varnhold.Editor.LevelLibrary.Entry> _entries = new();
    private TextLabel? _title;
    private TextLabel? _customLabel;

    private sealed record Row(GameObject Root, Button Button, TextLabel Number, TextLabel Name, TextLabel Record, Image[] Stars, WatchPiece Watch);

    /// <summary>
    /// A row's Watch button. It is always there and takes a press on its spot, shown or not: whether
    /// a best run can be watched is not part of a recorded run, so a press there must do the same
    /// to the game either way when the run is replayed.
    /// </summary>
    private sealed record WatchPiece(Button Button, Image Back, TextLabel Label)
    {
        public void Show(bool shown)
        {
            Button.Interactable = shown;
            Back.Color = shown ? WATCH : WATCH.WithAlpha(0f);
            Label.Text = shown ? "Watch" : "";
        }
    }

    /// <summary>The Watch button's colour on a row.</summary>
    private static readonly Color WATCH = new(1f, 1f, 1f, 0.22f);

    /// <summary>The levels whose Watch button shows on the page shown.</summary>
    public IEnumerable<int> Watchable =>
        _custom ? Enumerable.Empty<int>() : Shown.Select(x => x.Level).Where(l => _rows[(l - 1) % ROWS].Watch.Button.Interactable);

    /// <summary>The Watch button of level <paramref name="level"/>'s row on the page shown, or null.</summary>
    public Button? WatchButtonOf(int level) =>
        _custom || level < 1 || (level - 1) / ROWS != _page || !_rows[(level - 1) % ROWS].Root.ActiveSelf ? null : _rows[(level - 1) % ROWS].Watch.Button;

    /// <summary>The button that shows earlier levels.</summary>
    public Button? EarlierButton { get; private set; }

    /// <summary>The button that shows later levels.</summary>
    public Button? LaterButton { get; private set; }

    /// <summary>The button that switches between the campaign's levels and the player's own.</summary>
    public Button? CustomButton { get; private set; }

    /// <summary>The button that opens the new islands: today's and random ones the bots have proven.</summary>
    public Button? NewButton { get; private set; }

    /// <summary>The button that opens the armoury over the page.</summary>
    public Button? ArmouryButton { get; private set; }

    /// <summary>True while the page lists the player's own levels (from <c>levels/</c> in the data folder).</summary>
    public bool ShowsCustomLevels => _custom;

    /// <summary>The button that closes the page.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>The row buttons of the page shown, with the build index each plays.</summary>
    public IEnumerable<(int Level, Button Button)> Shown =>
        _rows.Select((r, i) => (Level: _page * ROWS + i + 1, r)).Where(x => x.r.Root.ActiveSelf).Select(x => (x.Level, x.r.Button));

    /// <summary>The page in the active scene, or null.</summary>
    public static LevelsPage? Current => Engine.Current.FindObjectOfType<LevelsPage>();

    /// <summary>Raised each time a page is opened (the music turns quieter while it shows).</summary>
    public static event Action<LevelsPage>? Opened;

    /// <summary>
    /// Opens the page over the active scene. <paramref name="back"/> runs when it is closed with
    /// its Back button, <paramref name="beforePlay"/> just before a chosen level loads.
    /// </summary>
    public static LevelsPage Open(Action? back = null, Action? beforePlay = null)
    {
        LevelsPage page = Current ?? Build();
        page._back = back;
        page._beforePlay = beforePlay;
        page.GameObject.SetActive(true);
        page.Refresh();
        Opened?.Invoke(page);
        return page;
    }

    /// <summary>Closes the page without choosing.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        Action? back = _back;
        _back = null;
        back?.Invoke();
    }

    /// <summary>
    /// Stars one win earns: three within the par time and the par moves (when the level sets
    /// them), two within twice the par time, one for any other win.
    /// </summary>
    public static int Stars(float seconds, int moves, float parSeconds, int? parMoves)
    {
        if (seconds <= parSeconds && (parMoves is not { } most || moves <= most)) return 3;
        return seconds <= 2f * parSeconds ? 2 : 1;
    }

    /// <summary>
    /// The stars a level's record shows: those its best win earned, none before a win, one at most
    /// for a level won only against the relaxed opponent. A record kept before stars were has its
    /// bests judged as if one win.
    /// </summary>
    public static int Stars(LevelRecord? record, float parSeconds, int? parMoves)
    {
        if (record is not { } r) return 0;
        int stars = r.Stars > 0 ? r.Stars : Stars(r.BestSeconds, r.FewestMoves, parSeconds, parMoves);
        return r.Relaxed ? Math.Min(stars, 1) : stars;
    }

    /// <summary>Shows the page holding level <paramref name="level"/>.</summary>
    public void ShowPageOf(int level)
    {
        _page = Math.Max(0, (level - 1) / ROWS);
        Fill();
    }

    private void Refresh()
    {
        if (_custom)
        {
            ShowCustomLevels(true);
            return;
        }
        _reached = LevelManager.Instance?.HighestLevelReached ?? 1;
        int current = LevelManager.Instance?.CurrentLevel ?? 1;
        ShowPageOf(Math.Clamp(current, 1, _reached));
    }

    /// <summary>Lists the player's own levels (true) or the campaign's (false).</summary>
    public void ShowCustomLevels(bool custom)
    {
        _custom = custom;
        _page = 0;
        if (custom) _entries = Varnhold.Editor.LevelLibrary.List(Engine.DataFolder.Path);
        Fill();
    }

    private void Fill()
    {
        if (_title is not null) _title.Text = _custom ? "CUSTOM LEVELS" : "LEVELS";
        if (_customLabel is not null) _customLabel.Text = _custom ? "Campaign" : "Custom";
        if (_custom)
        {
            FillCustom();
            return;
        }
        int pages = (_reached + ROWS - 1) / ROWS;
        _page = Math.Clamp(_page, 0, Math.Max(0, pages - 1));
        LevelRecords? records = LevelManager.Instance?.Records;
        for (int i = 0; i < _rows.Count; i++)
        {
            int level = _page * ROWS + i + 1;
            Row row = _rows[i];
            row.Root.SetActive(level <= _reached);
            if (level > _reached) continue;
            row.Button.Interactable = true;
            (string name, float par, int? parMoves) = Describe(level);
            LevelRecord? record = records?.Get(level);
            row.Number.Text = level.ToString(CultureInfo.InvariantCulture);
            row.Name.Text = name;
            row.Record.Text = record is { } r
                ? r.BestSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s · " + r.FewestMoves.ToString(CultureInfo.InvariantCulture) + (r.FewestMoves == 1 ? " move" : " moves")
                : NOT_WON;
            if (record is { Relaxed: true }) row.Record.Text += " · relaxed";
            int stars = Stars(record, par, parMoves);
            for (int s = 0; s < row.Stars.Length; s++) row.Stars[s].Color = s < stars ? STAR : NO_STAR;
            row.Watch.Show(record is not null && LevelManager.Instance?.BestRuns?.CanWatch(level) == true);
        }
        int first = _page * ROWS + 1, last = Math.Min(_reached, first + ROWS - 1);
        if (_pageText is not null)
            _pageText.Text = "Levels " + first.ToString(CultureInfo.InvariantCulture) + "–" + last.ToString(CultureInfo.InvariantCulture) +
                             " of " + _reached.ToString(CultureInfo.InvariantCulture) + " reached";
        if (EarlierButton is not null) EarlierButton.Interactable = _page > 0;
        if (LaterButton is not null) LaterButton.Interactable = _page < pages - 1;
    }

    /// <summary>The player's own levels: each with its name, and either that it can be played or why it cannot.</summary>
    private void FillCustom()
    {
        int pages = Math.Max(1, (_entries.Count + ROWS - 1) / ROWS);
        _page = Math.Clamp(_page, 0, pages - 1);
        for (int i = 0; i < _rows.Count; i++)
        {
            int n = _page * ROWS + i;
            Row row = _rows[i];
            row.Root.SetActive(n < _entries.Count);
            if (n >= _entries.Count) continue;
            Varnhold.Editor.LevelLibrary.Entry entry = _entries[n];
            row.Number.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
            row.Name.Text = entry.Name.Length <= 24 ? entry.Name : entry.Name[..23] + "…";
            string why = entry.Problem ?? "";
            int cut = why.IndexOf(": ", StringComparison.Ordinal);
            if (cut >= 0) why = why[(cut + 2)..];
            row.Record.Text = entry.IsPlayable ? "ready to play" : (why.Length <= 40 ? why : why[..39] + "…");
            row.Button.Interactable = entry.IsPlayable;
            foreach (Image star in row.Stars) star.Color = NO_STAR.WithAlpha(0f);
            row.Watch.Show(false);
        }
        if (_pageText is not null)
            _pageText.Text = _entries.Count == 0 ? "None yet: make one with varnhold edit" : _entries.Count.ToString(CultureInfo.InvariantCulture) + " in levels/ of the data folder";
        if (EarlierButton is not null) EarlierButton.Interactable = _page > 0;
        if (LaterButton is not null) LaterButton.Interactable = _page < pages - 1;
    }

    /// <summary>The level's name and par, read once from its file; a level that cannot be read is named by its number.</summary>
    private (string Name, float Par, int? ParMoves) Describe(int level)
    {
        if (_levels.TryGetValue(level, out var known)) return known;
        (string, float, int?) d = ("Level " + level.ToString(CultureInfo.InvariantCulture), new LevelTuning().ParSeconds, null);
        LevelCatalog? catalog = LevelScenes.CatalogOf(Engine);
        if (catalog is not null && level <= catalog.LevelCount)
        {
            try
            {
                LevelDefinition def = catalog.LoadLevel(level);
                d = (def.Name.Length > 0 ? def.Name : d.Item1, def.Tuning.ParSeconds, def.Tuning.ParMoves);
            }
            catch (LevelFileException e)
            {
                Engine.Log.Info("Levels page: level " + level + " cannot be read (" + e.Message + ")");
            }
        }
        _levels[level] = d;
        return d;
    }

    private void Choose(int index)
    {
        if (_custom)
        {
            int n = _page * ROWS + index;
            if (n >= _entries.Count || _entries[n].Level is not { } own) return;
            if (LevelManager.Instance is not { } manager)
            {
                Engine.Log.Info("Level manager does not exist. A level of your own cannot be played");
                return;
            }
            _beforePlay?.Invoke();
            manager.PlayCustomLevel(own);
            return;
        }
        int level = _page * ROWS + index + 1;
        LevelManager? levels = LevelManager.Instance;
        if (levels is null || level > _reached)
        {
            Engine.Log.Info("Level manager does not exist. Level " + level + " cannot be played");
            return;
        }
        _beforePlay?.Invoke();
        levels.ReplayLevel(level);
    }

    private void Watch(int index)
    {
        if (_custom) return;
        int level = _page * ROWS + index + 1;
        LevelManager.Instance?.BestRuns?.Watch(level);
    }

    private static LevelsPage Build()
    {
        // Over the level's screens and the pause screen.
        GameObject root = OverlayPage("LevelsScreen", 110, out Button beside);
        LevelsPage page = root.AddComponent<LevelsPage>();
        // A click beside the card closes the page, as its Back button does; the card takes its own clicks.
        beside.OnClick += page.Close;

        GameObject card = Element(root, "LevelsCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(480f, 840f));
        // At a large interface size the page is made smaller rather than cut, its Back button in sight.
        Varnhold.Level.LevelScreens.Fit(card, 32f);
        Rounded(card, PAGE_CARD, 30f).RaycastTarget = true;
        // The title stands left of the New islands button and the Custom/Campaign switch, so
        // "CUSTOM LEVELS" never runs into them (a title too wide for its place is drawn smaller).
        page._title = Text(Element(card, "Title", new(0f, 0f), new(0f, 0.5f), new(24f, 50f), new(196f, 56f)), "LEVELS", 40f, PAGE_INK,
            TextAlignment.Left, bold: true);
        GameObject custom = Element(card, "LevelsCustomButton", new(1f, 0f), new(1f, 0.5f), new(-20f, 50f), new(110f, 40f));
        Rounded(custom, PAGE_GREY, 18f);
        page._customLabel = Text(Stretch(custom, "Label"), "Custom", 17f, Color.White, TextAlignment.Center, bold: true);
        page.CustomButton = custom.AddComponent<Button>();
        page.CustomButton.OnClick += () => page.ShowCustomLevels(!page._custom);
        GameObject made = Element(card, "LevelsNewButton", new(1f, 0f), new(1f, 0.5f), new(-138f, 50f), new(110f, 40f));
        Rounded(made, PAGE_GREY, 18f);
        Text(Stretch(made, "Label"), "New islands", 17f, Color.White, TextAlignment.Center, bold: true);
        page.NewButton = made.AddComponent<Button>();
        page.NewButton.OnClick += () => NewLevelPage.Open(beforePlay: page._beforePlay);
        page._pageText = Text(Element(card, "PageText", new(0f, 0f), new(0f, 0.5f), new(24f, 94f), new(300f, 28f)), "", 18f, PAGE_INK, TextAlignment.Left);
        GameObject armoury = Element(card, "LevelsArmouryButton", new(1f, 0f), new(1f, 0.5f), new(-20f, 94f), new(110f, 34f));
        Rounded(armoury, PAGE_GREY, 16f);
        Text(Stretch(armoury, "Label"), "Armoury", 17f, Color.White, TextAlignment.Center, bold: true);
        page.ArmouryButton = armoury.AddComponent<Button>();
        page.ArmouryButton.OnClick += () => ArmouryPage.Open();
        for (int i = 0; i < ROWS; i++)
        {
            int index = i;
            GameObject go = Element(card, "LevelRow " + (i + 1), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 150f + i * 74f), new(440f, 64f));
            Rounded(go, PAGE_ROW, 20f);
            TextLabel number = Text(Element(go, "Number", new(0f, 0.5f), new(0f, 0.5f), new(14f, 0f), new(50f, 56f)), "", 26f, Color.White, TextAlignment.Left, bold: true);
            TextLabel name = Text(Element(go, "Name", new(0f, 0.5f), new(0f, 0.5f), new(64f, -12f), new(260f, 30f)), "", 21f, Color.White, TextAlignment.Left, bold: true);
            TextLabel record = Text(Element(go, "Record", new(0f, 0.5f), new(0f, 0.5f), new(64f, 14f), new(260f, 26f)), "", 16f, new Color(1f, 1f, 1f, 0.85f), TextAlignment.Left);
            var stars = new Image[3];
            for (int s = 0; s < 3; s++)
                stars[s] = Element(go, "Star " + (s + 1), new(1f, 0.5f), new(0.5f, 0.5f), new(-88f + s * 32f, -12f), new(24f, 24f))
                    .AddComponent<Image>(im => { im.Shape = ImageShape.Circle; im.Color = NO_STAR; });
            // Under the stars; left out of the keys' and the gamepad's focus order, for the same reason it always takes its press.
            GameObject watch = Element(go, "WatchButton", new(1f, 0.5f), new(0.5f, 0.5f), new(-56f, 15f), new(92f, 24f));
            Image watchBack = Rounded(watch, WATCH, 12f);
            TextLabel watchLabel = Text(Stretch(watch, "Label"), "", 14f, Color.White, TextAlignment.Center, bold: true);
            Button watchButton = watch.AddComponent<Button>(b => b.Focusable = false);
            watchButton.OnClick += () => page.Watch(index);
            Button button = go.AddComponent<Button>();
            button.OnClick += () => page.Choose(index);
            page._rows.Add(new Row(go, button, number, name, record, stars, new WatchPiece(watchButton, watchBack, watchLabel)));
        }
        page.EarlierButton = BottomButton(card, "LevelsEarlierButton", "<", new(-170f, -40f), new(80f, 64f), 28f);
        page.LaterButton = BottomButton(card, "LevelsLaterButton", ">", new(170f, -40f), new(80f, 64f), 28f);
        page.BackButton = BottomButton(card, "LevelsBackButton", "Back", new(0f, -40f), new(200f, 64f), 28f);
        page.EarlierButton.OnClick += () => { page._page--; page.Fill(); };
        page.LaterButton.OnClick += () => { page._page++; page.Fill(); };
        page.BackButton.OnClick += page.Close;
        return page;
    }
}
