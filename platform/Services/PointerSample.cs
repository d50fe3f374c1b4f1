using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>
/// What a pointer source reports for one frame: where the pointer is (pixels, top-left origin,
/// y down), whether its primary button is held, and whether the secondary button (a right click)
/// went down since the last frame.
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool IsDown, bool SecondaryPressed = false);
