using Varnhold.Enums;
using Varnhold.Level;

namespace Varnhold.Bench;

/// <summary>
/// The generated level the benchmark plays: 30 islands in six columns of five, the player's base
/// in the middle of the left column and the opponent's in the middle of the right, every other
/// island neutral with two figures. Each army patrols its own three columns along a route that
/// visits every island there once and then turns back, so the two armies never meet: a fight
/// would cut them down and the run would stop measuring the soldiers it was asked for.
/// </summary>
public sealed class StressLevel
{
    public const int COLUMNS = 6;
    public const int ROWS = 5;

    /// <summary>
    /// Water between two floors. Narrow enough for a soldier's probe (half a unit out) to find the
    /// next floor: armies of hundreds walk abreast and cannot all squeeze onto a road four units
    /// wide, so they step across anywhere, over the roads and beside them.
    /// </summary>
    public const float GAP = 0.25f;

    /// <summary>Spacing of the soldiers standing on an island.</summary>
    public const float SPACING = 0.9f;

    /// <summary>The game's own formation: its army keeps this many spots around the island's centre.</summary>
    public const int FORMATION_SPOTS = 45;

    /// <summary>Half the side of the square the formation spots fill; the other soldiers stand outside it.</summary>
    public const float FORMATION_HALF = 4.5f;

    /// <summary>The patrol through one half, as (column, row), starting on the base (column 0, row 2) and ending in a corner.</summary>
    private static readonly (int Column, int Row)[] PATROL =
    {
        (0, 2), (0, 1), (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (1, 2), (2, 2), (2, 3), (2, 4), (1, 4), (1, 3), (0, 3), (0, 4),
    };

    private StressLevel(int soldiers, LevelDefinition definition, float islandSize, float pitch)
    {
        Soldiers = soldiers;
        Definition = definition;
        IslandSize = islandSize;
        Pitch = pitch;
    }

    /// <summary>Soldiers of both armies together.</summary>
    public int Soldiers { get; }

    public int AllySoldiers => Soldiers / 2;

    public int EnemySoldiers => Soldiers - Soldiers / 2;

    public LevelDefinition Definition { get; }

    /// <summary>Floor scale of every island (1 = 16 units across).</summary>
    public float IslandSize { get; }

    /// <summary>Distance between the centres of two neighbouring islands.</summary>
    public float Pitch { get; }

    /// <summary>The ids of the islands the player's army visits, in order from its base.</summary>
    public IReadOnlyList<string> AllyPatrol => Patrol(mirror: false);

    /// <summary>The ids of the islands the opponent's army visits, in order from its base.</summary>
    public IReadOnlyList<string> EnemyPatrol => Patrol(mirror: true);

    /// <summary>The level for <paramref name="soldiers"/> soldiers (at least 2), checked against the game's rules.</summary>
    public static StressLevel Create(int soldiers)
    {
        if (soldiers < 2) throw new ArgumentOutOfRangeException(nameof(soldiers), soldiers, "The stress level needs at least 2 soldiers, one for each army, got " + soldiers + ".");
        int side = soldiers - soldiers / 2;
        // Room for the larger army on one island: the formation square plus a spot per soldier, and a margin.
        float area = (2f * FORMATION_HALF) * (2f * FORMATION_HALF) + side * SPACING * SPACING;
        float across = MathF.Sqrt(area) + 3f;
        float size = MathF.Max(2f, MathF.Ceiling(across / (2f * LevelGeometry.FLOOR_HALF_SIDE) * 4f) / 4f);
        float pitch = 2f * LevelGeometry.FLOOR_HALF_SIDE * size + GAP;

        var islands = new List<IslandDefinition>();
        for (int column = 0; column < COLUMNS; column++)
        {
            for (int row = 0; row < ROWS; row++)
            {
                bool allyBase = column == 0 && row == 2, enemyBase = column == COLUMNS - 1 && row == 2;
                islands.Add(new IslandDefinition
                {
                    Id = Id(column, row),
                    Index = islands.Count,
                    X = (column - (COLUMNS - 1) / 2f) * pitch,
                    Z = (row - (ROWS - 1) / 2f) * pitch,
                    Size = size,
                    Owner = allyBase ? SoldierType.Ally : enemyBase ? SoldierType.Enemy : SoldierType.Unbiased,
                    Soldiers = allyBase ? soldiers / 2 : enemyBase ? side : 2,
                    IsBase = allyBase || enemyBase,
                });
            }
        }
        var level = new LevelDefinition
        {
            File = "(stress level, " + soldiers + " soldiers)",
            Name = "Stress " + soldiers,
            Islands = islands,
            AllyArmy = soldiers / 2,
            EnemyArmy = side,
            // The whole grid in view, from behind the player's side.
            Camera = new LevelCamera { Height = 5.2f * pitch, Distance = 4.2f * pitch, FieldOfView = 60f },
        };
        LevelRules.Check(level);
        return new StressLevel(soldiers, level, size, pitch);
    }

    public static string Id(int column, int row) => "c" + column + "r" + row;

    private List<string> Patrol(bool mirror)
    {
        var ids = new List<string>(PATROL.Length);
        foreach ((int column, int row) in PATROL) ids.Add(Id(mirror ? COLUMNS - 1 - column : column, row));
        return ids;
    }

    /// <summary>
    /// Offsets from an island's centre for the soldiers beyond the game's formation, as many as
    /// asked for: a square grid around the formation's square, nearest rings first.
    /// </summary>
    public static (float X, float Z)[] OuterSpots(int count)
    {
        var spots = new (float X, float Z)[Math.Max(0, count)];
        int filled = 0;
        for (int n = (int)MathF.Ceiling(FORMATION_HALF / SPACING) + 1; filled < spots.Length; n++)
        {
            for (int i = -n; i <= n && filled < spots.Length; i++)
            {
                for (int j = -n; j <= n && filled < spots.Length; j++)
                {
                    if (Math.Max(Math.Abs(i), Math.Abs(j)) != n) continue;
                    spots[filled++] = (i * SPACING, j * SPACING);
                }
            }
        }
        return spots;
    }
}
