/*
 * Reads one gamepad through raylib: each call to Sample walks a fixed button table, packs the held
 * and the newly pressed buttons into two bit masks, and adds the left stick's position. It keeps
 * no state between calls, so what counts as newly pressed rests on raylib's own frame-by-frame
 * polling.
 */
using Varnhold.Platform.Services;
using RlButton = Raylib_cs.GamepadButton;

namespace Varnhold.Platform.Desktop;

/// <summary>The first gamepad raylib sees (through GLFW's mappings of the common pads); nothing while none is plugged in.</summary>
public sealed class RaylibGamepadSource : IGamepadSource
{
    private const int PAD = 0;

    /// <summary>
    /// Both masks are built from these pairs alone, so a button without a pair here is never
    /// reported.
    /// </summary>
    private static readonly (GamepadButton ours, RlButton raylib)[] MAP =
    {
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.Start, RlButton.MiddleRight), (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
    };

    public GamepadSample Sample()
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(PAD)) return default;
        uint down = 0, pressed = 0;
        foreach ((GamepadButton ours, RlButton raylib) in MAP)
        {
            if (Raylib_cs.Raylib.IsGamepadButtonDown(PAD, raylib)) down |= GamepadSample.Bit(ours);
            // A button held for three frames sets its bit in down each time, but in pressed only
            // in the first.
            if (Raylib_cs.Raylib.IsGamepadButtonPressed(PAD, raylib)) pressed |= GamepadSample.Bit(ours);
        }
        // The stick's values go on as raylib gives them, with no dead zone applied here.
        return new GamepadSample(down, pressed,
            Raylib_cs.Raylib.GetGamepadAxisMovement(PAD, Raylib_cs.GamepadAxis.LeftX),
            Raylib_cs.Raylib.GetGamepadAxisMovement(PAD, Raylib_cs.GamepadAxis.LeftY));
    }
}
