/*
 * Measures how far each army colour lies from the colours it is seen against. Cases lists the
 * combinations of colour, palette and sight, and the first theory takes the smallest Distance for
 * each and holds it to a limit. Distance sends both colours through Seen, which makes them linear
 * and applies a sight matrix, and then through OkLab. The other two tests compare colours exactly
 * instead: outlined against plain materials, and the blue shades against an untouched palette.
 */
using Varnhold.Level;
using Varnhold.Looks;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Looks;

/// <summary>
/// Every army colour stays readable against the opponent, the neutral islands and the grass of
/// every theme: with normal sight in both palettes, and, in the colour-blind palette, as the
/// three common kinds of colour blindness see it (Machado, Oliveira and Fernandes' full-strength
/// simulation, distances in OKLab, where about 0.02 is the least difference one notices).
/// </summary>
public class ArmyColourTests
{
    // The opponent's shades: figures and islands (dark, light) and its counters, in each palette.
    private static readonly Dictionary<SidePalette, Color[]> OPPONENT = new()
    {
        [SidePalette.Standard] = new Color[] { new(0.62f, 0.14f, 0.14f), new(0.88f, 0.30f, 0.27f), new(0.78f, 0.18f, 0.16f) },
        [SidePalette.ColourBlind] = new Color[] { new(0.80f, 0.40f, 0.05f), new(0.98f, 0.62f, 0.20f), SideColors.ENEMY_COUNTER_COLOR_BLIND },
    };

