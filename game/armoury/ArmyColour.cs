using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Looks;

/// <summary>
/// The shades of one army colour under one palette: the figures' and islands' dark and light
/// parts, their outlined forms (a shade off each, since islands tell an outline from a plain part
/// by colour alone), the screen's colour (balance bar) and the island counters' background.
/// </summary>
public readonly record struct ArmyShades(Color Dark, Color Light, Color DarkOutline, Color LightOutline, Color Screen, Color Counter)
{
    /// <summary>The shades made from a dark and a light colour: outlines a little lighter, the screen's between the two, the counters' near the dark one.</summary>
    public static ArmyShades From(Color dark, Color light) => new(dark, light, Lift(dark, 0.05f), Lift(light, 0.06f),
        Color.Lerp(dark, light, 0.6f), Color.Lerp(dark, light, 0.15f));

    private static Color Lift(Color c, float by) => new(MathF.Min(1f, c.R + by), MathF.Min(1f, c.G + by), MathF.Min(1f, c.B + by), c.A);
}

/// <summary>
/// A colour the player's army can wear. Each comes as a pair: its shades under the standard
/// palette and under the colour-blind one, where the opponent is orange; the colour-blind form is
/// picked so that it stays apart from that orange, from the neutral islands and from every
/// theme's grass for the common kinds of colour blindness, as the default blue does.
/// </summary>
public sealed record ArmyColour(string Key, string Name, ArmyShades Standard, ArmyShades ColourBlind)
{
    /// <summary>The army's own blue, the same under both palettes; the colours the game had before there was anything to buy.</summary>
    public static readonly ArmyColour Blue = new("blue", "Blue", BlueShades, BlueShades);

    private static ArmyShades BlueShades => new(
        new(0.13f, 0.28f, 0.66f), new(0.30f, 0.52f, 0.93f), new(0.17f, 0.33f, 0.72f), new(0.36f, 0.58f, 0.98f),
        new(0.17f, 0.47f, 0.87f), new(0.16f, 0.33f, 0.78f));

    public static readonly ArmyColour Teal = new("teal", "Teal",
        ArmyShades.From(new(0.03f, 0.40f, 0.42f), new(0.14f, 0.64f, 0.64f)),
        ArmyShades.From(new(0.03f, 0.33f, 0.50f), new(0.16f, 0.56f, 0.78f)));

    public static readonly ArmyColour Violet = new("violet", "Violet",
        ArmyShades.From(new(0.36f, 0.17f, 0.58f), new(0.58f, 0.40f, 0.84f)),
        ArmyShades.From(new(0.30f, 0.18f, 0.64f), new(0.52f, 0.42f, 0.92f)));

    public static readonly ArmyColour Slate = new("slate", "Slate",
        ArmyShades.From(new(0.19f, 0.22f, 0.30f), new(0.40f, 0.45f, 0.56f)),
        ArmyShades.From(new(0.14f, 0.16f, 0.30f), new(0.40f, 0.44f, 0.70f)));

    /// <summary>The colours the armoury sells (the blue is every player's from the start).</summary>
    public static readonly IReadOnlyList<ArmyColour> ForSale = new[] { Teal, Violet, Slate };

    /// <summary>The shades under <paramref name="palette"/>.</summary>
    public ArmyShades Under(SidePalette palette) => palette == SidePalette.ColourBlind ? ColourBlind : Standard;

    /// <summary>The colour of that key (the blue among them), or null.</summary>
    public static ArmyColour? Find(string? key) => key == Blue.Key ? Blue : ForSale.FirstOrDefault(c => c.Key == key);
}
