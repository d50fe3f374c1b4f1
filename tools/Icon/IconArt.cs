using System.Numerics;

namespace Varnhold.Tools.Icon;

/// <summary>
/// The game's icon, drawn from shapes: a rounded square of sea with the player's blue island at
/// the foot, a road of flagstones leading up to the opponent's red island, and the army's shield
/// on the blue island. Every size is drawn afresh from the shapes (16 samples a pixel), so small
/// icons are not blurred copies of a large one.
/// </summary>
public static class IconArt
{
    private const int SAMPLES = 4;

    private static readonly Vector4 Sea = Rgb(0x3C, 0x8B, 0xD0);
    private static readonly Vector4 SeaDeep = Rgb(0x2C, 0x6E, 0xB4);
    private static readonly Vector4 Wave = Rgb(0x8F, 0xC3, 0xEE);
    private static readonly Vector4 Sand = Rgb(0xF4, 0xDE, 0xA6);
    private static readonly Vector4 Grass = Rgb(0x74, 0xBE, 0x4C);
    private static readonly Vector4 Ally = Rgb(0x2E, 0x6B, 0xE6);
    private static readonly Vector4 Enemy = Rgb(0xE0, 0x3B, 0x35);
    private static readonly Vector4 Stone = Rgb(0xA7, 0xA9, 0xAD);
    private static readonly Vector4 StoneEdge = Rgb(0x6E, 0x72, 0x78);
    private static readonly Vector4 White = Rgb(0xFF, 0xFF, 0xFF);

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> pixels, rows from the top, 4 bytes (R, G, B, A) each, alpha not premultiplied.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Premultiplied sum of the samples, turned back into straight alpha once.
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / SAMPLES) / size, (y + (sy + 0.5f) / SAMPLES) / size);
                        Vector4 c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= SAMPLES * SAMPLES;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = Byte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        }
        return pixels;
    }

    /// <summary>The colour at <paramref name="p"/> (0..1 across and down); transparent outside the rounded square.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        if (RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.17f) > 0) return Vector4.Zero;
        Vector4 c = Vector4.Lerp(Sea, SeaDeep, Math.Clamp((p.Y - 0.1f) / 0.9f, 0, 1));

        // Short crests on the water, as the sea shows them in play.
        foreach ((float wx, float wy, float len) in Waves)
            if (RoundedBox(p, new Vector2(wx, wy), new Vector2(len, 0.009f), 0.009f) <= 0) c = Wave;

        // The opponent's island, the far end of the road.
        c = Island(p, c, new Vector2(0.5f, 0.2f), new Vector2(0.2f, 0.11f), Enemy);

        // The road: flagstones over the water between the two islands.
        for (int i = 0; i < 3; i++)
        {
            var centre = new Vector2(0.5f, 0.375f + i * 0.075f);
            if (RoundedBox(p, centre, new Vector2(0.062f, 0.03f), 0.012f) <= 0) c = StoneEdge;
            if (RoundedBox(p, centre - new Vector2(0, 0.006f), new Vector2(0.056f, 0.022f), 0.01f) <= 0) c = Stone;
        }

        // The player's island, with the army's shield on it.
        c = Island(p, c, new Vector2(0.5f, 0.72f), new Vector2(0.33f, 0.19f), Ally);
        if (Shield(p, new Vector2(0.5f, 0.715f), 0.125f) <= 0) c = White;
        if (Shield(p, new Vector2(0.5f, 0.715f), 0.095f) <= 0) c = Ally;
        return c;
    }

    private static readonly (float X, float Y, float Len)[] Waves =
    {
        (0.2f, 0.1f, 0.05f), (0.82f, 0.13f, 0.06f), (0.14f, 0.34f, 0.06f), (0.84f, 0.4f, 0.05f),
        (0.25f, 0.45f, 0.04f), (0.78f, 0.93f, 0.05f), (0.2f, 0.94f, 0.04f),
    };

    /// <summary>An island as the game draws one from above: a sand rim, the owner's colour, a green top.</summary>
    private static Vector4 Island(Vector2 p, Vector4 under, Vector2 centre, Vector2 half, Vector4 owner)
    {
        float d = RoundedBox(p, centre, half, 0.03f);
        if (d > 0) return under;
        if (d > -0.028f) return Sand;
        if (d > -0.062f) return owner;
        return Grass;
    }

    /// <summary>Signed distance from a shield (flat top with rounded corners, sides curving to a point below).</summary>
    private static float Shield(Vector2 p, Vector2 centre, float r)
    {
        Vector2 q = (p - centre) / r;
        q.X = MathF.Abs(q.X);
        // Upper part: a box from -0.9 to 0.1; lower part: the curve x = 0.8 * (1 - ((y - 0.1) / 0.95)^2).
        if (q.Y < 0.1f)
            return RoundedBox(q, new Vector2(0, -0.4f), new Vector2(0.8f, 0.5f), 0.12f) * r;
        float t = (q.Y - 0.1f) / 0.95f;
        float edge = t >= 1 ? 0 : 0.8f * (1 - t * t);
        return (q.X - edge) * r * 0.8f;
    }

    /// <summary>Signed distance from a box with rounded corners: negative inside.</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
