using System.Numerics;
using Extensions;

namespace Varnhold.Level;

/// <summary>
/// The shapes the level builder gives an island, and the neighbour rays worked out on paper from
/// them, so that a level can be checked without building it. The builder and these numbers must
/// agree; a test builds the shipped levels and compares the neighbours found by the physics rays.
/// </summary>
public static class LevelGeometry
{
    /// <summary>Half the side of an island's floor at size 1.</summary>
    public const float FLOOR_HALF_SIDE = 8f;

    /// <summary>How far the floor's collider reaches below the island object (its top is the ground level, y = 0).</summary>
    public const float FLOOR_DEPTH = 4f;

    /// <summary>Neighbour rays start this far below the island object.</summary>
    public const float NEIGHBOUR_RAY_DROP = 1f;

    /// <summary>Reach of the neighbour rays.</summary>
    public const float NEIGHBOUR_RAY_REACH = 100f;

    /// <summary>A road starts this many times the from-island's z scale out from its centre…</summary>
    public const float ROAD_START_FACTOR = 8f;

    /// <summary>…and ends this many times the to-island's z scale short of the to-island's centre.</summary>
    public const float ROAD_END_FACTOR = 6f;

    /// <summary>The eight neighbour ray directions, in the order islands cast them.</summary>
    public static readonly Vector3[] RAY_DIRECTIONS =
    {
        new(0f, 0f, 1f),
        new(0f, 0f, -1f),
        new(1f, 0f, 0f),
        new(-1f, 0f, 0f),
        Vector3.Normalize(new Vector3(1f, 0f, 1f)),
        Vector3.Normalize(new Vector3(-1f, 0f, 1f)),
        Vector3.Normalize(new Vector3(1f, 0f, -1f)),
        Vector3.Normalize(new Vector3(-1f, 0f, -1f)),
    };

    /// <summary>Half the side of an island's floor.</summary>
    public static float HalfSide(IslandDefinition island) => FLOOR_HALF_SIDE * island.Size;

    /// <summary>How far a flagstone reaches past the next floor's edge at the worst, so probe rays always find ground.</summary>
    public const float FLAGSTONE_OVERLAP = 0.2f;

    /// <summary>
    /// The length of a flagstone along its road. Laying stops once no more than one gap is left
    /// to the road's end, so the last flagstone can sit up to two gaps short of the end, which
    /// lies only (8 − 6) × size inside the floor; a flagstone as long as the spacing would leave
    /// water there that a soldier's probe rays cannot cross. Each flagstone is made long enough
    /// to reach the floor from the farthest place the last one can lie, and never shorter than
    /// the spacing (with a small overlap) so that the road has no holes.
    /// </summary>
    public static float FlagstoneLength(float gap, float smallestIslandSize)
    {
        float inside = (FLOOR_HALF_SIDE - ROAD_END_FACTOR) * smallestIslandSize;
        float reach = 2f * (2f * gap - inside + FLAGSTONE_OVERLAP);
        return MathF.Max(gap * 1.04f, reach);
    }

    /// <summary>
    /// How far inside a floor's edge the outermost formation spot must lie: room for the soldier
    /// standing there and for one more to pass it, so that a crowd walking by does not push it
    /// over the edge.
    /// </summary>
    public const float FORMATION_EDGE = 1.5f;

    /// <summary>How far from an island's centre the formation of an army of <paramref name="soldiers"/> reaches (its spots wrap after the last).</summary>
    public static float FormationReach(int soldiers)
    {
        List<Vector3> spots = Varnhold.Data.PositionOffsetData.offsetList;
        int used = Math.Clamp(soldiers, 0, spots.Count);
        float reach = 0f;
        for (int i = 0; i < used; i++) reach = MathF.Max(reach, new Vector2(spots[i].X, spots[i].Z).Length());
        return reach;
    }

    /// <summary>The least island size whose floor holds the formation of an army of <paramref name="soldiers"/>.</summary>
    public static float FormationSize(int soldiers) => (FormationReach(soldiers) + FORMATION_EDGE) / FLOOR_HALF_SIDE;

    /// <summary>Units of road laid a second: one flagstone (two halves, each a delay apart) every gap.</summary>
    public static float LayingSpeed(LevelTuning t) => t.FlagstoneDelay > 0f ? t.FlagstoneGap / (2f * t.FlagstoneDelay) : float.PositiveInfinity;