    /// <summary>
    /// Each matrix works on linear red, green and blue, with one row for each resulting channel.
    /// Normal sight is the identity, so it changes nothing. Cases takes its rows from these keys,
    /// so an entry added here is tested without further change.
    /// </summary>
    private static readonly Dictionary<string, float[,]> SIGHT = new()
    {
        ["normal"] = new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
        ["protanopia"] = new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>The opponent must stand well apart; the neutral rims and the grass at least as far as from the blue the game always had, give or take.</summary>
    private const float FROM_OPPONENT = 0.18f;
    /// <summary>
    /// Twice the least noticeable difference of about 0.02, where the opponent's limit is nine
    /// times it.
    /// </summary>
    private const float FROM_GROUND = 0.04f;

    public static TheoryData<string, SidePalette, string> Cases()
    {
        // Each colour gets five rows: one in the standard palette with normal sight, and four in
        // the colour-blind palette, since the keys of SIGHT include "normal".
        var data = new TheoryData<string, SidePalette, string>();
        foreach (ArmyColour c in ArmyColour.ForSale.Prepend(ArmyColour.Blue))
        {
            data.Add(c.Key, SidePalette.Standard, "normal");
            foreach (string sight in SIGHT.Keys) data.Add(c.Key, SidePalette.ColourBlind, sight);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_army_colour_stays_apart_from_the_opponent_the_neutral_islands_and_the_grass(string colour, SidePalette palette, string sight)
    {
        ArmyShades s = ArmyColour.Find(colour)!.Under(palette);
        // All four shades are held against the opponent, but only dark and light against the
        // ground.
        Color[] own = { s.Dark, s.Light, s.Counter, s.Screen };
        Color[] ground = LevelTheme.All.Select(t => t.Grass).Append(new LevelPalette().Rim.Color).ToArray();
        // The closest pair decides: one shade too near one of the opponent's three fails the row,
        // however far apart the others are.
        float opponent = own.Min(a => OPPONENT[palette].Min(b => Distance(a, b, sight)));
        float neutral = new[] { s.Dark, s.Light }.Min(a => ground.Min(b => Distance(a, b, sight)));
        Assert.True(opponent >= FROM_OPPONENT, colour + " under " + palette + " with " + sight + " is " + opponent + " from the opponent");
        Assert.True(neutral >= FROM_GROUND, colour + " under " + palette + " with " + sight + " is " + neutral + " from the neutral rims or a grass");
    }

    [Theory]
    [InlineData(SidePalette.Standard)]
    [InlineData(SidePalette.ColourBlind)]
    public void Every_outlined_material_keeps_a_colour_no_plain_one_has_in_every_army_colour(SidePalette palette)
    {
        foreach (ArmyColour c in ArmyColour.ForSale.Prepend(ArmyColour.Blue))
        {
            // A new palette for each colour, so that no shade set for the previous one is left in
            // it.
            var p = new LevelPalette(palette);
            ArmyShades s = c.Under(palette);
            (p.Blue.Color, p.Blue2.Color, p.BlueOutline.Color, p.BlueOutline2.Color) = (s.Dark, s.Light, s.DarkOutline, s.LightOutline);
            Color[] plain = { p.Rim.Color, p.Red.Color, p.Red2.Color, p.Blue.Color, p.Blue2.Color };
            Color[] outlined = { p.RimOutline.Color, p.RedOutline.Color, p.RedOutline2.Color, p.BlueOutline.Color, p.BlueOutline2.Color, p.TargetOutline.Color };
            // This is exact equality, not distance: an outlined shade may lie close to a plain one
            // but must not be the same colour.
            foreach (Color o in outlined) Assert.DoesNotContain(o, plain);
            // The five plain colours must also differ among themselves, or Distinct would leave
            // fewer than five.
            Assert.Equal(plain.Length, plain.Distinct().Count());
        }
    }

    [Fact]
    public void The_blue_every_army_starts_in_is_the_colours_the_game_always_had()
    {
        var p = new LevelPalette(SidePalette.ColourBlind);
        ArmyShades b = ArmyColour.Blue.Under(SidePalette.ColourBlind);
        // The palette is compared as constructed, with no army colour applied, so changing the
        // blue in only one of the two places fails here.
        Assert.Equal((p.Blue.Color, p.Blue2.Color, p.BlueOutline.Color, p.BlueOutline2.Color), (b.Dark, b.Light, b.DarkOutline, b.LightOutline));
        Assert.Equal(LevelScreens.ALLY_COLOR, b.Screen);
    }

    /// <summary>
    /// Straight-line distance in OKLab between the two colours as the given sight receives them.
    /// The name must be a key of SIGHT, or the lookup throws.
    /// </summary>
    private static float Distance(Color a, Color b, string sight)
    {
        (float L, float A, float B) x = OkLab(Seen(a, SIGHT[sight])), y = OkLab(Seen(b, SIGHT[sight]));
        return MathF.Sqrt((x.L - y.L) * (x.L - y.L) + (x.A - y.A) * (x.A - y.A) + (x.B - y.B) * (x.B - y.B));
    }

    private static float[] Seen(Color c, float[,] m)
    {
        float[] v = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var o = new float[3];
        // The matrices can leave the range of a colour, so each channel is clamped. Pure red under
        // protanopia gives about (0.152, 0.115, -0.004), and the last becomes 0.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * v[0] + m[i, 1] * v[1] + m[i, 2] * v[2], 0f, 1f);
        return o;
    }

    /// <summary>
    /// The sRGB decoding curve, straight near black and a power above it: 0.5 becomes about 0.214.
    /// The matrices in Seen and OkLab expect such linear values.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Takes linear channels and returns lightness first, then the two colour axes. Each of the
    /// first three rows sums to 1, so white gives l = m = s = 1 and comes out as about (1, 0, 0).
    /// </summary>
    private static (float, float, float) OkLab(float[] rgb)
    {
        float l = MathF.Cbrt(0.4122214708f * rgb[0] + 0.5363325363f * rgb[1] + 0.0514459929f * rgb[2]);
        float m = MathF.Cbrt(0.2119034982f * rgb[0] + 0.6806995451f * rgb[1] + 0.1073969566f * rgb[2]);
        float s = MathF.Cbrt(0.0883024619f * rgb[0] + 0.2817188376f * rgb[1] + 0.6299787005f * rgb[2]);
        return (0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s, 1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }
}
