using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Motion;

namespace Varnhold.Level;

/// <summary>
/// What only the eye needs, in the level's look: a shore round each island at the water line with
/// the look's props on it, the sky and the sun, the moving sea and the figures' shadows.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>How far the shore reaches out beyond an island's cliff, in units.</summary>
    public const float SHORE_WIDTH = 1.4f;

    /// <summary>How much open sea round the islands carries waves, in units.</summary>
    public const float SEA_MARGIN = 80f;

    private const float SHORE_TOP = -0.42f;
    private const float SHORE_THICKNESS = 0.5f;
    private const float WAVE_ROW_SPACING = 7f;
    private const float WAVE_LENGTH = 9f;
    private const float WAVE_WIDTH = 0.5f;

    static partial void BuildLook(LevelBuildContext context)
    {
        LevelBuildContext c = context;
        LevelTheme theme = c.Level.Theme;
        c.Scene.Light = theme.Light;
        Camera? camera = c.MainCamera?.GetComponent<Camera>();
        if (camera is not null) camera.Background = theme.Sky;
        var sand = new Material("Shore", theme.Sand);
        var scenery = new GameObject("Scenery");
        var props = new ShorePropMaterials(theme);
        foreach (IslandDefinition d in c.Level.Islands)
        {
            float side = 2f * LevelGeometry.FLOOR_HALF_SIDE * d.Size + 2f * SHORE_WIDTH;
            var shore = new GameObject("Shore " + d.Id, scenery.Transform);
            shore.Transform.Position = new Vector3(d.X, SHORE_TOP - SHORE_THICKNESS / 2f, d.Z);
            shore.Transform.LocalScale = new Vector3(side, SHORE_THICKNESS, side);
            shore.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = MeshShape.Cube;
                r.Material = sand;
            });
            if (theme.Prop != ShoreProp.None) BuildShoreProps(d, theme.Prop, props, shore.Transform.Parent!);
        }
        BuildWaves(c, scenery, theme.Foam);
        CastFigureShadows();
    }

    /// <summary>
    /// Every soldier figure, of both armies and the neutral islands, casts a soft round shadow
    /// from its body: that dark disc on the ground is what shows the figure standing on it.
    /// </summary>
    private static void CastFigureShadows()
    {
        int soldierLayer = Layers.NameToLayer("Soldier");
        foreach (Animator a in Engine.Current.FindObjectsOfType<Animator>())
        {
            if (a.GameObject.Layer != soldierLayer) continue;
            MeshRenderer? body = a.Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>();
            if (body is not null) body.CastsBlobShadow = true;
        }
    }

    private sealed class ShorePropMaterials(LevelTheme theme)
    {
        public Material Leaves { get; } = new("Prop", theme.PropColor);
        public Material Trunk { get; } = new("Prop Trunk", theme.PropTrunk);
    }

    /// <summary>
    /// Where props may stand round an island, as shares of its half side along each edge: off the
    /// middle of the edge, where a straight road leaves, and off the corners, where a diagonal one does.
    /// </summary>
    private static readonly (float Along, int Side)[] PROP_SPOTS =
    {
        (-0.55f, 0), (0.5f, 1), (0.6f, 2), (-0.5f, 3), (0.55f, 0), (-0.6f, 1), (-0.45f, 2), (0.45f, 3),
    };

    /// <summary>Two to four props on an island's shore, chosen by its place in the file so that neighbours differ.</summary>
    private static void BuildShoreProps(IslandDefinition d, ShoreProp kind, ShorePropMaterials m, Transform scenery)
    {
        float half = LevelGeometry.FLOOR_HALF_SIDE * d.Size;
        // At the shore's outer edge, reaching out over the water rather than onto the floor.
        float outward = half + SHORE_WIDTH;
        int count = 2 + d.Index % 3;
        int first = (d.Index * 3) % PROP_SPOTS.Length;
        for (int i = 0; i < count; i++)
        {
            (float along, int side) = PROP_SPOTS[(first + i * 3) % PROP_SPOTS.Length];
            Vector2 at = side switch
            {
                0 => new(along * half, outward),
                1 => new(outward, along * half),
                2 => new(along * half, -outward),
                _ => new(-outward, along * half),
            };
            var prop = new GameObject("Prop " + d.Id + " " + i, scenery);
            prop.Transform.Position = new Vector3(d.X + at.X, SHORE_TOP, d.Z + at.Y);
            prop.Transform.LocalEulerAngles = new Vector3(0f, (d.Index * 47 + i * 71) % 360, 0f);
            float grow = 0.8f + 0.1f * ((d.Index + i) % 4);
            switch (kind)
            {
                case ShoreProp.Palms:
                    // A leaning trunk under a flat crown of leaves.
                    Part(prop, "Trunk", MeshShape.Cylinder, new Vector3(0.2f, 1.6f * grow, 0f), new Vector3(0.4f, 3.2f * grow, 0.4f), m.Trunk);
                    Part(prop, "Crown", MeshShape.Sphere, new Vector3(0.4f, 3.2f * grow, 0f), new Vector3(2.8f * grow, 0.7f, 2.8f * grow), m.Leaves);
                    break;
                case ShoreProp.Pines:
                    Part(prop, "Trunk", MeshShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), m.Trunk);
                    Part(prop, "Boughs", MeshShape.Cone, new Vector3(0f, 0.8f, 0f), new Vector3(2.4f * grow, 4f * grow, 2.4f * grow), m.Leaves);
                    break;
                case ShoreProp.IceBlocks:
                    Part(prop, "Block", MeshShape.Cube, new Vector3(0f, 0.6f * grow, 0f), new Vector3(2f * grow, 1.6f * grow, 1.6f * grow), m.Leaves);
                    Part(prop, "Shard", MeshShape.Cube, new Vector3(0.8f, 0.5f, 0.9f), new Vector3(0.9f, 1.4f * grow, 0.9f), m.Leaves);
                    break;
            }
        }
    }

    private static void BuildWaves(LevelBuildContext c, GameObject scenery, Color foamColor)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (IslandDefinition d in c.Level.Islands)
        {
            minX = MathF.Min(minX, d.X);
            maxX = MathF.Max(maxX, d.X);
            minZ = MathF.Min(minZ, d.Z);
            maxZ = MathF.Max(maxZ, d.Z);
        }
        if (minX > maxX) return;
        minX -= SEA_MARGIN;
        maxX += SEA_MARGIN;
        minZ -= SEA_MARGIN;
        maxZ += SEA_MARGIN / 2f;

        var foam = new Material("Wave", foamColor);
        Transform? water = c.Ground?.Transform.Find("Water");
        float waterTop = (water?.Position.Y ?? GROUND_TOP + 2.4f) + 0.03f;
        var strips = new List<Transform>();
        int row = 0;
        for (float z = minZ; z <= maxZ; z += WAVE_ROW_SPACING, row++)
        {
            // Rows start at uneven places so the strips never line up into columns.
            float offset = (row * 13.7f) % 23f;
            for (float x = minX + offset; x < maxX; x += 23f + (row % 3) * 4f)
            {
                var wave = new GameObject("Wave", scenery.Transform);
                wave.Transform.Position = new Vector3(x, waterTop, z);
                wave.Transform.LocalScale = new Vector3(WAVE_LENGTH - (row % 4), 0.04f, WAVE_WIDTH);
                wave.AddComponent<MeshRenderer>(r =>
                {
                    r.Shape = MeshShape.Cube;
                    r.Material = foam;
                });
                strips.Add(wave.Transform);
            }
        }
        scenery.AddComponent<SeaWaves>(w => w.Setup(strips, minX, maxX, waterTop, water));
    }
}
