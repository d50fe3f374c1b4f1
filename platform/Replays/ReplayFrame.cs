namespace Varnhold.Platform.Replays;

/// <summary>
/// One recorded frame: the engine's frame index when the pointer was read, the frame time it was
/// stepped by, the pointer, the screen size and whether game time stood still; and the rest of
/// what the player did in it: a right click, the window's keyboard focus, the keys held and
/// struck (bit n for <c>Key</c> n), the gamepad's buttons held and struck and its left stick.
/// </summary>
public readonly record struct ReplayFrame(
    int Frame, float DeltaTime, float X, float Y, bool IsDown, int ScreenWidth, int ScreenHeight, bool Paused,
    bool SecondaryPressed = false, bool Focused = true, ulong KeysDown = 0, ulong KeysPressed = 0,
    uint PadDown = 0, uint PadPressed = 0, float StickX = 0f, float StickY = 0f);
