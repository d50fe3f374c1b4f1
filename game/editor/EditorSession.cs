using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Editor;

/// <summary>
/// The editor in the window: it outlives scene loads, so that it can swap the editing view for a
/// test play of the level (F5) and back (Escape) without losing the level, its history or the
/// file it is saved to.
/// </summary>
public sealed class EditorSession : Behaviour
{
    /// <summary>The scene name of the editing view.</summary>
    public const string SCENE = "editor";

    private LevelEditor _editor = new();
    private bool _isPlaying;
    private Action? _pendingLeave;
    private string? _pendingDraft;
    private (int Version, bool Unsaved) _drafted = (-1, false);
    private double _draftWrittenAt = double.NegativeInfinity;
    private bool _draftWarned;
    private bool _discarded;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>The least time between two writes of the draft, in seconds.</summary>
    public const double DRAFT_INTERVAL = 1.0;

    /// <summary>The seconds the draft's pace is measured in; the wall clock unless a test sets another.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>What leaving with unsaved changes is waiting on the player for, or null: the question is shown while it is set.</summary>
    public bool IsAskingToLeave => _pendingLeave is not null;

    /// <summary>A draft found beside the level when it was opened, waiting for the player to restore or drop it; null when none.</summary>
    public string? PendingDraft => _pendingDraft;

    /// <summary>The level being edited.</summary>
    public LevelEditor Editor { get => _editor; set => _editor = value; }

    /// <summary>Where Ctrl+S writes the level; null asks for no file (the level cannot be saved).</summary>
    public string? SavePath { get; set; }

    /// <summary>
    /// Judges a level's text with the bot: wins, loses or undecided, time and moves, and whether
    /// idling wins. Given by the program, which runs the bot; null when there is none.
    /// </summary>
    public Func<string, Task<string>>? Judge { get; set; }

    /// <summary>Goes back from the editor to the game it was opened from; null when the editor is the whole run.</summary>
    public Action? Leave { get; set; }

    /// <summary>Ends the run (Alt+F4, Cmd+Q); given by the window.</summary>
    public Action? Quit { get; set; }

    /// <summary>A message for the status line that the view shows once, such as why a file could not be opened.</summary>
    public string? Notice { get; set; }

    /// <summary>True while the level is being played from the editor.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>Starts the editor in <paramref name="engine"/> on <paramref name="editor"/>'s level.</summary>
    public static EditorSession Start(Engine engine, LevelEditor editor, string? savePath, Func<string, Task<string>>? judge, string? notice = null, bool now = true)
    {
        var go = new GameObject(engine, "EditorSession");
        GameObject.DontDestroyOnLoad(go);
        EditorSession session = go.AddComponent<EditorSession>(s =>
        {
            s.Editor = editor;
            s.SavePath = savePath;
            s.Judge = judge;
            s.Notice = notice;
        });
        if (savePath is not null && LevelDraft.Read(savePath) is string draft)
        {
            // Left by a run that ended without saving (killed, or crashed): offered back.
            if (draft != editor.Text) session._pendingDraft = draft;
            else LevelDraft.Delete(savePath);
        }
        // From a running game (the pause menu), the view opens at the end of the frame like any scene.
        if (now) engine.Scenes.LoadSceneNow(SCENE, scene => EditorView.Build(scene, session));
        else session.ShowEditor();
        return session;
    }

    /// <summary>
    /// Leaves the editor by <paramref name="then"/> (back to the game, or the end of the run):
    /// at once when nothing is unsaved, else once the player has answered Save, Discard or Cancel.
    /// </summary>
    public void RequestLeave(Action then)
    {
        if (!_editor.HasUnsavedChanges)
        {
            Drop();
            then();
            return;
        }
        _pendingLeave = then;
        // The question is asked in the editing view.
        if (_isPlaying) ShowEditor();
    }

    /// <summary>The player's answer to leaving with unsaved changes.</summary>
    public enum LeaveAnswer { Save, Discard, Cancel }

