using System.Text;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// Reads and writes the save file. A save replaces the old file only once the new text is whole
/// on disk, and a file that cannot be read is moved aside rather than overwritten, so that a
/// crash or a damaged file never costs the player more than the last level.
/// </summary>
public static class GameDataFile
{
    /// <summary>Suffix of the temporary file a save writes before it replaces the old one (after a random part: <c>GameData.json.3f9a0c12b7d4.tmp</c>).</summary>
    public const string TEMP_SUFFIX = SafeFile.TEMPORARY_SUFFIX;

    /// <summary>
    /// The largest save file read. The game writes about 130 bytes; anything near this size is
    /// not a save, and is set aside without being read.
    /// </summary>
    public const long MAX_BYTES = 4096;

    /// <summary>
    /// The highest level number a save holds. Every win adds one, so a number up to this stays
    /// far from the 32-bit limit; a save above it is refused as damaged, and the count stops here.
    /// </summary>
    public const int MAX_LEVEL_TEXT = 1_000_000_000;

    /// <summary>The most characters of a value quoted in a message about it, so that one huge value cannot flood the log.</summary>
    public const int QUOTE_CHARACTERS = MessageText.QUOTE_CHARACTERS;

    /// <summary>Suffix of the name an unreadable save is moved to; a number follows when that name is taken.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    // Keys in the order the record declares its fields.
    private static readonly string[] Keys = { "coin", "levelText", "lastLevelPlayed", "roadFeedback", "armyFeedback", "didLastLevelReached" };

    /// <summary>The record as one line of JSON, fields in declaration order, no whitespace.</summary>
    public static string ToJson(GameData data) => Json.ToJson(data, GameJsonContext.Shared.GameData);

    /// <summary>The save file at <paramref name="path"/>: a regular file of at most <see cref="MAX_BYTES"/>, read whole.</summary>
    /// <exception cref="InvalidDataException">The file is no such record.</exception>
    /// <exception cref="IOException">The file cannot be read, or is a link, FIFO, device or folder, or is too large.</exception>
    /// <exception cref="UnauthorizedAccessException">The game may not read the file.</exception>
    public static GameData Read(string path) => Parse(SafeFile.ReadAllText(path, MAX_BYTES));

