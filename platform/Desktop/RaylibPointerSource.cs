using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The real pointer: the mouse with its left button, or the first touch where raylib reports
/// touches of its own. Positions are in render pixels, the same units as the engine's screen, so
/// a high-DPI window's logical mouse coordinates are scaled up.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public PointerSample Sample(int frame)
    {
        Vector2 scale = PixelScale();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        // On desktop raylib mirrors every mouse button as touch 0; only a touch with no mouse
        // button held is a real one, so a right click never presses.
        if (!left && !Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonDown(MouseButton.Middle) &&
            Raylib.GetTouchPointCount() > 0)
            return new PointerSample(Raylib.GetTouchPosition(0) * scale, true);
        return new PointerSample(Raylib.GetMousePosition() * scale, left);
    }

    private static Vector2 PixelScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
