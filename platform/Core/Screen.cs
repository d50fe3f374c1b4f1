namespace Varnhold.Platform.Core;

/// <summary>The size of the picture in pixels; headless runs keep the size they were given.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Pixels per logical point on high-DPI displays.</summary>
    public float DpiScale { get; set; } = 1f;
}
