using System.Globalization;
using Varnhold.Enums;

namespace Varnhold.Level;

/// <summary>
/// The rules a level must keep for the game to play it: each side has soldiers and an island, the
/// counts agree with the figures, floors do not overlap, every island one of another's rays would
/// meet lies within the rays' reach, and a road between neighbours has room to be laid.
/// </summary>
public static class LevelRules
{
    /// <summary>Every broken rule, in the order of the file.</summary>
    public static List<LevelFileException> Problems(LevelDefinition level)
    {
        var problems = new List<LevelFileException>();
        void Add(string where, string rule) => problems.Add(new LevelFileException(level.File, where, rule));

        CheckTuning(level, Add);
        CheckIds(level, Add);
        CheckArmy(level, SoldierType.Ally, level.AllyArmy, "armies.ally", "the player", Add);
        CheckArmy(level, SoldierType.Enemy, level.EnemyArmy, "armies.enemy", "the opponent", Add);
        foreach (IslandDefinition i in level.Islands) CheckCounts(i, Add);
        foreach (IslandDefinition i in level.Islands) CheckOnGround(i, Add);
        CheckFloors(level, Add);
        CheckFormationRoom(level, Add);
        CheckNeighbours(level, Add);
        CheckLessons(level, Add);
        return problems;
    }

    /// <summary>Refuses a level that breaks any rule; the message lists every broken rule, one a line.</summary>
    public static void Check(LevelDefinition level)
    {
        List<LevelFileException> problems = Problems(level);
        if (problems.Count == 0) return;
        if (problems.Count == 1) throw problems[0];
        throw new LevelFileException(level.File, "",
            problems.Count + " problems:\n  " + string.Join("\n  ", problems.Select(p => p.Message)));
    }

    private static string IslandName(IslandDefinition i) => "island \"" + i.Id + "\"";

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static void CheckTuning(LevelDefinition level, Action<string, string> add)
    {
        LevelTuning t = level.Tuning;
        if (t.FlagstoneGap <= 0f)
            add("tuning.flagstoneGap", "must be above 0 (got " + Num(t.FlagstoneGap) + "): a road would never end");
        if (t.FlagstoneSpeed <= 0f)
            add("tuning.flagstoneSpeed", "must be above 0 (got " + Num(t.FlagstoneSpeed) + "): flagstones would never land");
        if (t.FlagstoneDelay < 0f)
            add("tuning.flagstoneDelay", "must not be negative (got " + Num(t.FlagstoneDelay) + ")");
        if (t.ParSeconds <= 0f) add("tuning.parSeconds", "must be above 0 (got " + Num(t.ParSeconds) + ")");
        if (t.ParMoves is < 1) add("tuning.parMoves", "must be 1 or more (got " + t.ParMoves + "): no win takes fewer orders");
        if (t.AiDelay < 0f) add("tuning.aiDelay", "must not be negative (got " + Num(t.AiDelay) + ")");
        if (t.SoldierSpeed <= 0f)
            add("tuning.soldierSpeed", "must be above 0 (got " + Num(t.SoldierSpeed) + "): soldiers would never arrive");
        else if (t.FlagstoneGap > 0f && t.FlagstoneDelay > 0f && LevelGeometry.LayingSpeed(t) < t.SoldierSpeed)
            add("tuning.soldierSpeed", "soldiers walk " + Num(t.SoldierSpeed) + " units a second but a road is laid at only " +
                                       Num(LevelGeometry.LayingSpeed(t)) + " (flagstoneGap ÷ (2 × flagstoneDelay)): an army would crowd at the " +
                                       "road's head and push its front soldiers into the water; lay roads at least as fast as soldiers walk");
        if (t.CoinValue < 0) add("tuning.coinValue", "must not be negative (got " + t.CoinValue + ")");
        if (t.CoinFlightTime <= 0f) add("tuning.coinFlightTime", "must be above 0 (got " + Num(t.CoinFlightTime) + ")");
        LevelCamera c = level.Camera;
        if (c.Height <= 0f) add("camera.height", "must be above 0 (got " + Num(c.Height) + ")");
        if (c.FieldOfView <= 0f || c.FieldOfView >= 180f)
            add("camera.fieldOfView", "must lie between 0 and 180 degrees (got " + Num(c.FieldOfView) + ")");
        if (c.Blend < 0f) add("camera.blend", "must not be negative (got " + Num(c.Blend) + ")");
    }

