using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>
/// The gamepad as the frame sees it, read once at the start of the frame like the keys: its
/// buttons, and its left stick and d-pad as one of eight directions (or none), with the frame
/// in which that direction was first taken.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean before it points anywhere; it must come back inside half of that to let go.</summary>
    public const float STICK_LEAN = 0.5f;

    private uint _down, _pressed;
    private Vector2 _direction;

    /// <summary>The last sample as the source gave it (what a replay keeps).</summary>
    public GamepadSample Last { get; private set; }

    public bool IsDown(GamepadButton b) => (_down & GamepadSample.Bit(b)) != 0;
    public bool WasPressed(GamepadButton b) => (_pressed & GamepadSample.Bit(b)) != 0;

    /// <summary>The direction the d-pad or else the stick points, x right and y down, each -1, 0 or 1; zero when neither does.</summary>
    public Vector2 Direction => _direction;

    /// <summary>True in the frame the direction changed to a new one (not back to none).</summary>
    public bool DirectionTaken { get; private set; }

    /// <summary>Takes this frame's gamepad from the source.</summary>
    public void Read(IGamepadSource source)
    {
        GamepadSample s = source.Sample();
        Last = s;
        uint before = _down;
        _down = s.Down;
        // A button held now that was not held before went down, whether or not the source said so.
        _pressed = s.Pressed | (s.Down & ~before);
        Vector2 d = Pad();
        if (d == Vector2.Zero) d = Stick(s.StickX, s.StickY, _direction);
        DirectionTaken = d != Vector2.Zero && d != _direction;
        _direction = d;
    }

    private Vector2 Pad() => new((IsDown(GamepadButton.DpadRight) ? 1f : 0f) - (IsDown(GamepadButton.DpadLeft) ? 1f : 0f),
        (IsDown(GamepadButton.DpadDown) ? 1f : 0f) - (IsDown(GamepadButton.DpadUp) ? 1f : 0f));

    /// <summary>The stick's lean snapped to the nearest of eight directions; a stick already pointing lets go only well inside the lean.</summary>
    private static Vector2 Stick(float x, float y, Vector2 current)
    {
        float length = MathF.Sqrt(x * x + y * y);
        if (!float.IsFinite(length) || length < (current == Vector2.Zero ? STICK_LEAN : STICK_LEAN * 0.5f)) return Vector2.Zero;
        float sector = MathF.Round(MathF.Atan2(y, x) / (MathF.PI / 4f));
        float angle = sector * (MathF.PI / 4f);
        return new Vector2(MathF.Round(MathF.Cos(angle)), MathF.Round(MathF.Sin(angle)));
    }
}
