namespace Varnhold.Platform.Services;

/// <summary>
/// What a gamepad source reports for one frame: the buttons held and the ones that went down
/// since the last frame (bit n for <see cref="GamepadButton"/> n), and the left stick (x right,
/// y down, each -1 to 1). A frame without a pad is all zero.
/// </summary>
public readonly record struct GamepadSample(uint Down, uint Pressed, float StickX, float StickY)
{
    public static uint Bit(GamepadButton b) => 1u << (int)b;
}
