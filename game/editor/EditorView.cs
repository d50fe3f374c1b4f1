using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Editor;

/// <summary>
/// The editing view: the level seen from straight above over the 20-unit grid the shipped
/// levels are laid on, its islands coloured by owner, the roads its neighbour rays would lay,
/// and a side panel with the selected island's values, the level's own, the actions, the bot's
/// verdict and every rule the level breaks. Islands are dragged with the mouse, snapping to the
/// grid (Alt places them freely); every change goes through the editor model, so it is undone
/// with Ctrl+Z like any other.
/// </summary>
public sealed class EditorView : Behaviour
{
    /// <summary>The grid the islands snap to, in world units.</summary>
    public const float GRID = 20f;

    private const float PANEL_WIDTH = 380f;
    // Six lines keep the panel within about a tenth of a 720-high window at 100 %, so it is shrunk
    // little; more problems than fit end in "…".
    private const int PROBLEM_LINES = 6;
    private const int LINE_CHARACTERS = 50;

    private static readonly Color INK = new(0.93f, 0.95f, 0.98f);
    private static readonly Color DIM_INK = new(0.72f, 0.77f, 0.86f);
    private static readonly Color PANEL = new(0.07f, 0.1f, 0.17f, 0.94f);
    private static readonly Color BUTTON = new(0.2f, 0.42f, 0.72f);
    private static readonly Color WARN = new(1f, 0.55f, 0.45f);
    private static readonly Color GOOD = new(0.55f, 0.9f, 0.55f);

    private EditorSession? _session;
    private GameObject? _world;
    private GameObject? _labels;
    private Camera? _camera;
    private readonly List<(TextLabel label, Func<string> text)> _texts = new();
    private readonly List<TextLabel> _problemLines = new();
    private TextLabel? _status;
    private (int Version, string? Selected)? _shown;
    private string? _selected;
    private string? _typing;
    private string _typed = "";
    private string? _dragging;
    private Vector2 _dragOffset;
    private GameObject? _dragVisual;
    private string _statusText = "";
    private Task<string>? _judging;
    private string _verdict = "Bot: not asked yet";
    private GameObject? _question;
    private GameObject? _thirdAnswer;

    private static readonly Material Sea = new("Editor Sea", new Color(0.18f, 0.45f, 0.7f));
    private static readonly Material GridLine = new("Editor Grid", new Color(0.3f, 0.56f, 0.8f));
    private static readonly Material Road = new("Editor Road", new Color(0.78f, 0.72f, 0.62f));
    private static readonly Material Selection = new("Editor Selection", new Color(1f, 0.83f, 0.25f));
    private static readonly Material Castle = new("Editor Castle", new Color(0.66f, 0.62f, 0.56f));
    private static readonly Dictionary<string, Material> Owners = new()
    {
        ["Empty"] = new("Editor Empty", new Color(0.8f, 0.74f, 0.6f)),
        ["Unbiased"] = new("Editor Neutral", new Color(0.55f, 0.55f, 0.55f)),
        ["Ally"] = new("Editor Ally", new Color(0.2f, 0.4f, 0.85f)),
        ["Enemy"] = new("Editor Enemy", new Color(0.8f, 0.2f, 0.2f)),
    };

    private LevelEditor Editor => _session!.Editor;

    /// <summary>The island selected in the panel, or null.</summary>
    public string? Selected => _selected;

    /// <summary>What the status line says now.</summary>
    public string StatusText => _statusText;

