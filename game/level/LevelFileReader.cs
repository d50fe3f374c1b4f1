using System.Text.Json;
using Varnhold.Enums;

namespace Varnhold.Level;

/// <summary>
/// Reads level files strictly: unknown keys, keys given twice, wrong types and NaN or infinite
/// numbers are refused with the file, the key path and the rule. The rules about the level as a
/// whole (islands too close, missing armies, ...) are <see cref="LevelRules"/>.
/// </summary>
public static class LevelFileReader
{
    private static readonly string[] TOP_KEYS = { "name", "theme", "armies", "islands", "tuning", "camera", "lessons" };
    private static readonly string[] LESSON_KEYS = { "text", "to", "after", "whenEmpty" };
    private static readonly string[] ARMY_KEYS = { "ally", "enemy" };
    private static readonly string[] ISLAND_KEYS = { "id", "x", "z", "size", "owner", "soldiers", "base", "figures" };

    /// <summary>
    /// One optional key of a record with defaults: its name in the file and how its value goes onto
    /// the record, which still holds its default for the key when the read starts.
    /// </summary>
    private readonly record struct Field<T>(string Key, Func<JsonObjectReader, string, T, T> Read);

    // Keys are read, and listed in the unknown-key message, in the order of these tables.
    private static readonly Field<LevelTuning>[] TUNING_FIELDS =
    {
        new("flagstoneSpeed", (r, k, t) => t with { FlagstoneSpeed = r.Float(k, t.FlagstoneSpeed) }),
        new("flagstoneHeight", (r, k, t) => t with { FlagstoneHeight = r.Float(k, t.FlagstoneHeight) }),
        new("flagstoneDelay", (r, k, t) => t with { FlagstoneDelay = r.Float(k, t.FlagstoneDelay) }),
        new("flagstoneGap", (r, k, t) => t with { FlagstoneGap = r.Float(k, t.FlagstoneGap) }),
        new("aiDelay", (r, k, t) => t with { AiDelay = r.Float(k, t.AiDelay) }),
        new("opponentStart", (r, k, t) => t with { OpponentStart = ReadOpponentStart(r, k) }),
        new("parSeconds", (r, k, t) => t with { ParSeconds = r.Float(k, t.ParSeconds) }),
        new("parMoves", (r, k, t) => r.Has(k) ? t with { ParMoves = r.Int(k) } : t),
        new("soldierSpeed", (r, k, t) => t with { SoldierSpeed = r.Float(k, t.SoldierSpeed) }),
        new("coinValue", (r, k, t) => t with { CoinValue = r.Int(k, t.CoinValue) }),
        new("coinFlightTime", (r, k, t) => t with { CoinFlightTime = r.Float(k, t.CoinFlightTime) }),
        new("doorHeight", (r, k, t) => t with { DoorHeight = r.Float(k, t.DoorHeight) }),
        new("mouseThreshold", (r, k, t) => t with { MouseThreshold = r.Float(k, t.MouseThreshold) }),
    };
    private static readonly Field<LevelCamera>[] CAMERA_FIELDS =
    {
        new("height", (r, k, c) => c with { Height = r.Float(k, c.Height) }),
        new("distance", (r, k, c) => c with { Distance = r.Float(k, c.Distance) }),
        new("fieldOfView", (r, k, c) => c with { FieldOfView = r.Float(k, c.FieldOfView) }),
        new("blend", (r, k, c) => c with { Blend = r.Float(k, c.Blend) }),
    };
    private static readonly string[] TUNING_KEYS = KeysOf(TUNING_FIELDS);
    private static readonly string[] CAMERA_KEYS = KeysOf(CAMERA_FIELDS);

