using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class ShapeMeshTests
{
    /// <summary>
    /// Signed volume by the divergence theorem: positive only when every face points outward, and
    /// close to the shape's true volume only when its sizes are the ones the shape promises.
    /// </summary>
    private static double SignedVolume(BuiltMesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    [Theory]
    // Faceted shapes hold a little less than the round ones they stand for.
    [InlineData(MeshShape.Cube, 1.0, 0.0001, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, Math.PI / 6, 0.05, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cylinder, Math.PI / 4, 0.05, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cone, Math.PI / 12, 0.05, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, Math.PI / 4 + Math.PI / 6, 0.05, 0.5f, 1f)]
    public void ClosedShapesFaceOutwardWithTheirDocumentedSize(MeshShape shape, double volume, double relativeTolerance, float halfWidth, float halfHeight)
    {
        AssertClosedAndOutward(shape + " in full detail", ShapeMeshes.Build(shape), volume, relativeTolerance, halfWidth, halfHeight);
        // The far-away version has fewer facets, so it strays further from the round volume.
        AssertClosedAndOutward(shape + " in low detail", ShapeMeshes.BuildLow(shape), volume, relativeTolerance * 4, halfWidth, halfHeight);
        // A few pixels across, a hexagon stands for a circle (corners on z, flats on x: a little
        // narrower there) and a point for a round cap.
        AssertClosedAndOutward(shape + " in tiny detail", ShapeMeshes.BuildTiny(shape), volume, relativeTolerance * 7, halfWidth, halfHeight,
            shape == MeshShape.Cube ? 0f : 1f - MathF.Cos(MathF.PI / ShapeMeshes.TINY_ROUND_SEGMENTS));
    }

    private static void AssertClosedAndOutward(string shape, BuiltMesh m, double volume, double relativeTolerance, float halfWidth, float halfHeight,
        float narrowerInX = 0f)
    {
        double v = SignedVolume(m);
        Assert.True(Math.Abs(v - volume) <= volume * relativeTolerance, $"{shape}: volume {v}, expected about {volume}");
        float halfX = halfWidth * (1f - narrowerInX);
        Assert.Equal(new Vector3(-halfX, -halfHeight, -halfWidth), m.BoundsMin, new Vector3Near(1e-5f));
        Assert.Equal(new Vector3(halfX, halfHeight, halfWidth), m.BoundsMax, new Vector3Near(1e-5f));

        // Every edge is walked once each way by its two triangles: no holes, no face turned over.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (m.Indices[t + k], m.Indices[t + (k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (((int a, int b), int count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}-{b} has no twin");
        }
    }

    [Fact]
    public void PlaneIsOneUnitSquareFacingUp()
    {
        BuiltMesh m = ShapeMeshes.Build(MeshShape.Plane);
        Vector3 area = Vector3.Zero;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            area += Vector3.Cross(b - a, c - a) / 2f;
        }
        Assert.Equal(0f, area.X, 5);
        Assert.Equal(1f, area.Y, 5);
        Assert.Equal(0f, area.Z, 5);
    }

    public static IEnumerable<object[]> OutlinedMeshes()
    {
        foreach (MeshShape s in new[] { MeshShape.Cube, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule })
        {
            yield return new object[] { s.ToString(), ShapeMeshes.Build(s) };
            yield return new object[] { s + " in low detail", ShapeMeshes.BuildLow(s) };
            yield return new object[] { s + " in tiny detail", ShapeMeshes.BuildTiny(s) };
        }
        yield return new object[] { "cube with a vertex per face corner", SplitCube() };
    }

    [Theory]
    [MemberData(nameof(OutlinedMeshes))]
    public void OutlineOffsetsPushEveryFaceOutByAtLeastTheWidthAndKeepSplitCornersTogether(string name, BuiltMesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                Vector3 offset = m.OutlineOffsets[m.Indices[t + k]];
                float along = Vector3.Dot(offset, n);
                Assert.True(along >= 0.999f, $"{name}: a corner of triangle {t / 3} moves its face out by only {along}");
                Assert.True(offset.Length() <= 4.001f, $"{name}: offset {offset} is longer than the spread limit");
            }
        }
        // Vertices at one place move as one, or the hull cracks open along hard edges.
        for (int i = 0; i < m.Positions.Length; i++)
            for (int j = i + 1; j < m.Positions.Length; j++)
                if (m.Positions[i] == m.Positions[j]) Assert.Equal(m.OutlineOffsets[i], m.OutlineOffsets[j]);
    }

    [Fact]
    public void CubeCornersMoveDiagonallySoEachFaceMovesExactlyOnce()
    {
        BuiltMesh m = ShapeMeshes.Build(MeshShape.Cube);
        for (int i = 0; i < m.Positions.Length; i++)
        {
            Vector3 expected = new(MathF.Sign(m.Positions[i].X), MathF.Sign(m.Positions[i].Y), MathF.Sign(m.Positions[i].Z));
            Assert.True(Vector3.Distance(expected, m.OutlineOffsets[i]) < 1e-4f, $"corner {m.Positions[i]}: {m.OutlineOffsets[i]}");
        }
    }

    /// <summary>A unit cube whose every triangle has vertices of its own, as meshes with hard edges or per-face colours are built.</summary>
    private static BuiltMesh SplitCube()
    {
        BuiltMesh shared = ShapeMeshes.Build(MeshShape.Cube);
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int t = 0; t < shared.Indices.Length; t++)
        {
            positions.Add(shared.Positions[shared.Indices[t]]);
            indices.Add(t);
        }
        return new BuiltMesh(positions.ToArray(), indices.ToArray());
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
