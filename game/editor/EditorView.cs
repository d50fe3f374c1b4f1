using System.Numerics;
using Varnhold.Level;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Varnhold.Platform.Ui;

namespace Varnhold.Editor;

/// <summary>
/// The editing view: the level seen from straight above over the 20-unit grid the shipped
/// levels are laid on, its islands coloured by owner, the roads its neighbour rays would lay,
/// and a side panel with the selected island's values, the level's own, the actions, the bot's
/// verdict and every rule the level breaks. Islands are dragged with the mouse, snapping to the
/// grid (Alt places them freely); every change goes through the editor model, so it is undone
/// with Ctrl+Z like any other. This is the frame and what its parts share: the panel
/// (<see cref="EditorPanel"/>), the question about unsaved work (<see cref="EditorQuestion"/>),
/// the keys and the pointer (<see cref="EditorInput"/>, <see cref="NameEntry"/>), the actions
/// (<see cref="EditorActions"/>) and the drawing of the level (<see cref="EditorDrawing"/>).
/// </summary>
public sealed class EditorView : Behaviour
{
    /// <summary>The grid the islands snap to, in world units.</summary>
    public const float GRID = 20f;

    private EditorSession? _session;
    private Camera? _camera;
    private EditorPanel? _panel;
    private EditorDrawing? _drawing;
    private EditorInput? _input;
    private EditorActions? _actions;
    private (int Version, string? Selected)? _shown;
    private string _statusText = "";

    internal EditorSession Session => _session!;
    internal LevelEditor Editor => _session!.Editor;
    internal Camera Camera => _camera!;
    internal EditorActions Actions => _actions!;
    internal NameEntry Entry { get; private set; } = null!;

    /// <summary>The island selected in the panel, or null.</summary>
    public string? Selected { get; internal set; }

    /// <summary>What the status line says now.</summary>
    public string StatusText => _statusText;

    /// <summary>True while the view asks the player about unsaved work; the level cannot be edited meanwhile.</summary>
    public bool IsAsking => _session!.IsAskingToLeave || _session.PendingDraft is not null;

    /// <summary>The level as the game reads it; null only while its text is no level.</summary>
    internal LevelDefinition? Level => Editor.Definition;

    /// <summary>The selected island as the game reads it, or null.</summary>
    internal IslandDefinition? SelectedIsland => Selected is null ? null : Level?.FindIsland(Selected);

    /// <summary>The level's tuning values, each at its default where the level does not set it.</summary>
    internal LevelTuning Tuning => Level?.Tuning ?? new LevelTuning();

    /// <summary>Builds the editing view into <paramref name="scene"/> for <paramref name="session"/>.</summary>
    public static void Build(Scene scene, EditorSession session)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = 50f);
        EditorDrawing.BuildSea();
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
        });
        view.Entry = new NameEntry(view);
        view._actions = new EditorActions(view);
        view._input = new EditorInput(view);
        view._drawing = new EditorDrawing(view, labels);
        view._panel = new EditorPanel(view, canvas);
        view.Frame();
        if (session.Notice is not null) view.Say(session.Notice);
        session.Notice = null;
    }

    /// <summary>Puts <paramref name="text"/> on the status line.</summary>
    internal void Say(string text)
    {
        _statusText = text;
        _panel?.ShowStatus(text);
    }

    /// <summary>Runs one change; a refused one is said on the status line and changes nothing.</summary>
    internal void Act(Func<bool> change, string refused)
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

    internal void Act(Action change) => Act(() => { change(); return true; }, "");

    /// <summary>Has the level drawn again on the next frame, as after a drag that put an island back.</summary>
    internal void Redraw() => _shown = null;

    /// <summary>Adds an empty island at the grid point nearest <paramref name="at"/> (or exactly there, off the grid).</summary>
    public void AddAt(Vector2 at, bool snap = true) => Actions.AddAt(at, snap);

    /// <summary>Leaves the editor the way it was opened: back to the game, or out of the run; asked first when work is unsaved.</summary>
    internal void LeaveEditor()
    {
        Action? leave = _session!.Leave is not null ? _session.Close : _session.Quit;
        if (leave is not null) _session.RequestLeave(leave);
    }

    /// <summary>Places the camera straight above the level so that every island is in the picture beside the panel.</summary>
    public void Frame()
    {
        float minX = -40f, maxX = 40f, minZ = -40f, maxZ = 40f;
        bool any = false;
        foreach (IslandDefinition island in Level?.Islands ?? Array.Empty<IslandDefinition>())
        {
            float x = island.X, z = island.Z;
            if (!any) { minX = maxX = x; minZ = maxZ = z; any = true; }
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
        }
        minX -= 24f; maxX += 24f; minZ -= 24f; maxZ += 24f;
        Screen screen = Engine.Screen;
        float panel = EditorPanel.WIDTH * (screen.Height / 720f);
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

    /// <summary>Where a screen point meets the sea's surface (y = 0), or null when the ray misses it.</summary>
    public Vector2? Ground(Vector2 screen)
    {
        if (_camera is null) return null;
        Ray ray = _camera.ScreenPointToRay(screen);
        // A ray nearly level with the ground would divide by almost zero; below, a negative t
        // means the plane lies behind the camera.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        // Solves origin.Y + t * direction.Y = 0. From a height of 100 straight down, t = -100 / -1
        // = 100.
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t < 0f) return null;
        Vector3 p = ray.Origin + ray.Direction * t;
        return new Vector2(p.X, p.Z);
    }

    internal static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X / GRID) * GRID, MathF.Round(p.Y / GRID) * GRID);

    protected override void Update()
    {
        if (_session!.Notice is string notice)
        {
            Say(notice);
            _session.Notice = null;
        }
        if (IsAsking) _panel!.Question.AnswerKeys(Engine.Keys);
        else
        {
            _input!.HandleKeys(Engine.Keys);
            _input.HandlePointer(Engine.Pointer, _drawing!.SelectedVisual);
        }
        // Shown from the frame the question is asked, by a key here or a button or the window.
        _panel!.Question.Show(IsAsking);
        _actions!.CollectVerdict();
        if (Selected is not null && !Editor.HasIsland(Selected)) Selected = null;
        // The level is drawn again only when it or the selection changed, not every frame.
        var now = (Editor.Version, Selected);
        if (_shown != now)
        {
            _shown = now;
            _drawing!.Rebuild();
        }
        _panel.Refresh();
    }
}
