using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Level;

namespace Varnhold.Editor;

/// <summary>
/// A level file as the editor holds it: the JSON object itself, with its keys in the order the
/// file gave them and its numbers as the file wrote them, so that a level opened and saved
/// without a change is written back byte for byte. It is written in the layout the shipped
/// levels use: the top keys one to a line, each island on a line of its own.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonSerializerOptions WRITE = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions PARSE = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly JsonObject _root;

    private LevelDocument(JsonObject root) => _root = root;

    /// <summary>A level with nothing on it yet: no name, no islands, two armies of nobody.</summary>
    public static LevelDocument New() => new(new JsonObject
    {
        [LevelKeys.NAME] = "",
        [LevelKeys.ARMIES] = new JsonObject { [LevelKeys.ALLY] = 0, [LevelKeys.ENEMY] = 0 },
        [LevelKeys.ISLANDS] = new JsonArray(),
    });

    /// <summary>The document of a level's text. Text that is not a JSON object is refused; the level reader judges the rest.</summary>
    public static LevelDocument Parse(string text)
    {
        JsonNode? node = JsonNode.Parse(text, documentOptions: PARSE);
        if (node is not JsonObject root) throw new JsonException("a level file holds one JSON object");
        return new LevelDocument(root);
    }

    /// <summary>The islands, in file order.</summary>
    public JsonArray Islands => _root[LevelKeys.ISLANDS] as JsonArray ?? SetTop(LevelKeys.ISLANDS, new JsonArray()).AsArray();

    /// <summary>The island object with this id, or null.</summary>
    public JsonObject? Island(string id)
    {
        foreach (JsonNode? n in Islands)
            if (n is JsonObject o && o[LevelKeys.ID] is JsonValue v && v.TryGetValue(out string? s) && s == id) return o;
        return null;
    }

    /// <summary>A top-level value (name, armies, tuning, camera), or null.</summary>
    public JsonNode? Top(string key) => _root[key];

    /// <summary>Sets a top-level value, placing a new key where the layout puts it.</summary>
    public JsonNode SetTop(string key, JsonNode value)
    {
        Place(_root, key, value, LevelKeys.Top);
        return value;
    }

    /// <summary>The object under a top key (armies, tuning, camera), made if the level has none.</summary>
    public JsonObject Section(string key)
    {
        if (_root[key] is JsonObject o) return o;
        var made = new JsonObject();
        SetTop(key, made);
        return made;
    }

    /// <summary>Sets <paramref name="key"/> of <paramref name="target"/> to <paramref name="value"/>, a new key going where <paramref name="order"/> puts it.</summary>
    public static void Place(JsonObject target, string key, JsonNode? value, IReadOnlyList<string> order)
    {
        if (target.ContainsKey(key))
        {
            target[key] = value;
            return;
        }
        int rank = IndexOf(order, key);
        int at = target.Count;
        if (rank >= 0)
        {
            int i = 0;
            foreach (KeyValuePair<string, JsonNode?> kv in target)
            {
                int other = IndexOf(order, kv.Key);
                if (other > rank) { at = i; break; }
                i++;
            }
        }
        target.Insert(at, key, value);
    }

    private static int IndexOf(IReadOnlyList<string> list, string key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == key) return i;
        return -1;
    }

    /// <summary>A deep copy, for the undo history and for copying islands.</summary>
    public LevelDocument Clone() => new((JsonObject)_root.DeepClone());

    /// <summary>The level's text in the shipped layout, ending with a line break.</summary>
    public string ToText()
    {
        var sb = new StringBuilder("{\n");
        int n = 0;
        foreach (KeyValuePair<string, JsonNode?> kv in _root)
        {
            if (n++ > 0) sb.Append(",\n");
            sb.Append("  ").Append(Quote(kv.Key)).Append(": ");
            if (kv.Key == LevelKeys.ISLANDS && kv.Value is JsonArray islands && islands.Count > 0)
            {
                sb.Append("[\n");
                for (int i = 0; i < islands.Count; i++)
                {
                    if (i > 0) sb.Append(",\n");
                    sb.Append("    ");
                    Inline(sb, islands[i]);
                }
                sb.Append("\n  ]");
            }
            else Inline(sb, kv.Value);
        }
        return sb.Append("\n}\n").ToString();
    }

    /// <summary>A value on one line: objects as <c>{ "a": 1, "b": 2 }</c>, arrays as <c>[1, 2]</c>.</summary>
    private static void Inline(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); return; }
                sb.Append("{ ");
                int n = 0;
                foreach (KeyValuePair<string, JsonNode?> kv in o)
                {
                    if (n++ > 0) sb.Append(", ");
                    sb.Append(Quote(kv.Key)).Append(": ");
                    Inline(sb, kv.Value);
                }
                sb.Append(" }");
                return;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Inline(sb, a[i]);
                }
                sb.Append(']');
                return;
            case null:
                sb.Append("null");
                return;
            default:
                sb.Append(node.ToJsonString(WRITE));
                return;
        }
    }

    private static string Quote(string s) => JsonValue.Create(s).ToJsonString(WRITE);

    /// <summary>A number as a level file writes it: the shortest text that reads back the same float.</summary>
    public static JsonNode Number(float value)
    {
        // Made from text, as a value read from a file is, so that it reads back as any number type.
        string text = value == MathF.Round(value) && MathF.Abs(value) < 1e7f
            ? ((int)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("R", CultureInfo.InvariantCulture);
        return JsonNode.Parse(text)!;
    }

    /// <summary>A whole number as a level file writes it.</summary>
    public static JsonNode Number(int value) => JsonNode.Parse(value.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>The number a value holds, whatever number type it was made from; null for anything else.</summary>
    public static double? NumberOf(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out long l)) return l;
        return null;
    }
}
