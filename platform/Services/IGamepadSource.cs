namespace Varnhold.Platform.Services;

/// <summary>Where the frame's gamepad comes from: the first pad the window sees, a script in tests, a replay.</summary>
public interface IGamepadSource
{
    GamepadSample Sample();
}
