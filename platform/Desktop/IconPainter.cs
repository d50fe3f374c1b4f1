/*
 * Paints a named icon as layered raylib shapes, back to front, so a later shape covers the earlier
 * ones. Draw fits a centred square into the rectangle, wraps it in a Box and picks the painter by
 * name. The painters work in fractions of that square, and Box turns these into screen positions,
 * lengths and tinted colours, so the shapes scale together. No state is kept between calls; they
 * must come while raylib is drawing a frame.
 */
using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Ui;
using Color = Varnhold.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The interface's icons drawn from simple shapes in the largest square of their rectangle, in
/// their own colours multiplied by the image's colour (white shows them as they are).
/// </summary>
internal static class IconPainter
{
    private static readonly Color CoinRim = new(0.78f, 0.52f, 0.08f);
    private static readonly Color CoinFace = new(1f, 0.80f, 0.22f);
    private static readonly Color CoinMark = new(0.90f, 0.64f, 0.12f);
    private static readonly Color ShieldRim = new(0.22f, 0.30f, 0.48f);
    private static readonly Color ShieldFace = new(0.42f, 0.60f, 0.92f);
    private static readonly Color ShieldBand = new(0.88f, 0.92f, 1f);
    private static readonly Color SpikeLight = new(0.86f, 0.88f, 0.92f);
    private static readonly Color SpikeDark = new(0.55f, 0.58f, 0.64f);
    private static readonly Color SpikeBase = new(0.35f, 0.30f, 0.28f);
    /// <summary>
    /// White, so the arrow's body takes exactly the tint's colour.
    /// </summary>
    private static readonly Color ArrowBody = new(1f, 1f, 1f);
    private static readonly Color ArrowEdge = new(0.15f, 0.15f, 0.2f);

