using System.Numerics;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The game's window icon, painted when the window opens (no image file to lose): an island on
/// the sea with the player's shield over it, in the sizes desktops pick from for title bars,
/// task bars and switchers.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>The sides, in pixels, of the icons given to the window.</summary>
    public static readonly int[] SIZES = { 16, 24, 32, 48, 64, 128, 256 };

    private static readonly Vector4 SEA = new(0.12f, 0.38f, 0.66f, 1f);
    private static readonly Vector4 SEA_EDGE = new(0.06f, 0.2f, 0.4f, 1f);
    private static readonly Vector4 GRASS = new(0.36f, 0.7f, 0.3f, 1f);
    private static readonly Vector4 SAND = new(0.86f, 0.76f, 0.5f, 1f);
    private static readonly Vector4 SHIELD = new(0.2f, 0.45f, 0.9f, 1f);
    private static readonly Vector4 RIM = new(0.98f, 0.97f, 0.94f, 1f);

    /// <summary>Gives the open window its icons.</summary>
    public static void Apply()
    {
        var pixels = new byte[SIZES.Length][];
        for (int i = 0; i < SIZES.Length; i++) pixels[i] = Paint(SIZES[i]);
        var images = new Image[SIZES.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[SIZES.Length];
        try
        {
            for (int i = 0; i < SIZES.Length; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = SIZES[i],
                    Height = SIZES[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels; they need not outlive the call.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>The icon at <paramref name="size"/> pixels a side: RGBA, top row first, its edges smoothed.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        // Four samples a pixel keep the small sizes from looking jagged.
        Span<Vector2> taps = stackalloc Vector2[] { new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            foreach (Vector2 t in taps)
            {
                // In units of the icon: (0, 0) top left, (1, 1) bottom right.
                var p = new Vector2((x + t.X) / size, (y + t.Y) / size);
                Vector4 c = Sample(p);
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= taps.Length;
            int i = (y * size + x) * 4;
            float a = sum.W;
            rgba[i] = Byte(a > 0f ? sum.X / a : 0f);
            rgba[i + 1] = Byte(a > 0f ? sum.Y / a : 0f);
            rgba[i + 2] = Byte(a > 0f ? sum.Z / a : 0f);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static Vector4 Sample(Vector2 p)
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
