using System.Globalization;

namespace Varnhold.Level;

/// <summary>
/// A level's island geometry with its place and handedness taken out: the set of island
/// positions and sizes, shifted so the smallest corner is at the origin and mirrored to whichever
/// of its four mirror images sorts first. Two levels whose footprints are equal are the same map
/// moved or flipped, whoever owns the islands.
/// </summary>
public static class LevelFootprint
{
    public static string Of(LevelDefinition level) => Of(level.Islands.Select(i => (i.X, i.Z, i.Size)));

    /// <summary>The footprint of islands given as (x, z, size).</summary>
    public static string Of(IEnumerable<(float X, float Z, float Size)> islands)
    {
        var list = islands.ToList();
        string? best = null;
        foreach ((int sx, int sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var points = list.Select(i => (X: i.X * sx, Z: i.Z * sz, i.Size)).ToList();
            if (points.Count == 0) return "";
            float minX = points.Min(p => p.X), minZ = points.Min(p => p.Z);
            string key = string.Join(";", points
                .Select(p => Round(p.X - minX) + "," + Round(p.Z - minZ) + "," + Round(p.Size))
                .OrderBy(s => s, StringComparer.Ordinal));
            if (best is null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best!;
    }

    private static string Round(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
