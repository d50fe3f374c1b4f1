using System.Globalization;
using System.Numerics;
using Varnhold.Level;
using Varnhold.Looks;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.UI;

/// <summary>
/// The armoury, from the pause screen and the levels page: the coins of the save buy looks
/// (emblems for the army's banners, army colours, themes for the player's own levels), and what
/// is bought is worn from here. Nothing here changes a fight. A look not yet bought asks for a
/// second press before its coins are spent, so a stray click or key never buys anything.
/// </summary>
public sealed class ArmouryPage : Behaviour
{
    /// <summary>Rows the longest list needs: the plain shield and the six emblems.</summary>
    public const int ROWS = 7;

    // The most pieces a swatch is drawn from: an emblem's pieces and the cloth under them.
    private const int SWATCH_PIECES = 8;
    private const float SWATCH_WIDTH = 56f;
    private const float SWATCH_HEIGHT = 40f;
    private const float EMBLEM_SIDE = 34f;

    private static readonly Color GOLD = new(0.95f, 0.76f, 0.20f);
    private static readonly Color CREAM = new(1f, 0.97f, 0.85f);
    private static readonly Color WORN = new(0.16f, 0.55f, 0.32f);

    /// <summary>One line of a list: a look for sale, or one every player has (<see cref="Look"/> null).</summary>
    public sealed record Entry(LookKind Kind, string? Key, string Name, Look? Look);

    private sealed record Row(GameObject Root, Button Button, Image Back, TextLabel Name, TextLabel State, TextLabel Action, Image[] Swatch);

    private readonly List<Row> _rows = new();
    private readonly List<Entry> _shown = new();
    private readonly Dictionary<LookKind, (Button Button, Image Back)> _tabs = new();
    private LookKind _kind = LookKind.Emblem;
    private TextLabel? _coins;
    private TextLabel? _status;
    private Action? _back;
    // The look whose row was pressed once: a second press buys it.
    private string? _armed;

    /// <summary>The button that closes the page.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>The list shown: emblems, colours or themes.</summary>
    public LookKind Kind => _kind;

    /// <summary>The line under the list: what the last press did, or what a press would do.</summary>
    public string Status => _status?.Text ?? "";

    /// <summary>The coins the page says can be spent.</summary>
    public string CoinsText => _coins?.Text ?? "";

    /// <summary>The rows of the list shown, with their buttons.</summary>
    public IEnumerable<(Entry Entry, Button Button)> Shown => _shown.Select((e, i) => (e, _rows[i].Button));

    /// <summary>The tab button of a kind of look.</summary>
    public Button TabButton(LookKind kind) => _tabs[kind].Button;

    /// <summary>The page in the active scene, or null.</summary>
    public static ArmouryPage? Current => Engine.Current.FindObjectOfType<ArmouryPage>();

    /// <summary>Opens the page over the active scene and everything on it; <paramref name="back"/> runs when it is closed.</summary>
    public static ArmouryPage Open(Action? back = null)
    {
        ArmouryPage page = Current ?? Build();
        page._back = back;
        page._armed = null;
        page.GameObject.SetActive(true);
        page.SetStatus("Looks only: nothing here changes a fight.");
        page.Fill();
        return page;
    }

