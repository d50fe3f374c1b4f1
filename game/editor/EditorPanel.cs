using System.Globalization;
using System.Numerics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Editor;

/// <summary>
/// The editor's side panel and the lines beside it: the selected island's values, the level's
/// own, the actions, the bot's verdict and every rule the level breaks, a status line along the
/// bottom and the keys along the top. Its texts are read again every frame from the level as
/// the game reads it.
/// </summary>
internal sealed class EditorPanel
{
    public const float WIDTH = 380f;
    // Six lines keep the panel within about a tenth of a 720-high window at 100 %, so it is shrunk
    // little; more problems than fit end in "…".
    private const int PROBLEM_LINES = 6;
    private const int LINE_CHARACTERS = 50;

    public static readonly Color INK = new(0.93f, 0.95f, 0.98f);
    public static readonly Color DIM_INK = new(0.72f, 0.77f, 0.86f);
    public static readonly Color BACKGROUND = new(0.07f, 0.1f, 0.17f, 0.94f);
    public static readonly Color WARN = new(1f, 0.55f, 0.45f);
    private static readonly Color GOOD = new(0.55f, 0.9f, 0.55f);

    private readonly EditorView _view;
    private readonly List<(TextLabel label, Func<string> text)> _texts = new();
    private readonly List<TextLabel> _problemLines = new();
    private readonly TextLabel _status;

    public EditorPanel(EditorView view, GameObject canvas)
    {
        _view = view;
        GameObject panel = Element(canvas, "Panel", new(1f, 0f), new(1f, 0f), Vector2.Zero, new(WIDTH, 720f));
        panel.AddComponent<Image>(i => { i.Color = BACKGROUND; i.RaycastTarget = true; });
        float y = Lines(panel);
        // The panel is as tall as its lines. At a large interface size or in a small window it is
        // made smaller, from its top right corner, rather than cut: every button (Back to game
        // among them) and every problem line stays in sight.
        UiRect panelRect = panel.GetComponent<UiRect>()!;
        panelRect.Size = new Vector2(WIDTH, MathF.Max(720f, y + 12f));
        panelRect.FitSize = panelRect.Size;
        // The status line along the bottom and the keys along the top span the room left of the
        // panel; a line too long for it is drawn smaller.
        GameObject status = Element(canvas, "Status", new(0f, 1f), new(0f, 0.5f), new(12f, -20f), new(-(WIDTH + 24f), 24f));
        status.GetComponent<UiRect>()!.AnchorMax = new(1f, 1f);
        _status = Text(status, "", 15f, INK, TextAlignment.Left);
        GameObject keys = Element(canvas, "Keys", new(0f, 0f), new(0f, 0.5f), new(12f, 16f), new(-(WIDTH + 24f), 22f));
        keys.GetComponent<UiRect>()!.AnchorMax = new(1f, 0f);
        Text(keys, "Drag islands (Alt: off the grid)  N add  Del delete  Ctrl+Z/Y undo/redo  Ctrl+S save  F5 play, Esc back  Click a name to type it", 13f, DIM_INK, TextAlignment.Left);
        Question = new EditorQuestion(view, canvas, this);
    }

    /// <summary>The question about unsaved work, over the whole view.</summary>
    public EditorQuestion Question { get; }

