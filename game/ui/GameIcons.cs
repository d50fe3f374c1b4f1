using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The pictures of the game's interface icons: the coin of the counters, the two sides' badges
/// (the player's shield, the opponent's spikes) and the arrow of the hints.
/// </summary>
public static class GameIcons
{
    public const string COIN = "coin";
    public const string SHIELD = "shield";
    public const string SPIKE = "spike";
    public const string ARROW = "arrow";

    private static readonly Color CoinRim = new(0.78f, 0.52f, 0.08f);
    private static readonly Color CoinFace = new(1f, 0.80f, 0.22f);
    private static readonly Color CoinMark = new(0.90f, 0.64f, 0.12f);
    private static readonly Color ShieldRim = new(0.22f, 0.30f, 0.48f);
    private static readonly Color ShieldFace = new(0.42f, 0.60f, 0.92f);
    private static readonly Color ShieldBand = new(0.88f, 0.92f, 1f);
    private static readonly Color SpikeLight = new(0.86f, 0.88f, 0.92f);
    private static readonly Color SpikeDark = new(0.55f, 0.58f, 0.64f);
    private static readonly Color SpikeBase = new(0.35f, 0.30f, 0.28f);
    private static readonly Color ArrowBody = new(1f, 1f, 1f);
    private static readonly Color ArrowEdge = new(0.15f, 0.15f, 0.2f);

    /// <summary>Gives the engine the four pictures; asking again does nothing.</summary>
    public static void Register()
    {
        Icons.Add(COIN, Coin);
        Icons.Add(SHIELD, Shield);
        Icons.Add(SPIKE, Spike);
        Icons.Add(ARROW, Arrow);
    }

    private static readonly IconPicture Coin = new IconPicture()
        .Circle(0.5f, 0.5f, 0.48f, CoinRim)
        .Circle(0.5f, 0.5f, 0.39f, CoinFace)
        .Ring(0.5f, 0.5f, 0.27f, 0.32f, CoinMark)
        .RoundedRectangle(0.44f, 0.33f, 0.12f, 0.34f, 1f, CoinMark)
        .Circle(0.36f, 0.32f, 0.06f, new Color(1f, 1f, 1f, 0.7f));

    private static readonly IconPicture Shield = new IconPicture()
        .Fan(new Vector2(0.5f, 0.45f), ShieldOutline(0f), ShieldRim)
        .Fan(new Vector2(0.5f, 0.45f), ShieldOutline(0.07f), ShieldFace)
        .Rectangle(0.44f, 0.18f, 0.12f, 0.62f, ShieldBand);

    private static readonly IconPicture Spike = MakeSpike();

    // Pointing up; a dark rim first so the white arrow reads on light backgrounds too.
    private static readonly IconPicture Arrow = new IconPicture()
        .Triangle(new(0.5f, 0.02f), new(0.06f, 0.52f), new(0.94f, 0.52f), ArrowEdge)
        .Rectangle(0.3f, 0.46f, 0.4f, 0.5f, ArrowEdge)
        .Triangle(new(0.5f, 0.1f), new(0.15f, 0.48f), new(0.85f, 0.48f), ArrowBody)
        .Rectangle(0.36f, 0.46f, 0.28f, 0.44f, ArrowBody);

    /// <summary>A flat-topped shield coming to a point at the bottom, inset by <paramref name="inset"/> of the box.</summary>
    private static Vector2[] ShieldOutline(float inset)
    {
        float l = 0.14f + inset, r = 0.86f - inset, t = 0.1f + inset, bottom = 0.92f - inset * 1.4f;
        return new Vector2[]
        {
            new(l, t), new(r, t), new(r, 0.48f), new(r - 0.04f, 0.62f), new(r - 0.14f, 0.76f),
            new(0.5f, bottom), new(l + 0.14f, 0.76f), new(l + 0.04f, 0.62f), new(l, 0.48f), new(l, t),
        };
    }

    /// <summary>Three spikes on a bar, the middle one tallest, each lit on its left.</summary>
    private static IconPicture MakeSpike()
    {
        IconPicture p = new IconPicture().RoundedRectangle(0.08f, 0.78f, 0.84f, 0.14f, 0.5f, SpikeBase);
        for (int i = 0; i < 3; i++)
        {
            float cx = 0.22f + 0.28f * i, half = 0.13f, top = i == 1 ? 0.1f : 0.28f;
            p.Triangle(new(cx, top), new(cx - half, 0.8f), new(cx, 0.8f), SpikeLight);
            p.Triangle(new(cx, top), new(cx, 0.8f), new(cx + half, 0.8f), SpikeDark);
        }
        return p;
    }
}
