using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>The pointer as the frame sees it: position, held, and the press and release edges of this frame.</summary>
public sealed class PointerInput
{
    private bool _wasDown;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>True in the frame the secondary button (a right click) went down: it cancels a drag.</summary>
    public bool SecondaryPressed { get; private set; }

    /// <summary>Position when the pointer was last pressed.</summary>
    public Vector2 PressPosition { get; private set; }

    internal void Read(IPointerSource source, int frame)
    {
        PointerSample s = source.Sample(frame);
        Position = s.Position;
        IsDown = s.IsDown;
        PressedThisFrame = s.IsDown && !_wasDown;
        ReleasedThisFrame = !s.IsDown && _wasDown;
        SecondaryPressed = s.SecondaryPressed;
        if (PressedThisFrame) PressPosition = s.Position;
        _wasDown = s.IsDown;
    }
}
