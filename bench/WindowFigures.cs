namespace Varnhold.Bench;

/// <summary>
/// Where a windowed frame's time went on the game's thread, each the median over the measured
/// frames in milliseconds: the engine's step, sorting what to draw, issuing the world's draws
/// (a software renderer transforms the vertices right there), issuing the interface, the copy
/// through the antialiasing pass (which waits for the frame's texture to be finished), and the
/// swap (waiting for the rasteriser's threads). Also the world's triangles a frame.
/// </summary>
public sealed record WindowFigures(double SimMs, double SortMs, double WorldMs, double UiMs, double AaMs, double SwapMs, double Triangles);
