using System.Globalization;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>Where a level stands between its wins: losses in a row, offers of the relaxed opponent passed over, and whether the player chose it.</summary>
public readonly record struct LevelStreak(int Losses, int Declined, bool Relaxed);

/// <summary>
/// The losses in a row on each level, in <c>streaks.json</c> beside the records and written as
/// they are. Three losses in a row on a level and the lose card offers the relaxed opponent for
/// that level; a player who passes the offer over twice is not asked again there, and a win
/// clears the level's streak, relaxed opponent and all.
/// </summary>
public sealed class LevelStreaks
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FILE_NAME = "streaks.json";

    /// <summary>Losses in a row on a level before the relaxed opponent is offered.</summary>
    public const int LOSSES_BEFORE_OFFER = 3;

    /// <summary>Offers passed over after which a level is not offered the relaxed opponent again.</summary>
    public const int DECLINES_BEFORE_SILENCE = 2;

    private const long MAX_BYTES = LevelRecords.MAX_BYTES;
    private readonly SortedDictionary<int, LevelStreak> _streaks = new();
    private bool _stuck;

    public LevelStreaks(string path) => Path = path;

    /// <summary>Where the streaks are read from and written to.</summary>
    public string Path { get; }

    /// <summary>Set while another copy holds the data folder: streaks are kept in memory and the file is never written.</summary>
    public bool HeldElsewhere { get; set; }

    /// <summary>The file calls a write makes; the real disk unless a test swaps them.</summary>
    public ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    /// <summary>Level <paramref name="level"/>'s streak; all zero when it has none.</summary>
    public LevelStreak Get(int level) => _streaks.TryGetValue(level, out LevelStreak s) ? s : default;

    /// <summary>The relaxed opponent is to be offered on level <paramref name="level"/>'s lose card.</summary>
    public bool Offers(int level)
    {
        LevelStreak s = Get(level);
        return !s.Relaxed && s.Losses >= LOSSES_BEFORE_OFFER && s.Declined < DECLINES_BEFORE_SILENCE;
    }

    /// <summary>Reads the file; a missing one is no streaks, an unreadable one is moved aside and the streaks start afresh.</summary>
    public void Load(EngineLog log)
    {
        _streaks.Clear();
        List<(int, LevelStreak)>? read = SideFile.Load(Path, MAX_BYTES, "Streaks file", Parse, log, out _stuck, HeldElsewhere);
        if (read is not null)
            foreach ((int level, LevelStreak s) in read) _streaks[level] = s;
    }

    /// <summary>One more loss in a row on the level.</summary>
    public void Lost(int level, EngineLog log)
    {
        LevelStreak s = Get(level);
        Put(level, s with { Losses = Math.Min(s.Losses + 1, 1_000_000) }, log);
    }

    /// <summary>The offer was there and the player retried as before: the count starts again, and after two such the level is not offered it again.</summary>
    public void Declined(int level, EngineLog log)
    {
        if (!Offers(level)) return;
        LevelStreak s = Get(level);
        Put(level, s with { Losses = 0, Declined = s.Declined + 1 }, log);
    }

    /// <summary>The player took the offer: the level is played against the relaxed opponent until it is won.</summary>
    public void ChooseRelaxed(int level, EngineLog log) => Put(level, Get(level) with { Losses = 0, Relaxed = true }, log);

    /// <summary>The level was won: its streak is over.</summary>
    public void Won(int level, EngineLog log)
    {
        if (!_streaks.Remove(level)) return;
        SideFile.Write(Path, ToJson(), FileSystem, _stuck, "Streaks file", log, HeldElsewhere);
    }

    private void Put(int level, LevelStreak s, EngineLog log)
    {
        if (level < 1) return;
        _streaks[level] = s;
        SideFile.Write(Path, ToJson(), FileSystem, _stuck, "Streaks file", log, HeldElsewhere);
    }

    /// <summary>The streaks as one line of JSON: <c>{"levels":{"7":{"losses":3,"declined":0,"relaxed":false}}}</c>.</summary>
    public string ToJson() => SideFile.LevelsJson(_streaks, (sb, s) =>
        sb.Append("{\"losses\":").Append(s.Losses.ToString(CultureInfo.InvariantCulture))
          .Append(",\"declined\":").Append(s.Declined.ToString(CultureInfo.InvariantCulture))
          .Append(",\"relaxed\":").Append(s.Relaxed ? "true" : "false").Append('}'));

    /// <summary>The streaks in <paramref name="text"/>; other keys are ignored.</summary>
    /// <exception cref="InvalidDataException">The text is not such a file; the message says where and why.</exception>
    public static List<(int Level, LevelStreak Streak)> Parse(string text) => SideFile.ParseLevels(text, (level, v) =>
    {
        if (v.ValueKind != JsonValueKind.Object || !Count(v, "losses", out int losses) || !Count(v, "declined", out int declined) ||
            !v.TryGetProperty("relaxed", out JsonElement r) || r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new InvalidDataException("level " + level + " needs \"losses\" and \"declined\" (whole numbers, 0 or more) and \"relaxed\" (true or false)");
        return new LevelStreak(losses, declined, r.GetBoolean());
    });

    private static bool Count(JsonElement v, string key, out int n)
    {
        n = 0;
        return v.TryGetProperty(key, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out n) && n >= 0;
    }
}
