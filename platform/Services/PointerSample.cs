using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>What a pointer source reports for one frame: where the pointer is (pixels, top-left origin, y down) and whether it is held.</summary>
public readonly record struct PointerSample(Vector2 Position, bool IsDown);
