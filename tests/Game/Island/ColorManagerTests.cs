/*
 * Checks which material a colour manager puts on a mesh renderer for a given owner, shade or
 * colour type. The constructor gives the manager eleven materials with distinct names, so a name
 * tells which one was chosen even where two share a colour. The theories put a black "before"
 * material on the renderer, colour it and read the name back, so a call that changed nothing would
 * be caught. xUnit makes a new instance for each case, so no engine or renderer is carried from
 * one case to the next.
 */
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Island;

public class ColorManagerTests : IDisposable
{
    private readonly EngineFixture _game = new();
    private readonly ColorManager _colors;
    private readonly MeshRenderer _renderer;

    public ColorManagerTests()
    {
        _colors = new GameObject("Colors").AddComponent<ColorManager>(c =>
        {
            c.RimMaterial = new Material("rim", Color.Gray);
            c.RedMaterial = new Material("red", Color.Red);
            c.RedMaterial2 = new Material("red2", Color.Red);
            c.BlueMaterial = new Material("blue", Color.Blue);
            c.BlueMaterial2 = new Material("blue2", Color.Blue);
            c.RimMaterialOutline = new Material("rimOutline", Color.Gray);
            c.RedMaterialOutline = new Material("redOutline", Color.Red);
            c.RedMaterialOutline2 = new Material("redOutline2", Color.Red);
            c.BlueMaterialOutline = new Material("blueOutline", Color.Blue);
            c.BlueMaterialOutline2 = new Material("blueOutline2", Color.Blue);
            c.TargetMaterialOutline = new Material("target", Color.White);
        });
        _renderer = new GameObject("Part").AddComponent<MeshRenderer>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Empty and Unbiased give "rim" whatever isDark says; for Ally and Enemy, true picks the first
    /// material and false the one ending in 2. The cast value 7 is none of the named sides and
    /// expects null: the old material must be cleared, not left as "before".
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Empty, true, "rim")]
    [InlineData(SoldierType.Empty, false, "rim")]
    [InlineData(SoldierType.Unbiased, true, "rim")]
    [InlineData(SoldierType.Unbiased, false, "rim")]
    [InlineData(SoldierType.Ally, true, "blue")]
    [InlineData(SoldierType.Ally, false, "blue2")]
    [InlineData(SoldierType.Enemy, true, "red")]
    [InlineData(SoldierType.Enemy, false, "red2")]
    [InlineData((SoldierType)7, true, null)]
    public void Plain_colours_by_owner_and_variant(SoldierType owner, bool isDark, string? expected)
    {
        _renderer.Material = new Material("before", Color.Black);
        _colors.ColorizeRenderer(_renderer, owner, isDark);
        Assert.Equal(expected, _renderer.Material?.Name);
    }

    [Theory]
    [InlineData(SoldierType.Empty, true, "rimOutline")]
    [InlineData(SoldierType.Unbiased, false, "rimOutline")]
    [InlineData(SoldierType.Ally, true, "blueOutline")]
    [InlineData(SoldierType.Ally, false, "blueOutline2")]
    [InlineData(SoldierType.Enemy, true, "redOutline")]
    [InlineData(SoldierType.Enemy, false, "redOutline2")]
    [InlineData((SoldierType)(-1), false, null)]
    public void Outlined_colours_by_owner_and_variant(SoldierType owner, bool isDark, string? expected)
    {
        _renderer.Material = new Material("before", Color.Black);
        _colors.ColorizeRendererOutline(_renderer, owner, isDark);
        Assert.Equal(expected, _renderer.Material?.Name);
    }

    /// <summary>
    /// This overload takes no shade, so Red and Blue must give the first material of their pair,
    /// never "red2" or "blue2".
    /// </summary>
    [Theory]
    [InlineData(ColorType.Rim, "rim")]
    [InlineData(ColorType.Red, "red")]
    [InlineData(ColorType.Blue, "blue")]
    [InlineData((ColorType)3, null)]
    public void Colours_by_colour_type(ColorType colour, string? expected)
    {
        _renderer.Material = new Material("before", Color.Black);
        _colors.ColorizeRenderer(_renderer, colour);
        Assert.Equal(expected, _renderer.Material?.Name);
    }

    [Fact]
    public void The_target_highlight_is_the_same_for_every_part()
    {
        _colors.ColorizeRendererAsTarget(_renderer);
        // Compared by reference, so an equal copy of the highlight material would fail.
        Assert.Same(_colors.TargetMaterialOutline, _renderer.Material);
    }
}
