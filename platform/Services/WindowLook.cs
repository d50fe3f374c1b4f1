using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>What the window shows of the game beyond its contents, given by the game before the window opens.</summary>
public static class WindowLook
{
    /// <summary>
    /// The window icon's picture: its colour (straight red, green, blue, alpha, each 0–1) at a
    /// point of its square, (0, 0) top left and (1, 1) bottom right. Null leaves the window
    /// system's own icon.
    /// </summary>
    public static Func<Vector2, Vector4>? Icon { get; set; }
}
