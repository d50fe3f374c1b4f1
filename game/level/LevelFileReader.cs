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
    private static readonly string[] TOP_KEYS = { "name", "armies", "islands", "tuning", "camera", "lessons" };
    private static readonly string[] LESSON_KEYS = { "text", "to", "after", "whenEmpty" };
    private static readonly string[] ARMY_KEYS = { "ally", "enemy" };
    private static readonly string[] ISLAND_KEYS = { "id", "x", "z", "size", "owner", "soldiers", "base", "figures" };
    private static readonly string[] TUNING_KEYS =
    {
        "flagstoneSpeed", "flagstoneHeight", "flagstoneDelay", "flagstoneGap", "aiDelay", "opponentStart", "parSeconds", "soldierSpeed",
        "coinValue", "coinFlightTime", "doorHeight", "mouseThreshold",
    };
    private static readonly string[] CAMERA_KEYS = { "height", "distance", "fieldOfView", "blend" };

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
            throw new LevelFileException(name, "", "cannot be read (" + e.Message + ")");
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

        JsonObjectReader armies = top.Object("armies", required: true)!;
        int ally = armies.Int("ally");
        int enemy = armies.Int("enemy");
        armies.Finish(ARMY_KEYS);

        List<JsonElement> items = top.Array("islands", required: true)!;
        LevelLimits.CheckIslandCount(items.Count, file);
        var islands = new List<IslandDefinition>();
        for (int i = 0; i < items.Count; i++)
            islands.Add(ReadIsland(new JsonObjectReader(file, "islands[" + i + "]", items[i]), i));

        LevelTuning tuning = ReadTuning(top.Object("tuning", required: false));
        LevelCamera camera = ReadCamera(top.Object("camera", required: false));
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
        string id = r.String("id");
        if (id.Length == 0) throw r.Fail(r.Child("id"), "must not be empty");
        if (id.Length > LevelLimits.MAX_ID_LENGTH)
            throw r.Fail(r.Child("id"), "must be at most " + LevelLimits.MAX_ID_LENGTH + " characters (got " + id.Length + ")");
        float x = r.Float("x");
        float z = r.Float("z");
        float size = r.Float("size", 1f);
        if (size <= 0f) throw r.Fail(r.Child("size"), "must be above 0 (got " + size + ")");
        string ownerText = r.String("owner");
        if (!TryOwner(ownerText, out SoldierType owner))
            throw r.Fail(r.Child("owner"), "must be one of Empty, Unbiased, Ally, Enemy (got " + LevelFileException.Quoted(ownerText) + ")");
        int soldiers = r.NotNegative("soldiers", 0);
        bool isBase = r.Bool("base", false);
        List<(float, float)>? figures = null;
        List<JsonElement>? figureItems = r.Array("figures", required: false);
        if (figureItems is not null)
        {
            figures = new List<(float, float)>();
            for (int f = 0; f < figureItems.Count; f++)
            {
                string where = r.Child("figures") + "[" + f + "]";
                JsonElement e = figureItems[f];
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                    throw r.Fail(where, "must be a pair [x, z] of offsets from the island's centre (got " + JsonObjectReader.Describe(e) + ")");
                figures.Add((r.ToFloat(e[0], where + "[0]"), r.ToFloat(e[1], where + "[1]")));
            }
        }
        r.Finish(ISLAND_KEYS);
        return new IslandDefinition
        {
            Id = id,
            Index = index,
            X = x,
            Z = z,
            Size = size,
            Owner = owner,
            Soldiers = soldiers,
            IsBase = isBase,
            Figures = figures,
        };
    }

    private static LevelTuning ReadTuning(JsonObjectReader? r)
    {
        var d = new LevelTuning();
        if (r is null) return d;
        var t = new LevelTuning
        {
            FlagstoneSpeed = r.Float("flagstoneSpeed", d.FlagstoneSpeed),
            FlagstoneHeight = r.Float("flagstoneHeight", d.FlagstoneHeight),
            FlagstoneDelay = r.Float("flagstoneDelay", d.FlagstoneDelay),
            FlagstoneGap = r.Float("flagstoneGap", d.FlagstoneGap),
            AiDelay = r.Float("aiDelay", d.AiDelay),
            OpponentStart = ReadOpponentStart(r),
            ParSeconds = r.Float("parSeconds", d.ParSeconds),
            SoldierSpeed = r.Float("soldierSpeed", d.SoldierSpeed),
            CoinValue = r.Int("coinValue", d.CoinValue),
            CoinFlightTime = r.Float("coinFlightTime", d.CoinFlightTime),
            DoorHeight = r.Float("doorHeight", d.DoorHeight),
            MouseThreshold = r.Float("mouseThreshold", d.MouseThreshold),
        };
        r.Finish(TUNING_KEYS);
        return t;
    }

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

    private static OpponentStart ReadOpponentStart(JsonObjectReader r)
    {
        string text = r.String("opponentStart", "play");
        return text switch
        {
            "play" => OpponentStart.Play,
            "firstOrder" => OpponentStart.FirstOrder,
            _ => throw r.Fail(r.Child("opponentStart"), "must be \"play\" or \"firstOrder\" (got " + LevelFileException.Quoted(text) + ")"),
        };
    }

    private static LevelCamera ReadCamera(JsonObjectReader? r)
    {
        var d = new LevelCamera();
        if (r is null) return d;
        var c = new LevelCamera
        {
            Height = r.Float("height", d.Height),
            Distance = r.Float("distance", d.Distance),
            FieldOfView = r.Float("fieldOfView", d.FieldOfView),
            Blend = r.Float("blend", d.Blend),
        };
        r.Finish(CAMERA_KEYS);
        return c;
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
