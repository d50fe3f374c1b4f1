namespace Varnhold.Platform.Services;

/// <summary>A gamepad driven by a test or script: buttons held or tapped for one frame, and the left stick.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    private uint _held, _taps;

    /// <summary>The left stick from the next frame on (x right, y down).</summary>
    public float StickX { get; set; }
    public float StickY { get; set; }

    public void Hold(GamepadButton b) => _held |= GamepadSample.Bit(b);
    public void Release(GamepadButton b) => _held &= ~GamepadSample.Bit(b);

    /// <summary>Presses the buttons for the next frame alone.</summary>
    public void Tap(params GamepadButton[] buttons)
    {
        foreach (GamepadButton b in buttons) _taps |= GamepadSample.Bit(b);
    }

    public GamepadSample Sample()
    {
        var s = new GamepadSample(_held | _taps, _taps, StickX, StickY);
        _taps = 0;
        return s;
    }
}
