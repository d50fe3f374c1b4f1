using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Level;

/// <summary>
/// The few built meshes the level needs: boxes away from their object's origin, and a flat arrow.
/// Equal boxes are one mesh: every island has the same floor and rim pieces in its own space, and
/// the renderer draws all copies of one mesh and material in one call. Nothing changes a mesh
/// once it is made.
/// </summary>
public static class LevelMeshes
{
    private static readonly Dictionary<(Vector3 Size, Vector3 Center), MeshData> BOXES = new();
    private static readonly Dictionary<(float Length, float Width, float Height), MeshData> ARROWS = new();

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/> in its object's space.</summary>
    public static MeshData Box(Vector3 size, Vector3 center)
    {
        lock (BOXES)
        {
            if (!BOXES.TryGetValue((size, center), out MeshData? mesh)) BOXES[(size, center)] = mesh = MakeBox(size, center);
            return mesh;
        }
    }

    /// <summary>A flat arrow on the ground pointing along +z, from the centre out to <paramref name="length"/>, seen from both sides.</summary>
    public static MeshData Arrow(float length, float width, float height)
    {
        lock (ARROWS)
        {
            if (!ARROWS.TryGetValue((length, width, height), out MeshData? mesh)) ARROWS[(length, width, height)] = mesh = MakeArrow(length, width, height);
            return mesh;
        }
    }

    private static MeshData MakeBox(Vector3 size, Vector3 center)
    {
        Vector3 h = size / 2f;
        var v = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            // Corners of the face around its centre; the winding is chosen from the outward normal.
            Vector3 c = center + n * Vector3.Dot(h, Abs(n));
            Vector3 du = u * Vector3.Dot(h, Abs(u)), dw = w * Vector3.Dot(h, Abs(w));
            Quad(v, idx, c - du - dw, c - du + dw, c + du + dw, c + du - dw, n);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new MeshData(v.ToArray(), idx.ToArray());
    }

    private static MeshData MakeArrow(float length, float width, float height)
    {
        float shaftEnd = length * 0.62f, start = length * 0.22f, half = width / 2f, head = width * 1.1f;
        var v = new List<Vector3>();
        var idx = new List<int>();
        Quad(v, idx, new(-half, height, start), new(-half, height, shaftEnd), new(half, height, shaftEnd), new(half, height, start), Vector3.UnitY);
        Quad(v, idx, new(-half, height, start), new(-half, height, shaftEnd), new(half, height, shaftEnd), new(half, height, start), -Vector3.UnitY);
        Triangle(v, idx, new(-head, height, shaftEnd), new(0f, height, length), new(head, height, shaftEnd), Vector3.UnitY);
        Triangle(v, idx, new(-head, height, shaftEnd), new(0f, height, length), new(head, height, shaftEnd), -Vector3.UnitY);
        return new MeshData(v.ToArray(), idx.ToArray());
    }

    private static Vector3 Abs(Vector3 a) => new(MathF.Abs(a.X), MathF.Abs(a.Y), MathF.Abs(a.Z));

    // Front faces wind clockwise seen from outside, which makes cross(b - a, c - a) point outward.
    private static void Quad(List<Vector3> v, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(v, idx, a, b, c, outward);
        Triangle(v, idx, a, c, d, outward);
    }

    private static void Triangle(List<Vector3> v, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        int i = v.Count;
        v.Add(a);
        v.Add(b);
        v.Add(c);
        idx.Add(i);
        idx.Add(i + 1);
        idx.Add(i + 2);
    }
}
