/*
 * Lays out the menus, the editor panel and the HUD at many window shapes and interface sizes and
 * measures the resulting screen rectangles. Each test builds a fixture, sets the window through
 * Size, opens a page, runs a frame and collects the pieces under a named card. AssertInside then
 * compares them with the window's edges and AssertApart with each other. Both allow half a pixel,
 * so rounding does not count as a fault.
 */
using Varnhold.Desktop;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>Every screen keeps every piece inside the window at any window shape and interface size.</summary>
public class ScreenFitTests
{
    /// <summary>
    /// Pairs six window shapes, from a narrow portrait to an ultrawide one, with four interface
    /// scales, which makes 24 cases for each test that uses it.
    /// </summary>
    public static TheoryData<int, int, float> Sizes()
    {
        var data = new TheoryData<int, int, float>();
        foreach ((int w, int h) in new[] { (360, 640), (540, 960), (1024, 768), (1280, 720), (1920, 1080), (3440, 1440) })
            foreach (float ui in new[] { 0.75f, 1f, 1.5f, 2f })
                data.Add(w, h, ui);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_settings_page_and_the_pause_page_keep_every_control_inside_the_window(int width, int height, float ui)
    {
        using var f = new CanvasFixture();
        Size(f.Engine, width, height, ui);
        var menu = new PauseMenu(f.Engine, f.Engine.Settings);
        // The optional editor button is switched on, as the custom levels button is further down,
        // so that the fuller layout is the one measured.
        menu.ShowEditorButton(true);
        menu.Show();
        f.Engine.RunFrames(1);
        AssertInside(f.Engine, f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, "PauseCard")));
        menu.ShowSettings();
        f.Engine.RunFrames(1);
        List<UiRect> settings = f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, "SettingsCard")).ToList();
        Assert.Contains(settings, r => r.GameObject.Name == "BackButton");
        Assert.Contains(settings, r => r.GameObject.Name == "UiLargerButton");
        AssertInside(f.Engine, settings);
        // Only buttons are compared with each other: a card or a row rightly overlaps what lies on
        // it.
        AssertApart(f.Engine, settings.Where(r => r.GetComponent<Button>() is not null).ToList());

        menu.Hide();
        Varnhold.UI.LevelsPage page = Varnhold.UI.LevelsPage.Open();
        page.ShowCustomLevels(true);
        f.Engine.RunFrames(1);
        List<UiRect> levels = f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, "LevelsCard")).ToList();
        Assert.Contains(levels, r => r.GameObject.Name == "LevelsBackButton");
        AssertInside(f.Engine, levels);
        AssertApart(f.Engine, levels.Where(r => r.GameObject.Name is "Title" or "LevelsCustomButton" or "PageText").ToList());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_armoury_page_keeps_every_list_inside_the_window_with_its_back_button(int width, int height, float ui)
    {
        using var f = new CanvasFixture();
        Size(f.Engine, width, height, ui);
        Varnhold.UI.ArmouryPage page = Varnhold.UI.ArmouryPage.Open();
        foreach (Varnhold.Looks.LookKind kind in Enum.GetValues<Varnhold.Looks.LookKind>())
        {
            // The page is measured again for each kind, since each list brings its own pieces and
            // may need a different amount of room.
            page.ShowKind(kind);
            f.Engine.RunFrames(1);
            List<UiRect> rects = f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, "ArmouryCard")).ToList();
            Assert.Contains(rects, r => r.GameObject.Name == "ArmouryBackButton" && r.GameObject.ActiveInHierarchy);
            AssertInside(f.Engine, rects);
            // AssertApart does not look at whether a piece is active, so hidden buttons have to be
            // left out here.
            AssertApart(f.Engine, rects.Where(r => r.GetComponent<Button>() is not null && r.GameObject.ActiveInHierarchy).ToList());
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_editor_panel_keeps_every_control_inside_the_window(int width, int height, float ui)
    {
        using var f = new CanvasFixture();
        Varnhold.Editor.EditorSession session = Varnhold.Editor.EditorSession.Start(f.Engine, new Varnhold.Editor.LevelEditor(), null, null, now: true);
        session.Leave = () => { };
        // The editor is already running when the window changes size, so this also covers a panel
        // that has to adapt after it was built.
        f.Engine.RunFrames(2);
        Size(f.Engine, width, height, ui);
        List<UiRect> panel = f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, "Panel")).ToList();
        Assert.Contains(panel, r => r.GameObject.Name == "PlayButton");
        AssertInside(f.Engine, panel);
    }

    /// <summary>
    /// A larger interface size shows the settings larger, in a landscape window too, where one
    /// tall column would have to shrink. A portrait window already gives the page its whole width
    /// at 100 %; there 200 % may not show it smaller.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.3f)]
    [InlineData(1920, 1080, 1.3f)]
    [InlineData(3440, 1440, 1.3f)]
    [InlineData(540, 960, 0.99f)]
    public void The_settings_page_grows_with_the_interface_size(int width, int height, float atLeast)
    {
        // Measures the mute button's height in a fresh fixture, so that nothing carries over from
        // one scale to the other. With a factor of 1.3, a row 40 px tall at 100 % must be at least
        // 52 px at 200 %.
        float RowHeight(float ui)
        {
            using var f = new CanvasFixture();
            Size(f.Engine, width, height, ui);
            var menu = new PauseMenu(f.Engine, f.Engine.Settings);
            menu.Show();
            menu.ShowSettings();
            f.Engine.RunFrames(1);
            return menu.MuteButton.GetComponent<UiRect>()!.GetScreenRect().Height;
        }
        float normal = RowHeight(1f), large = RowHeight(2f);
        Assert.True(large >= normal * atLeast, "a row is " + normal + " px tall at 100 % and " + large + " px at 200 %");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_tap_to_play_hint_save_notice_and_end_screens_fit_and_the_hud_pieces_stay_apart(int width, int height, float ui)
    {
        using var f = new CanvasFixture(tutorialText: "Drag from your island toward the next one");
        Size(f.Engine, width, height, ui);
        // The hint and the notice's panel are switched on by hand, so that they are measured
        // together with the HUD without playing up to the moments that show them.
        Find(f.Engine, "TutorialHint", includeInactive: true).SetActive(true);
        Find(Find(f.Engine, "SaveNotice"), "Panel").SetActive(true);
        AssertInside(f.Engine, f.Engine.FindObjectsOfType<UiRect>().Where(r => !Under(r, "Feedback") && !Under(r, "FlyingCoin")));
        AssertApart(f.Engine, new[] { "CoinCounter", "FastButton", "LevelBadge", "BalanceBar", "PauseButton" }.Select(n => Find(f.Engine, n).GetComponent<UiRect>()!).ToList());
        // The pause button is reported by name and lies in the HUD's band.
        var pieces = new List<(string Name, ScreenRect Rect)>();
        Varnhold.UI.ViewLayout.Current!.PieceRects(pieces);
        // Single fails if the pause button is missing from the report or listed twice.
        ScreenRect pause = Assert.Single(pieces, p => p.Name == "pause").Rect;
        Assert.InRange(pause.Bottom, 0f, Varnhold.Level.LevelScreens.TopBandHeight(width, height, ui) + 0.5f);

        foreach (string end in new[] { "WinScreen", "LoseScreen" })
        {
            GameObject screen = Find(f.Engine, end, includeInactive: true);
            // The end screens are shown one at a time and hidden again, so each is measured
            // without the other.
            screen.SetActive(true);
            AssertInside(f.Engine, f.Engine.FindObjectsOfType<UiRect>().Where(r => Under(r, end)));
            screen.SetActive(false);
        }
    }

    /// <summary>
    /// Sets the window and the scale, then runs a frame so the layout can take them up. Rectangles
    /// read before that frame could still belong to the old size.
    /// </summary>
    private static void Size(Engine engine, int width, int height, float ui)
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        engine.Settings.UiScale = ui;
        engine.RunFrames(1);
    }

    /// <summary>
    /// Walks up the parents starting with the piece itself, so the named card counts as being under
    /// its own name.
    /// </summary>
    private static bool Under(UiRect r, string name)
    {
        for (Transform? t = r.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Searches the loaded scenes root by root and returns the first match. A missing name throws,
    /// so a renamed piece fails the test with its name instead of a null reference later.
    /// </summary>
    private static GameObject Find(Engine engine, string name, bool includeInactive = false)
    {
        foreach (Scene s in engine.Scenes.LoadedScenes)
            foreach (GameObject root in s.RootObjects)
                if (Find(root.Transform, name, includeInactive) is { } found) return found;
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Finds inactive objects too, which the notice's panel needs before it is switched on.
    /// </summary>
    private static GameObject Find(GameObject under, string name) =>
        Find(under.Transform, name, includeInactive: true) ?? throw new InvalidOperationException("no " + name + " under " + under.Name);

    /// <summary>
    /// Depth first, an object before its children, null when nothing matches. Without
    /// includeInactive an inactive object ends the search of its whole branch, so an active child
    /// under a hidden parent is not found.
    /// </summary>
    private static GameObject? Find(Transform t, string name, bool includeInactive)
    {
        if (!includeInactive && !t.GameObject.ActiveSelf) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (Transform c in t.Children)
            if (Find(c, name, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Gathers all the pieces that stick out before failing, so one run names them all.
    /// </summary>
    private static void AssertInside(Engine engine, IEnumerable<UiRect> rects)
    {
        var cut = new List<string>();
        int seen = 0;
        foreach (UiRect r in rects)
        {
            // Hidden pieces are skipped, and so is whatever belongs to a world panel, which is not
            // bound to the window's edges.
            if (!r.GameObject.ActiveInHierarchy || r.GetComponentInParent<WorldPanel>() is not null) continue;
            seen++;
            ScreenRect s = r.GetScreenRect();
            if (s.Left < -0.5f || s.Top < -0.5f || s.Right > engine.Screen.Width + 0.5f || s.Bottom > engine.Screen.Height + 0.5f)
                cut.Add(r.GameObject.Name + " " + s);
        }
        // Without this a misspelt card name would select nothing and the test would pass
        // unnoticed.
        Assert.True(seen > 0);
        Assert.True(cut.Count == 0, "cut by the window: " + string.Join(", ", cut));
    }

    /// <summary>
    /// Compares each pair once; fewer than two pieces pass without a comparison.
    /// </summary>
    private static void AssertApart(Engine engine, List<UiRect> rects)
    {
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                ScreenRect a = rects[i].GetScreenRect(), b = rects[j].GetScreenRect();
                // Two pieces overlap only if they do so on both axes by more than half a pixel. If
                // a ends at 100.4 and b starts at 100, then 100 < 99.9 is false and they count as
                // apart.
                bool overlap = a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Top < b.Bottom - 0.5f && b.Top < a.Bottom - 0.5f;
                Assert.False(overlap, rects[i].GameObject.Name + " " + a + " overlaps " + rects[j].GameObject.Name + " " + b);
            }
    }
}