    /// <summary>Closes the page.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        Action? back = _back;
        _back = null;
        back?.Invoke();
    }

    /// <summary>Shows the looks of <paramref name="kind"/>.</summary>
    public void ShowKind(LookKind kind)
    {
        _kind = kind;
        _armed = null;
        Fill();
    }

    /// <summary>The lines of one list, the look every player has first.</summary>
    public static List<Entry> EntriesOf(LookKind kind)
    {
        var list = new List<Entry>();
        switch (kind)
        {
            case LookKind.Emblem: list.Add(new Entry(kind, null, "Plain shield", null)); break;
            case LookKind.Colour: list.Add(new Entry(kind, ArmyColour.Blue.Key, ArmyColour.Blue.Name, null)); break;
            default:
                list.Add(new Entry(kind, null, "Each as it was made", null));
                list.Add(new Entry(kind, LevelTheme.Meadow.Key, LevelTheme.Meadow.ChapterTitle, null));
                break;
        }
        foreach (Look look in LookCatalogue.OfKind(kind)) list.Add(new Entry(kind, look.Key, look.Name, look));
        return list;
    }

    /// <summary>A press on a row: wears a look the player has; a look for sale asks once and is bought on the second press.</summary>
    public void Press(Entry entry)
    {
        if (LevelManager.Instance is not { } levels)
        {
            Engine.Log.Info("Level manager does not exist. The armoury cannot buy or wear anything");
            return;
        }
        Armoury armoury = levels.Armoury;
        if (entry.Look is { } look && !armoury.Owns(look))
        {
            if (_armed != look.Id)
            {
                _armed = look.Id;
                SetStatus(levels.SpendableCoins >= look.Price
                    ? "Buy " + look.Name + " for " + look.Price.ToString(CultureInfo.InvariantCulture) + " coins? Press it again."
                    : "Not enough coins: " + look.Name + " costs " + look.Price.ToString(CultureInfo.InvariantCulture) + ".");
                Fill();
                return;
            }
            _armed = null;
            (bool _, string message) = levels.Buy(look);
            SetStatus(message);
            Fill();
            return;
        }
        _armed = null;
        if (armoury.Worn(entry.Kind) == WornKeyOf(entry)) SetStatus(entry.Name + " is worn.");
        else
        {
            levels.Wear(entry.Kind, entry.Key);
            SetStatus(entry.Kind == LookKind.Theme
                ? entry.Name + ": your own levels are drawn so from their next start."
                : entry.Name + " is worn from the next start of a level.");
        }
        Fill();
    }

    // The worn key as the armoury reports it: null for the look every player has.
    private static string? WornKeyOf(Entry e) => e.Look is null && e.Kind == LookKind.Colour ? null : e.Key;

    private void Fill()
    {
        LevelManager? levels = LevelManager.Instance;
        Armoury? armoury = levels?.Armoury;
        if (_coins is not null) _coins.Text = NumberFormat.General((float)(levels?.SpendableCoins ?? 0));
        foreach ((LookKind kind, (Button _, Image back)) in _tabs) back.Color = kind == _kind ? PAGE_ROW : PAGE_GREY;
        _shown.Clear();
        _shown.AddRange(EntriesOf(_kind));
        SidePalette palette = Engine.Settings.Palette;
        ArmyShades army = (armoury?.Colour ?? ArmyColour.Blue).Under(palette);
        for (int i = 0; i < _rows.Count; i++)
        {
            Row row = _rows[i];
            row.Root.SetActive(i < _shown.Count);
            if (i >= _shown.Count) continue;
            Entry e = _shown[i];
            bool owned = e.Look is null || armoury?.Owns(e.Look) == true;
            bool worn = armoury?.Worn(e.Kind) == WornKeyOf(e);
            row.Name.Text = e.Name;
            row.State.Text = worn ? "worn" : owned ? (e.Look is null ? "every player's" : "yours") : e.Look!.Price.ToString(CultureInfo.InvariantCulture) + " coins";
            row.Action.Text = worn ? "Worn" : owned ? "Wear" : _armed == e.Look!.Id ? "Buy!" : "Buy";
            row.Back.Color = worn ? WORN : PAGE_ROW;
            DrawSwatch(row.Swatch, e, army, palette);
        }
    }

    private static void DrawSwatch(Image[] pieces, Entry e, ArmyShades army, SidePalette palette)
    {
        foreach (Image p in pieces) p.GameObject.SetActive(false);
        switch (e.Kind)
        {
            case LookKind.Emblem:
                Piece(pieces[0], ImageShape.Rectangle, Vector2.Zero, new(SWATCH_WIDTH, SWATCH_HEIGHT), army.Dark);
                if (BannerEmblem.Find(e.Key) is not { } emblem)
                {
                    Piece(pieces[1], ImageShape.Icon, Vector2.Zero, new(EMBLEM_SIDE, EMBLEM_SIDE), Color.White).Icon = "shield";
                    return;
                }
                for (int i = 0; i < emblem.Pieces.Count && i + 1 < pieces.Length; i++)
                {
                    EmblemPiece p = emblem.Pieces[i];
                    Color ink = p.Ink switch { EmblemInk.Gold => GOLD, EmblemInk.Cream => CREAM, _ => army.Dark };
                    Piece(pieces[i + 1], p.Shape == EmblemShape.Disc ? ImageShape.Circle : ImageShape.Rectangle,
                        new((p.X - 0.5f) * EMBLEM_SIDE, (p.Y - 0.5f) * EMBLEM_SIDE), new(p.Width * EMBLEM_SIDE, p.Height * EMBLEM_SIDE), ink);
                }
                return;
            case LookKind.Colour:
                // The pair as it is seen: the colour's dark and light parts beside the opponent's colour under the palette chosen.
                ArmyShades s = (ArmyColour.Find(e.Key) ?? ArmyColour.Blue).Under(palette);
                Piece(pieces[0], ImageShape.Rectangle, new(-14f, 0f), new(28f, SWATCH_HEIGHT), s.Dark);
                Piece(pieces[1], ImageShape.Rectangle, new(14f, 0f), new(28f, SWATCH_HEIGHT), s.Light);
                Piece(pieces[2], ImageShape.Circle, new(20f, -12f), new(14f, 14f), SideColors.EnemyCounter(new Color(0.78f, 0.18f, 0.16f)));
                return;
            default:
                if (LevelTheme.Find(e.Key ?? "") is not { } theme)
                {
                    // Each level's own: a corner of every look.
                    for (int i = 0; i < LevelTheme.All.Count && i < 4; i++)
                        Piece(pieces[i], ImageShape.Rectangle, new((i % 2 - 0.5f) * 28f, (i / 2 - 0.5f) * 20f), new(28f, 20f), LevelTheme.All[i].Grass);
                    return;
                }
                Piece(pieces[0], ImageShape.Rectangle, Vector2.Zero, new(SWATCH_WIDTH, SWATCH_HEIGHT), theme.Sea);
                Piece(pieces[1], ImageShape.Circle, Vector2.Zero, new(42f, 28f), theme.Sand);
                Piece(pieces[2], ImageShape.Circle, Vector2.Zero, new(30f, 18f), theme.Grass);
                return;
        }
    }

    private static Image Piece(Image image, ImageShape shape, Vector2 at, Vector2 size, Color color)
    {
        image.GameObject.SetActive(true);
        image.Shape = shape;
        image.Icon = null;
        image.Color = color;
        UiRect rect = image.GameObject.GetComponent<UiRect>()!;
        rect.Size = size;
        rect.AnchoredPosition = at;
        return image;
    }

    private void SetStatus(string text)
    {
        if (_status is not null) _status.Text = text;
    }

    private static ArmouryPage Build()
    {
        // Over the pause screen and the levels page it may be opened from.
        GameObject root = OverlayPage("ArmouryScreen", 120, out Button beside);
        ArmouryPage page = root.AddComponent<ArmouryPage>();
        beside.OnClick += page.Close;

        GameObject card = Element(root, "ArmouryCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(480f, 840f));
        // At a large interface size the page is made smaller rather than cut, its Back button in sight.
        LevelScreens.Fit(card, 32f);
        Rounded(card, PAGE_CARD, 30f).RaycastTarget = true;
        Text(Element(card, "Title", new(0f, 0f), new(0f, 0.5f), new(24f, 50f), new(260f, 56f)), "ARMOURY", 40f, PAGE_INK, TextAlignment.Left, bold: true);
        GameObject purse = Element(card, "ArmouryCoins", new(1f, 0f), new(1f, 0.5f), new(-20f, 50f), new(160f, 44f));
        Element(purse, "Coin", new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(36f, 36f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Icon;
            i.Icon = "coin";
        });
        page._coins = Text(Element(purse, "Amount", new(0f, 0.5f), new(0f, 0.5f), new(44f, 0f), new(116f, 40f)), "0", 30f, PAGE_INK, TextAlignment.Left, bold: true);
        (LookKind Kind, string Label)[] tabs = { (LookKind.Emblem, "Emblems"), (LookKind.Colour, "Colours"), (LookKind.Theme, "Themes") };
        for (int t = 0; t < tabs.Length; t++)
        {
            LookKind kind = tabs[t].Kind;
            GameObject tab = Element(card, "Armoury" + kind + "Tab", new(0.5f, 0f), new(0.5f, 0.5f), new((t - 1) * 146f, 112f), new(136f, 44f));
            Image back = Rounded(tab, PAGE_GREY, 20f);
            Text(Stretch(tab, "Label"), tabs[t].Label, 20f, Color.White, bold: true);
            Button b = tab.AddComponent<Button>();
            b.OnClick += () => page.ShowKind(kind);
            page._tabs[kind] = (b, back);
        }
        for (int i = 0; i < ROWS; i++)
        {
            int index = i;
            GameObject go = Element(card, "ArmouryRow " + (i + 1), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 180f + i * 70f), new(440f, 62f));
            Image rowBack = Rounded(go, PAGE_ROW, 20f);
            GameObject swatch = Element(go, "Swatch", new(0f, 0.5f), new(0f, 0.5f), new(12f, 0f), new(SWATCH_WIDTH, SWATCH_HEIGHT));
            var pieces = new Image[SWATCH_PIECES];
            for (int p = 0; p < SWATCH_PIECES; p++)
                pieces[p] = Element(swatch, "Piece " + p, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.One).AddComponent<Image>();
            TextLabel name = Text(Element(go, "Name", new(0f, 0.5f), new(0f, 0.5f), new(80f, -11f), new(250f, 30f)), "", 21f, Color.White, TextAlignment.Left, bold: true);
            TextLabel state = Text(Element(go, "State", new(0f, 0.5f), new(0f, 0.5f), new(80f, 14f), new(250f, 24f)), "", 16f, new Color(1f, 1f, 1f, 0.85f), TextAlignment.Left);
            GameObject pill = Element(go, "Action", new(1f, 0.5f), new(1f, 0.5f), new(-12f, 0f), new(80f, 36f));
            Rounded(pill, new Color(1f, 1f, 1f, 0.22f), 16f);
            TextLabel action = Text(Stretch(pill, "Label"), "", 18f, Color.White, bold: true);
            Button button = go.AddComponent<Button>();
            button.OnClick += () =>
            {
                if (index < page._shown.Count) page.Press(page._shown[index]);
            };
            page._rows.Add(new Row(go, button, rowBack, name, state, action, pieces));
        }
        page._status = Text(Element(card, "ArmouryStatus", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 690f), new(440f, 56f)), "", 17f, PAGE_INK);
        page.BackButton = BottomButton(card, "ArmouryBackButton", "Back", new(0f, -40f), new(200f, 64f), 28f);
        page.BackButton.OnClick += page.Close;
        return page;
    }
}
