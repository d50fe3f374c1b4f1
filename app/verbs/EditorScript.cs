using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Editor;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>
/// A script of editor actions, <c>{"steps": [{"do": "add", "id": "a", "x": 0, "z": 20}, …]}</c>,
/// applied one after another through the same editor model the window drives. Steps: <c>add</c>
/// (<c>id</c>, <c>x</c>, <c>z</c>: an empty island of size 1), <c>move</c> (<c>id</c>, <c>x</c>,
/// <c>z</c>), <c>set</c> (with <c>id</c>: any island key of the level format; without: <c>name</c>,
/// <c>armies</c>, <c>tuning</c>, <c>camera</c>), <c>delete</c> (<c>id</c>), <c>undo</c>,
/// <c>redo</c> and <c>save</c>. A step that is malformed or that the editor refuses stops the
/// script with the file, the step's line and position and the reason.
/// </summary>
public sealed class EditorScript
{
    /// <summary>Longest script read, in bytes: far above any script a person writes.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    private static readonly Dictionary<string, string[]> FIELDS = new()
    {
        ["add"] = new[] { "id", "x", "z" },
        ["move"] = new[] { "id", "x", "z" },
        ["delete"] = new[] { "id" },
        ["undo"] = Array.Empty<string>(),
        ["redo"] = Array.Empty<string>(),
        ["save"] = Array.Empty<string>(),
    };

    private readonly List<(JsonObject step, string path)> _steps;
    private readonly string _file;
    private readonly ScriptPlaces _places;

    private EditorScript(string file, List<(JsonObject, string)> steps, ScriptPlaces places)
    {
        _file = file;
        _steps = steps;
        _places = places;
    }

    /// <summary>How many steps the script has.</summary>
    public int Count => _steps.Count;

    /// <summary>Reads a script; a file that is not one is refused with its line and position.</summary>
    public static EditorScript Parse(string text, string file)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ScriptException(file + ": line " + ((e.LineNumber ?? 0) + 1) + ", position " + ((e.BytePositionInLine ?? 0) + 1) + ": not valid JSON");
        }
        ScriptPlaces places = ScriptPlaces.Find(bytes);
        var script = new EditorScript(file, new List<(JsonObject, string)>(), places);
        // Checked on the document before the nodes are read: a node object refuses a second key only when first looked into.
        using (JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }))
            if (JsonKeys.FirstDuplicate(doc.RootElement) is string twice) throw script.Fail(twice, "appears twice");
        if (root is not JsonObject top || top["steps"] is not JsonArray steps)
            throw script.Fail("", "an editor script is an object with \"steps\", a list of actions");
        foreach (KeyValuePair<string, JsonNode?> kv in top)
            if (kv.Key != "steps") throw script.Fail(MessageText.Cut(kv.Key), "unknown key (a script has only \"steps\")");
        for (int i = 0; i < steps.Count; i++)
        {
            string path = "steps[" + i + "]";
            if (steps[i] is not JsonObject step) throw script.Fail(path, "a step is an object with \"do\"");
            string kind = step["do"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
            if (kind != "set" && !FIELDS.ContainsKey(kind))
                throw script.Fail(path, "\"do\" must be one of add, move, set, delete, undo, redo, save");
            if (FIELDS.TryGetValue(kind, out string[]? fields))
            {
                foreach (string f in fields)
                    if (!step.ContainsKey(f)) throw script.Fail(path, "a " + kind + " step needs \"" + f + "\"");
                foreach (KeyValuePair<string, JsonNode?> kv in step)
                    if (kv.Key != "do" && Array.IndexOf(fields, kv.Key) < 0)
                        throw script.Fail(path + "." + MessageText.Cut(kv.Key), "unknown key for a " + kind + " step");
            }
            script._steps.Add((step, path));
        }
        return script;
    }

    /// <summary>
    /// Applies every step to <paramref name="editor"/>; <paramref name="save"/> is called for each
    /// <c>save</c> step. The first refused step stops the script with its place and reason.
    /// </summary>
    public void Apply(LevelEditor editor, Action save)
    {
        foreach ((JsonObject step, string path) in _steps)
        {
            try
            {
                Apply(editor, step, path, save);
            }
            catch (EditorException e)
            {
                throw Fail(path, e.Message);
            }
        }
    }

    private void Apply(LevelEditor editor, JsonObject step, string path, Action save)
    {
        switch ((string)step["do"]!)
        {
            case "add":
                editor.Add(Id(step, path), Number(step, "x", path), Number(step, "z", path));
                break;
            case "move":
                editor.Move(Id(step, path), Number(step, "x", path), Number(step, "z", path));
                break;
            case "delete":
                editor.Delete(Id(step, path));
                break;
            case "undo":
                if (!editor.Undo()) throw Fail(path, "nothing to undo");
                break;
            case "redo":
                if (!editor.Redo()) throw Fail(path, "nothing to redo");
                break;
            case "save":
                save();
                break;
            default:
                var values = new JsonObject();
                foreach (KeyValuePair<string, JsonNode?> kv in step)
                    if (kv.Key != "do" && kv.Key != "id") values[kv.Key] = kv.Value?.DeepClone();
                if (values.Count == 0) throw Fail(path, "a set step needs a key to set");
                if (step.ContainsKey("id")) editor.SetIsland(Id(step, path), values);
                else editor.SetLevel(values);
                break;
        }
    }

    private string Id(JsonObject step, string path) =>
        step["id"] is JsonValue v && v.TryGetValue(out string? s) ? s : throw Fail(path + ".id", "must be a string");

    private float Number(JsonObject step, string key, string path)
    {
        if (step[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && Math.Abs(d) <= 1e6) return (float)d;
        throw Fail(path + "." + key, "must be a number of at most a million either way");
    }

    private ScriptException Fail(string path, string what)
    {
        (int line, int pos) = _places.Of(path);
        string shown = what.Length <= 300 ? what : what[..300] + "…";
        return new ScriptException(_file + ": line " + line + ", position " + pos + ": " + (path.Length > 0 ? path + ": " : "") + shown);
    }
}
