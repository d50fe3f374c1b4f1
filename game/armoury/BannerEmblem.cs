namespace Varnhold.Looks;

/// <summary>The two shapes an emblem is drawn from: both draw the same on a banner in the world and on a page.</summary>
public enum EmblemShape
{
    Rectangle,
    Disc,
}

/// <summary>The colours an emblem's piece is drawn in: gold, a pale cream, or the banner's own cloth (a cut into the pieces under it).</summary>
public enum EmblemInk
{
    Gold,
    Cream,
    Cloth,
}

/// <summary>
/// One piece of an emblem in the emblem's square: its centre and size as shares of the square's
/// side, x to the right and y downwards. Later pieces lie over earlier ones.
/// </summary>
public readonly record struct EmblemPiece(EmblemShape Shape, float X, float Y, float Width, float Height, EmblemInk Ink);

/// <summary>
/// A mark for the player's banners, drawn from rectangles and discs so that the castle's banners,
/// the leader's standard and the armoury's page all draw it from the same pieces. None of them
/// looks like the opponent's spike, so a banner still tells the sides apart without its colour.
/// </summary>
public sealed record BannerEmblem(string Key, string Name, IReadOnlyList<EmblemPiece> Pieces)
{
    private static EmblemPiece R(float x, float y, float w, float h, EmblemInk ink = EmblemInk.Cream) => new(EmblemShape.Rectangle, x, y, w, h, ink);
    private static EmblemPiece D(float x, float y, float w, float h, EmblemInk ink = EmblemInk.Gold) => new(EmblemShape.Disc, x, y, w, h, ink);

    public static readonly BannerEmblem Sun = new("sun", "Sun", new[]
    {
        R(0.5f, 0.5f, 0.08f, 0.96f, EmblemInk.Gold), R(0.5f, 0.5f, 0.96f, 0.08f, EmblemInk.Gold),
        D(0.17f, 0.17f, 0.14f, 0.14f), D(0.83f, 0.17f, 0.14f, 0.14f), D(0.17f, 0.83f, 0.14f, 0.14f), D(0.83f, 0.83f, 0.14f, 0.14f),
        D(0.5f, 0.5f, 0.5f, 0.5f),
    });

    public static readonly BannerEmblem Tower = new("tower", "Tower", new[]
    {
        R(0.5f, 0.62f, 0.52f, 0.6f),
        R(0.31f, 0.25f, 0.14f, 0.16f), R(0.5f, 0.25f, 0.14f, 0.16f), R(0.69f, 0.25f, 0.14f, 0.16f),
        R(0.5f, 0.8f, 0.16f, 0.26f, EmblemInk.Cloth),
    });

    public static readonly BannerEmblem Crescent = new("crescent", "Crescent", new[]
    {
        D(0.46f, 0.5f, 0.84f, 0.84f, EmblemInk.Cream), D(0.64f, 0.42f, 0.7f, 0.7f, EmblemInk.Cloth),
    });

    public static readonly BannerEmblem Cross = new("cross", "Cross", new[]
    {
        R(0.5f, 0.5f, 1f, 0.2f), R(0.36f, 0.5f, 0.2f, 1f),
    });

    public static readonly BannerEmblem Quarters = new("quarters", "Quarters", new[]
    {
        R(0.25f, 0.25f, 0.5f, 0.5f), R(0.75f, 0.75f, 0.5f, 0.5f),
    });

    public static readonly BannerEmblem Coins = new("coins", "Three Coins", new[]
    {
        D(0.5f, 0.27f, 0.38f, 0.38f), D(0.26f, 0.71f, 0.38f, 0.38f), D(0.74f, 0.71f, 0.38f, 0.38f),
        D(0.5f, 0.27f, 0.16f, 0.16f, EmblemInk.Cloth), D(0.26f, 0.71f, 0.16f, 0.16f, EmblemInk.Cloth), D(0.74f, 0.71f, 0.16f, 0.16f, EmblemInk.Cloth),
    });

    /// <summary>Every emblem the armoury sells, in its order.</summary>
    public static readonly IReadOnlyList<BannerEmblem> All = new[] { Sun, Tower, Crescent, Cross, Quarters, Coins };

    /// <summary>The emblem of that key, or null.</summary>
    public static BannerEmblem? Find(string? key) => All.FirstOrDefault(e => e.Key == key);
}
