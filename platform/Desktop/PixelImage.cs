/*
 * Decodes an image file through raylib once, in Load, and copies its pixels into a managed array,
 * so later reads by pixel or by point touch plain memory and no native image outlives the call.
 */
using Raylib_cs;
using Color = Varnhold.Platform.Core.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>An image file's pixels in memory (RGBA, top row first), for checking screenshots. Needs no window.</summary>
public sealed unsafe class PixelImage
{
    private readonly byte[] _rgba;

    private PixelImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour at a pixel, channels in [0, 1].</summary>
    public Color this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative coordinate into a huge one, so one comparison per
            // axis rejects both ends: x = -1 becomes 4294967295.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} image");
            // Rows follow one another at four bytes a pixel: in a 10-wide image, (3, 2) starts at
            // byte (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }
    }

    /// <summary>The colour at the pixel holding a point.</summary>
    public Color At(System.Numerics.Vector2 point) => this[(int)MathF.Floor(point.X), (int)MathF.Floor(point.Y)];

    public static PixelImage Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No image at " + path, path);
        Image image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException("Not an image raylib can read: " + path);
        try
        {
            // Converts whatever format the file held, because the copy's length and the indexer's
            // stride both count on four bytes a pixel.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new PixelImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
