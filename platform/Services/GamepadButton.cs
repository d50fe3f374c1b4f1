namespace Varnhold.Platform.Services;

/// <summary>The gamepad's buttons the game listens to, by where they sit (south is A on one maker's pads, cross on another's).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>The right shoulder button: held, the game plays at double speed.</summary>
    RightShoulder,
}