    /// <summary>The panel's lines from the top, each reading what it shows from the level; returns the height they take.</summary>
    private float Lines(GameObject panel)
    {
        EditorView v = _view;
        EditorActions act = v.Actions;
        NameEntry entry = v.Entry;
        float y = 24f;
        Line(panel, "Title", ref y, () => "LEVEL EDITOR", 22f, INK, bold: true);
        Line(panel, "File", ref y, () => "File: " + Short(v.Session.SavePath ?? "(none: cannot save)", 40), 14f, DIM_INK);
        Row(panel, ref y, ("NameButton", () => "Name: " + entry.Field(NameEntry.Target.Name, v.Level?.Name is { Length: > 0 } n ? n : "(none)"), 352f,
            () => entry.Begin(NameEntry.Target.Name)));
        Line(panel, "Armies", ref y, () => "Armies: you " + (v.Level?.AllyArmy ?? 0) + ", opponent " + (v.Level?.EnemyArmy ?? 0) +
                                          (v.Editor.ArmiesFollow ? " (follow the islands)" : ""), 15f, INK);
        y += 6f;
        Row(panel, ref y, ("IdButton", () => v.Selected is null ? "No island selected (click one)" : "Island id: " + entry.Field(NameEntry.Target.Id, v.Selected), 352f,
            () => entry.Begin(NameEntry.Target.Id)));
        Row(panel, ref y, ("OwnerButton", () => "Owner: " + (v.SelectedIsland?.Owner.ToString() ?? "?"), 230f, act.CycleOwner),
            ("BaseButton", () => v.SelectedIsland?.IsBase == true ? "Base: yes" : "Base: no", 110f, act.ToggleBase));
        Stepper(panel, ref y, "Soldiers", () => "Soldiers " + (v.SelectedIsland?.Soldiers ?? 0), () => act.StepSoldiers(-1), () => act.StepSoldiers(1));
        Stepper(panel, ref y, "Size", () => "Size " + Num(v.SelectedIsland?.Size ?? 1f), () => act.StepSize(-0.1f), () => act.StepSize(0.1f));
        Row(panel, ref y, ("AddButton", () => "Add (N)", 110f, act.AddAtCentre), ("CopyButton", () => "Copy (Ctrl+C)", 130f, act.CopySelected),
            ("DeleteButton", () => "Delete", 90f, act.DeleteSelected));
        y += 6f;
        Line(panel, "TuningTitle", ref y, () => "Level values", 17f, INK, bold: true);
        Stepper(panel, ref y, "AiDelay", () => "Opponent waits " + Num(v.Tuning.AiDelay) + " s",
            () => act.StepTuning(LevelKeys.AI_DELAY, t => t.AiDelay, -0.5f, 0f), () => act.StepTuning(LevelKeys.AI_DELAY, t => t.AiDelay, 0.5f, 0f));
        Stepper(panel, ref y, "SoldierSpeed", () => "Soldier speed " + Num(v.Tuning.SoldierSpeed),
            () => act.StepTuning(LevelKeys.SOLDIER_SPEED, t => t.SoldierSpeed, -0.5f, 0.5f), () => act.StepTuning(LevelKeys.SOLDIER_SPEED, t => t.SoldierSpeed, 0.5f, 0.5f));
        y += 6f;
        Row(panel, ref y, ("UndoButton", () => "Undo", 80f, act.Undo), ("RedoButton", () => "Redo", 80f, act.Redo),
            ("SaveButton", () => "Save", 80f, act.Save), ("PlayButton", () => "Play (F5)", 100f, act.Play));
        if (v.Session.Leave is null) Row(panel, ref y, ("JudgeButton", () => "Ask the bot", 160f, act.AskBot), ("FrameButton", () => "Frame (F)", 120f, v.Frame));
        else Row(panel, ref y, ("JudgeButton", () => "Ask the bot", 120f, act.AskBot), ("FrameButton", () => "Frame (F)", 100f, v.Frame),
            ("BackToGameButton", () => "Back to game", 116f, () => v.Session.RequestLeave(v.Session.Close)));
        Line(panel, "Verdict", ref y, () => act.Verdict.Split("; ")[0], 14f, GOOD);
        Line(panel, "IdleVerdict", ref y, () => act.Verdict.Contains("; ") ? Upper(act.Verdict.Split("; ")[1]) : "", 14f, GOOD);
        y += 4f;
        Line(panel, "ProblemsTitle", ref y, () => v.Editor.IsPlayable ? "No broken rules: the level can be played" : "Broken rules (" + v.Editor.Problems.Count + "):",
            15f, INK, bold: true);
        for (int i = 0; i < PROBLEM_LINES; i++)
        {
            TextLabel line = Text(Element(panel, "Problem" + i, new(0f, 0f), new(0f, 0.5f), new(14f, y + 9f), new(WIDTH - 24f, 18f)),
                "", 12f, WARN, TextAlignment.Left);
            _problemLines.Add(line);
            y += 18f;
        }
        return y;
    }

