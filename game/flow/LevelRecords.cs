using System.Globalization;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// A level's best win: the shortest game time from tap to play to the win, the fewest orders, the
/// most stars one win earned, and whether the level was only won against the relaxed opponent.
/// </summary>
public readonly record struct LevelRecord(float BestSeconds, int FewestMoves, int Stars = 0, bool Relaxed = false);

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
        List<(int, LevelRecord)>? read = SideFile.Load(Path, MAX_BYTES, "Records file", Parse, log, out _stuck, HeldElsewhere);
        if (read is not null)
            foreach ((int level, LevelRecord record) in read) _records[level] = record;
    }

    /// <summary>These records read from their file, for a caller that wants them at once.</summary>
    public LevelRecords Loaded(EngineLog log)
    {
        Load(log);
        return this;
    }

    /// <summary>
    /// Keeps a win of level <paramref name="level"/> when it beats the record in time, in moves or
    /// in stars (each best is kept on its own) and writes the file; false when nothing was better
    /// or the file could not be written (the earlier file stays as it was, and the log says why).
    /// A win against the relaxed opponent earns one star at most and is marked so; a win at the
    /// level as designed replaces such a record whole, and a relaxed win never betters a real one.
    /// </summary>
    public bool Record(int level, float seconds, int moves, EngineLog log, int stars = 0, bool relaxed = false)
    {
        if (level < 1 || !float.IsFinite(seconds) || seconds < 0f || moves < 0) return false;
        stars = Math.Clamp(stars, 0, relaxed ? 1 : 3);
        var won = new LevelRecord(seconds, moves, stars, relaxed);
        LevelRecord next;
        if (!_records.TryGetValue(level, out LevelRecord old) || (old.Relaxed && !relaxed)) next = won;
        else if (relaxed && !old.Relaxed) return false;
        else next = new LevelRecord(MathF.Min(old.BestSeconds, seconds), Math.Min(old.FewestMoves, moves), Math.Max(old.Stars, stars), relaxed);
        if (_records.ContainsKey(level) && next == old) return false;
        _records[level] = next;
        return SideFile.Write(Path, ToJson(), FileSystem, _stuck, "Records file", log, HeldElsewhere);
    }

    /// <summary>The records as one line of JSON: <c>{"levels":{"1":{"bestSeconds":9.4,"fewestMoves":2,"stars":3}}}</c>.</summary>
    public string ToJson() => SideFile.LevelsJson(_records, (sb, r) =>
    {
        sb.Append("{\"bestSeconds\":").Append(r.BestSeconds.ToString("R", CultureInfo.InvariantCulture))
          .Append(",\"fewestMoves\":").Append(r.FewestMoves.ToString(CultureInfo.InvariantCulture))
          .Append(",\"stars\":").Append(r.Stars.ToString(CultureInfo.InvariantCulture));
        if (r.Relaxed) sb.Append(",\"relaxed\":true");
        sb.Append('}');
    });

    /// <summary>The records in <paramref name="text"/>; other keys are ignored.</summary>
    /// <exception cref="InvalidDataException">The text is not such a file; the message says where and why.</exception>
    public static List<(int Level, LevelRecord Record)> Parse(string text) => SideFile.ParseLevels(text, ReadOne);

    private static LevelRecord ReadOne(int level, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object ||
            !v.TryGetProperty("bestSeconds", out JsonElement s) || s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out float seconds) ||
            !float.IsFinite(seconds) || seconds < 0f ||
            !v.TryGetProperty("fewestMoves", out JsonElement m) || m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out int moves) || moves < 0)
            throw new InvalidDataException("level " + level + " needs \"bestSeconds\" (a number, 0 or more) and \"fewestMoves\" (a whole number, 0 or more)");
        // Files written before stars were kept have none: the page works them out from the bests.
        int stars = 0;
        if (v.TryGetProperty("stars", out JsonElement st) &&
            (st.ValueKind != JsonValueKind.Number || !st.TryGetInt32(out stars) || stars < 0 || stars > 3))
            throw new InvalidDataException("level " + level + ": \"stars\" must be a whole number from 0 to 3");
        bool relaxed = false;
        if (v.TryGetProperty("relaxed", out JsonElement rx))
        {
            if (rx.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new InvalidDataException("level " + level + ": \"relaxed\" must be true or false");
            relaxed = rx.GetBoolean();
        }
        return new LevelRecord(seconds, moves, relaxed ? Math.Min(stars, 1) : stars, relaxed);
    }
}
