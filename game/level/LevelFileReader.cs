using System.Text.Json;
using Varnhold.Enums;

namespace Varnhold.Level;

/// <summary>
/// Reads level files strictly: unknown keys, keys given twice, wrong types and NaN or infinite
/// numbers are refused with the file, the key path and the rule. The rules about the level as a
/// whole (islands too close, missing armies, ...) are <see cref="LevelRules"/>; the keys, their order
/// and how each is read are <see cref="LevelKeys"/>.
/// </summary>
public static class LevelFileReader
{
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
        LevelDefinition level = LevelKeys.LEVEL.Read(top, new LevelDefinition { File = file });
        LevelLimits.Check(level);
        return level;
    }

    internal static List<IslandDefinition> ReadIslands(JsonObjectReader top, string key)
    {
        List<JsonElement> items = top.Array(key, required: true)!;
        LevelLimits.CheckIslandCount(items.Count, top.File);
        return ReadItems(top, key, items, LevelKeys.ISLAND, i => new IslandDefinition { Index = i });
    }

    internal static List<LevelLesson> ReadLessons(JsonObjectReader top, string key)
    {
        List<JsonElement>? items = top.Array(key, required: false);
        return items is null ? new List<LevelLesson>() : ReadItems(top, key, items, LevelKeys.LESSON, _ => new LevelLesson());
    }

    /// <summary>Each object of an array, read through its table onto what <paramref name="start"/> gives for its index.</summary>
    private static List<T> ReadItems<T>(JsonObjectReader top, string key, List<JsonElement> items, KeyTable<T> table, Func<int, T> start)
    {
        var list = new List<T>(items.Count);
        for (int i = 0; i < items.Count; i++)
            list.Add(table.Read(new JsonObjectReader(top.File, top.Child(key) + "[" + i + "]", items[i]), start(i)));
        return list;
    }

    internal static string ReadId(JsonObjectReader r, string key)
    {
        string id = r.String(key);
        if (id.Length == 0) throw r.Fail(r.Child(key), "must not be empty");
        if (id.Length > LevelLimits.MAX_ID_LENGTH)
            throw r.Fail(r.Child(key), "must be at most " + LevelLimits.MAX_ID_LENGTH + " characters (got " + id.Length + ")");
        return id;
    }

    internal static float ReadSize(JsonObjectReader r, string key)
    {
        float size = r.Float(key, 1f);
        if (size <= 0f) throw r.Fail(r.Child(key), "must be above 0 (got " + size + ")");
        return size;
    }

    internal static SoldierType ReadOwner(JsonObjectReader r, string key)
    {
        string ownerText = r.String(key);
        if (!TryOwner(ownerText, out SoldierType owner))
            throw r.Fail(r.Child(key), "must be one of Empty, Unbiased, Ally, Enemy (got " + LevelFileException.Quoted(ownerText) + ")");
        return owner;
    }

    /// <summary>The figures' places on a neutral island, or null when the file leaves them to the builder.</summary>
    internal static List<(float, float)>? ReadFigures(JsonObjectReader r, string key)
    {
        List<JsonElement>? figureItems = r.Array(key, required: false);
        if (figureItems is null) return null;
        var figures = new List<(float, float)>();
        for (int f = 0; f < figureItems.Count; f++)
        {
            string where = r.Child(key) + "[" + f + "]";
            JsonElement e = figureItems[f];
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw r.Fail(where, "must be a pair [x, z] of offsets from the island's centre (got " + JsonObjectReader.Describe(e) + ")");
            figures.Add((r.ToFloat(e[0], where + "[0]"), r.ToFloat(e[1], where + "[1]")));
        }
        return figures;
    }

    internal static string ReadLessonText(JsonObjectReader r, string key)
    {
        string text = r.String(key, "");
        if (text.Length > LevelLesson.MAX_TEXT)
            throw r.Fail(r.Child(key), "must have at most " + LevelLesson.MAX_TEXT + " characters (got " + text.Length + ")");
        return text;
    }

    internal static LevelTheme ReadTheme(JsonObjectReader r, string key)
    {
        string name = r.String(key, LevelTheme.Meadow.Key);
        return LevelTheme.Find(name)
               ?? throw r.Fail(r.Child(key), "must be one of " + LevelTheme.Keys + " (got " + LevelFileException.Quoted(name) + ")");
    }

    internal static OpponentStart ReadOpponentStart(JsonObjectReader r, string key)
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
