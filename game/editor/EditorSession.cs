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
        // From a running game (the pause menu), the view opens at the end of the frame like any scene.
        if (now) engine.Scenes.LoadSceneNow(SCENE, scene => EditorView.Build(scene, session));
        else session.ShowEditor();
        return session;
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
        if ((keys.Alt && keys.WasPressed(Key.F4)) || (keys.Super && keys.WasPressed(Key.Q))) Quit?.Invoke();
        // Escape ends a test play and brings the editor back as it was.
        if (_isPlaying && keys.WasPressed(Key.Escape)) ShowEditor();
    }
}
