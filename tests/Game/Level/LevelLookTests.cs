using System.Numerics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tests.Level;

/// <summary>The scenery the builder adds for the eye: shores, a sea that moves, and shadows under the figures.</summary>
public class LevelLookTests
{
    private static BuiltLevel Line(string keepSize) =>
        new(BuiltLevel.Json(new[] { "home 0 0 Ally", "mid 0 24 Unbiased", "keep 0 52 Enemy " + keepSize + " base" }, allies: 3, enemies: 2));

    /// <summary>
    /// Each island's shore is centred on it, reaches the same width out beyond its floor whatever
    /// its size, lies below the ground soldiers walk on and has no collider, so it is never walked
    /// on nor met by a neighbour ray.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.5")]
    public void EachIslandHasAShoreOutsideItsFloorAndBelowTheGround(string keepSize)
    {
        using BuiltLevel level = Line(keepSize);
        foreach ((string id, float size) in new[] { ("home", 1f), ("mid", 1f), ("keep", float.Parse(keepSize, System.Globalization.CultureInfo.InvariantCulture)) })
        {
            GameObject shore = level.Engine.FindByName("Shore " + id)!;
            Vector3 island = level.Floor(id).Transform.Position;
            Vector3 p = shore.Transform.Position, s = shore.Transform.LocalScale;
            Assert.Equal((island.X, island.Z), (p.X, p.Z));
            float expected = 2f * LevelGeometry.FLOOR_HALF_SIDE * size + 2f * LevelBuilder.SHORE_WIDTH;
            Assert.Equal(expected, s.X, 3);
            Assert.Equal(expected, s.Z, 3);
            Assert.True(p.Y + s.Y / 2f < 0f, $"the shore of {id} reaches up to {p.Y + s.Y / 2f}, the ground is at 0");
            Assert.Null(shore.GetComponent<Collider>());
        }
    }

    /// <summary>
    /// The wave strips drift toward +x at their speed, stay within a small rise and fall of the
    /// water, and one that drifts past the end of its band comes back at the other end rather
    /// than leaving the sea bare.
    /// </summary>
    [Fact]
    public void TheWavesDriftAndComeRoundAgain()
    {
        using BuiltLevel level = Line("1");
        List<GameObject> waves = level.Engine.FindObjectsOfType<MeshRenderer>().Select(r => r.GameObject).Where(g => g.Name == "Wave").ToList();
        Assert.NotEmpty(waves);
        float minX = waves.Min(w => w.Transform.Position.X), maxX = waves.Max(w => w.Transform.Position.X);
        float[] before = waves.Select(w => w.Transform.Position.X).ToArray();
        float y0 = waves[0].Transform.Position.Y;

        level.Engine.RunSeconds(1);
        for (int i = 0; i < waves.Count; i++)
        {
            float moved = waves[i].Transform.Position.X - before[i];
            if (moved < 0f) continue; // came round this second
            Assert.InRange(moved, SeaWaves.DRIFT_SPEED * 0.95f, SeaWaves.DRIFT_SPEED * 1.05f);
            Assert.InRange(waves[i].Transform.Position.Y, y0 - 2f * SeaWaves.BOB_HEIGHT, y0 + 2f * SeaWaves.BOB_HEIGHT);
        }

        // A strip at the far end of the band comes round to its start.
        Transform last = waves[0].Transform;
        last.Position = new Vector3(LevelBuilder.SEA_MARGIN + 1000f, last.Position.Y, last.Position.Z);
        level.Engine.RunFrames(1);
        Assert.True(last.Position.X < LevelBuilder.SEA_MARGIN + 1000f - (maxX - minX) * 0.5f, $"a strip past the band stayed at x = {last.Position.X}");
    }

    /// <summary>Every soldier figure, of both armies and of the neutral island, casts a shadow from its body, and nothing else that animates does.</summary>
    [Fact]
    public void EveryFigureCastsAShadowFromItsBody()
    {
        using BuiltLevel level = Line("1");
        int soldierLayer = Layers.NameToLayer("Soldier");
        List<Animator> animated = level.Engine.FindObjectsOfType<Animator>();
        List<Animator> figures = animated.Where(a => a.GameObject.Layer == soldierLayer).ToList();
        Assert.Equal(3 + 2 + 2, figures.Count);
        Assert.All(figures, f => Assert.True(f.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.CastsBlobShadow, f.Name));
        Assert.All(animated.Where(a => a.GameObject.Layer != soldierLayer),
            a => Assert.False(a.GameObject.GetComponent<MeshRenderer>()?.CastsBlobShadow ?? false, a.Name));
    }

    /// <summary>
    /// A level's theme sets the sky, the sun, the grass, the sea and the shores' colours, and
    /// puts props on the shores that stand off the floor and have no collider; a level that names
    /// none keeps the default look and has no props.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("dunes")]
    [InlineData("highlands")]
    [InlineData("frost")]
    public void ATheme_dresses_the_level_without_touching_what_is_played(string key)
    {
        string json = BuiltLevel.Json(new[] { "home 0 0 Ally", "mid 0 24 Unbiased", "keep 0 52 Enemy 1.5 base" }, allies: 3, enemies: 2);
        if (key.Length > 0) json = json.Replace("{\"armies\"", "{\"theme\": \"" + key + "\", \"armies\"");
        using var level = new BuiltLevel(json);
        LevelTheme theme = key.Length > 0 ? LevelTheme.Find(key)! : LevelTheme.Meadow;
        Assert.Equal(theme, level.Level.Theme);

        Assert.Equal(theme.Light, level.Engine.Scenes.ActiveScene.Light);
        Assert.Equal(theme.Sky, level.Engine.FindByName("Main Camera")!.GetComponent<Varnhold.Platform.Cameras.Camera>()!.Background);
        Assert.Equal(theme.Grass, FloorColour(level, "home"));
        Assert.Equal(theme.Sea, level.Engine.FindByName("Water")!.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(theme.Sand, level.Engine.FindByName("Shore keep")!.GetComponent<MeshRenderer>()!.Material!.Color);

        List<GameObject> props = level.Engine.FindObjectsOfType<MeshRenderer>()
            .Select(r => r.Transform.Parent?.GameObject).OfType<GameObject>().Where(g => g.Name.StartsWith("Prop ")).Distinct().ToList();
        if (theme.Prop == ShoreProp.None)
        {
            Assert.Empty(props);
            Assert.Equal(SceneLight.Default, theme.Light);
            return;
        }
        Assert.NotEmpty(props);
        foreach (GameObject prop in props)
        {
            Assert.Empty(prop.GetComponentsInChildren<Collider>());
            string id = prop.Name.Split(' ')[1];
            IslandDefinition d = level.Level.FindIsland(id)!;
            float half = LevelGeometry.FLOOR_HALF_SIDE * d.Size;
            Vector3 p = prop.Transform.Position;
            Assert.True(MathF.Max(MathF.Abs(p.X - d.X), MathF.Abs(p.Z - d.Z)) > half, $"{prop.Name} stands on the floor at {p}");
        }
    }

    private static Color FloorColour(BuiltLevel level, string id) =>
        level.Floor(id).Transform.Parent!.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.Material?.Name == "Grass").Material!.Color;
}
