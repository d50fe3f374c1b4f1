using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The real pointer: the mouse with its left button, or the first touch where raylib reports
/// touches of its own. Positions are in render pixels, the same units as the engine's screen, so
/// a high-DPI window's logical mouse coordinates are scaled up. Clicks quicker than a frame are
/// kept (<see cref="PressSequence"/>); a right click is reported as the secondary press.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly PressSequence _left = new();
    private readonly (int button, bool down)[] _events = new (int, bool)[MouseButtonEvents.MAX_EVENTS];

    public PointerSample Sample(int frame)
    {
        Vector2 scale = PixelScale();
        bool secondary = Raylib.IsMouseButtonPressed(MouseButton.Right);
        int n = MouseButtonEvents.Take(_events);
        for (int i = 0; i < n; i++)
        {
            (int button, bool down) = _events[i];
            if (button == MouseButtonEvents.LEFT) _left.Heard(down);
            else if (button == MouseButtonEvents.RIGHT && down) secondary = true;
        }
        bool polled = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool left = _left.Next(polled);
        // On desktop raylib mirrors every mouse button as touch 0; only a touch with no mouse
        // button held is a real one, so a right click never presses.
        if (!left && !polled && !Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonDown(MouseButton.Middle) &&
            Raylib.GetTouchPointCount() > 0)
            return new PointerSample(Raylib.GetTouchPosition(0) * scale, true, secondary);
        return new PointerSample(Raylib.GetMousePosition() * scale, left, secondary);
    }

    private static Vector2 PixelScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
