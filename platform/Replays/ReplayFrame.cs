namespace Varnhold.Platform.Replays;

/// <summary>
/// One recorded frame: the engine's frame index when the pointer was read, the frame time it was
/// stepped by, the pointer, the screen size and whether game time stood still.
/// </summary>
public readonly record struct ReplayFrame(int Frame, float DeltaTime, float X, float Y, bool IsDown, int ScreenWidth, int ScreenHeight, bool Paused);