    /// <summary>Distance between two island centres on the ground.</summary>
    public static float Distance(IslandDefinition a, IslandDefinition b) =>
        Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The least centre distance at which a road from <paramref name="from"/> to <paramref name="to"/> has its start before its end.</summary>
    public static float RoadMinimum(IslandDefinition from, IslandDefinition to) =>
        ROAD_START_FACTOR * from.Size + ROAD_END_FACTOR * to.Size;

    /// <summary>True when the two floors share ground.</summary>
    public static bool FloorsOverlap(IslandDefinition a, IslandDefinition b)
    {
        float reach = HalfSide(a) + HalfSide(b);
        return MathF.Abs(a.X - b.X) < reach && MathF.Abs(a.Z - b.Z) < reach;
    }

    /// <summary>One island that a neighbour ray of another meets first, however far.</summary>
    public readonly record struct RayHit(IslandDefinition Island, float Angle, float Distance);

    /// <summary>
    /// For each of the eight rays of <paramref name="from"/>, in ray order, the first floor it meets
    /// at any distance (the caller compares with the reach). Floors that hold the ray's start are
    /// passed through, as the physics does.
    /// </summary>
    public static List<RayHit> FirstHits(LevelDefinition level, IslandDefinition from) => FirstHits(level, from, 0f);

    /// <summary>How near a neighbour ray may pass a floor's corner or edge before the rules cannot tell whether the physics ray meets it.</summary>
    public const float RAY_GRAZE = 0.01f;

    /// <summary>
    /// The angles of the rays of <paramref name="from"/> whose first floor depends on less than
    /// <see cref="RAY_GRAZE"/>: with every floor grown by it the ray meets another floor first (or
    /// one at all) than with every floor shrunk by it. Such a ray grazes a corner, and whether
    /// the physics ray meets that floor is a matter of rounding.
    /// </summary>
    public static List<RayHit> GrazingHits(LevelDefinition level, IslandDefinition from)
    {
        List<RayHit> grown = FirstHits(level, from, RAY_GRAZE), shrunk = FirstHits(level, from, -RAY_GRAZE);
        var grazing = new List<RayHit>();
        foreach (RayHit g in grown)
        {
            RayHit? s = shrunk.Find(h => h.Angle == g.Angle);
            if (s is null || !ReferenceEquals(s.Value.Island, g.Island)) grazing.Add(g);
        }
        return grazing;
    }

    private static List<RayHit> FirstHits(LevelDefinition level, IslandDefinition from, float grow)
    {
        var hits = new List<RayHit>();
        var origin = new Vector2(from.X, from.Z);
        foreach (Vector3 d3 in RAY_DIRECTIONS)
        {
            var d = new Vector2(d3.X, d3.Z);
            IslandDefinition? best = null;
            float bestT = float.PositiveInfinity;
            foreach (IslandDefinition other in level.Islands)
            {
                if (ReferenceEquals(other, from)) continue;
                float h = HalfSide(other) + grow;
                var min = new Vector2(other.X - h, other.Z - h);
                var max = new Vector2(other.X + h, other.Z + h);
                if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y) continue;
                if (EntryDistance(origin, d, min, max) is float t && t < bestT)
                {
                    bestT = t;
                    best = other;
                }
            }
            if (best is not null) hits.Add(new RayHit(best, CalculationManager.GetSignedAngleByDirection(d3), bestT));
        }
        return hits;
    }

    /// <summary>
    /// The neighbours the island's rays find within their reach, as (angle, island) in ray order.
    /// A floor met at exactly the reach is not found: the physics ray stops short of its end.
    /// </summary>
    public static List<RayHit> Neighbours(LevelDefinition level, IslandDefinition from)
    {
        List<RayHit> hits = FirstHits(level, from);
        hits.RemoveAll(h => !WithinReach(h));
        return hits;
    }

    /// <summary>True when a neighbour ray reaches the floor it meets.</summary>
    public static bool WithinReach(RayHit hit) => hit.Distance < NEIGHBOUR_RAY_REACH;

    // Slab test of a ray against an axis-aligned rectangle; the ray starts outside it.
    private static float? EntryDistance(Vector2 o, Vector2 d, Vector2 min, Vector2 max)
    {
        float tMin = 0f, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref tMin, ref tMax)) return null;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax)) return null;
        return tMin;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (d == 0f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
