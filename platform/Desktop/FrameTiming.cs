namespace Varnhold.Platform.Desktop;

/// <summary>
/// Where the last windowed frame's time went on the game's thread: the engine's step, drawing
/// (sorting and issuing every draw), and showing it (the swap, which waits for the software
/// rasteriser's threads to finish the picture).
/// </summary>
public readonly record struct FrameTiming(float SimMs, float DrawMs, float SwapMs);
