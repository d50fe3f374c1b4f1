using System.Text;
using System.Text.Json;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Looks;

/// <summary>
/// The looks the player has bought and the ones worn, in <c>armoury.json</c> beside the records
/// and read and written as they are (no link followed, a size limit, a temporary file moved over
/// the old one, an unreadable file moved aside). It also holds a purchase's coins while they are
/// on their way off the save (<see cref="Charge"/>); the level manager does the buying.
/// </summary>
public sealed class Armoury
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FILE_NAME = "armoury.json";

    /// <summary>The most bytes read: the game writes a few hundred.</summary>
    public const long MAX_BYTES = 16_384;

    /// <summary>The most looks a file may list; more is no file of the game's.</summary>
    public const int MAX_OWNED = 256;

    private const int MAX_ID_LENGTH = 64;

    private readonly List<string> _owned = new();
    private string? _emblem;
    private string? _colour;
    private string? _theme;
    private bool _stuck;

    public Armoury(string path) => Path = path;

    /// <summary>Where the armoury is read from and written to.</summary>
    public string Path { get; }

    /// <summary>Set while another copy holds the data folder: nothing is written, and nothing can be bought.</summary>
    public bool HeldElsewhere { get; set; }

    /// <summary>The file calls a write makes; the real disk unless a test swaps them.</summary>
    public ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    /// <summary>True when the file may be written: it was read (or missing), and no other copy holds the folder.</summary>
    public bool CanWrite => !_stuck && !HeldElsewhere;

    /// <summary>The purchase whose coins may still be on the save, or null.</summary>
    public ArmouryCharge? Charge { get; private set; }

    /// <summary>The ids of the looks bought, in the order they were (ids this game does not know are kept as they are).</summary>
    public IReadOnlyList<string> Owned => _owned;

    /// <summary>True when the look is the player's: bought, or one every player has (the blue, the meadow, the plain shield).</summary>
    public bool Owns(Look look) => _owned.Contains(look.Id);

    /// <summary>The emblem on the player's banners, or null for the plain shield.</summary>
    public BannerEmblem? Emblem => _emblem is null || !OwnsKey(LookKind.Emblem, _emblem) ? null : BannerEmblem.Find(_emblem);

    /// <summary>The colour the player's army wears: the blue unless another was bought and chosen.</summary>
    public ArmyColour Colour => _colour is not null && OwnsKey(LookKind.Colour, _colour) && ArmyColour.Find(_colour) is { } c ? c : ArmyColour.Blue;

    /// <summary>The theme the player's own levels are drawn in, or null for each level's own.</summary>
    public LevelTheme? Theme => _theme is null || !OwnsKey(LookKind.Theme, _theme) ? null : LevelTheme.Find(_theme);

    /// <summary>The key worn of <paramref name="kind"/> (null for the default), as the page shows it.</summary>
    public string? Worn(LookKind kind) => kind switch
    {
        LookKind.Emblem => Emblem?.Key,
        LookKind.Colour => Colour == ArmyColour.Blue ? null : Colour.Key,
        _ => Theme?.Key,
    };

    // The meadow and the blue need no buying: they are what every level and army has.
    private bool OwnsKey(LookKind kind, string key) =>
        (kind == LookKind.Theme && key == LevelTheme.Meadow.Key) || (kind == LookKind.Colour && key == ArmyColour.Blue.Key) ||
        LookCatalogue.All.Any(l => l.Kind == kind && l.Key == key && _owned.Contains(l.Id));

    /// <summary>Reads the file; a missing one is nothing bought, an unreadable one is moved aside and the armoury starts afresh.</summary>
    public void Load(EngineLog log)
    {
        _owned.Clear();
        (_emblem, _colour, _theme, Charge) = (null, null, null, null);
        Armoury? read = SideFile.Load(Path, MAX_BYTES, "Armoury file", text => Parse(text, Path), log, out _stuck, HeldElsewhere);
        if (read is null) return;
        _owned.AddRange(read._owned);
        (_emblem, _colour, _theme, Charge) = (read._emblem, read._colour, read._theme, read.Charge);
    }

    /// <summary>Writes the armoury as it is now; false, with the reason in the log, when it could not be.</summary>
    public bool Write(EngineLog log) => SideFile.Write(Path, ToJson(), FileSystem, _stuck, "Armoury file", log, HeldElsewhere);

    /// <summary>Puts on <paramref name="key"/> of <paramref name="kind"/> (null takes it off); false when it is not the player's.</summary>
    public bool Wear(LookKind kind, string? key)
    {
        if (key is not null && !OwnsKey(kind, key)) return false;
        switch (kind)
        {
            case LookKind.Emblem: _emblem = key; break;
            case LookKind.Colour: _colour = key == ArmyColour.Blue.Key ? null : key; break;
            default: _theme = key; break;
        }
        return true;
    }

    /// <summary>The look is the player's, its coins on the way off the save as <paramref name="charge"/>; it is worn at once.</summary>
    internal void Bought(Look look, ArmouryCharge charge)
    {
        if (!_owned.Contains(look.Id)) _owned.Add(look.Id);
        Charge = charge;
        Wear(look.Kind, look.Key);
    }

    /// <summary>Undoes <see cref="Bought"/> after a save that did not take the coins.</summary>
    internal void Unbought(Look look, string? wornBefore)
    {
        _owned.Remove(look.Id);
        Charge = null;
        Wear(look.Kind, wornBefore);
    }

    /// <summary>The coins of the last purchase are off the save: the file says so; false (and the charge kept) when it could not be written.</summary>
    internal bool Settle(EngineLog log)
    {
        ArmouryCharge? charge = Charge;
        Charge = null;
        if (Write(log)) return true;
        Charge = charge;
        return false;
    }

    /// <summary>
    /// The armoury as one line of JSON:
    /// <c>{"owned":["emblem.sun"],"emblem":"sun","colour":null,"theme":null,"charge":{"look":"emblem.sun","from":300,"to":180}}</c>,
    /// the charge null once its coins are off the save.
    /// </summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("owned");
            foreach (string id in _owned) w.WriteStringValue(id);
            w.WriteEndArray();
            WriteKey(w, "emblem", _emblem);
            WriteKey(w, "colour", _colour);
            WriteKey(w, "theme", _theme);
            if (Charge is { } c)
            {
                w.WriteStartObject("charge");
                w.WriteString("look", c.Look);
                w.WriteNumber("from", c.From);
                w.WriteNumber("to", c.To);
                w.WriteEndObject();
            }
            else w.WriteNull("charge");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteKey(Utf8JsonWriter w, string key, string? value)
    {
        if (value is null) w.WriteNull(key);
        else w.WriteString(key, value);
    }

    /// <summary>The armoury in <paramref name="text"/>; keys it does not know are ignored, a worn look not owned is worn no more.</summary>
    /// <exception cref="InvalidDataException">The text is not such a file; the message says where and why.</exception>
    public static Armoury Parse(string text, string path = FILE_NAME)
    {
        var a = new Armoury(path);
        using JsonDocument doc = SideFile.ReadJson(text);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("owned", out JsonElement owned) || owned.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("expected an object with an \"owned\" list");
        foreach (JsonElement e in owned.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 and <= MAX_ID_LENGTH } id)
                throw new InvalidDataException("\"owned\" holds something that is no look's name (a text of 1 to " + MAX_ID_LENGTH + " characters)");
            if (a._owned.Contains(id)) throw new InvalidDataException("\"owned\" names " + GameDataFile.Quote(id) + " twice");
            if (a._owned.Count == MAX_OWNED) throw new InvalidDataException("\"owned\" lists more than " + MAX_OWNED + " looks");
            a._owned.Add(id);
        }
        a._emblem = WornKey(root, "emblem");
        a._colour = WornKey(root, "colour");
        a._theme = WornKey(root, "theme");
        if (root.TryGetProperty("charge", out JsonElement charge) && charge.ValueKind != JsonValueKind.Null)
        {
            if (charge.ValueKind != JsonValueKind.Object || !charge.TryGetProperty("look", out JsonElement look) || look.ValueKind != JsonValueKind.String ||
                !Coins(charge, "from", out double from) || !Coins(charge, "to", out double to) || !(to < from))
                throw new InvalidDataException("\"charge\" needs \"look\" (a name) and \"from\" and \"to\" (coin totals, 0 or more, \"to\" below \"from\")");
            string lookId = look.GetString()!;
            if (!a._owned.Contains(lookId)) throw new InvalidDataException("\"charge\" is for " + GameDataFile.Quote(lookId) + ", which \"owned\" does not list");
            a.Charge = new ArmouryCharge(lookId, from, to);
        }
        return a;
    }

    private static string? WornKey(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 and <= MAX_ID_LENGTH } s)
            throw new InvalidDataException("\"" + key + "\" must be a look's name or null");
        return s;
    }

    private static bool Coins(JsonElement o, string key, out double value)
    {
        value = 0;
        return o.TryGetProperty(key, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value) && value >= 0;
    }
}
