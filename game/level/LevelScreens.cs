using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;
using Varnhold.UI;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Level;

/// <summary>
/// Builds a level's canvas: the HUD (coin counter, level number, balance bar), the tap-to-play
/// screen, an optional tutorial hint, the hint panel, the flying coin and the win and lose
/// screens, and gives them to the screen manager. Laid out for a 540 × 960 canvas with y down;
/// every piece is tied to a corner, an edge or the middle, so a landscape window keeps it in place.
/// </summary>
public static class LevelScreens
{
    /// <summary>The player's side on screen: the blue of the army's islands.</summary>
    public static readonly Color ALLY_COLOR = new(0.17f, 0.47f, 0.87f);

    /// <summary>The opponent's side on screen: the red of the enemy's islands.</summary>
    public static readonly Color ENEMY_COLOR = new(0.86f, 0.24f, 0.2f);

    private static readonly Color Gold = new(1f, 0.78f, 0.16f);
    private static readonly Color DarkGold = new(0.78f, 0.5f, 0.05f);
    private static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    private static readonly Color Pill = new(0.05f, 0.07f, 0.12f, 0.92f);
    private static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.6f);
    private static readonly Color Card = new(0.98f, 0.97f, 0.94f);
    private static readonly Color NextGreen = new(0.2f, 0.7f, 0.36f);
    private static readonly Color RetryOrange = new(0.96f, 0.55f, 0.16f);

    /// <summary>The call to start on the tap-to-play screen, in a desktop's words, with the key that does the same.</summary>
    public const string CLICK_TO_PLAY = "Click to play (Enter)";

    /// <summary>Height of the HUD's band along the top, in design pixels: the coin counter, the level badge and the balance bar below them.</summary>
    public const float HUD_BAND_HEIGHT = 140f;

    /// <summary>The band's height once the balance bar has moved up beside the counter and the badge.</summary>
    public const float ONE_ROW_BAND_HEIGHT = 80f;

    /// <summary>Seconds the chapter's title shows on the tap-to-play screen before it fades.</summary>
    public const float CHAPTER_CARD_SECONDS = 3f;

    /// <summary>Seconds the chapter's title takes to fade.</summary>
    public const float CHAPTER_CARD_FADE = 0.8f;

    /// <summary>Side of the HUD's round pause button, in design pixels.</summary>
    public const float PAUSE_SIZE = 60f;

    /// <summary>Where the fast-march toggle starts, beside the coin counter, and how wide it is, in the HUD band's pixels.</summary>
    public const float FAST_LEFT = 204f, FAST_SIZE = 76f;

    /// <summary>How far the pause button's right edge stands from the band's: left of the level badge, 12 apart.</summary>
    public const float PAUSE_FROM_RIGHT = 16f + 140f + 12f;

    /// <summary>Height of the tap-to-play band along the bottom, in design pixels.</summary>
    public const float TAP_BAND_HEIGHT = 236f;

    /// <summary>
    /// Makes the canvas in the active scene and hands its pieces to the scene's screen manager
    /// (made if the scene has none). <paramref name="tuning"/>
    /// gives the coin's flight time; <paramref name="startFill"/> is the bar's fill before play
    /// (the enemy's share of the starting armies); a <paramref name="tutorialText"/> adds a hint
    /// that shows once play starts and goes at the first press.
    /// </summary>
    /// <remarks>A <paramref name="chapterCard"/> shows on the tap-to-play screen, below the HUD: the title of the chapter the level begins.</remarks>
    public static CanvasManager Build(Engine engine, LevelTuning tuning, float startFill, string? tutorialText = null, string levelName = "",
                                      string chapterCard = "")
    {
        var root = new GameObject(engine, "Canvas");
        // The whole design size always fits in the window, whatever its shape.
        root.AddComponent<Canvas>(c => c.FitInside = true);
        ViewLayout view = engine.FindObjectOfType<ViewLayout>() ?? new GameObject(engine, "ViewLayout").AddComponent<ViewLayout>();

        UIHudController hud = BuildHud(root, view, startFill, out GameObject hudCoin);
        UITTPController ttp = BuildTapToPlay(root, view, tutorialText, levelName, chapterCard);
        // Over the tap-to-play screen, which is one button the size of the window: the HUD's
        // pause button is pressed before it, there too. What follows (the coin's flight, the end
        // screens, the save notice) still lies over the HUD.
        hud.Transform.SetAsLastSibling();
        UITutorialController tutorial = new GameObject(engine, "Tutorial", root.Transform).AddComponent<UITutorialController>();
        UIFeedbackController feedback = BuildFeedback(root);
        GameObject flyingCoin = BuildFlyingCoin(root);
        UIWinController win = BuildWin(root, levelName);
        UILoseController lose = BuildLose(root);
        UISaveNoticeController.Build(root);

        CanvasManager c = CanvasManager.Instance;
        c.UIWinController = win;
        c.UIHudController = hud;
        c.UILoseController = lose;
        c.UITTPController = ttp;
        c.UITutorialController = tutorial;
        c.UIFeedbackController = feedback;
        // A critically damped flight covers its way in about three smooth times, so a coin takes
        // about the level's flight time to reach the counter.
        c.CoinSpeed = tuning.CoinFlightTime / 3f;
        c.CoinToMove = flyingCoin;
        c.CoinMovePosition = hudCoin;
        return c;
    }

    private static UIHudController BuildHud(GameObject root, ViewLayout view, float startFill, out GameObject coinIcon)
    {
        GameObject hud = Stretch(root, "Hud");
        CanvasGroup group = hud.AddComponent<CanvasGroup>();
        // The HUD's own band along the top: as wide as the window, scaled down when the window
        // (at a large interface size) is narrower than the pieces need.
        GameObject strip = Element(hud, "HudBand", new(0f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, HUD_BAND_HEIGHT));
        UiRect stripRect = strip.GetComponent<UiRect>()!;
        stripRect.AnchorMax = new(1f, 0f);
        stripRect.FitSize = new(Canvas.DEFAULT_REFERENCE_RESOLUTION.X, HUD_BAND_HEIGHT);

        GameObject counter = Element(strip, "CoinCounter", new(0f, 0f), new(0f, 0f), new(16f, 16f), new(176f, 60f));
        Rounded(counter, Pill, 30f);
        GameObject icon = Element(counter, "CoinIcon", new(0f, 0.5f), new(0.5f, 0.5f), new(32f, 0f), new(46f, 46f));
        Icon(icon, "coin", Gold);
        icon.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("hudcoin"));
        coinIcon = icon;
        GameObject coinText = Element(counter, "CoinText", new(0f, 0.5f), new(0f, 0.5f), new(64f, 0f), new(104f, 52f));
        Text(coinText, "0", 30f, Color.White, TextAlignment.Left, bold: true);

        // The fast-march toggle sits beside the coins, well away from the level badge's side.
        GameObject fast = Element(strip, "FastButton", new(0f, 0f), new(0f, 0f), new(FAST_LEFT, 16f), new(FAST_SIZE, 60f));
        Image fastBack = Rounded(fast, Pill, 30f);
        Text(Stretch(fast, "Label"), FastMarchButton.LABEL, 26f, Color.White, TextAlignment.Center, bold: true);
        // Not a stop for the keys' and the pad's focus: in play they aim orders, and F or the shoulder button is their way to it.
        fast.AddComponent<Button>(b => b.Focusable = false);
        fast.AddComponent<FastMarchButton>(b => b.Back = fastBack);

        GameObject badge = Element(strip, "LevelBadge", new(1f, 0f), new(1f, 0f), new(-16f, 16f), new(140f, 60f));
        Rounded(badge, Pill, 30f);
        TextLabel caption = Text(Element(badge, "LevelCaption", new(0f, 0.5f), new(0f, 0.5f), new(18f, 0f), new(64f, 40f)),
            "LEVEL", 17f, new Color(1f, 1f, 1f, 0.75f), TextAlignment.Left, bold: true);
        TextLabel levelText = Text(Element(badge, "LevelText", new(1f, 0.5f), new(1f, 0.5f), new(-18f, 0f), new(56f, 52f)),
            "1", 30f, Color.White, TextAlignment.Right, bold: true);

        GameObject pause = Element(strip, "PauseButton", new(1f, 0f), new(1f, 0f), new(-PAUSE_FROM_RIGHT, 16f), new(PAUSE_SIZE, PAUSE_SIZE));
        Rounded(pause, Pill, PAUSE_SIZE / 2f);
        foreach (float x in new[] { -9f, 9f })
            Rounded(Element(pause, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0f), new(10f, 28f)), Color.White, 3f);
        Button pauseButton = pause.AddComponent<Button>();
        // A HUD button, not a stop of the menus' focus ring; Escape does the same from the keys.
        pauseButton.Focusable = false;
        pauseButton.OnClick += PauseRequests.Request;

        // The bar shows the enemy's share of all soldiers: red grows in from the enemy's end.
        GameObject bar = Element(strip, "BalanceBar", new(0.5f, 0f), new(0.5f, 0f), new(0f, 100f), new(ViewLayout.BAR_WIDTH, 26f));
        Rounded(Stretch(bar, "BarBack"), SideColors.Ally, 13f);
        Image fill = Rounded(Stretch(bar, "BarFill"), SideColors.Enemy, 13f);
        fill.SetFill(FillMethod.Horizontal, FillOrigin.Right, startFill);
        SideBadge(bar, "AllyBadge", 0f, "shield", SideColors.Ally);
        SideBadge(bar, "EnemyBadge", 1f, "spike", SideColors.Enemy);
        view.AddPiece("coins", counter);
        view.AddPiece("fast", fast);
        view.AddPiece("level", badge);
        view.AddPiece("balance", bar);
        view.AddPiece("pause", pause);
        view.HudBand = strip;
        view.PauseButton = pause;
        view.HudBar = bar;

        return hud.AddComponent<UIHudController>(h =>
        {
            h.CanvasGroup = group;
            h.CoinImageGO = icon;
            h.CoinTextGO = coinText;
            h.FillImage = fill;
            h.LevelText = levelText;
            h.LevelCaption = caption;
        });
    }

    private static void SideBadge(GameObject bar, string name, float side, string icon, Color color)
    {
        GameObject badge = Element(bar, name, new(side, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(48f, 48f));
        Image disc = badge.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = Color.White;
        Icon(Element(badge, "Icon", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(32f, 32f)), icon, color);
    }

    private static UITTPController BuildTapToPlay(GameObject root, ViewLayout view, string? tutorialText, string levelName, string chapterCard)
    {
        // Buttons are named for what they do ("Play…", "Next…", "Retry…"): scripts tap them by name.
        GameObject screen = Stretch(root, "PlayScreen");
        Button button = screen.AddComponent<Button>();
        // The whole screen is the button: Enter and the gamepad press it without a ring round the window.
        button.Focusable = false;

        GameObject band = Element(screen, "Band", new(0f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, TAP_BAND_HEIGHT));
        band.GetComponent<UiRect>()!.AnchorMax = new(1f, 1f);
        // Dark enough that the sea's white wave lines do not read as strokes through its text.
        band.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.1f, 0.88f);
        view.AddPiece("tapToPlay", band);
        TextLabel level = Text(Element(screen, "LevelLabel", new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -196f), new(500f, 72f)),
            "Level: 1", 52f, Color.White, TextAlignment.Center, bold: true);
        if (levelName.Length > 0)
            Text(Element(screen, "LevelName", new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -150f), new(500f, 32f)),
                levelName, 24f, new Color(1f, 1f, 1f, 0.9f), TextAlignment.Center, bold: true);
        if (chapterCard.Length > 0)
        {
            GameObject card = Element(screen, "ChapterCard", new(0.5f, 0f), new(0.5f, 0f), new(0f, HUD_BAND_HEIGHT + 16f), new(460f, 64f));
            Rounded(card, Pill, 32f);
            Text(Stretch(card, "ChapterTitle"), chapterCard, 28f, Gold, TextAlignment.Center, bold: true);
            // It names the chapter and then clears the view of the islands it lies over.
            card.AddComponent<CanvasGroup>().DoFade(0f, CHAPTER_CARD_FADE).SetDelay(CHAPTER_CARD_SECONDS);
        }
        Icon(Element(screen, "TapArrow", new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -116f), new(36f, 36f)), "arrow", Gold);
        Text(Element(screen, "TapText", new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -78f), new(500f, 52f)),
            CLICK_TO_PLAY, 38f, Gold, TextAlignment.Center, bold: true);
        Text(Element(screen, "HowTo", new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -34f), new(520f, 34f)),
            "Press, drag toward an island, let go", 21f, new Color(1f, 1f, 1f, 0.85f), TextAlignment.Center);

        FitPieces(screen, 20f);

        GameObject? hint = null;
        if (tutorialText is not null)
        {
            // Under the HUD, clear of the player's island at the bottom of the gameplay view.
            hint = Element(root, "TutorialHint", new(0.5f, 0f), new(0.5f, 0f), new(0f, 150f), new(480f, 64f));
            Rounded(hint, Pill, 32f);
            Icon(Element(hint, "Arrow", new(0f, 0.5f), new(0.5f, 0.5f), new(34f, 0f), new(34f, 34f)), "arrow", Gold);
            Text(Element(hint, "Text", new(0f, 0.5f), new(0f, 0.5f), new(62f, 0f), new(400f, 50f)),
                tutorialText, 21f, Color.White, TextAlignment.Left);
            Fit(hint, 40f);
            view.AddFloating("hint", hint);
            hint.AddComponent<Tutorial>();
            hint.SetActive(false);
        }

        return screen.AddComponent<UITTPController>(t =>
        {
            t.TTPButton = button;
            t.CurrentLevelText = level;
            t.TutorialTemp = hint;
        });
    }

    private static UIFeedbackController BuildFeedback(GameObject root)
    {
        // The animator slides the panel from below the screen up to where it is placed here.
        GameObject holder = Element(root, "Feedback", new(0.5f, 1f), new(0.5f, 1f), new(0f, -36f), new(520f, 84f));
        Fit(holder, 20f);
        GameObject panel = Stretch(holder, "Panel");
        Rounded(panel, new Color(0.08f, 0.09f, 0.13f, 0.88f), 22f);
        GameObject stripe = Element(panel, "Stripe", new(0f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(8f, 56f));
        Rounded(stripe, RetryOrange, 4f);
        TextLabel text = Text(Element(panel, "Text", new(0f, 0.5f), new(0f, 0.5f), new(28f, 0f), new(484f, 70f)),
            "", 18f, Color.White, TextAlignment.Left, bold: true);
        panel.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("hint"));
        return holder.AddComponent<UIFeedbackController>(f => f.FeedbackText = text);
    }

    private static GameObject BuildFlyingCoin(GameObject root)
    {
        GameObject coin = Element(root, "FlyingCoin", new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 40f));
        Icon(coin, "coin", Gold);
        coin.SetActive(false);
        return coin;
    }

    private static UIWinController BuildWin(GameObject root, string levelName)
    {
        GameObject screen = EndScreen(root, "WinScreen", out CanvasGroup group, out GameObject card);
        Text(Element(card, "Title", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 58f), new(400f, 70f)),
            "VICTORY!", 54f, DarkGold, TextAlignment.Center, bold: true);
        TextLabel won = Text(Element(card, "WonText", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 106f), new(400f, 32f)),
            "", 22f, Ink, TextAlignment.Center);
        Icon(Element(card, "Shield", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 156f), new(56f, 56f)), "shield", SideColors.Ally);
        TextLabel upNext = Text(Element(card, "UpNext", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 200f), new(400f, 24f)),
            UIWinController.UP_NEXT, 17f, new Color(Ink.R, Ink.G, Ink.B, 0.7f), TextAlignment.Center, bold: true);
        TextLabel next = Text(Element(card, "NextLevelText", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 232f), new(400f, 44f)),
            "Level: ", 34f, Ink, TextAlignment.Center, bold: true);
        GameObject moneyCoin = Element(card, "MoneyCoin", new(0.5f, 0f), new(0.5f, 0.5f), new(-54f, 290f), new(50f, 50f));
        Icon(moneyCoin, "coin", Gold);
        TextLabel money = Text(Element(card, "MoneyText", new(0.5f, 0f), new(0f, 0.5f), new(-20f, 290f), new(170f, 56f)),
            "+0", 40f, DarkGold, TextAlignment.Left, bold: true);
        Button button = EndButton(card, "NextButton", "NEXT", NextGreen);
        // NEXT shares its row with the levels button, which sits to its left.
        button.GetComponent<UiRect>()!.Size = new Vector2(220f, 78f);
        button.Transform.LocalPosition = new Vector3(80f, -36f, 0f);
        GameObject levels = Element(card, "LevelsButton", new(0.5f, 1f), new(0.5f, 1f), new(-122f, -45f), new(140f, 60f));
        Rounded(levels, new Color(Ink.R, Ink.G, Ink.B, 0.12f), 30f);
        TextLabel levelsLabel = Text(Stretch(levels, "Label"), "LEVELS", 22f, Ink, TextAlignment.Center, bold: true);
        Button levelsButton = levels.AddComponent<Button>();
        // Beside the shield, offered when the win is the level's new best time.
        GameObject watch = Element(card, "WatchButton", new(0.5f, 0f), new(0.5f, 0.5f), new(122f, 156f), new(124f, 38f));
        Rounded(watch, new Color(Ink.R, Ink.G, Ink.B, 0.12f), 19f);
        Text(Stretch(watch, "Label"), "WATCH", 18f, Ink, TextAlignment.Center, bold: true);
        Button watchButton = watch.AddComponent<Button>(b => b.Focusable = false);
        watch.SetActive(false);
        return screen.AddComponent<UIWinController>(w =>
        {
            w.LevelsButton = levelsButton;
            w.WatchButton = watchButton;
            w.NextLevelText = next;
            w.WonLevelText = won;
            w.LevelName = levelName;
            w.NextLevelButton = button;
            w.CanvasGroup = group;
            w.MoneyText = money;
            w.UpNextText = upNext;
            w.MoneyCoin = moneyCoin;
            w.NextButtonLabel = button.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);
            w.LevelsButtonLabel = levelsLabel;
        });
    }

    private static UILoseController BuildLose(GameObject root)
    {
        GameObject screen = EndScreen(root, "LoseScreen", out CanvasGroup group, out GameObject card);
        Text(Element(card, "Title", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 62f), new(400f, 70f)),
            "DEFEAT", 54f, SideColors.Enemy, TextAlignment.Center, bold: true);
        Icon(Element(card, "Spike", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 150f), new(80f, 80f)), "spike", SideColors.Enemy);
        TextLabel message = Text(Element(card, "Message", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 236f), new(400f, 70f)),
            UILoseController.ARMY_FELL, 28f, Ink, TextAlignment.Center);
        Button button = EndButton(card, "RetryButton", "RETRY", RetryOrange);
        // The offer sits under the card's message, above RETRY, and is shown only when it is made.
        GameObject relaxed = Element(card, "RelaxedButton", new(0.5f, 1f), new(0.5f, 1f), new(0f, -124f), new(260f, 52f));
        Rounded(relaxed, new Color(Ink.R, Ink.G, Ink.B, 0.12f), 26f);
        Text(Stretch(relaxed, "Label"), "Try it relaxed", 24f, Ink, TextAlignment.Center, bold: true);
        Button relaxedButton = relaxed.AddComponent<Button>();
        relaxed.SetActive(false);
        return screen.AddComponent<UILoseController>(l =>
        {
            l.RelaxedButton = relaxedButton;
            l.CanvasGroup = group;
            l.RetryButton = button;
            l.MessageText = message;
        });
    }

    /// <summary>A dimmed, press-catching backdrop with a card in the middle; hidden and clear until its screen is entered.</summary>
    private static GameObject EndScreen(GameObject root, string name, out CanvasGroup group, out GameObject card)
    {
        GameObject screen = Stretch(root, name);
        group = screen.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        Image dim = Stretch(screen, "Dim").AddComponent<Image>();
        dim.Color = Dim;
        dim.RaycastTarget = true; // the sea under the screen must not take orders any more
        card = Element(screen, "Card", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(420f, 460f));
        Fit(card, 32f);
        Rounded(card, Card, 30f);
        screen.SetActive(false);
        return screen;
    }

    private static Button EndButton(GameObject card, string name, string label, Color color)
    {
        GameObject go = Element(card, name, new(0.5f, 1f), new(0.5f, 1f), new(0f, -36f), new(260f, 78f));
        Rounded(go, color, 39f);
        Text(Stretch(go, "Label"), label, 36f, Color.White, TextAlignment.Center, bold: true);
        return go.AddComponent<Button>();
    }

    /// <summary>Height in pixels of the HUD's band along the top of a window of this size at this interface size.</summary>
    public static float TopBandHeight(int width, int height, float uiScale)
    {
        (float scale, float fit, bool oneRow) = Hud(width, height, uiScale);
        return (oneRow ? ONE_ROW_BAND_HEIGHT : HUD_BAND_HEIGHT) * scale * fit;
    }

    /// <summary>Height in pixels of the tap-to-play band along the bottom.</summary>
    public static float BottomBandHeight(int width, int height, float uiScale) => TAP_BAND_HEIGHT * Hud(width, height, uiScale).scale;

    private static (float scale, float fit, bool oneRow) Hud(int width, int height, float uiScale)
    {
        Vector2 design = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        float scale = MathF.Min(width / design.X, height / design.Y) * uiScale;
        if (!(scale > 0f)) return (1f, 1f, false);
        float canvasWidth = width / scale, canvasHeight = height / scale;
        float fit = Math.Clamp(MathF.Min(canvasWidth / design.X, canvasHeight / HUD_BAND_HEIGHT), 0.01f, 1f);
        return (scale, fit, fit >= 1f && canvasWidth >= ViewLayout.ONE_ROW_WIDTH);
    }

    /// <summary>Lets every piece of fixed size directly under <paramref name="parent"/> shrink to the window (<see cref="Fit"/>).</summary>
    internal static void FitPieces(GameObject parent, float room)
    {
        foreach (Transform child in parent.Transform.Children)
            if (child.GameObject.GetComponent<UiRect>() is { } r && r.AnchorMin == r.AnchorMax) Fit(child.GameObject, room);
    }

    /// <summary>Lets a piece shrink, keeping its shape, where the window leaves it less than its size plus <paramref name="room"/>.</summary>
    internal static void Fit(GameObject go, float room)
    {
        UiRect r = go.GetComponent<UiRect>()!;
        r.FitSize = r.Size + new Vector2(room, room);
    }

    private static Image Icon(GameObject go, string icon, Color color) => go.AddComponent<Image>(i =>
    {
        i.Shape = ImageShape.Icon;
        i.Icon = icon;
        i.Color = color;
    });
}
