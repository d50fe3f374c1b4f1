using System.Globalization;
using System.Text;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>A level's best win: the shortest game time from tap to play to the win, and the fewest orders.</summary>
public readonly record struct LevelRecord(float BestSeconds, int FewestMoves);

/// <summary>
/// The player's best wins, one per level by build index, in <c>records.json</c> beside the save.
/// The file is written as the save is (a temporary file, flushed, then moved over the old one,
/// through the same file calls), and one that cannot be read is moved aside, never overwritten:
/// the records start over, the progress in <c>GameData.json</c> is not touched.
/// </summary>
public sealed class LevelRecords
{
    /// <summary>Name of the records file in the data folder.</summary>
    public const string FILE_NAME = "records.json";

    /// <summary>Most levels a file may list; far more than any build, so a damaged file cannot make the page enormous.</summary>
    public const int MAX_LEVELS = 10_000;

    /// <summary>The largest records file read: far more than every level of a long build needs.</summary>
    public const long MAX_BYTES = 1_000_000;

    private readonly SortedDictionary<int, LevelRecord> _records = new();
    private bool _stuck;

    /// <summary>Where the records are read from and written to.</summary>
    public string Path { get; }

    /// <summary>The file calls a write makes; the real disk unless a test swaps them.</summary>
    public ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    public LevelRecords(string path) => Path = path;

    /// <summary>Set while another copy holds the data folder: records are kept in memory and the file is never written.</summary>
    public bool HeldElsewhere { get; set; }

    /// <summary>The levels with a record, by build index.</summary>
    public IReadOnlyDictionary<int, LevelRecord> All => _records;

    /// <summary>The record of level <paramref name="level"/>, or null before its first win.</summary>
    public LevelRecord? Get(int level) => _records.TryGetValue(level, out LevelRecord r) ? r : null;

    /// <summary>
    /// Reads the file; a missing one is no records. One that cannot be read is moved aside to
    /// <c>records.json.unreadable</c> (or the next free number) and the records start empty.
    /// </summary>
    public void Load(EngineLog log)
    {
        _records.Clear();
        // Read as the save is read: a link is never followed, a file past the size limit is unreadable.
        if (SafeFile.IsMissing(Path)) return;
        try
        {
            foreach ((int level, LevelRecord record) in Parse(SafeFile.ReadAllText(Path, MAX_BYTES))) _records[level] = record;
        }
        catch (UnauthorizedAccessException e)
        {
            // Maybe fine and only closed to this user: left as it is, and nothing is written over it.
            log.Warning("Records file " + Path + " may not be read (" + e.Message + "); left it as it is and keeping this run's records in memory only.");
            _stuck = true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            _records.Clear();
            if (HeldElsewhere)
            {
                log.Warning("Records file " + Path + " could not be read (" + e.Message + "); the copy that holds the data folder sees to it.");
                return;
            }
            try
            {
                string moved = GameDataFile.MoveAside(Path);
                log.Warning("Records file " + Path + " could not be read (" + e.Message + "); moved it to " + moved + " and started the records afresh.");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                log.Warning("Records file " + Path + " could not be read (" + e.Message + ") nor moved aside (" + e2.Message + "); records of this run are kept in memory only.");
                _stuck = true;
            }
        }
    }

    /// <summary>These records read from their file, for a caller that wants them at once.</summary>
    public LevelRecords Loaded(EngineLog log)
    {
        Load(log);
        return this;
    }

    /// <summary>
    /// Keeps a win of level <paramref name="level"/> when it beats the record in time or in moves
    /// (each best is kept on its own) and writes the file; false when nothing was better or the
    /// file could not be written (the earlier file stays as it was, and the log says why).
    /// </summary>
    public bool Record(int level, float seconds, int moves, EngineLog log)
    {
        if (level < 1 || !float.IsFinite(seconds) || seconds < 0f || moves < 0) return false;
        LevelRecord next = _records.TryGetValue(level, out LevelRecord old)
            ? new LevelRecord(MathF.Min(old.BestSeconds, seconds), Math.Min(old.FewestMoves, moves))
            : new LevelRecord(seconds, moves);
        if (_records.ContainsKey(level) && next == old) return false;
        _records[level] = next;
        if (HeldElsewhere)
        {
            log.Info("Records file " + Path + " not written: another copy of Varnhold holds the data folder.");
            return false;
        }
        if (_stuck)
        {
            log.Warning("Records file " + Path + " not written: the file there could not be read and is kept as it is.");
            return false;
        }
        try
        {
            GameDataFile.Write(Path, ToJson(), FileSystem);
            GameDataFile.RemoveLeftTemporaries(Path);
            return true;
        }
        catch (SaveWriteException e)
        {
            log.Warning("Records file " + Path + " could not be written (" + e.Message + "); the earlier records are kept.");
            return false;
        }
    }

    /// <summary>The records as one line of JSON: <c>{"levels":{"1":{"bestSeconds":9.4,"fewestMoves":2}}}</c>.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\"levels\":{");
        bool first = true;
        foreach ((int level, LevelRecord r) in _records)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(level.ToString(CultureInfo.InvariantCulture)).Append("\":{\"bestSeconds\":")
              .Append(r.BestSeconds.ToString("R", CultureInfo.InvariantCulture)).Append(",\"fewestMoves\":")
              .Append(r.FewestMoves.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        return sb.Append("}}").ToString();
    }

    /// <summary>The records in <paramref name="text"/>; other keys are ignored.</summary>
    /// <exception cref="InvalidDataException">The text is not such a file; the message says where and why.</exception>
    public static List<(int Level, LevelRecord Record)> Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON (" + e.Message + ")", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out JsonElement levels) ||
                levels.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("expected an object with a \"levels\" object");
            var result = new List<(int, LevelRecord)>();
            var seen = new HashSet<int>();
            foreach (JsonProperty p in levels.EnumerateObject())
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    throw new InvalidDataException("level \"" + Short(p.Name) + "\" is no level number");
                if (!seen.Add(level)) throw new InvalidDataException("level " + level + " appears more than once");
                if (seen.Count > MAX_LEVELS) throw new InvalidDataException("more than " + MAX_LEVELS + " levels");
                JsonElement v = p.Value;
                if (v.ValueKind != JsonValueKind.Object ||
                    !v.TryGetProperty("bestSeconds", out JsonElement s) || s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out float seconds) ||
                    !float.IsFinite(seconds) || seconds < 0f ||
                    !v.TryGetProperty("fewestMoves", out JsonElement m) || m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out int moves) || moves < 0)
                    throw new InvalidDataException("level " + level + " needs \"bestSeconds\" (a number, 0 or more) and \"fewestMoves\" (a whole number, 0 or more)");
                result.Add((level, new LevelRecord(seconds, moves)));
            }
            return result;
        }
    }

    private static string Short(string s) => s.Length <= 20 ? s : s[..20] + "…";
}