    /// <summary>
    /// The record in <paramref name="text"/>. Keys may come in any order; all six must be there,
    /// once each, with values of their type (the coin a finite number not below 0, the two levels
    /// whole numbers, the shown level 1 or more, the flags true or false); other keys are ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such a record; the message says which key and why.</exception>
    public static GameData Parse(string text)
    {
        using (JsonDocument doc = SideFile.ReadJson(text))
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("expected a JSON object, found " + Describe(root.ValueKind));

            var data = new GameData(0f, 1, 1, false, false, false);
            var seen = new bool[Keys.Length];
            foreach (JsonProperty p in root.EnumerateObject())
            {
                int k = Array.IndexOf(Keys, p.Name);
                if (k < 0) continue;
                // Two values for one key leave no way to tell which the game meant.
                if (seen[k]) throw new InvalidDataException("key \"" + p.Name + "\" appears more than once");
                seen[k] = true;
                JsonElement v = p.Value;
                switch (k)
                {
                    case 0: data.coin = ReadCoin(p.Name, v); break;
                    case 1: data.levelText = ReadInt(p.Name, v); break;
                    case 2: data.lastLevelPlayed = ReadInt(p.Name, v); break;
                    case 3: data.roadFeedback = ReadBool(p.Name, v); break;
                    case 4: data.armyFeedback = ReadBool(p.Name, v); break;
                    case 5: data.didLastLevelReached = ReadBool(p.Name, v); break;
                }
            }
            for (int k = 0; k < Keys.Length; k++)
                if (!seen[k]) throw new InvalidDataException("key \"" + Keys[k] + "\" is missing");
            string? problem = Problem(data);
            if (problem is not null) throw new InvalidDataException(problem);
            return data;
        }
    }

    /// <summary>
    /// Why <paramref name="data"/> is no record a save may hold (the reader would refuse it), or
    /// null when it is one: the coin total must be a finite number not below 0 and the shown level
    /// 1 or more.
    /// </summary>
    public static string? Problem(GameData data)
    {
        if (!double.IsFinite(data.coin))
            return "key \"coin\" is " + data.coin.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which is not a finite number";
        if (data.coin < 0)
            return "key \"coin\" is " + data.coin.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", below 0";
        if (data.levelText < 1) return "key \"levelText\" is " + data.levelText + ", below 1";
        if (data.levelText > MAX_LEVEL_TEXT) return "key \"levelText\" is " + data.levelText + ", above " + MAX_LEVEL_TEXT;
        return null;
    }

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/>: first to a temporary file beside
    /// it, flushed to disk, then moved over the old file, so the save is either the old one or the
    /// new one, never half of either. <paramref name="files"/> makes the calls (the real disk when
    /// null).
    /// </summary>
    /// <exception cref="SaveWriteException">A step failed; the old file is as it was and the temporary file is gone.</exception>
    public static void Write(string path, string text, ISaveFileSystem? files = null)
    {
        files ??= DiskSaveFileSystem.Instance;
        // A new name each time, made with an exclusive create: a file planted under a known
        // name (a link to elsewhere, a FIFO) can neither be written through nor block saving.
        string temp = SafeFile.TemporaryName(path);
        SaveStep step = SaveStep.CreateTemporary;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            using (Stream fs = files.CreateTemporary(temp))
            {
                step = SaveStep.Write;
                files.Write(fs, bytes);
                step = SaveStep.Flush;
                files.Flush(fs);
            }
            step = SaveStep.Replace;
            files.Replace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that could not be made may be someone else's: leave it alone.
            if (step != SaveStep.CreateTemporary) TryDelete(files, temp);
            throw new SaveWriteException(step, e);
        }
    }

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left by a copy that was killed mid-save.
    /// Called after a save of this copy has replaced the file, so that none of them is one still
    /// being written by this copy; removing a name never touches what a link in its place points to.
    /// </summary>
    public static void RemoveLeftTemporaries(string path)
    {
        foreach (string t in SafeFile.TemporariesOf(path))
        {
            try
            {
                File.Delete(t);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The temporary files of <paramref name="path"/> in its folder now.</summary>
    public static IReadOnlyList<string> Temporaries(string path) => SafeFile.TemporariesOf(path);

    /// <summary><paramref name="raw"/> as a message quotes it: whole when short, else its start and its length.</summary>
    public static string Quote(string raw) => MessageText.Cut(raw);

    /// <summary>
    /// Moves the file at <paramref name="path"/> to the first free name of
    /// <c>path.unreadable</c>, <c>path.unreadable-2</c>, <c>path.unreadable-3</c>, … and returns
    /// that name; an earlier moved file is never overwritten.
    /// </summary>
    public static string MoveAside(string path) => SafeFile.MoveAside(path, UNREADABLE_SUFFIX);

    private static double ReadCoin(string key, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw WrongType(key, "a number", v);
        // Older saves wrote the total as a 32-bit float ("2.1474836E+09"): any finite number reads.
        if (!v.TryGetDouble(out double f) || !double.IsFinite(f))
            throw new InvalidDataException("key \"" + key + "\" is " + Quote(v.GetRawText()) + ", which is not a finite number");
        if (f < 0) throw new InvalidDataException("key \"" + key + "\" is " + Quote(v.GetRawText()) + ", below 0");
        // -0 reads as 0, so the counter never shows "-0".
        return f == 0 ? 0 : f;
    }

    private static int ReadInt(string key, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw WrongType(key, "a whole number", v);
        if (!v.TryGetInt32(out int i))
            throw new InvalidDataException("key \"" + key + "\" is " + Quote(v.GetRawText()) + ", which is not a 32-bit whole number");
        return i;
    }

    private static bool ReadBool(string key, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(key, "true or false", v),
    };

    private static InvalidDataException WrongType(string key, string expected, JsonElement v) =>
        new("key \"" + key + "\" must be " + expected + ", found " + Describe(v.ValueKind) + " " + Quote(v.GetRawText()));

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static void TryDelete(ISaveFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
