using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Level;

/// <summary>What only the eye needs: a sand shore round each island at the water line, the moving sea and the figures' shadows.</summary>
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

    private static readonly Color SAND = new(0.93f, 0.84f, 0.62f);
    private static readonly Color FOAM = new(0.42f, 0.70f, 0.90f);

    static partial void BuildLook(LevelBuildContext context)
    {
        LevelBuildContext c = context;
        var sand = new Material("Shore", SAND);
        var scenery = new GameObject("Scenery");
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
        }
        BuildWaves(c, scenery);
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

    private static void BuildWaves(LevelBuildContext c, GameObject scenery)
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

        var foam = new Material("Wave", FOAM);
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
