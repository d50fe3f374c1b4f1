/*
 * Checks the game's icons: a name the renderer does not know must be refused with a message
 * listing the known ones, and the pictures of the named icons must stay within coordinates 0 to 1.
 */
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

public class IconTests
{
    [Fact]
    public void An_unknown_icon_is_refused_naming_the_game_s_icons()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("Bad");
        var e = Assert.ThrowsAny<ArgumentException>(() => go.AddComponent<Image>().Icon = "dragon");
        Assert.StartsWith("Image on Bad: unknown icon \"dragon\"; the renderer draws coin, shield, spike, arrow.", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(GameIcons.COIN)]
    [InlineData(GameIcons.SHIELD)]
    [InlineData(GameIcons.SPIKE)]
    [InlineData(GameIcons.ARROW)]
    public void Each_icon_stays_inside_its_square(string name)
    {
        IconPicture picture = Icons.Find(name)!;
        Assert.NotEmpty(picture.Shapes);
        foreach (IconShape s in picture.Shapes)
        {
            var points = new List<System.Numerics.Vector2> { s.A };
            if (s.Kind is IconShapeKind.Triangle) points.AddRange(new[] { s.B, s.C });
            // For both rectangle kinds B is a size, so A + B is the opposite corner; a triangle's
            // B and C are points already.
            if (s.Kind is IconShapeKind.Rectangle or IconShapeKind.RoundedRectangle) points.Add(s.A + s.B);
            if (s.Outline is not null) points.AddRange(s.Outline);
            // The larger radius must fit around each point: with a reach of 0.2, a point at x 0.1
            // fails at -0.1.
            float reach = Math.Max(s.Radius, s.Outer);
            Assert.All(points, p => Assert.True(p.X - reach >= 0f && p.X + reach <= 1f && p.Y - reach >= 0f && p.Y + reach <= 1f, name + ": " + s));
        }
    }
}
