/*
 * Checks what tells the two sides apart in a built level (hue, carried shape, castle banner) and
 * how the difficulty changes the opponent's delay. Each test passes its settings through Build,
 * reads the result off the BuiltLevel and disposes of it at the end. Colours are compared by the
 * angle that Hue gives, so light and dark shades of one hue pass alike. SideColors is static and
 * is read after Build, since the palette test expects it to follow the chosen palette.
 */
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Desktop;

public class SideSignsTests
{
    private static readonly string[] LINE = { "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy" };

    private static BuiltLevel Build(Action<GameSettings> choose, string[]? islands = null, string extra = "")
    {
        // The settings are read when the level is built, as at the start of a level.
        return new BuiltLevel(BuiltLevel.Json(islands ?? LINE, allies: 2, enemies: 2, extra: extra), started: true, configure: e => choose(e.Settings));
    }

    [Theory]
    [InlineData(Difficulty.Normal, 1000f)]
    [InlineData(Difficulty.Relaxed, 1500f)]
    public void The_relaxed_opponent_waits_half_as_long_again_as_the_level_says(Difficulty difficulty, float delay)
    {
        using BuiltLevel level = Build(s => s.Difficulty = difficulty);

        Assert.Equal(delay, level.AI.AIDelay);
    }

    /// <summary>
    /// Turns a colour into its angle on the colour wheel: the strongest channel picks the sector
    /// (red 0, green 2, blue 4) and the other two shift it. For (1, 0.5, 0) that is 0.5, so 30
    /// degrees. A grey has max equal to min and gives NaN, which fails the range checks.
    /// </summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float h = max == c.R ? (c.G - c.B) / (max - min) : max == c.G ? 2f + (c.B - c.R) / (max - min) : 4f + (c.R - c.G) / (max - min);
        // Reds that lean to blue come out negative, so a full turn is added: -10 becomes 350,
        // while 30 becomes 390 and wraps back to 30.
        return (h * 60f + 360f) % 360f;
    }

    // Hues: red about 0, orange 25 to 40, blue about 220.
    [Theory]
    [InlineData(SidePalette.Standard, 0f, 12f)]
    [InlineData(SidePalette.ColourBlind, 25f, 40f)]
    public void The_opponent_is_red_or_in_the_colour_blind_palette_orange_everywhere_and_the_player_stays_blue(SidePalette palette, float low, float high)
    {
        using BuiltLevel level = Build(s => s.Palette = palette);
        ColorManager colors = level.Colors;
        Color[] enemy =
        {
            colors.RedMaterial!.Color, colors.RedMaterial2!.Color, colors.RedMaterialOutline!.Color, colors.RedMaterialOutline2!.Color,
            SideColors.Enemy,
            level.Island("k").EnemyCanvasData!.image!.Color,
        };
        foreach (Color c in enemy)
        {
            float h = Hue(c);
            // Red lies on both sides of zero, so with a low bound of 0 the mirrored range counts
            // too: 0 to 12 also accepts 348 and up.
            Assert.True(h >= low && h <= high || (low == 0f && h >= 360f - high), "hue " + h + " of " + c);
        }
        Assert.InRange(Hue(colors.BlueMaterial!.Color), 200f, 240f);
        Assert.InRange(Hue(SideColors.Ally), 200f, 240f);
    }

    [Fact]
    public void Soldiers_carry_their_side_s_shape_a_shield_for_the_player_a_spike_for_the_opponent()
    {
        using BuiltLevel level = Build(_ => { });

        foreach (GameObject soldier in level.Engine.FindGameObjectsWithTag("Ally"))
        {
            Assert.NotNull(soldier.Transform.Find("Shield"));
            Assert.Null(soldier.Transform.Find("Spike"));
        }
        foreach (GameObject soldier in level.Engine.FindGameObjectsWithTag("Enemy"))
        {
            Assert.NotNull(soldier.Transform.Find("Spike"));
            Assert.Null(soldier.Transform.Find("Shield"));
        }
        // The loops above would pass on empty lists, so the counts prove that both armies were
        // really there.
        Assert.Equal(2, level.Engine.FindGameObjectsWithTag("Ally").Count);
        Assert.Equal(2, level.Engine.FindGameObjectsWithTag("Enemy").Count);
    }

    [Theory]
    [InlineData(SidePalette.Standard)]
    [InlineData(SidePalette.ColourBlind)]
    public void Castle_banners_fly_their_side_s_colour_and_shape(SidePalette palette)
    {
        string[] bases = { "c 0 0 Ally base", "f 0 30 Empty", "k 0 -30 Enemy base" };
        using BuiltLevel level = Build(s => s.Palette = palette, bases);

        foreach ((string id, string mark, string other, Material? cloth) in new[]
        {
            ("c", "Shield", "Spike", level.Colors.BlueMaterial), ("k", "Spike", "Shield", level.Colors.RedMaterial),
        })
        {
            // Parts without a banner give null from Find, and OfType drops them; the NotEmpty
            // check then keeps the loop from passing with nothing to look at.
            List<Transform> banners = level.Island(id).CastleParts.Select(p => p.Transform.Find("Banner")).OfType<Transform>().ToList();
            Assert.NotEmpty(banners);
            foreach (Transform banner in banners)
            {
                Assert.Equal(cloth!.Color, banner.Find("Cloth")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color);
                Assert.NotNull(banner.Find(mark));
                Assert.Null(banner.Find(other));
            }
        }
    }
}