    /// <summary>Draws a known icon; false for a name it does not know.</summary>
    public static bool Draw(string? name, ScreenRect rect, Color tint)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        // An empty rectangle counts as handled before the name is looked at, so even an unknown
        // name gives true here.
        if (side <= 0f) return true;
        // A 60 by 40 rectangle gives a side of 40, starting 10 in from the left and 0 from the
        // top.
        var box = new Box(rect.Center - new Vector2(side, side) * 0.5f, side, tint);
        switch (name)
        {
            case "coin": Coin(box); return true;
            case "shield": Shield(box); return true;
            case "spike": Spike(box); return true;
            case "arrow": Arrow(box); return true;
            default: return false;
        }
    }

    private static void Coin(Box b)
    {
        Raylib.DrawCircleV(b.P(0.5f, 0.5f), b.S(0.48f), b.C(CoinRim));
        // The face's radius of 0.39 over the rim's 0.48 leaves a 0.09 band of rim showing.
        Raylib.DrawCircleV(b.P(0.5f, 0.5f), b.S(0.39f), b.C(CoinFace));
        Raylib.DrawRing(b.P(0.5f, 0.5f), b.S(0.27f), b.S(0.32f), 0f, 360f, 32, b.C(CoinMark));
        Raylib.DrawRectangleRounded(b.R(0.44f, 0.33f, 0.12f, 0.34f), 1f, 6, b.C(CoinMark));
        Raylib.DrawCircleV(b.P(0.36f, 0.32f), b.S(0.06f), b.C(new Color(1f, 1f, 1f, 0.7f)));
    }

    private static void Shield(Box b)
    {
        // The length must match the ten points ShieldOutline writes.
        Span<Vector2> outer = stackalloc Vector2[10];
        ShieldOutline(b, 0f, outer);
        Fan(b.P(0.5f, 0.45f), outer, b.C(ShieldRim));
        Span<Vector2> inner = stackalloc Vector2[10];
        ShieldOutline(b, 0.07f, inner);
        Fan(b.P(0.5f, 0.45f), inner, b.C(ShieldFace));
        // Spans heights 0.18 to 0.80, between the inner outline's top at 0.17 and its tip at
        // 0.822.
        Raylib.DrawRectangleRec(b.R(0.44f, 0.18f, 0.12f, 0.62f), b.C(ShieldBand));
    }

    /// <summary>A flat-topped shield coming to a point at the bottom, inset by <paramref name="inset"/> of the box.</summary>
    private static void ShieldOutline(Box b, float inset, Span<Vector2> pts)
    {
        // An inset of 0.07 gives sides at 0.21 and 0.79, top 0.17 and tip 0.822. The heights 0.48,
        // 0.62 and 0.76 below do not move, so an inset of about 0.114 or more would lift the tip
        // to or above the lower corners.
        float l = 0.14f + inset, r = 0.86f - inset, t = 0.1f + inset, bottom = 0.92f - inset * 1.4f;
        pts[0] = b.P(l, t);
        pts[1] = b.P(r, t);
        pts[2] = b.P(r, 0.48f);
        pts[3] = b.P(r - 0.04f, 0.62f);
        pts[4] = b.P(r - 0.14f, 0.76f);
        pts[5] = b.P(0.5f, bottom);
        pts[6] = b.P(l + 0.14f, 0.76f);
        pts[7] = b.P(l + 0.04f, 0.62f);
        pts[8] = b.P(l, 0.48f);
        // Repeats the first point, because Fan does not join the last point back to the first.
        pts[9] = b.P(l, t);
    }

    private static void Spike(Box b)
    {
        Raylib.DrawRectangleRounded(b.R(0.08f, 0.78f, 0.84f, 0.14f), 0.5f, 6, b.C(SpikeBase));
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at 0.22, 0.50 and 0.78, each spike 0.26 wide with gaps of 0.02; the
            // middle one is taller.
            float cx = 0.22f + 0.28f * i, half = 0.13f, top = i == 1 ? 0.1f : 0.28f;
            // A light left half and a dark right half share the centre line. The feet at 0.8 reach
            // below the base's top edge at 0.78, so no gap shows.
            Raylib.DrawTriangle(b.P(cx, top), b.P(cx - half, 0.8f), b.P(cx, 0.8f), b.C(SpikeLight));
            Raylib.DrawTriangle(b.P(cx, top), b.P(cx, 0.8f), b.P(cx + half, 0.8f), b.C(SpikeDark));
        }
    }

    private static void Arrow(Box b)
    {
        // Pointing up; a dark rim first so the white arrow reads on light backgrounds too.
        Raylib.DrawTriangle(b.P(0.5f, 0.02f), b.P(0.06f, 0.52f), b.P(0.94f, 0.52f), b.C(ArrowEdge));
        Raylib.DrawRectangleRec(b.R(0.3f, 0.46f, 0.4f, 0.5f), b.C(ArrowEdge));
        Raylib.DrawTriangle(b.P(0.5f, 0.1f), b.P(0.15f, 0.48f), b.P(0.85f, 0.48f), b.C(ArrowBody));
        // Starts at 0.46, above the head's lower edge at 0.48, so head and shaft overlap without a
        // seam. The dark shaft shows 0.06 on either side and below.
        Raylib.DrawRectangleRec(b.R(0.36f, 0.46f, 0.28f, 0.44f), b.C(ArrowBody));
    }

    private static void Fan(Vector2 centre, ReadOnlySpan<Vector2> outline, RlColor color)
    {
        // Draws one triangle per neighbouring pair, so ten points give nine triangles and fewer
        // than two give none.
        for (int i = 0; i + 1 < outline.Length; i++) Raylib.DrawTriangle(centre, outline[i], outline[i + 1], color);
    }

    /// <summary>The icon's square: points and sizes in its own 0–1 units, colours tinted.</summary>
    private readonly struct Box
    {
        private readonly Vector2 _origin;
        private readonly float _side;
        private readonly Color _tint;

        public Box(Vector2 origin, float side, Color tint)
        {
            _origin = origin;
            _side = side;
            _tint = tint;
        }

        /// <summary>
        /// With origin (10, 20) and side 40, the point (0.5, 0.5) lands at (30, 40); y grows
        /// downwards.
        /// </summary>
        public Vector2 P(float x, float y) => _origin + new Vector2(x, y) * _side;
        public float S(float v) => v * _side;
        public Rectangle R(float x, float y, float w, float h) => new(_origin.X + x * _side, _origin.Y + y * _side, w * _side, h * _side);
        /// <summary>
        /// Alpha is multiplied too: a tint alpha of 0.5 takes the coin's 0.7 highlight to 0.35, and
        /// lower layers then show through upper ones.
        /// </summary>
        public RlColor C(Color c) => new Color(c.R * _tint.R, c.G * _tint.G, c.B * _tint.B, c.A * _tint.A).ToRaylib();
    }
}