    private static readonly JsonDocumentOptions PARSE_OPTIONS = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    /// <summary>Reads and checks the file at <paramref name="path"/>; the message of a failure names <paramref name="displayName"/> (the path by default).</summary>
    public static LevelDefinition Load(string path, string? displayName = null)
    {
        string name = displayName ?? path;
        string text;
        try
        {
            // Up to four bytes a character: the character limit is checked once the text is read.
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, 4L * LevelLimits.MAX_CHARACTERS);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "", Varnhold.Platform.Core.SafeFile.WhyUnreadable(e));
        }
        return Parse(text, name);
    }

    /// <summary>Reads a level from its text; <paramref name="file"/> names it in messages.</summary>
    public static LevelDefinition Parse(string text, string file)
    {
        LevelLimits.CheckLength(text, file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, PARSE_OPTIONS);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, Where(e), JsonProblem(text, e));
        }
        using (doc)
        {
            return Read(new JsonObjectReader(file, "", doc.RootElement), file);
        }
    }

    private static LevelDefinition Read(JsonObjectReader top, string file)
    {
        string name = top.String("name", "");
        LevelTheme theme = ReadTheme(top);

        JsonObjectReader armies = top.Object("armies", required: true)!;
        int ally = armies.Int("ally");
        int enemy = armies.Int("enemy");
        armies.Finish(ARMY_KEYS);

        List<JsonElement> items = top.Array("islands", required: true)!;
        LevelLimits.CheckIslandCount(items.Count, file);
        var islands = new List<IslandDefinition>();
        for (int i = 0; i < items.Count; i++)
            islands.Add(ReadIsland(new JsonObjectReader(file, "islands[" + i + "]", items[i]), i));

        LevelTuning tuning = ReadFields(top.Object("tuning", required: false), TUNING_FIELDS, TUNING_KEYS);
        LevelCamera camera = ReadFields(top.Object("camera", required: false), CAMERA_FIELDS, CAMERA_KEYS);
        var lessons = new List<LevelLesson>();
        List<JsonElement>? lessonItems = top.Array("lessons", required: false);
        if (lessonItems is not null)
            for (int i = 0; i < lessonItems.Count; i++)
                lessons.Add(ReadLesson(new JsonObjectReader(file, "lessons[" + i + "]", lessonItems[i])));
        top.Finish(TOP_KEYS);

        var level = new LevelDefinition
        {
            File = file,
            Name = name,
            Theme = theme,
            AllyArmy = ally,
            EnemyArmy = enemy,
            Islands = islands,
            Tuning = tuning,
            Camera = camera,
            Lessons = lessons,
        };
        LevelLimits.Check(level);
        return level;
    }

    private static IslandDefinition ReadIsland(JsonObjectReader r, int index)
    {
        // An initializer runs in the order written: the keys are read, and refused, in this order.
        var island = new IslandDefinition
        {
            Id = ReadId(r),
            Index = index,
            X = r.Float("x"),
            Z = r.Float("z"),
            Size = ReadSize(r),
            Owner = ReadOwner(r),
            Soldiers = r.NotNegative("soldiers", 0),
            IsBase = r.Bool("base", false),
            Figures = ReadFigures(r),
        };
        r.Finish(ISLAND_KEYS);
        return island;
    }

    private static string ReadId(JsonObjectReader r)
    {
        string id = r.String("id");
        if (id.Length == 0) throw r.Fail(r.Child("id"), "must not be empty");
        if (id.Length > LevelLimits.MAX_ID_LENGTH)
            throw r.Fail(r.Child("id"), "must be at most " + LevelLimits.MAX_ID_LENGTH + " characters (got " + id.Length + ")");
        return id;
    }

    private static float ReadSize(JsonObjectReader r)
    {
        float size = r.Float("size", 1f);
        if (size <= 0f) throw r.Fail(r.Child("size"), "must be above 0 (got " + size + ")");
        return size;
    }

    private static SoldierType ReadOwner(JsonObjectReader r)
    {
        string ownerText = r.String("owner");
        if (!TryOwner(ownerText, out SoldierType owner))
            throw r.Fail(r.Child("owner"), "must be one of Empty, Unbiased, Ally, Enemy (got " + LevelFileException.Quoted(ownerText) + ")");
        return owner;
    }

    /// <summary>The figures' places on a neutral island, or null when the file leaves them to the builder.</summary>
    private static List<(float, float)>? ReadFigures(JsonObjectReader r)
    {
        List<JsonElement>? figureItems = r.Array("figures", required: false);
        if (figureItems is null) return null;
        var figures = new List<(float, float)>();
        for (int f = 0; f < figureItems.Count; f++)
        {
            string where = r.Child("figures") + "[" + f + "]";
            JsonElement e = figureItems[f];
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw r.Fail(where, "must be a pair [x, z] of offsets from the island's centre (got " + JsonObjectReader.Describe(e) + ")");
            figures.Add((r.ToFloat(e[0], where + "[0]"), r.ToFloat(e[1], where + "[1]")));
        }
        return figures;
    }

    /// <summary>A record of defaults, with what the object <paramref name="r"/> (when present) sets on it; any other key is refused.</summary>
    private static T ReadFields<T>(JsonObjectReader? r, Field<T>[] fields, string[] keys) where T : new()
    {
        T value = new();
        if (r is null) return value;
        foreach (Field<T> f in fields) value = f.Read(r, f.Key, value);
        r.Finish(keys);
        return value;
    }

    private static string[] KeysOf<T>(Field<T>[] fields) => Array.ConvertAll(fields, f => f.Key);

    private static LevelLesson ReadLesson(JsonObjectReader r)
    {
        string text = r.String("text", "");
        if (text.Length > LevelLesson.MAX_TEXT)
            throw r.Fail(r.Child("text"), "must have at most " + LevelLesson.MAX_TEXT + " characters (got " + text.Length + ")");
        string to = r.String("to");
        int after = r.NotNegative("after", 0);
        bool whenEmpty = r.Bool("whenEmpty", false);
        r.Finish(LESSON_KEYS);
        return new LevelLesson { Text = text, To = to, After = after, WhenEmpty = whenEmpty };
    }

    private static LevelTheme ReadTheme(JsonObjectReader r)
    {
        string key = r.String("theme", LevelTheme.Meadow.Key);
        return LevelTheme.Find(key)
               ?? throw r.Fail(r.Child("theme"), "must be one of " + LevelTheme.Keys + " (got " + LevelFileException.Quoted(key) + ")");
    }

    private static OpponentStart ReadOpponentStart(JsonObjectReader r, string key)
    {
        string text = r.String(key, "play");
        return text switch
        {
            "play" => OpponentStart.Play,
            "firstOrder" => OpponentStart.FirstOrder,
            "never" => OpponentStart.Never,
            _ => throw r.Fail(r.Child(key), "must be \"play\", \"firstOrder\" or \"never\" (got " + LevelFileException.Quoted(text) + ")"),
        };
    }

    private static bool TryOwner(string text, out SoldierType owner)
    {
        // Exact names only: the file says what the game calls the sides.
        foreach (SoldierType t in Enum.GetValues<SoldierType>())
        {
            if (t.ToString() == text)
            {
                owner = t;
                return true;
            }
        }
        owner = SoldierType.Empty;
        return false;
    }

    private static string Where(JsonException e) =>
        e.LineNumber is long line ? "line " + (line + 1) + ", position " + ((e.BytePositionInLine ?? 0) + 1) : "";

    private static string JsonProblem(string text, JsonException e)
    {
        // NaN and infinities are not JSON; say so plainly rather than "invalid start of a value".
        if (e.LineNumber is long line && e.BytePositionInLine is long pos)
        {
            string[] lines = text.Split('\n');
            if (line < lines.Length)
            {
                string rest = lines[line].Length > pos ? lines[line][(int)pos..] : "";
                if (rest.StartsWith("NaN") || rest.StartsWith("Infinity") || rest.StartsWith("-Infinity"))
                    return "NaN and infinite numbers are not allowed; write a finite number";
            }
        }
        return "not valid JSON (" + FirstSentence(e.Message) + ")";
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        string sentence = (cut > 0 ? message[..cut] : message).Trim().TrimEnd('.');
        // The reader quotes what it choked on, which in a damaged file can be any bytes at any length.
        sentence = LevelFileException.Printable(sentence);
        return sentence.Length <= 160 ? sentence : sentence[..160] + "…";
    }
}
