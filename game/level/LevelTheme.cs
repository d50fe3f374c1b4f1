using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Level;

/// <summary>What grows or lies on a theme's shores, for the eye only.</summary>
public enum ShoreProp
{
    None,
    Palms,
    Pines,
    IceBlocks,
}

/// <summary>
/// A level's look, named by its file's <c>theme</c>: the sea, the shore, the grass, the sky and
/// the sun, and the props on the shores. A look changes nothing that is played. Every grass stays
/// a mid green, darker than the neutral rims and far from the player's blue and from the
/// opponent's red or (in the colour-blind palette) orange, so that the sides read the same on
/// every look.
/// </summary>
public sealed record LevelTheme(
    string Key,
    string ChapterTitle,
    Color Sea,
    Color Foam,
    Color Sand,
    Color Grass,
    Color Sky,
    SceneLight Light,
    ShoreProp Prop,
    Color PropColor,
    Color PropTrunk)
{
    /// <summary>The look of a level that names none: green meadows in a blue sea at midday.</summary>
    public static readonly LevelTheme Meadow = new("meadow", "The Green Isles",
        new(0.20f, 0.50f, 0.74f), new(0.42f, 0.70f, 0.90f), new(0.93f, 0.84f, 0.62f), new(0.40f, 0.68f, 0.33f),
        new(0.35f, 0.62f, 0.82f), SceneLight.Default, ShoreProp.None, default, default);

    /// <summary>Warm shallows, wide pale beaches and palms under a high, hot sun.</summary>
    public static readonly LevelTheme Dunes = new("dunes", "The Sand Reefs",
        new(0.14f, 0.62f, 0.66f), new(0.55f, 0.86f, 0.84f), new(0.98f, 0.90f, 0.70f), new(0.36f, 0.60f, 0.30f),
        new(0.56f, 0.78f, 0.88f),
        new(Vector3.Normalize(new Vector3(-0.2f, 1f, -0.35f)), new Vector3(0.90f, 0.84f, 0.70f), new Vector3(0.46f, 0.46f, 0.44f)),
        ShoreProp.Palms, new(0.22f, 0.50f, 0.20f), new(0.55f, 0.40f, 0.24f));

    /// <summary>A dark northern sea, grey shingle and pines in a low, cool evening light.</summary>
    public static readonly LevelTheme Highlands = new("highlands", "The Pine Coast",
        new(0.13f, 0.30f, 0.42f), new(0.36f, 0.52f, 0.62f), new(0.62f, 0.60f, 0.56f), new(0.27f, 0.50f, 0.30f),
        new(0.40f, 0.48f, 0.58f),
        new(Vector3.Normalize(new Vector3(-0.8f, 0.6f, -0.3f)), new Vector3(0.80f, 0.70f, 0.58f), new Vector3(0.36f, 0.40f, 0.48f)),
        ShoreProp.Pines, new(0.12f, 0.32f, 0.20f), new(0.36f, 0.26f, 0.18f));

    /// <summary>A steel-grey winter sea, snow on the shores and blocks of ice under a pale sun.</summary>
    public static readonly LevelTheme Frost = new("frost", "The Frozen North",
        new(0.30f, 0.44f, 0.56f), new(0.70f, 0.80f, 0.88f), new(0.92f, 0.94f, 0.97f), new(0.38f, 0.56f, 0.40f),
        new(0.72f, 0.80f, 0.88f),
        new(Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.6f)), new Vector3(0.74f, 0.78f, 0.84f), new Vector3(0.48f, 0.52f, 0.60f)),
        ShoreProp.IceBlocks, new(0.80f, 0.90f, 0.97f), default);

    /// <summary>Every look, the default first.</summary>
    public static readonly IReadOnlyList<LevelTheme> All = new[] { Meadow, Dunes, Highlands, Frost };

    /// <summary>The look named <paramref name="key"/>, or null when there is none of that name.</summary>
    public static LevelTheme? Find(string key)
    {
        foreach (LevelTheme t in All)
            if (t.Key == key) return t;
        return null;
    }

    /// <summary>The names a file may give, for messages.</summary>
    public static string Keys => string.Join(", ", All.Select(t => t.Key));
}
