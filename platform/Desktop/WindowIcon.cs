using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The window's icon, painted when the window opens from the picture the game gave
/// <see cref="WindowLook.Icon"/> (no image file to lose), in the sizes desktops pick from for
/// title bars, task bars and switchers.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>The sides, in pixels, of the icons given to the window.</summary>
    public static readonly int[] SIZES = { 16, 24, 32, 48, 64, 128, 256 };


    /// <summary>Gives the open window its icons, when the game has a picture for them.</summary>
    public static void Apply()
    {
        if (WindowLook.Icon is not { } picture) return;
        var pixels = new byte[SIZES.Length][];
        for (int i = 0; i < SIZES.Length; i++) pixels[i] = Paint(SIZES[i], picture);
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
    public static byte[] Paint(int size, Func<Vector2, Vector4> picture)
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
                Vector4 c = picture(p);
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
}
