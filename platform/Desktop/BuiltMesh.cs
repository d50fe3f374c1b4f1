using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Triangles ready for the GPU: positions, indices whose cross product (b − a) × (c − a) points
/// out of the mesh (clockwise seen from outside in the left-handed world), optional per-vertex
/// colours, and for every vertex the offset that pushes the outline hull out by one world unit.
/// </summary>
public sealed class BuiltMesh
{
    /// <summary>Shading never needs more: the outline offset of a corner stops growing past this (about 76° between faces).</summary>
    private const float MIN_OFFSET_DOT = 0.25f;

    /// <summary>Steps toward the smallest ball round a corner's normals: close enough for an outline.</summary>
    private const int BALL_STEPS = 120;

    public BuiltMesh(Vector3[] positions, int[] indices, Color[]? colors = null)
    {
        Positions = positions;
        Indices = indices;
        Colors = colors;
        OutlineOffsets = ComputeOutlineOffsets(positions, indices);
        if (positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            Vector3 min = positions[0], max = positions[0];
            foreach (Vector3 p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        BoundingCentre = (BoundsMin + BoundsMax) * 0.5f;
        float r2 = 0f;
        foreach (Vector3 p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, BoundingCentre));
        BoundingRadius = MathF.Sqrt(r2);
    }

    public Vector3[] Positions { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }

    /// <summary>
    /// Per vertex, the direction to move it so that every face through it moves out by one unit:
    /// the direction between the faces meeting at that point, lengthened by how far they spread.
    /// Faces of a cube corner thus move out evenly and the hull has no cracks at the edges.
    /// </summary>
    public Vector3[] OutlineOffsets { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundingCentre { get; }
    public float BoundingRadius { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Builds the GPU form of a game mesh, refusing indices and colours that do not fit its vertices.</summary>
    public static BuiltMesh FromMeshData(MeshData data, string name)
    {
        int n = data.Vertices.Length;
        for (int i = 0; i < data.Indices.Length; i++)
        {
            int v = data.Indices[i];
            if (v < 0 || v >= n)
                throw new InvalidDataException(
                    $"Mesh of {name}: index {v} of triangle {i / 3} is out of range (the mesh has {n} vertices)");
        }
        if (data.Colors is not null && data.Colors.Length != n)
            throw new InvalidDataException(
                $"Mesh of {name}: {data.Colors.Length} vertex colours for {n} vertices");
        return new BuiltMesh(data.Vertices, data.Indices, data.Colors);
    }

    private static Vector3[] ComputeOutlineOffsets(Vector3[] positions, int[] indices)
    {
        // Vertices at the same place share one offset, so split vertices (hard edges, colour
        // seams) still move together and the hull stays closed.
        var groups = new Dictionary<Vector3, List<Vector3>>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            float len = cross.Length();
            if (len < 1e-12f) continue;
            Vector3 normal = cross / len;
            AddDistinct(groups, a, normal);
            AddDistinct(groups, b, normal);
            AddDistinct(groups, c, normal);
        }

        var offsets = new Vector3[positions.Length];
        var cache = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i];
            if (!cache.TryGetValue(p, out Vector3 offset))
            {
                offset = Vector3.Zero;
                if (groups.TryGetValue(p, out List<Vector3>? normals))
                {
                    Vector3 mean = MeanDirection(normals);
                    if (mean != Vector3.Zero)
                    {
                        float minDot = 1f;
                        foreach (Vector3 nrm in normals) minDot = MathF.Min(minDot, Vector3.Dot(mean, nrm));
                        offset = mean / MathF.Max(minDot, MIN_OFFSET_DOT);
                    }
                }
                cache[p] = offset;
            }
            offsets[i] = offset;
        }
        return offsets;
    }

    /// <summary>
    /// The direction between the faces meeting at a point: the axis of the narrowest cone holding
    /// all their normals, found as the centre of the smallest ball round the normals' tips
    /// (Bădoiu and Clarkson's walk toward the farthest tip). Unlike a plain mean, it is not pulled
    /// toward the many facets of a curved side and away from a single flat cap.
    /// </summary>
    private static Vector3 MeanDirection(List<Vector3> normals)
    {
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 n in normals) centre += n;
        centre /= normals.Count;
        // The walk only closes in on the ball, so the best direction seen is kept; for even
        // corners (a cube's) that is the plain mean it starts from.
        Vector3 best = Vector3.Zero;
        float bestDot = float.NegativeInfinity;
        for (int k = 1; k <= BALL_STEPS; k++)
        {
            if (centre.LengthSquared() > 1e-12f)
            {
                Vector3 d = Vector3.Normalize(centre);
                float minDot = 1f;
                foreach (Vector3 n in normals) minDot = MathF.Min(minDot, Vector3.Dot(d, n));
                if (minDot > bestDot + 1e-6f)
                {
                    bestDot = minDot;
                    best = d;
                }
            }
            Vector3 farthest = normals[0];
            float far = -1f;
            foreach (Vector3 n in normals)
            {
                float dist = Vector3.DistanceSquared(n, centre);
                if (dist > far)
                {
                    far = dist;
                    farthest = n;
                }
            }
            centre += (farthest - centre) / (k + 1);
        }
        return best;
    }

    private static void AddDistinct(Dictionary<Vector3, List<Vector3>> groups, Vector3 at, Vector3 normal)
    {
        if (!groups.TryGetValue(at, out List<Vector3>? list))
        {
            list = new List<Vector3>(6);
            groups[at] = list;
        }
        foreach (Vector3 n in list)
            if (Vector3.Dot(n, normal) > 0.9999f) return;
        list.Add(normal);
    }
}
