using System.Globalization;

namespace Varnhold.Level;

/// <summary>
/// How large a level file may be. These are not rules of play but bounds that keep reading,
/// checking and building a level short: the checks look at every pair of islands, and the builder
/// makes an object per soldier and per flagstone, so a file asking for a million of either must
/// be refused before any of that starts, not after minutes of work or none at all.
/// </summary>
public static class LevelLimits
{
    /// <summary>A level file holds at most this many characters (the shipped ones hold under 2,000).</summary>
    public const int MAX_CHARACTERS = 1_000_000;

    /// <summary>An island's id, which names it in every message about it, is at most this long.</summary>
    public const int MAX_ID_LENGTH = 40;

    /// <summary>At most this many islands in a level.</summary>
    public const int MAX_ISLANDS = 500;

    /// <summary>At most this many soldiers in a level, counted over its islands (and so over both armies).</summary>
    public const int MAX_SOLDIERS = 5_000;

    /// <summary>Island centres lie at most this far from the origin along x and along z.</summary>
    public const float MAX_COORDINATE = 10_000f;

    /// <summary>Island sizes lie between these (1 is a floor 16 units across).</summary>
    public const float MIN_SIZE = 0.1f, MAX_SIZE = 10f;

    /// <summary>The gap between flagstones is at least this, so that a road of the rays' full reach stays a few thousand stones.</summary>
    public const float MIN_FLAGSTONE_GAP = 0.05f;

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Refuses text too long to be a level.</summary>
    public static void CheckLength(string text, string file)
    {
        if (text.Length > MAX_CHARACTERS)
            throw new LevelFileException(file, "", "is " + text.Length + " characters long; a level file holds at most " + MAX_CHARACTERS);
    }

    /// <summary>Refuses an island list too long to be a level, before any island is read.</summary>
    public static void CheckIslandCount(int count, string file)
    {
        if (count > MAX_ISLANDS)
            throw new LevelFileException(file, "islands", "holds " + count + " islands; a level has at most " + MAX_ISLANDS);
    }

    /// <summary>Refuses a level past the bounds above, naming the first key or island that is.</summary>
    public static void Check(LevelDefinition level)
    {
        string file = level.File;
        CheckIslandCount(level.Islands.Count, file);
        long soldiers = 0;
        foreach (IslandDefinition i in level.Islands)
        {
            string where = "islands[" + i.Index + "]";
            if (MathF.Abs(i.X) > MAX_COORDINATE)
                throw new LevelFileException(file, where + ".x", "must lie between -" + Num(MAX_COORDINATE) + " and " + Num(MAX_COORDINATE) + " (got " + Num(i.X) + ")");
            if (MathF.Abs(i.Z) > MAX_COORDINATE)
                throw new LevelFileException(file, where + ".z", "must lie between -" + Num(MAX_COORDINATE) + " and " + Num(MAX_COORDINATE) + " (got " + Num(i.Z) + ")");
            if (i.Size < MIN_SIZE || i.Size > MAX_SIZE)
                throw new LevelFileException(file, where + ".size", "must lie between " + Num(MIN_SIZE) + " and " + Num(MAX_SIZE) + " (got " + Num(i.Size) + ")");
            soldiers += i.Soldiers;
        }
        if (soldiers > MAX_SOLDIERS)
            throw new LevelFileException(file, "islands", "hold " + soldiers + " soldiers in all; a level has at most " + MAX_SOLDIERS);
        if (level.AllyArmy > MAX_SOLDIERS)
            throw new LevelFileException(file, "armies.ally", "must be at most " + MAX_SOLDIERS + " (got " + level.AllyArmy + ")");
        if (level.EnemyArmy > MAX_SOLDIERS)
            throw new LevelFileException(file, "armies.enemy", "must be at most " + MAX_SOLDIERS + " (got " + level.EnemyArmy + ")");
        if (level.Tuning.FlagstoneGap > 0f && level.Tuning.FlagstoneGap < MIN_FLAGSTONE_GAP)
            throw new LevelFileException(file, "tuning.flagstoneGap", "must be at least " + Num(MIN_FLAGSTONE_GAP) + " (got " + level.Tuning.FlagstoneGap.ToString("R", CultureInfo.InvariantCulture) +
                                                                      "): a road would need more flagstones than the game can lay");
    }
}
