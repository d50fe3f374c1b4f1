using System.Globalization;
using System.Text;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// Reading and writing the small files kept beside the save (records, loss streaks): read as the
/// save is read (no link followed, a size limit), written as it is written (a temporary file,
/// flushed, moved over the old one), and one that cannot be read is moved aside, never lost.
/// </summary>
internal static class SideFile
{
    /// <summary>
    /// The file's text through <paramref name="parse"/>, or null when it is missing or unreadable.
    /// An unreadable one is moved aside; <paramref name="stuck"/> says it could neither be read nor
    /// moved (or may not be read at all), so nothing may be written over it this run. While another
    /// copy holds the data folder an unreadable file is left where it is, for that copy to see to.
    /// </summary>
    public static T? Load<T>(string path, long maxBytes, string what, Func<string, T> parse, EngineLog log, out bool stuck, bool heldElsewhere = false) where T : class
    {
        stuck = false;
        if (SafeFile.IsMissing(path)) return null;
        try
        {
            return parse(SafeFile.ReadAllText(path, maxBytes));
        }
        catch (UnauthorizedAccessException e)
        {
            // Maybe fine and only closed to this user: left as it is, and nothing is written over it.
            log.Warning(what + " " + path + " may not be read (" + e.Message + "); left it as it is and keeping this run's " + Noun(what) + " in memory only.");
            stuck = true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            if (heldElsewhere)
            {
                log.Warning(what + " " + path + " could not be read (" + e.Message + "); the copy that holds the data folder sees to it.");
                return null;
            }
            try
            {
                string moved = GameDataFile.MoveAside(path);
                log.Warning(what + " " + path + " could not be read (" + e.Message + "); moved it to " + moved + " and started the " + Noun(what) + " afresh.");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                log.Warning(what + " " + path + " could not be read (" + e.Message + ") nor moved aside (" + e2.Message + "); " + Noun(what) + " of this run are kept in memory only.");
                stuck = true;
            }
        }
        return null;
    }

    /// <summary>Writes <paramref name="text"/> over the file; false, with the reason in the log, when it could not be (the earlier file stays as it was).</summary>
    public static bool Write(string path, string text, ISaveFileSystem files, bool stuck, string what, EngineLog log, bool heldElsewhere = false)
    {
        if (heldElsewhere)
        {
            log.Info(what + " " + path + " not written: another copy of Varnhold holds the data folder.");
            return false;
        }
        if (stuck)
        {
            log.Warning(what + " " + path + " not written: the file there could not be read and is kept as it is.");
            return false;
        }
        try
        {
            GameDataFile.Write(path, text, files);
            GameDataFile.RemoveLeftTemporaries(path);
            return true;
        }
        catch (SaveWriteException e)
        {
            log.Warning(what + " " + path + " could not be written (" + e.Message + "); the earlier " + Noun(what) + " are kept.");
            return false;
        }
    }

    /// <summary>
    /// The entries of a <c>{"levels":{"1":{…},…}}</c> file, each read by <paramref name="readOne"/>
    /// (which throws <see cref="InvalidDataException"/> for a bad entry); other keys are ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such a file; the message says where and why.</exception>
    public static List<(int Level, T Entry)> ParseLevels<T>(string text, Func<int, JsonElement, T> readOne)
    {
        using (JsonDocument doc = ReadJson(text))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out JsonElement levels) ||
                levels.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("expected an object with a \"levels\" object");
            var result = new List<(int, T)>();
            var seen = new HashSet<int>();
            foreach (JsonProperty p in levels.EnumerateObject())
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    throw new InvalidDataException("level \"" + (p.Name.Length <= 20 ? p.Name : p.Name[..20] + "…") + "\" is no level number");
                if (!seen.Add(level)) throw new InvalidDataException("level " + level + " appears more than once");
                if (seen.Count > LevelRecords.MAX_LEVELS) throw new InvalidDataException("more than " + LevelRecords.MAX_LEVELS + " levels");
                result.Add((level, readOne(level, p.Value)));
            }
            return result;
        }
    }

    /// <summary>The text as JSON; text that is not is an <see cref="InvalidDataException"/> saying why.</summary>
    public static JsonDocument ReadJson(string text)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON (" + e.Message + ")", e);
        }
    }

    /// <summary>One line of JSON, <c>{"levels":{"1":…,"2":…}}</c>, each level's entry written by <paramref name="writeOne"/>.</summary>
    public static string LevelsJson<T>(SortedDictionary<int, T> levels, Action<StringBuilder, T> writeOne)
    {
        var sb = new StringBuilder("{\"levels\":{");
        bool first = true;
        foreach ((int level, T entry) in levels)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(level.ToString(CultureInfo.InvariantCulture)).Append("\":");
            writeOne(sb, entry);
        }
        return sb.Append("}}").ToString();
    }

    // "Records file" → "records".
    private static string Noun(string what) => what.Replace(" file", "", StringComparison.Ordinal).ToLowerInvariant();
}