    /// <summary>
    /// Answers the question <see cref="RequestLeave"/> asked: Save writes the level and leaves
    /// (and stays, with the reason in <see cref="Notice"/>, when it cannot be written), Discard
    /// leaves without it (the draft goes too), Cancel stays.
    /// </summary>
    public void Answer(LeaveAnswer answer)
    {
        Action? then = _pendingLeave;
        if (then is null) return;
        _pendingLeave = null;
        if (answer == LeaveAnswer.Cancel) return;
        if (answer == LeaveAnswer.Save)
        {
            if (SavePath is null)
            {
                Notice = "No file to save to: the level is kept as it is";
                return;
            }
            try
            {
                _editor.Save(SavePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Notice = "Could not save " + SavePath + ": " + e.Message;
                return;
            }
        }
        Drop();
        then();
    }

    /// <summary>Answers the offer of a draft found at the start: restore puts its level in place (as a change that can be undone); otherwise it is thrown away.</summary>
    public void AnswerDraft(bool restore)
    {
        string? draft = _pendingDraft;
        if (draft is null) return;
        _pendingDraft = null;
        if (restore)
        {
            try
            {
                _editor.RestoreDraft(draft);
                return;
            }
            catch (LevelFileException e)
            {
                Notice = "The unsaved changes could not be restored: " + e.Message;
            }
        }
        if (SavePath is not null) LevelDraft.Delete(SavePath);
    }

    /// <summary>
    /// Keeps the unsaved level in its draft now, whatever the pace: for a window that closes
    /// without the question (a signal, a window system that cannot be asked to wait).
    /// </summary>
    public void KeepDraftNow()
    {
        if (_discarded || SavePath is null || !_editor.HasUnsavedChanges) return;
        WriteDraft();
    }

    /// <summary>The work is saved or thrown away: the draft goes, and none is written again.</summary>
    private void Drop()
    {
        _discarded = true;
        if (SavePath is not null) LevelDraft.Delete(SavePath);
    }

    private void KeepDraft()
    {
        // A save with Ctrl+S changes no version, only whether anything is unsaved: the draft goes then.
        if (_discarded || SavePath is null || _pendingDraft is not null || _drafted == (_editor.Version, _editor.HasUnsavedChanges)) return;
        if (_editor.HasUnsavedChanges)
        {
            double now = Clock?.Invoke() ?? _wall.Elapsed.TotalSeconds;
            if (now - _draftWrittenAt < DRAFT_INTERVAL) return;
            _draftWrittenAt = now;
            WriteDraft();
        }
        else
        {
            _drafted = (_editor.Version, false);
            LevelDraft.Delete(SavePath);
        }
    }

    private void WriteDraft()
    {
        _drafted = (_editor.Version, true);
        try
        {
            LevelDraft.Write(SavePath!, _editor.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_draftWarned) return;
            _draftWarned = true;
            Engine.Log.Warning("The editor's draft " + LevelDraft.PathFor(SavePath!) + " could not be written (" + e.Message + "); unsaved changes are kept in memory only.");
        }
    }

    /// <summary>Ends the editing session and goes back to the game it was opened from.</summary>
    public void Close()
    {
        Action? leave = Leave;
        Destroy(GameObject);
        leave?.Invoke();
    }

    /// <summary>Opens the editing view (at the end of this frame).</summary>
    public void ShowEditor()
    {
        _isPlaying = false;
        Engine.Scenes.LoadScene(SCENE, scene => EditorView.Build(scene, this));
    }

    /// <summary>Plays the level as it stands, if it breaks no rule; false (and the view says why) if it does.</summary>
    public bool TestPlay()
    {
        LevelDefinition? level = _editor.IsPlayable ? _editor.Definition : null;
        if (level is null) return false;
        _isPlaying = true;
        Engine.Scenes.LoadScene(level.Name.Length > 0 ? level.Name : "test play", scene => LevelBuilder.Build(scene, level));
        return true;
    }

    protected override void Update()
    {
        KeyboardInput keys = Engine.Keys;
        if (((keys.Alt && keys.WasPressed(Key.F4)) || (keys.Super && keys.WasPressed(Key.Q))) && Quit is { } quit) RequestLeave(quit);
        // A change of a moment ago may already be the draft; one of this very frame is at the latest a second from it.
        KeepDraft();
        // Escape ends a test play and brings the editor back as it was.
        if (_isPlaying && keys.WasPressed(Key.Escape)) ShowEditor();
    }
}
