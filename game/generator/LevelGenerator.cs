using System.Globalization;
using System.Text.Json.Nodes;
using Varnhold.Editor;
using Varnhold.Enums;
using Varnhold.Level;

namespace Varnhold.Generator;

/// <summary>
/// Draws candidate levels from a seed, a difficulty and a candidate number. A candidate is only a
/// guess: the generator's caller proves it (the plain bot wins it, a player who never moves loses
/// it, and the human-like bot's share of wins falls in the difficulty's band) and asks for the next
/// candidate of the same seed when it does not, so a seed and difficulty always end at the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Grid spacing: rows and columns 20 apart put every diagonal neighbour on its 45° ray, as in the shipped levels.</summary>
    public const float SPACING = 20f;

    public const int MIN_ISLANDS = 5;
    public const int MAX_ISLANDS = 25;

    private static readonly string[] PLACES =
    {
        "meadow", "ford", "mill", "orchard", "quarry", "harbour", "beacon", "grove", "watch", "market",
        "shrine", "barrow", "fen", "crag", "dune", "hollow", "cairn", "weir", "landing", "thicket",
        "heath", "spring", "tor", "glade", "jetty", "causeway", "pasture", "fold", "rampart", "bastion",
    };

    private static readonly string[] FIRST = { "Amber", "Salt", "Iron", "Quiet", "Windy", "Grey", "Golden", "Misty", "Stone", "Red", "Silver", "Green" };
    private static readonly string[] SECOND = { "Shoals", "Reach", "Isles", "Sound", "Banks", "Marches", "Crossing", "Straits", "Keys", "Holms", "Skerries", "Fords" };

    /// <summary>One drawn island before it is written out.</summary>
    private sealed class Cell
    {
        public int Col, Row;
        public string Id = "";
        public SoldierType Owner = SoldierType.Empty;
        public int Soldiers;
        public bool Base;
        public float Size = 1f;
    }

    /// <summary>The furthest the search leans a candidate's opponent away from its difficulty's middle, either way.</summary>
    public const int MAX_PRESSURE = 4;

    /// <summary>
    /// The level text of candidate <paramref name="candidate"/> of a seed and difficulty, in the
    /// shipped layout. <paramref name="pressure"/> leans the opponent harder (above 0: a soldier
    /// more and half a second less delay for each step) or softer, which the search uses to come
    /// back into the band after candidates that were too easy or too hard; the map is the
    /// candidate's whatever the pressure.
    /// </summary>
    public static string Candidate(long seed, GeneratorDifficulty difficulty, int candidate, int pressure = 0)
    {
        pressure = Math.Clamp(pressure, -MAX_PRESSURE, MAX_PRESSURE);
        var random = GeneratorRandom.For(seed, difficulty, candidate);
        LevelShape[] shapes = Enum.GetValues<LevelShape>();
        LevelShape shape = shapes[random.Between(0, shapes.Length - 1)];
        List<Cell> cells = Cells(shape, random);
        Assign(cells, difficulty, random, out int ally, out int enemy);
        enemy = Math.Max(2, enemy + pressure);
        Cell keep = cells.First(c => c.Owner == SoldierType.Enemy);
        keep.Soldiers = enemy;
        return Write(cells, ally, enemy, difficulty, pressure, random);
    }

    private static List<Cell> Cells(LevelShape shape, GeneratorRandom random)
    {
        var cells = new List<Cell>();
        void Add(int c, int r) => cells.Add(new Cell { Col = c, Row = r });
        int cols, rows;
        switch (shape)
        {
            case LevelShape.Line:
                cols = random.Between(1, 2);
                rows = random.Between(5, 8);
                for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (cols == 1 || r == 0 || r == rows - 1 || random.Chance(0.6)) Add(c, r);
                break;
            case LevelShape.Ladder:
                cols = random.Between(2, 3);
                rows = random.Between(3, 6);
                for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (r == 0 || r == rows - 1 || !random.Chance(0.2)) Add(c, r);
                break;
            case LevelShape.Ring:
                cols = random.Between(3, 5);
                rows = random.Between(3, 5);
                for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (r == 0 || r == rows - 1 || c == 0 || c == cols - 1) Add(c, r);
                break;
            case LevelShape.Diamond:
                rows = random.Between(2, 3) * 2 + 1;
                cols = rows;
                int mid = rows / 2;
                for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (Math.Abs(c - mid) + Math.Abs(r - mid) <= mid) Add(c, r);
                break;
            default:
                cols = random.Between(5, 6);
                rows = random.Between(3, 4);
                for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (!random.Chance(0.22)) Add(c, r);
                break;
        }
        while (cells.Count > MAX_ISLANDS) cells.RemoveAt(random.Between(1, cells.Count - 2));
        return cells;
    }

    /// <summary>Places the two bases and fills the other islands with neutrals and empty ground, after the difficulty.</summary>
    private static void Assign(List<Cell> cells, GeneratorDifficulty difficulty, GeneratorRandom random, out int ally, out int enemy)
    {
        int first = cells.Min(c => c.Row), last = cells.Max(c => c.Row);
        Cell home = random.Pick(cells.Where(c => c.Row == first).ToList());
        Cell keep = random.Pick(cells.Where(c => c.Row == last).ToList());
        (ally, enemy) = difficulty switch
        {
            GeneratorDifficulty.Easy => (random.Between(3, 5), random.Between(4, 7)),
            GeneratorDifficulty.Normal => (random.Between(3, 5), random.Between(5, 9)),
            _ => (random.Between(3, 4), random.Between(7, 12)),
        };
        home.Owner = SoldierType.Ally;
        home.Soldiers = ally;
        home.Base = true;
        keep.Owner = SoldierType.Enemy;
        keep.Soldiers = enemy;
        keep.Base = true;
        keep.Size = 1.2f;
        double neutralShare = difficulty == GeneratorDifficulty.Hard ? 0.55 : 0.7;
        foreach (Cell c in cells)
        {
            if (c == home || c == keep) continue;
            if (!random.Chance(neutralShare)) continue;
            c.Owner = SoldierType.Unbiased;
            // Richer neutrals near the player on easy levels, near the opponent on hard ones.
            double towardKeep = last == first ? 0.5 : (c.Row - first) / (double)(last - first);
            int bonus = difficulty switch
            {
                GeneratorDifficulty.Easy => towardKeep < 0.5 ? 2 : 0,
                GeneratorDifficulty.Hard => towardKeep > 0.5 ? 2 : 0,
                _ => 1,
            };
            c.Soldiers = random.Between(1, 3) + random.Between(0, bonus);
        }
        var names = PLACES.ToList();
        foreach (Cell c in cells)
        {
            if (c == home) { c.Id = "home"; continue; }
            if (c == keep) { c.Id = "keep"; continue; }
            int at = random.Between(0, names.Count - 1);
            c.Id = names[at];
            names.RemoveAt(at);
        }
    }

    private static string Write(List<Cell> cells, int ally, int enemy, GeneratorDifficulty difficulty, int pressure, GeneratorRandom random)
    {
        int minCol = cells.Min(c => c.Col), maxCol = cells.Max(c => c.Col), minRow = cells.Min(c => c.Row);
        float centre = (minCol + maxCol) / 2f;
        LevelDocument doc = LevelDocument.New();
        doc.SetTop(LevelKeys.NAME, random.Pick(FIRST) + " " + random.Pick(SECOND));
        // Drawn in one of the campaign's looks; the look changes nothing that is played.
        doc.SetTop(LevelKeys.THEME, random.Pick(LevelTheme.All).Key);
        JsonObject armies = doc.Section(LevelKeys.ARMIES);
        armies[LevelKeys.ALLY] = LevelDocument.Number(ally);
        armies[LevelKeys.ENEMY] = LevelDocument.Number(enemy);
        // The file lists the player's side first and the opponent's keep last, as the shipped levels do.
        foreach (Cell c in cells.OrderBy(c => c.Owner switch { SoldierType.Ally => 0, SoldierType.Enemy => 2, _ => 1 }).ThenBy(c => c.Row).ThenBy(c => c.Col))
        {
            var island = new JsonObject
            {
                [LevelKeys.ID] = c.Id,
                [LevelKeys.X] = LevelDocument.Number((c.Col - centre) * SPACING),
                [LevelKeys.Z] = LevelDocument.Number((c.Row - minRow) * SPACING),
            };
            if (c.Size != 1f) island[LevelKeys.SIZE] = LevelDocument.Number(c.Size);
            island[LevelKeys.OWNER] = c.Owner.ToString();
            if (c.Soldiers > 0) island[LevelKeys.SOLDIERS] = LevelDocument.Number(c.Soldiers);
            if (c.Base) island[LevelKeys.BASE] = true;
            doc.Islands.Add((JsonNode)island);
        }
        JsonObject tuning = doc.Section(LevelKeys.TUNING);
        float delay = difficulty switch
        {
            GeneratorDifficulty.Easy => random.Stepped(5f, 7f, 0.5f),
            GeneratorDifficulty.Normal => random.Stepped(3.5f, 5f, 0.5f),
            _ => random.Stepped(2.5f, 3.5f, 0.5f),
        };
        tuning[LevelKeys.AI_DELAY] = LevelDocument.Number(MathF.Max(1.5f, delay - 0.5f * pressure));
        return doc.ToText();
    }

    /// <summary>The generated level of a text, read and judged as the game reads every level; null with the first problem when it breaks a rule.</summary>
    public static LevelDefinition? Read(string text, string file, out string? problem)
    {
        try
        {
            LevelDefinition level = LevelFileReader.Parse(text, file);
            List<LevelFileException> problems = LevelRules.Problems(level);
            problem = problems.Count > 0 ? problems[0].Message : null;
            return problems.Count > 0 ? null : level;
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>True when the player's island reaches the opponent's through the neighbour rays.</summary>
    public static bool Connected(LevelDefinition level)
    {
        IslandDefinition? home = level.Islands.LastOrDefault(i => i.Owner == SoldierType.Ally);
        IslandDefinition? keep = level.Islands.LastOrDefault(i => i.Owner == SoldierType.Enemy);
        if (home is null || keep is null) return false;
        var seen = new HashSet<IslandDefinition> { home };
        var queue = new Queue<IslandDefinition>();
        queue.Enqueue(home);
        while (queue.Count > 0)
        {
            IslandDefinition at = queue.Dequeue();
            if (ReferenceEquals(at, keep)) return true;
            foreach (LevelGeometry.RayHit hit in LevelGeometry.Neighbours(level, at))
                if (seen.Add(hit.Island)) queue.Enqueue(hit.Island);
        }
        return false;
    }

    /// <summary>
    /// Sets the pars of a proven level from the plain bot's win: the time 1.5 × its time, rounded
    /// up to 5 s, and the moves its orders. Looser than the shipped levels' pars (the bot's time
    /// plus half a second, tools/curve/set-pars): a made island's three stars ask less.
    /// </summary>
    public static string WithPar(string text, double plainSeconds, int plainMoves)
    {
        LevelDocument doc = LevelDocument.Parse(text);
        int par = (int)(Math.Ceiling(plainSeconds * 1.5 / 5.0) * 5);
        JsonObject tuning = doc.Section("tuning");
        tuning["parSeconds"] = LevelDocument.Number(Math.Max(5, par));
        tuning["parMoves"] = LevelDocument.Number(Math.Max(1, plainMoves));
        return doc.ToText();
    }

    internal static string Invariant(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
