using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The simple shapes built as small low-poly meshes with the sizes <see cref="MeshShape"/> gives:
/// cube of side 1, sphere of diameter 1, cylinder and cone of diameter and height 1, capsule of
/// diameter 1 and height 2, all centred on the origin, and the unit plane facing up. The cone
/// stands on its base at y = −0.5 with its tip at +0.5, like the cylinder it is cut from.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>Facets around round shapes; enough to read as round, few enough to look hand-made.</summary>
    public const int ROUND_SEGMENTS = 20;

    /// <summary>Bands from pole to pole of the sphere (half as many per capsule cap).</summary>
    public const int SPHERE_RINGS = 12;

    /// <summary>Facets and bands of the far-away versions, drawn when a shape covers only a few pixels.</summary>
    public const int LOW_ROUND_SEGMENTS = 8;
    public const int LOW_SPHERE_RINGS = 6;

    /// <summary>
    /// Facets and bands of the versions for shapes only a few pixels across, where a hexagon is as
    /// round as a circle: a sphere of three rings (its equator kept, so it stays as tall and as deep),
    /// a capsule of its two rims with a point over each.
    /// </summary>
    public const int TINY_ROUND_SEGMENTS = 6;
    public const int TINY_SPHERE_RINGS = 4;
    public const int TINY_CAPSULE_RINGS = 2;

    /// <summary>The shape in full detail.</summary>
    public static BuiltMesh Build(MeshShape shape) => Build(shape, ROUND_SEGMENTS, SPHERE_RINGS);

    /// <summary>The shape with few facets, for when it is far away; flat shapes are the same as in full detail.</summary>
    public static BuiltMesh BuildLow(MeshShape shape) => Build(shape, LOW_ROUND_SEGMENTS, LOW_SPHERE_RINGS);

    /// <summary>The shape with the fewest facets, for when it covers only a few pixels; flat shapes are the same as in full detail.</summary>
    public static BuiltMesh BuildTiny(MeshShape shape) =>
        Build(shape, TINY_ROUND_SEGMENTS, shape == MeshShape.Capsule ? TINY_CAPSULE_RINGS : TINY_SPHERE_RINGS);

    /// <summary>The shape in the given detail.</summary>
    public static BuiltMesh Build(MeshShape shape, ShapeDetail detail) => detail switch
    {
        ShapeDetail.Low => BuildLow(shape),
        ShapeDetail.Tiny => BuildTiny(shape),
        _ => Build(shape),
    };

    private static BuiltMesh Build(MeshShape shape, int segments, int rings) => shape switch
    {
        MeshShape.Cube => Cube(),
        MeshShape.Sphere => Lathe(SphereProfile(rings), segments),
        MeshShape.Cylinder => Lathe(new[] { (0.5f, 0f), (0.5f, 0.5f), (-0.5f, 0.5f), (-0.5f, 0f) }, segments),
        MeshShape.Capsule => Lathe(CapsuleProfile(rings), segments),
        MeshShape.Plane => Plane(),
        MeshShape.Cone => Lathe(new[] { (0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f) }, segments),
        _ => throw new ArgumentException("Shape " + shape + " has no built-in mesh; it is drawn from the renderer's mesh data", nameof(shape)),
    };

    private static BuiltMesh Cube()
    {
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        var tris = new List<int>(36);
        // Each face as four corners going round it; the winding is fixed to point outward below.
        int[][] faces =
        {
            new[] { 0, 2, 6, 4 }, new[] { 1, 3, 7, 5 }, // −x, +x
            new[] { 0, 1, 5, 4 }, new[] { 2, 3, 7, 6 }, // −y, +y
            new[] { 0, 1, 3, 2 }, new[] { 4, 5, 7, 6 }, // −z, +z
        };
        foreach (int[] f in faces)
        {
            AddOutward(tris, p, f[0], f[1], f[2]);
            AddOutward(tris, p, f[0], f[2], f[3]);
        }
        return new BuiltMesh(p, tris.ToArray());
    }

    private static BuiltMesh Plane()
    {
        var p = new[]
        {
            new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f),
            new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f),
        };
        // (b − a) × (c − a) = +y: the face is seen from above.
        return new BuiltMesh(p, new[] { 0, 3, 2, 0, 2, 1 });
    }

    private static (float y, float r)[] SphereProfile(int bands)
    {
        var rings = new (float, float)[bands + 1];
        for (int i = 0; i <= bands; i++)
        {
            float a = MathF.PI * i / bands;
            rings[i] = (0.5f * MathF.Cos(a), i == 0 || i == bands ? 0f : 0.5f * MathF.Sin(a));
        }
        return rings;
    }

    private static (float y, float r)[] CapsuleProfile(int bands)
    {
        int half = bands / 2;
        var rings = new List<(float, float)>();
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f * i / half;
            rings.Add((0.5f + 0.5f * MathF.Cos(a), i == 0 ? 0f : 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f + MathF.PI / 2f * i / half;
            rings.Add((-0.5f + 0.5f * MathF.Cos(a), i == half ? 0f : 0.5f * MathF.Sin(a)));
        }
        return rings.ToArray();
    }

    /// <summary>
    /// Turns a profile of rings (height, radius), top to bottom, about the y axis. A ring of
    /// radius 0 is a single point: a pole, a cap centre or a tip.
    /// </summary>
    private static BuiltMesh Lathe((float y, float r)[] profile, int segments)
    {
        var positions = new List<Vector3>();
        var ringStart = new int[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            ringStart[i] = positions.Count;
            (float y, float r) = profile[i];
            if (r == 0f)
            {
                positions.Add(new Vector3(0f, y, 0f));
                continue;
            }
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)));
            }
        }

        Vector3[] p = positions.ToArray();
        var tris = new List<int>();
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            bool topPoint = profile[i].r == 0f, bottomPoint = profile[i + 1].r == 0f;
            if (topPoint && bottomPoint) continue;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                if (topPoint)
                {
                    AddOutward(tris, p, ringStart[i], ringStart[i + 1] + s, ringStart[i + 1] + s1);
                }
                else if (bottomPoint)
                {
                    AddOutward(tris, p, ringStart[i] + s, ringStart[i + 1], ringStart[i] + s1);
                }
                else
                {
                    int a = ringStart[i] + s, b = ringStart[i] + s1, c = ringStart[i + 1] + s1, d = ringStart[i + 1] + s;
                    AddOutward(tris, p, a, b, c);
                    AddOutward(tris, p, a, c, d);
                }
            }
        }
        return new BuiltMesh(p, tris.ToArray());
    }

    /// <summary>Adds a triangle of a convex shape round the origin, turned so that its face points away from the centre.</summary>
    /// <summary>Share of a stand-in box's height, from the top, in its top colour: a figure's head.</summary>
    public const float STAND_IN_TOP_SHARE = 0.23f;

    /// <summary>
    /// A figure's stand-in: a unit box, its sides in <paramref name="sides"/> below and in
    /// <paramref name="top"/> over the top <see cref="STAND_IN_TOP_SHARE"/> of its height (a head
    /// seen from the front), its top face in <paramref name="sides"/> (the shoulders round a head
    /// seen from above); no bottom face, as a figure stands on the ground. 18 triangles, at most
    /// half of them facing the camera.
    /// </summary>
    public static BuiltMesh StandInBox(Color sides, Color top)
    {
        (float x, float z)[] corners = { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) };
        float[] heights = { -0.5f, 0.5f - STAND_IN_TOP_SHARE, 0.5f - STAND_IN_TOP_SHARE, 0.5f };
        var p = new Vector3[20];
        var colors = new Color[20];
        for (int ring = 0; ring < 4; ring++)
            for (int i = 0; i < 4; i++)
            {
                p[ring * 4 + i] = new Vector3(corners[i].x, heights[ring], corners[i].z);
                colors[ring * 4 + i] = ring < 2 ? sides : top;
            }
        var tris = new List<int>(54);
        for (int band = 0; band < 2; band++)
            for (int i = 0; i < 4; i++)
            {
                int j = (i + 1) % 4, low = band * 8, high = band * 8 + 4;
                AddOutward(tris, p, low + i, low + j, high + j);
                AddOutward(tris, p, low + i, high + j, high + i);
            }
        for (int i = 0; i < 4; i++)
        {
            p[16 + i] = p[12 + i];
            colors[16 + i] = sides;
        }
        AddOutward(tris, p, 16, 17, 18);
        AddOutward(tris, p, 16, 18, 19);
        return new BuiltMesh(p, tris.ToArray(), colors);
    }

    private static void AddOutward(List<int> tris, Vector3[] p, int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        Vector3 centroid = (p[a] + p[b] + p[c]) / 3f;
        if (Vector3.Dot(cross, centroid) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }
}