    /// <summary>A line of text across the panel.</summary>
    public void Line(GameObject panel, string name, ref float y, Func<string> text, float size, Color color, bool bold = false)
    {
        float height = size + 12f;
        TextLabel label = Text(Element(panel, name, new(0f, 0f), new(0f, 0.5f), new(14f, y + height / 2f), new(WIDTH - 24f, height)),
            text(), size, color, TextAlignment.Left, bold);
        _texts.Add((label, text));
        y += height;
    }

    /// <summary>A row of buttons from the left.</summary>
    public void Row(GameObject panel, ref float y, params (string name, Func<string> text, float width, Action click)[] buttons)
    {
        float x = 14f;
        foreach ((string name, Func<string> text, float width, Action click) in buttons)
        {
            TextLabel label = Button(panel, name, new(x, y + 18f), new(width, 34f), text(), 14f, click);
            _texts.Add((label, text));
            x += width + 8f;
        }
        y += 42f;
    }

    /// <summary>A value between a − and a + button.</summary>
    private void Stepper(GameObject panel, ref float y, string name, Func<string> text, Action down, Action up)
    {
        Button(panel, name + "Down", new(14f, y + 18f), new(40f, 34f), "-", 18f, down);
        TextLabel value = Text(Element(panel, name + "Text", new(0f, 0f), new(0f, 0.5f), new(62f, y + 18f), new(220f, 34f)),
            text(), 15f, INK, TextAlignment.Center);
        _texts.Add((value, text));
        Button(panel, name + "Up", new(290f, y + 18f), new(40f, 34f), "+", 18f, up);
        y += 42f;
    }

    private static TextLabel Button(GameObject panel, string name, Vector2 at, Vector2 size, string text, float textSize, Action click)
    {
        GameObject go = Element(panel, name, new(0f, 0f), new(0f, 0.5f), at, size);
        // The buttons are the blue of the pages' rows.
        Rounded(go, PAGE_ROW, 10f);
        TextLabel label = Text(Stretch(go, "Label"), text, textSize, Color.White, TextAlignment.Center, bold: true);
        go.AddComponent<Button>().OnClick += click;
        return label;
    }

    public void ShowStatus(string text) => _status.Text = text;

    /// <summary>Reads every line again from the level as it stands.</summary>
    public void Refresh()
    {
        foreach ((TextLabel label, Func<string> get) in _texts) label.Text = get();
        var lines = new List<string>();
        foreach (LevelFileException p in _view.Editor.Problems)
        {
            string message = p.Message;
            int cut = message.IndexOf(": ", StringComparison.Ordinal);
            // The file's name is the same on every line; the panel names the place and the rule.
            if (cut >= 0 && message.StartsWith(p.File, StringComparison.Ordinal)) message = message[(cut + 2)..];
            lines.AddRange(Wrap("• " + message));
        }
        for (int i = 0; i < _problemLines.Count; i++)
            _problemLines[i].Text = i < lines.Count ? (i == _problemLines.Count - 1 && lines.Count > _problemLines.Count ? "…" : lines[i]) : "";
    }

    private static IEnumerable<string> Wrap(string text)
    {
        while (text.Length > LINE_CHARACTERS)
        {
            int cut = text.LastIndexOf(' ', LINE_CHARACTERS);
            if (cut <= 0) cut = LINE_CHARACTERS;
            yield return text[..cut];
            text = "  " + text[cut..].TrimStart();
        }
        yield return text;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Upper(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    public static string Short(string s, int length) => s.Length <= length ? s : "…" + s[^(length - 1)..];
}