    /// <summary>Builds the editing view into <paramref name="scene"/> for <paramref name="session"/>.</summary>
    public static void Build(Scene scene, EditorSession session)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var sea = new GameObject("Sea");
        sea.Transform.Position = new Vector3(0f, -2f, 0f);
        sea.Transform.LocalScale = new Vector3(4000f, 1f, 4000f);
        sea.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = Sea; });

        var canvas = new GameObject("EditorCanvas");
        canvas.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.MatchWidthOrHeight = 1f;
        });
        var labels = new GameObject("IslandLabels", canvas.Transform);
        labels.AddComponent<UiRect>().Stretch(0f);

        var view = new GameObject("EditorView").AddComponent<EditorView>(v =>
        {
            v._session = session;
            v._camera = camera;
            v._labels = labels;
        });
        view.BuildPanel(canvas);
        view.Frame();
        if (session.Notice is not null) view.Say(session.Notice);
        session.Notice = null;
    }

    // ---- the panel ----

    private void BuildPanel(GameObject canvas)
    {
        GameObject panel = Element(canvas, "Panel", new(1f, 0f), new(1f, 0f), Vector2.Zero, new(PANEL_WIDTH, 720f));
        panel.AddComponent<Image>(i => { i.Color = PANEL; i.RaycastTarget = true; });

        float y = 24f;
        Line(panel, "Title", ref y, () => "LEVEL EDITOR", 22f, INK, bold: true);
        Line(panel, "File", ref y, () => "File: " + Short(_session!.SavePath ?? "(none: cannot save)", 40), 14f, DIM_INK);
        Row(panel, ref y, ("NameButton", () => "Name: " + Field("name", LevelString("name") is { Length: > 0 } n ? n : "(none)"), 352f, () => BeginTyping("name")));
        Line(panel, "Armies", ref y, () => "Armies: you " + Army("ally") + ", opponent " + Army("enemy") +
                                          (Editor.ArmiesFollow ? " (follow the islands)" : ""), 15f, INK);
        y += 6f;
        Row(panel, ref y, ("IdButton", () => _selected is null ? "No island selected (click one)" : "Island id: " + Field("id", _selected), 352f, () => BeginTyping("id")));
        Row(panel, ref y, ("OwnerButton", () => "Owner: " + IslandString("owner", "?"), 230f, CycleOwner),
            ("BaseButton", () => IslandBool("base") ? "Base: yes" : "Base: no", 110f, ToggleBase));
        Stepper(panel, ref y, "Soldiers", () => "Soldiers " + IslandInt("soldiers"), () => StepSoldiers(-1), () => StepSoldiers(1));
        Stepper(panel, ref y, "Size", () => "Size " + Num(IslandFloat("size", 1f)), () => StepSize(-0.1f), () => StepSize(0.1f));
        Row(panel, ref y, ("AddButton", () => "Add (N)", 110f, AddAtCentre), ("CopyButton", () => "Copy (Ctrl+C)", 130f, CopySelected),
            ("DeleteButton", () => "Delete", 90f, DeleteSelected));
        y += 6f;
        Line(panel, "TuningTitle", ref y, () => "Level values", 17f, INK, bold: true);
        Stepper(panel, ref y, "AiDelay", () => "Opponent waits " + Num(Tuning("aiDelay", new LevelTuning().AiDelay)) + " s",
            () => StepTuning("aiDelay", -0.5f, 0f), () => StepTuning("aiDelay", 0.5f, 0f));
        Stepper(panel, ref y, "SoldierSpeed", () => "Soldier speed " + Num(Tuning("soldierSpeed", new LevelTuning().SoldierSpeed)),
            () => StepTuning("soldierSpeed", -0.5f, 0.5f), () => StepTuning("soldierSpeed", 0.5f, 0.5f));
        y += 6f;
        Row(panel, ref y, ("UndoButton", () => "Undo", 80f, () => Act(() => Editor.Undo(), "nothing to undo")),
            ("RedoButton", () => "Redo", 80f, () => Act(() => Editor.Redo(), "nothing to redo")),
            ("SaveButton", () => "Save", 80f, Save), ("PlayButton", () => "Play (F5)", 100f, Play));
        if (_session!.Leave is null) Row(panel, ref y, ("JudgeButton", () => "Ask the bot", 160f, AskBot), ("FrameButton", () => "Frame (F)", 120f, Frame));
        else Row(panel, ref y, ("JudgeButton", () => "Ask the bot", 120f, AskBot), ("FrameButton", () => "Frame (F)", 100f, Frame),
            ("BackToGameButton", () => "Back to game", 116f, () => _session.RequestLeave(_session.Close)));
        Line(panel, "Verdict", ref y, () => _verdict.Split("; ")[0], 14f, GOOD);
        Line(panel, "IdleVerdict", ref y, () => _verdict.Contains("; ") ? Upper(_verdict.Split("; ")[1]) : "", 14f, GOOD);
        y += 4f;
        Line(panel, "ProblemsTitle", ref y, () => Editor.IsPlayable ? "No broken rules: the level can be played" : "Broken rules (" + Editor.Problems.Count + "):",
            15f, INK, bold: true);
        for (int i = 0; i < PROBLEM_LINES; i++)
        {
            TextLabel line = Text(Element(panel, "Problem" + i, new(0f, 0f), new(0f, 0.5f), new(14f, y + 9f), new(PANEL_WIDTH - 24f, 18f)),
                "", 12f, WARN, TextAlignment.Left);
            _problemLines.Add(line);
            y += 18f;
        }
        // The panel is as tall as its lines. At a large interface size or in a small window it is
        // made smaller, from its top right corner, rather than cut: every button (Back to game
        // among them) and every problem line stays in sight.
        UiRect panelRect = panel.GetComponent<UiRect>()!;
        panelRect.Size = new Vector2(PANEL_WIDTH, MathF.Max(720f, y + 12f));
        panelRect.FitSize = panelRect.Size;
        // The status line along the bottom and the keys along the top span the room left of the
        // panel; a line too long for it is drawn smaller.
        GameObject status = Element(canvas, "Status", new(0f, 1f), new(0f, 0.5f), new(12f, -20f), new(-(PANEL_WIDTH + 24f), 24f));
        status.GetComponent<UiRect>()!.AnchorMax = new(1f, 1f);
        _status = Text(status, "", 15f, INK, TextAlignment.Left);
        GameObject keys = Element(canvas, "Keys", new(0f, 0f), new(0f, 0.5f), new(12f, 16f), new(-(PANEL_WIDTH + 24f), 22f));
        keys.GetComponent<UiRect>()!.AnchorMax = new(1f, 0f);
        Text(keys, "Drag islands (Alt: off the grid)  N add  Del delete  Ctrl+Z/Y undo/redo  Ctrl+S save  F5 play, Esc back  Click a name to type it", 13f, DIM_INK, TextAlignment.Left);
        BuildQuestion(canvas);
    }

    // ---- the question before unsaved work is left, or when a draft is found ----

    /// <summary>True while the view asks the player about unsaved work; the level cannot be edited meanwhile.</summary>
    public bool IsAsking => _session!.IsAskingToLeave || _session.PendingDraft is not null;

    private void BuildQuestion(GameObject canvas)
    {
        // A shade over the whole view takes every click that is not on the question's buttons.
        _question = new GameObject("Question", canvas.Transform);
        _question.AddComponent<UiRect>().Stretch(0f);
        _question.AddComponent<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.55f); i.RaycastTarget = true; });
        GameObject box = Element(_question, "QuestionBox", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(PANEL_WIDTH, 136f));
        Rounded(box, PANEL, 14f);
        float y = 16f;
        Line(box, "QuestionTitle", ref y, () => _session!.PendingDraft is not null ? "Restore unsaved changes?" : "Save changes to " + Short(Path.GetFileName(_session.SavePath ?? "this level"), 24) + "?",
            18f, INK, bold: true);
        Line(box, "QuestionText", ref y, () => _session!.PendingDraft is not null
            ? "The editor was closed before this level was saved."
            : "Leaving now without saving loses them.", 14f, DIM_INK);
        y += 8f;
        Row(box, ref y, ("SaveAnswer", () => _session!.PendingDraft is not null ? "Restore (R)" : "Save (S)", 110f, () => Answer('s')),
            ("DiscardAnswer", () => "Discard (D)", 110f, () => Answer('d')),
            ("CancelAnswer", () => "Cancel (Esc)", 110f, () => Answer('c')));
        _thirdAnswer = box.Transform.Find("CancelAnswer")?.GameObject;
        _question.SetActive(false);
    }

    /// <summary>Takes an answer to the question shown: save (or restore), discard, or cancel (which a found draft does not offer).</summary>
    private void Answer(char answer)
    {
        if (_session!.PendingDraft is not null)
        {
            if (answer == 'c') return;
            _session.AnswerDraft(restore: answer == 's');
            return;
        }
        _session.Answer(answer switch
        {
            's' => EditorSession.LeaveAnswer.Save,
            'd' => EditorSession.LeaveAnswer.Discard,
            _ => EditorSession.LeaveAnswer.Cancel,
        });
    }

    private void AnswerKeys(KeyboardInput keys)
    {
        bool draft = _session!.PendingDraft is not null;
        if (keys.WasPressed(draft ? Key.R : Key.S) || keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter)) Answer('s');
        else if (keys.WasPressed(Key.D) || (draft && keys.WasPressed(Key.Escape))) Answer('d');
        else if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.C)) Answer('c');
    }

    /// <summary>Leaves the editor the way it was opened: back to the game, or out of the run; asked first when work is unsaved.</summary>
    private void LeaveEditor()
    {
        Action? leave = _session!.Leave is not null ? _session.Close : _session.Quit;
        if (leave is not null) _session.RequestLeave(leave);
    }

    private void Line(GameObject panel, string name, ref float y, Func<string> text, float size, Color color, bool bold = false)
    {
        float height = size + 12f;
        TextLabel label = Text(Element(panel, name, new(0f, 0f), new(0f, 0.5f), new(14f, y + height / 2f), new(PANEL_WIDTH - 24f, height)),
            text(), size, color, TextAlignment.Left, bold);
        _texts.Add((label, text));
        y += height;
    }

    private void Row(GameObject panel, ref float y, params (string name, Func<string> text, float width, Action click)[] buttons)
    {
        float x = 14f;
        foreach ((string name, Func<string> text, float width, Action click) in buttons)
        {
            GameObject go = Element(panel, name, new(0f, 0f), new(0f, 0.5f), new(x, y + 18f), new(width, 34f));
            Rounded(go, BUTTON, 10f);
            TextLabel label = Text(Stretch(go, "Label"), text(), 14f, Color.White, TextAlignment.Center, bold: true);
            _texts.Add((label, text));
            go.AddComponent<Button>().OnClick += click;
            x += width + 8f;
        }
        y += 42f;
    }

    private void Stepper(GameObject panel, ref float y, string name, Func<string> text, Action down, Action up)
    {
        GameObject minus = Element(panel, name + "Down", new(0f, 0f), new(0f, 0.5f), new(14f, y + 18f), new(40f, 34f));
        Rounded(minus, BUTTON, 10f);
        Text(Stretch(minus, "Label"), "-", 18f, Color.White, TextAlignment.Center, bold: true);
        minus.AddComponent<Button>().OnClick += down;
        TextLabel value = Text(Element(panel, name + "Text", new(0f, 0f), new(0f, 0.5f), new(62f, y + 18f), new(220f, 34f)),
            text(), 15f, INK, TextAlignment.Center);
        _texts.Add((value, text));
        GameObject plus = Element(panel, name + "Up", new(0f, 0f), new(0f, 0.5f), new(290f, y + 18f), new(40f, 34f));
        Rounded(plus, BUTTON, 10f);
        Text(Stretch(plus, "Label"), "+", 18f, Color.White, TextAlignment.Center, bold: true);
        plus.AddComponent<Button>().OnClick += up;
        y += 42f;
    }

    // ---- typing a name ----

    /// <summary>The field being typed into shows what has been typed so far, with a caret.</summary>
    private string Field(string field, string value) => _typing == field ? _typed + "_" : value;

    private void BeginTyping(string field)
    {
        if (field == "id" && _selected is null) { Say("Select an island first"); return; }
        _typing = field;
        _typed = field == "id" ? _selected! : LevelString("name");
        Say("Type the " + (field == "id" ? "island's id" : "level's name") + "; Enter keeps it, Escape drops it");
    }

    /// <summary>While a name is typed, the keys type it: Backspace takes a character back, Enter keeps it, Escape drops it.</summary>
    private void Type(KeyboardInput keys)
    {
        _typed += keys.Typed;
        if (keys.WasPressed(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        int limit = _typing == "id" ? LevelLimits.MAX_ID_LENGTH : 60;
        if (_typed.Length > limit) _typed = _typed[..limit];
        if (keys.WasPressed(Key.Escape))
        {
            _typing = null;
            Say("");
        }
        else if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter))
        {
            string field = _typing!, text = _typed.Trim();
            _typing = null;
            Say("");
            if (field == "name") Act(() => Editor.SetLevel(new JsonObject { ["name"] = text }));
            else if (_selected is not null)
            {
                string id = _selected;
                Act(() => Editor.Rename(id, text));
                if (Editor.Document.Island(text) is not null) _selected = text;
            }
        }
    }

    // ---- reading the level ----

    private JsonObject? SelectedIsland => _selected is null ? null : Editor.Document.Island(_selected);

    private string LevelString(string key) => Editor.Document.Top(key) is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    private int Army(string side) => Editor.Document.Top("armies") is JsonObject a ? (int)(LevelDocument.NumberOf(a[side]) ?? 0) : 0;

    private float Tuning(string key, float fallback) =>
        Editor.Document.Top("tuning") is JsonObject t && LevelDocument.NumberOf(t[key]) is double d ? (float)d : fallback;

    private string IslandString(string key, string fallback) => SelectedIsland?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;
    private int IslandInt(string key) => (int)(LevelDocument.NumberOf(SelectedIsland?[key]) ?? 0);
    private float IslandFloat(string key, float fallback) => LevelDocument.NumberOf(SelectedIsland?[key]) is double d ? (float)d : fallback;
    private static float Coordinate(JsonObject island, string key) => (float)(LevelDocument.NumberOf(island[key]) ?? 0);
    private bool IslandBool(string key) => SelectedIsland?[key] is JsonValue v && v.TryGetValue(out bool b) && b;

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Upper(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Short(string s, int length) => s.Length <= length ? s : "…" + s[^(length - 1)..];

    // ---- actions ----

    private void Say(string text)
    {
        _statusText = text;
        if (_status is not null) _status.Text = text;
    }

    /// <summary>Runs one change; a refused one is said on the status line and changes nothing.</summary>
    private void Act(Func<bool> change, string refused)
    {
        try
        {
            if (!change()) Say(refused);
        }
        catch (EditorException e)
        {
            Say(e.Message);
        }
    }

    private void Act(Action change) => Act(() => { change(); return true; }, "");

    private void CycleOwner()
    {
        if (_selected is null) { Say("Select an island first"); return; }
        string[] owners = { "Empty", "Unbiased", "Ally", "Enemy" };
        string next = owners[(Array.IndexOf(owners, IslandString("owner", "Empty")) + 1) % owners.Length];
        var values = new JsonObject { ["owner"] = next };
        if (next == "Empty") values["soldiers"] = LevelDocument.Number(0);
        else if (IslandInt("soldiers") == 0) values["soldiers"] = LevelDocument.Number(1);
        string id = _selected;
        Act(() => Editor.SetIsland(id, values));
    }

    private void ToggleBase()
    {
        if (_selected is null) { Say("Select an island first"); return; }
        string id = _selected;
        bool isBase = IslandBool("base");
        Act(() => Editor.SetIsland(id, new JsonObject { ["base"] = !isBase }));
    }

    private void StepSoldiers(int by)
    {
        if (_selected is null) { Say("Select an island first"); return; }
        string id = _selected;
        int n = Math.Clamp(IslandInt("soldiers") + by, 0, LevelLimits.MAX_SOLDIERS);
        Act(() => Editor.SetIsland(id, new JsonObject { ["soldiers"] = LevelDocument.Number(n) }));
    }

    private void StepSize(float by)
    {
        if (_selected is null) { Say("Select an island first"); return; }
        string id = _selected;
        float size = MathF.Round(Math.Clamp(IslandFloat("size", 1f) + by, LevelLimits.MIN_SIZE, 3f) * 10f) / 10f;
        Act(() => Editor.SetIsland(id, new JsonObject { ["size"] = LevelDocument.Number(size) }));
    }

    private void StepTuning(string key, float by, float minimum)
    {
        float value = MathF.Max(minimum, Tuning(key, key == "aiDelay" ? new LevelTuning().AiDelay : new LevelTuning().SoldierSpeed) + by);
        Act(() => Editor.SetLevel(new JsonObject { ["tuning"] = new JsonObject { [key] = LevelDocument.Number(value) } }));
    }

    private string FreeId()
    {
        for (int n = 1; ; n++)
            if (Editor.Document.Island("island" + n) is null) return "island" + n;
    }

    /// <summary>Adds an empty island at the grid point nearest <paramref name="at"/> (or exactly there, off the grid).</summary>
    public void AddAt(Vector2 at, bool snap = true)
    {
        Vector2 p = snap ? Snap(at) : at;
        string id = FreeId();
        Act(() => Editor.Add(id, p.X, p.Y));
        if (Editor.Document.Island(id) is not null) _selected = id;
    }

    private void AddAtCentre()
    {
        Vector3 c = _camera!.Transform.Position;
        AddAt(new Vector2(c.X, c.Z));
    }

    private void CopySelected()
    {
        JsonObject? island = SelectedIsland;
        if (island is null || _selected is null) { Say("Select an island first"); return; }
        float x = Coordinate(island, "x"), z = Coordinate(island, "z");
        string id = FreeId(), from = _selected;
        Act(() => Editor.Copy(from, id, x + GRID, z));
        if (Editor.Document.Island(id) is not null) _selected = id;
    }

    private void DeleteSelected()
    {
        if (_selected is null) { Say("Select an island first"); return; }
        string id = _selected;
        Act(() => Editor.Delete(id));
        if (Editor.Document.Island(id) is null) _selected = null;
    }

    private void Save()
    {
        string? path = _session!.SavePath;
        if (path is null) { Say("No file to save to: open the editor with a file name"); return; }
        try
        {
            Editor.Save(path);
            Say("Saved " + path + (Editor.IsPlayable ? "" : " (a draft: it breaks " + Editor.Problems.Count + " rule(s))"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Could not save " + path + ": " + e.Message);
        }
    }

    private void Play()
    {
        if (!_session!.TestPlay()) Say("The level breaks " + Editor.Problems.Count + " rule(s) and cannot be played yet");
    }

    private void AskBot()
    {
        if (_session!.Judge is null) { _verdict = "Bot: not available here"; return; }
        if (_judging is not null) return;
        if (!Editor.IsPlayable) { _verdict = "Bot: the level breaks a rule"; return; }
        _verdict = "Bot: playing…";
        _judging = _session.Judge(Editor.Text);
    }

    /// <summary>Places the camera straight above the level so that every island is in the picture beside the panel.</summary>
    public void Frame()
    {
        float minX = -40f, maxX = 40f, minZ = -40f, maxZ = 40f;
        bool any = false;
        foreach (JsonNode? n in Editor.Document.Islands)
        {
            if (n is not JsonObject o) continue;
            float x = Coordinate(o, "x"), z = Coordinate(o, "z");
            if (!any) { minX = maxX = x; minZ = maxZ = z; any = true; }
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
        }
        minX -= 24f; maxX += 24f; minZ -= 24f; maxZ += 24f;
        Screen screen = Engine.Screen;
        float panel = PANEL_WIDTH * (screen.Height / 720f);
        float width = MathF.Max(1f, screen.Width - panel), height = MathF.Max(1f, screen.Height);
        float tan = MathF.Tan(50f * EngineMath.DEGREE_TO_RADIANT / 2f);
        float fitHeight = (maxZ - minZ) / 2f / tan;
        float fitWidth = (maxX - minX) / 2f / (tan * width / height);
        float h = MathF.Max(40f, MathF.Max(fitHeight, fitWidth));
        // The picture's middle sits left of the window's, beside the panel.
        float shift = panel / 2f / (height / 2f) * tan * h;
        _camera!.Transform.Position = new Vector3((minX + maxX) / 2f + shift, h, (minZ + maxZ) / 2f);
        _camera.Transform.Rotation = EngineMath.LookRotation(new Vector3(0f, -1f, 0f), Vector3.UnitZ);
    }

    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X / GRID) * GRID, MathF.Round(p.Y / GRID) * GRID);

    // ---- every frame ----

    protected override void Update()
    {
        if (_session!.Notice is string notice)
        {
            Say(notice);
            _session.Notice = null;
        }
        if (IsAsking) AnswerKeys(Engine.Keys);
        else
        {
            HandleKeys();
            HandlePointer();
        }
        // Shown from the frame the question is asked, by a key here or a button or the window.
        bool asking = IsAsking;
        if (_question is not null && _question.ActiveSelf != asking) _question.SetActive(asking);
        _thirdAnswer?.SetActive(_session.PendingDraft is null);
        if (_judging is { IsCompleted: true } done)
        {
            _verdict = done.IsFaulted ? "Bot: " + (done.Exception?.InnerException?.Message ?? "failed") : done.Result;
            _judging = null;
        }
        if (_selected is not null && Editor.Document.Island(_selected) is null) _selected = null;
        // The level is drawn again only when it or the selection changed, not every frame.
        var now = (Editor.Version, _selected);
        if (_shown != now)
        {
            _shown = now;
            Rebuild();
        }
        foreach ((TextLabel label, Func<string> get) in _texts) label.Text = get();
        ShowProblems();
    }

    private void HandleKeys()
    {
        KeyboardInput keys = Engine.Keys;
        if (_typing is not null)
        {
            Type(keys);
            return;
        }

        if (keys.Control && keys.WasPressed(Key.Z)) Act(() => Editor.Undo(), "nothing to undo");
        else if (keys.Control && keys.WasPressed(Key.Y)) Act(() => Editor.Redo(), "nothing to redo");
        else if (keys.Control && keys.WasPressed(Key.S)) Save();
        else if (keys.Control && keys.WasPressed(Key.C)) CopySelected();
        else if (keys.WasPressed(Key.F5)) Play();
        else if (keys.WasPressed(Key.Delete) || keys.WasPressed(Key.Backspace)) DeleteSelected();
        else if (keys.WasPressed(Key.N) && Ground(Engine.Pointer.Position) is Vector2 at) AddAt(at, snap: !keys.Alt);
        else if (keys.WasPressed(Key.F) && !keys.Control) Frame();
        else if (keys.WasPressed(Key.Escape)) LeaveEditor();
    }

    /// <summary>Where a screen point meets the sea's surface (y = 0), or null when the ray misses it.</summary>
    public Vector2? Ground(Vector2 screen)
    {
        if (_camera is null) return null;
        Ray ray = _camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t < 0f) return null;
        Vector3 p = ray.Origin + ray.Direction * t;
        return new Vector2(p.X, p.Z);
    }

    private string? IslandAt(Vector2 p)
    {
        LevelDefinition? level = Editor.Definition;
        if (level is null) return null;
        for (int i = level.Islands.Count - 1; i >= 0; i--)
        {
            IslandDefinition island = level.Islands[i];
            float half = LevelGeometry.HalfSide(island);
            if (MathF.Abs(p.X - island.X) <= half && MathF.Abs(p.Y - island.Z) <= half) return island.Id;
        }
        return null;
    }

    private void HandlePointer()
    {
        PointerInput pointer = Engine.Pointer;
        if (pointer.PressedThisFrame && !Engine.Ui.IsPointerOverUi && Ground(pointer.Position) is Vector2 at)
        {
            _selected = IslandAt(at);
            if (_selected is not null && SelectedIsland is { } island)
            {
                _dragging = _selected;
                _dragOffset = new Vector2(Coordinate(island, "x"), Coordinate(island, "z")) - at;
            }
        }
        if (_dragging is not null && Ground(pointer.Position) is Vector2 now)
        {
            Vector2 target = now + _dragOffset;
            if (!Engine.Keys.Alt) target = Snap(target);
            if (_dragVisual is not null && _dragVisual.IsAlive)
                _dragVisual.Transform.Position = new Vector3(target.X, _dragVisual.Transform.Position.Y, target.Y);
            if (pointer.ReleasedThisFrame)
            {
                string id = _dragging;
                _dragging = null;
                JsonObject? island = Editor.Document.Island(id);
                if (island is not null && (Coordinate(island, "x") != target.X || Coordinate(island, "z") != target.Y))
                    Act(() => Editor.Move(id, target.X, target.Y));
                _shown = null;
            }
        }
        if (!pointer.IsDown && !pointer.ReleasedThisFrame) _dragging = null;
    }

    private void ShowProblems()
    {
        var lines = new List<string>();
        foreach (LevelFileException p in Editor.Problems)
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

    // ---- drawing the level ----

    private void Rebuild()
    {
        if (_world is not null) Destroy(_world);
        foreach (Transform child in _labels!.Transform.Children.ToList()) Destroy(child.GameObject);
        _world = new GameObject(Engine, "EditorWorld");
        _dragVisual = null;
        DrawGrid();
        LevelDefinition? level = Editor.Definition;
        if (level is null) return;
        var problemIslands = new HashSet<string>(Editor.Problems.Select(p => p.Where));
        var drawn = new HashSet<(int, int)>();
        foreach (IslandDefinition from in level.Islands)
            foreach (LevelGeometry.RayHit hit in LevelGeometry.Neighbours(level, from))
                if (drawn.Add((Math.Min(from.Index, hit.Island.Index), Math.Max(from.Index, hit.Island.Index)))) DrawRoad(from, hit.Island);
        foreach (IslandDefinition island in level.Islands) DrawIsland(island, problemIslands.Contains("island \"" + island.Id + "\""));
    }

    private void DrawGrid()
    {
        Vector3 c = _camera!.Transform.Position;
        float reach = MathF.Max(200f, c.Y * 2f);
        float x0 = MathF.Floor((c.X - reach) / GRID) * GRID, z0 = MathF.Floor((c.Z - reach) / GRID) * GRID;
        for (float x = x0; x <= c.X + reach; x += GRID) Box("Grid x", new Vector3(x, -1.4f, c.Z), new Vector3(0.25f, 0.1f, reach * 2f), GridLine);
        for (float z = z0; z <= c.Z + reach; z += GRID) Box("Grid z", new Vector3(c.X, -1.4f, z), new Vector3(reach * 2f, 0.1f, 0.25f), GridLine);
    }

    private void DrawRoad(IslandDefinition a, IslandDefinition b)
    {
        var from = new Vector3(a.X, -0.6f, a.Z);
        var to = new Vector3(b.X, -0.6f, b.Z);
        Vector3 d = to - from;
        float length = d.Length();
        GameObject road = Box("Road " + a.Id + " " + b.Id, (from + to) / 2f, new Vector3(3f, 0.2f, length), Road);
        road.Transform.Rotation = EngineMath.LookRotation(d / length);
    }

    private void DrawIsland(IslandDefinition island, bool broken)
    {
        float side = LevelGeometry.HalfSide(island) * 2f;
        bool selected = island.Id == _selected;
        var root = new GameObject("Island " + island.Id, _world!.Transform);
        root.Transform.Position = new Vector3(island.X, 0f, island.Z);
        if (selected)
        {
            Box("Selection", root, new Vector3(0f, -0.7f, 0f), new Vector3(side + 2f, 0.8f, side + 2f), Selection);
            _dragVisual = root;
        }
        Box("Floor", root, new Vector3(0f, -0.5f, 0f), new Vector3(side, 1f, side), Owners.GetValueOrDefault(island.Owner.ToString(), Owners["Empty"]));
        if (island.IsBase)
        {
            GameObject keep = Box("Castle", root, new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 4f), Castle);
            keep.GetComponent<MeshRenderer>()!.Shape = MeshShape.Cone;
        }

        GameObject tag = Element(_labels!, "Label " + island.Id, new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(150f, 44f));
        tag.AddComponent<WorldPanel>(w => w.Target = root.Transform);
        Rounded(tag, broken ? new Color(0.55f, 0.12f, 0.1f, 0.9f) : new Color(0.05f, 0.07f, 0.12f, 0.75f), 10f);
        string count = island.Owner == SoldierType.Empty ? "" : " · " + island.Soldiers;
        Text(Stretch(tag, "Text"), island.Id + count + (island.IsBase ? " (base)" : ""), 15f, broken ? WARN : Color.White, TextAlignment.Center, bold: true);
    }

    private GameObject Box(string name, Vector3 at, Vector3 size, Material material) => Box(name, _world!, at, size, material);

    private static GameObject Box(string name, GameObject parent, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
        return go;
    }
}
