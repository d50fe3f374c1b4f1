using System.Numerics;

namespace Varnhold.Desktop;

/// <summary>The game's window icon: an island on the sea with the player's shield over it.</summary>
public static class GameWindowIcon
{
    private static readonly Vector4 SEA = new(0.12f, 0.38f, 0.66f, 1f);
    private static readonly Vector4 SEA_EDGE = new(0.06f, 0.2f, 0.4f, 1f);
    private static readonly Vector4 GRASS = new(0.36f, 0.7f, 0.3f, 1f);
    private static readonly Vector4 SAND = new(0.86f, 0.76f, 0.5f, 1f);
    private static readonly Vector4 SHIELD = new(0.2f, 0.45f, 0.9f, 1f);
    private static readonly Vector4 RIM = new(0.98f, 0.97f, 0.94f, 1f);

    /// <summary>The icon's colour at a point of its square, (0, 0) top left.</summary>
    public static Vector4 Sample(Vector2 p)
    {
        Vector2 c = p - new Vector2(0.5f, 0.5f);
        // A round sea with a darker rim.
        float r = c.Length();
        if (r > 0.5f) return Vector4.Zero;
        Vector4 colour = r > 0.45f ? SEA_EDGE : SEA;
        // The island: a flat ellipse, sand round grass.
        Vector2 island = (p - new Vector2(0.5f, 0.68f)) / new Vector2(0.36f, 0.16f);
        float e = island.Length();
        if (e < 1f) colour = e > 0.8f ? SAND : GRASS;
        // The shield over it: a rounded top and a point below, white rim round blue.
        Vector2 s = (p - new Vector2(0.5f, 0.4f)) / 0.26f;
        if (InShield(s, 1f)) colour = InShield(s, 0.78f) ? SHIELD : RIM;
        return colour;
    }

    /// <summary>True inside a shield of the given scale: a box with rounded top corners over a point.</summary>
    private static bool InShield(Vector2 s, float scale)
    {
        s /= scale;
        if (MathF.Abs(s.X) > 0.8f || s.Y < -0.9f) return false;
        if (s.Y <= 0.1f)
        {
            // The rounded top corners.
            var corner = new Vector2(MathF.Abs(s.X) - 0.5f, s.Y + 0.6f);
            return !(corner.X > 0f && corner.Y < 0f) || corner.Length() <= 0.3f;
        }
        // Below, the sides run in to a point at y = 1.
        return MathF.Abs(s.X) <= 0.8f * (1f - (s.Y - 0.1f) / 0.9f);
    }
}