    /// <summary>A lesson points to an island of the level other than the one the player's army starts on.</summary>
    private static void CheckLessons(LevelDefinition level, Action<string, string> add)
    {
        for (int i = 0; i < level.Lessons.Count; i++)
        {
            LevelLesson lesson = level.Lessons[i];
            IslandDefinition? to = level.FindIsland(lesson.To);
            if (to is null)
                add("lessons[" + i + "].to", "names no island of the level (got " + LevelFileException.Quoted(lesson.To) + ")");
            else if (to.Owner == SoldierType.Ally && to.Soldiers > 0)
                add("lessons[" + i + "].to", "points to the island the player's army starts on (\"" + to.Id + "\")");
        }
    }

    private static void CheckIds(LevelDefinition level, Action<string, string> add)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (IslandDefinition i in level.Islands)
        {
            if (seen.TryGetValue(i.Id, out int first))
                add(IslandName(i), "id is used twice (islands[" + first + "] and islands[" + i.Index + "])");
            else seen[i.Id] = i.Index;
        }
    }

    /// <summary>
    /// A side needs soldiers and an island. Its army stands on the last island it owns in file
    /// order (the one the army manager settles on), so that island's count is the army's size and
    /// any other island of the side starts empty.
    /// </summary>
    private static void CheckArmy(LevelDefinition level, SoldierType side, int army, string key, string who,
        Action<string, string> add)
    {
        if (army < 1) add(key, who + " needs at least one soldier (got " + army + ")");
        IslandDefinition? home = level.Islands.LastOrDefault(i => i.Owner == side);
        if (home is null)
        {
            add("islands", "no island is owned by " + side + "; " + who + "'s army needs an island to stand on");
            return;
        }
        foreach (IslandDefinition i in level.Islands)
        {
            if (i.Owner != side) continue;
            if (ReferenceEquals(i, home))
            {
                if (i.Soldiers != army)
                    add(IslandName(i), "holds " + who + "'s army of " + army + " (" + key + ") but its soldiers say " + i.Soldiers);
            }
            else if (i.Soldiers != 0)
            {
                add(IslandName(i), "is owned by " + side + " but " + who + "'s army stands on island \"" + home.Id +
                                   "\" (the last one " + side + " owns); its soldiers must be 0, not " + i.Soldiers);
            }
        }
    }

    private static void CheckCounts(IslandDefinition i, Action<string, string> add)
    {
        switch (i.Owner)
        {
            case SoldierType.Unbiased:
                if (i.Soldiers < 1)
                    add(IslandName(i), "a neutral island holds at least one soldier; make it Empty if it has none");
                if (i.Figures is not null && i.Figures.Count != i.Soldiers)
                    add(IslandName(i), "counts " + i.Soldiers + " soldiers but its figures place " + i.Figures.Count);
                break;
            case SoldierType.Empty:
                if (i.Soldiers != 0) add(IslandName(i), "is Empty but counts " + i.Soldiers + " soldiers");
                if (i.Figures is not null) add(IslandName(i), "is Empty but places neutral figures");
                break;
            default:
                if (i.Figures is not null)
                    add(IslandName(i), "places neutral figures but is owned by " + i.Owner + "; figures are for neutral islands");
                break;
        }
    }

    private static void CheckFloors(LevelDefinition level, Action<string, string> add)
    {
        for (int a = 0; a < level.Islands.Count; a++)
        for (int b = a + 1; b < level.Islands.Count; b++)
        {
            IslandDefinition ia = level.Islands[a], ib = level.Islands[b];
            if (LevelGeometry.FloorsOverlap(ia, ib))
                add(IslandName(ib), "its floor overlaps the floor of island \"" + ia.Id + "\" (floors are " +
                                    Num(2 * LevelGeometry.FLOOR_HALF_SIDE) + " units across at size 1)");
        }
    }

    /// <summary>
    /// Every island holds the larger army's formation: an army stands round an island's centre
    /// one unit apart, up to about four out, and a soldier whose spot lies over the water walks to
    /// the floor's edge and stays there, never arriving. Only the level's own soldiers walk
    /// (recruits join the count, not the march), so the armies' sizes in the file are the most
    /// that ever stand in formation.
    /// </summary>
    private static void CheckFormationRoom(LevelDefinition level, Action<string, string> add)
    {
        int army = Math.Max(level.AllyArmy, level.EnemyArmy);
        if (army < 1) return;
        float least = LevelGeometry.FormationSize(army);
        foreach (IslandDefinition i in level.Islands)
        {
            if (i.Size >= least) continue;
            add(IslandName(i), "is too small for an army of " + army + ": its formation reaches " + Num(LevelGeometry.FormationReach(army)) +
                               " units from the centre, so the island's size must be at least " + Num(MathF.Ceiling(least * 1000f) / 1000f) +
                               " (got " + Num(i.Size) + ")");
        }
    }

    /// <summary>The farthest from the origin an island's centre may lie on either axis: the ground's edge less some room round the island.</summary>
    public const float GROUND_REACH = LevelBuilder.GROUND_SIDE / 2f - 100f;

    /// <summary>
    /// A press finds the ground under the sea and nothing else: an island beyond the ground
    /// could never be pressed on, so its army could take no order.
    /// </summary>
    private static void CheckOnGround(IslandDefinition i, Action<string, string> add)
    {
        if (MathF.Abs(i.X) <= GROUND_REACH && MathF.Abs(i.Z) <= GROUND_REACH) return;
        add(IslandName(i), "lies at (" + Num(i.X) + ", " + Num(i.Z) + "), off the ground a press can find; x and z must lie between -" +
                           Num(GROUND_REACH) + " and " + Num(GROUND_REACH));
    }

    private static void CheckNeighbours(LevelDefinition level, Action<string, string> add)
    {
        var reported = new HashSet<(int, int)>();
        foreach (IslandDefinition from in level.Islands)
        {
            bool any = false;
            foreach (LevelGeometry.RayHit hit in LevelGeometry.FirstHits(level, from))
            {
                IslandDefinition to = hit.Island;
                float distance = LevelGeometry.Distance(from, to);
                if (!LevelGeometry.WithinReach(hit))
                {
                    add(IslandName(to), "lies at angle " + Num(hit.Angle) + " from island \"" + from.Id + "\" with nothing between, but " +
                                        Num(hit.Distance) + " units off; neighbour rays reach less than " +
                                        Num(LevelGeometry.NEIGHBOUR_RAY_REACH) + ", so they would not be neighbours");
                    continue;
                }
                any = true;
                float minimum = LevelGeometry.RoadMinimum(from, to);
                if (distance <= minimum && reported.Add((from.Index, to.Index)))
                {
                    add(IslandName(from), "too close to its neighbour island \"" + to.Id + "\" for a road: " + Num(distance) +
                                          " units apart, a road from it needs more than " + Num(minimum) + " (8 × " +
                                          Num(from.Size) + " + 6 × " + Num(to.Size) + ")");
                }
            }
            foreach (LevelGeometry.RayHit graze in LevelGeometry.GrazingHits(level, from))
                add(IslandName(graze.Island), "lies with a corner on the neighbour ray at angle " + Num(graze.Angle) + " from island \"" + from.Id +
                                              "\", too near for the game to tell whether the ray meets it; move it so that the ray clearly meets its floor or misses it");
            if (!any && from.Owner == SoldierType.Ally && ReferenceEquals(from, level.Islands.LastOrDefault(i => i.Owner == SoldierType.Ally)))
                add(IslandName(from), "holds the player's army but none of its neighbour rays meets an island, so the army can never move");
        }
    }
}
