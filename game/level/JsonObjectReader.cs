using System.Text.Json;

namespace Varnhold.Level;

/// <summary>
/// Reads one JSON object of a level file strictly: every key must be known, appear once and have
/// the right type, and numbers must be finite. Errors name the file and the key path.
/// </summary>
internal sealed class JsonObjectReader
{
    private readonly string _file;
    private readonly string _path;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonObjectReader(string file, string path, JsonElement element)
    {
        _file = file;
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(path, "must be an object (got " + Describe(element) + ")");
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (_values.ContainsKey(p.Name)) throw Fail(Child(p.Name), "appears twice");
            _values[p.Name] = p.Value;
            _order.Add(p.Name);
        }
    }

    public string Path => _path;

    /// <summary>The name of the file messages give.</summary>
    public string File => _file;

    public string Child(string key) => _path.Length == 0 ? Varnhold.Platform.Core.MessageText.Cut(key) : _path + "." + Varnhold.Platform.Core.MessageText.Cut(key);

    public LevelFileException Fail(string where, string rule) => new(_file, where, rule);

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>Refuses any key nothing asked for.</summary>
    public void Finish(IReadOnlyCollection<string> known)
    {
        foreach (string key in _order)
            if (!_read.Contains(key))
                throw Fail(Child(key), "unknown key (known keys here: " + string.Join(", ", known) + ")");
    }

    private JsonElement? Take(string key, bool required)
    {
        _read.Add(key);
        if (_values.TryGetValue(key, out JsonElement v)) return v;
        if (required) throw Fail(Child(key), "is required");
        return null;
    }

    public string String(string key, string? fallback = null)
    {
        JsonElement? v = Take(key, fallback is null);
        if (v is null) return fallback!;
        if (v.Value.ValueKind != JsonValueKind.String)
            throw Fail(Child(key), "must be a string (got " + Describe(v.Value) + ")");
        return v.Value.GetString()!;
    }

    public float Float(string key, float? fallback = null)
    {
        JsonElement? v = Take(key, fallback is null);
        if (v is null) return fallback!.Value;
        return ToFloat(v.Value, Child(key));
    }

    public int Int(string key, int? fallback = null)
    {
        JsonElement? v = Take(key, fallback is null);
        if (v is null) return fallback!.Value;
        return ToInt(v.Value, Child(key));
    }

    /// <summary>A whole number that may not be below 0.</summary>
    public int NotNegative(string key, int? fallback = null)
    {
        int value = Int(key, fallback);
        if (value < 0) throw Fail(Child(key), "must not be negative (got " + value + ")");
        return value;
    }

    public bool Bool(string key, bool? fallback = null)
    {
        JsonElement? v = Take(key, fallback is null);
        if (v is null) return fallback!.Value;
        if (v.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(Child(key), "must be true or false (got " + Describe(v.Value) + ")");
        return v.Value.GetBoolean();
    }

    /// <summary>A nested object, or null when the key is absent and not required.</summary>
    public JsonObjectReader? Object(string key, bool required)
    {
        JsonElement? v = Take(key, required);
        return v is null ? null : new JsonObjectReader(_file, Child(key), v.Value);
    }

    /// <summary>The items of an array, or null when the key is absent and not required.</summary>
    public List<JsonElement>? Array(string key, bool required)
    {
        JsonElement? v = Take(key, required);
        if (v is null) return null;
        if (v.Value.ValueKind != JsonValueKind.Array)
            throw Fail(Child(key), "must be an array (got " + Describe(v.Value) + ")");
        return v.Value.EnumerateArray().ToList();
    }

    public float ToFloat(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Fail(where, "must be a number (got " + Describe(e) + ")");
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            throw Fail(where, "must be a finite number (got " + Shortened(e.GetRawText()) + ")");
        return (float)d;
    }

    public int ToInt(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Fail(where, "must be a whole number (got " + Describe(e) + ")");
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(where, "must be a finite number (got " + Shortened(e.GetRawText()) + ")");
        if (d != Math.Floor(d))
            throw Fail(where, "must be a whole number (got " + Shortened(e.GetRawText()) + ")");
        if (d < int.MinValue || d > int.MaxValue)
            throw Fail(where, "must be a whole number from " + int.MinValue + " to " + int.MaxValue + " (got " + Shortened(e.GetRawText()) + ")");
        return (int)d;
    }

    /// <summary>The kind of a value in a designer's words, with the value when it is short.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the string " + Shortened(e.GetRawText()),
        JsonValueKind.Number => "the number " + Shortened(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    // A value quoted in a message is cut short: a 5,000-character string says nothing more than its start.
    private static string Shortened(string raw) => Varnhold.Platform.Core.MessageText.Cut(raw);
}
