using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Reads back the frame being drawn and writes it as a PNG. Works on any OpenGL, Mesa's software
/// one under Xvfb included. Call after everything is drawn and before the buffers are swapped:
/// the back buffer is what holds this frame.
/// </summary>
public static unsafe class FrameCapture
{
    public static void SavePng(string path, int width, int height)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("A screenshot is written as PNG; the file name must end in .png: " + path, nameof(path));
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        Rlgl.DrawRenderBatchActive();
        // raylib's own screenshot call keeps only the file name and writes next to the program,
        // so the pixels are read here and written where they were asked for.
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            // raylib picks the format by the name's ending, so the temporary file ends in .png too;
            // it is made empty by us first, so raylib writes only a file of its own.
            Core.SafeFile.ReplaceWith(full, ".png", stream =>
            {
                string temp = stream.Name;
                stream.Dispose();
                if (!Raylib.ExportImage(image, temp)) throw new IOException("Could not write the screenshot " + full);
            });
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
