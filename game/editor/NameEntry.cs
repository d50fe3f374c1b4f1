using System.Text.Json.Nodes;
using Varnhold.Level;
using Varnhold.Platform.Services;

namespace Varnhold.Editor;

/// <summary>
/// Typing a name into the panel: the level's name or the selected island's id. While a name is
/// typed the keys type it: Backspace takes a character back, Enter keeps it, Escape drops it.
/// </summary>
internal sealed class NameEntry
{
    /// <summary>What a name is typed for.</summary>
    public enum Target { Name, Id }

    /// <summary>The most characters the panel takes for a level's name; an id is bounded by the format.</summary>
    private const int NAME_LIMIT = 60;

    private readonly EditorView _view;
    private Target? _typing;
    private string _typed = "";

    public NameEntry(EditorView view) => _view = view;

    /// <summary>True while a name is being typed.</summary>
    public bool IsTyping => _typing is not null;

    /// <summary>The field being typed into shows what has been typed so far, with a caret.</summary>
    public string Field(Target field, string value) => _typing == field ? _typed + "_" : value;

    public void Begin(Target field)
    {
        if (field == Target.Id && _view.Selected is null) { _view.Say("Select an island first"); return; }
        _typing = field;
        _typed = field == Target.Id ? _view.Selected! : _view.Level?.Name ?? "";
        _view.Say("Type the " + (field == Target.Id ? "island's id" : "level's name") + "; Enter keeps it, Escape drops it");
    }

    public void Type(KeyboardInput keys)
    {
        _typed += keys.Typed;
        if (keys.WasPressed(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        int limit = _typing == Target.Id ? LevelLimits.MAX_ID_LENGTH : NAME_LIMIT;
        if (_typed.Length > limit) _typed = _typed[..limit];
        if (keys.WasPressed(Key.Escape))
        {
            _typing = null;
            _view.Say("");
        }
        else if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter))
        {
            Target field = _typing!.Value;
            string text = _typed.Trim();
            _typing = null;
            _view.Say("");
            LevelEditor editor = _view.Editor;
            if (field == Target.Name) _view.Act(() => editor.SetLevel(new JsonObject { [LevelKeys.NAME] = text }));
            else if (_view.Selected is string id)
            {
                _view.Act(() => editor.Rename(id, text));
                if (editor.HasIsland(text)) _view.Selected = text;
            }
        }
    }
}
