using System.Numerics;
using System.Text.Json.Nodes;
using Varnhold.Enums;
using Varnhold.Level;

namespace Varnhold.Editor;

/// <summary>
/// What the panel's buttons and the shortcut keys do, each as one change of the level through
/// the editor model (so that Ctrl+Z takes it back): a refused change is said on the status line
/// and changes nothing. Also the save, the test play and the bot's verdict.
/// </summary>
internal sealed class EditorActions
{
    // The order the Owner button goes round in.
    private static readonly SoldierType[] OWNERS = { SoldierType.Empty, SoldierType.Unbiased, SoldierType.Ally, SoldierType.Enemy };

    private readonly EditorView _view;
    private Task<string>? _judging;

    public EditorActions(EditorView view) => _view = view;

    private LevelEditor Editor => _view.Editor;

    /// <summary>The bot's last verdict, or what it is doing; the idling run's verdict follows a "; ".</summary>
    public string Verdict { get; private set; } = "Bot: not asked yet";

    public void Undo() => _view.Act(() => Editor.Undo(), "nothing to undo");

    public void Redo() => _view.Act(() => Editor.Redo(), "nothing to redo");

    /// <summary>Sets keys of the selected island in one change; without a selection, says to select one.</summary>
    private void SetSelected(Func<IslandDefinition, JsonObject> values)
    {
        if (_view.Selected is not string id || _view.SelectedIsland is not { } island) { _view.Say("Select an island first"); return; }
        JsonObject change = values(island);
        _view.Act(() => Editor.SetIsland(id, change));
    }

    public void CycleOwner() => SetSelected(island =>
    {
        SoldierType next = OWNERS[(Array.IndexOf(OWNERS, island.Owner) + 1) % OWNERS.Length];
        var values = new JsonObject { [LevelKeys.OWNER] = next.ToString() };
        if (next == SoldierType.Empty) values[LevelKeys.SOLDIERS] = LevelDocument.Number(0);
        else if (island.Soldiers == 0) values[LevelKeys.SOLDIERS] = LevelDocument.Number(1);
        return values;
    });

    public void ToggleBase() => SetSelected(island => new JsonObject { [LevelKeys.BASE] = !island.IsBase });

    public void StepSoldiers(int by) => SetSelected(island =>
        new JsonObject { [LevelKeys.SOLDIERS] = LevelDocument.Number(Math.Clamp(island.Soldiers + by, 0, LevelLimits.MAX_SOLDIERS)) });

    public void StepSize(float by) => SetSelected(island =>
        new JsonObject { [LevelKeys.SIZE] = LevelDocument.Number(MathF.Round(Math.Clamp(island.Size + by, LevelLimits.MIN_SIZE, 3f) * 10f) / 10f) });

    /// <summary>Steps the tuning value under <paramref name="key"/>, which <paramref name="value"/> reads, by <paramref name="by"/>, never below <paramref name="minimum"/>.</summary>
    public void StepTuning(string key, Func<LevelTuning, float> value, float by, float minimum)
    {
        float next = MathF.Max(minimum, value(_view.Tuning) + by);
        _view.Act(() => Editor.SetLevel(new JsonObject { [LevelKeys.TUNING] = new JsonObject { [key] = LevelDocument.Number(next) } }));
    }

    private string FreeId()
    {
        for (int n = 1; ; n++)
            if (!Editor.HasIsland("island" + n)) return "island" + n;
    }

    /// <summary>Adds an empty island at the grid point nearest <paramref name="at"/> (or exactly there, off the grid), and selects it.</summary>
    public void AddAt(Vector2 at, bool snap = true)
    {
        Vector2 p = snap ? EditorView.Snap(at) : at;
        string id = FreeId();
        _view.Act(() => Editor.Add(id, p.X, p.Y));
        if (Editor.HasIsland(id)) _view.Selected = id;
    }

    public void AddAtCentre()
    {
        Vector3 c = _view.Camera.Transform.Position;
        AddAt(new Vector2(c.X, c.Z));
    }

    /// <summary>A copy of the selected island one grid step to the east, selected.</summary>
    public void CopySelected()
    {
        if (_view.Selected is not string from || _view.SelectedIsland is not { } island) { _view.Say("Select an island first"); return; }
        string id = FreeId();
        _view.Act(() => Editor.Copy(from, id, island.X + EditorView.GRID, island.Z));
        if (Editor.HasIsland(id)) _view.Selected = id;
    }

    public void DeleteSelected()
    {
        if (_view.Selected is not string id) { _view.Say("Select an island first"); return; }
        _view.Act(() => Editor.Delete(id));
        if (!Editor.HasIsland(id)) _view.Selected = null;
    }

    public void Save()
    {
        string? path = _view.Session.SavePath;
        if (path is null) { _view.Say("No file to save to: open the editor with a file name"); return; }
        try
        {
            Editor.Save(path);
            _view.Say("Saved " + path + (Editor.IsPlayable ? "" : " (a draft: it breaks " + Editor.Problems.Count + " rule(s))"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _view.Say("Could not save " + path + ": " + e.Message);
        }
    }

    public void Play()
    {
        if (!_view.Session.TestPlay()) _view.Say("The level breaks " + Editor.Problems.Count + " rule(s) and cannot be played yet");
    }

    /// <summary>Has the bot play the level in a process of its own; the verdict shows when it ends.</summary>
    public void AskBot()
    {
        if (_view.Session.Judge is not { } judge) { Verdict = "Bot: not available here"; return; }
        if (_judging is not null) return;
        if (!Editor.IsPlayable) { Verdict = "Bot: the level breaks a rule"; return; }
        Verdict = "Bot: playing…";
        _judging = judge(Editor.Text);
    }

    /// <summary>Takes the bot's verdict once its run has ended.</summary>
    public void CollectVerdict()
    {
        if (_judging is not { IsCompleted: true } done) return;
        Verdict = done.IsFaulted ? "Bot: " + (done.Exception?.InnerException?.Message ?? "failed") : done.Result;
        _judging = null;
    }
}
