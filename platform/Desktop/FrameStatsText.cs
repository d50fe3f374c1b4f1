using System.Globalization;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The frame-time figures for the corner of the window: frames a second, the mean milliseconds of
/// a frame (step, drawing and swap), the last frame's draw calls and the picture's quality step, over half-second stretches, so
/// that the text stays readable and is made anew only twice a second.
/// </summary>
internal sealed class FrameStatsText
{
    /// <summary>Seconds each shown figure covers.</summary>
    public const double STRETCH_SECONDS = 0.5;

    private double _from = double.NaN, _ms;
    private int _frames;

    /// <summary>The figures of the last whole stretch; empty until one has passed.</summary>
    public string Text { get; private set; } = "";

    public void Add(double now, float frameMs, int drawCalls, string quality)
    {
        if (double.IsNaN(_from)) _from = now;
        _frames++;
        _ms += frameMs;
        double span = now - _from;
        if (span < STRETCH_SECONDS) return;
        Text = Format(_frames / span, _ms / _frames, drawCalls, quality);
        _from = now;
        _frames = 0;
        _ms = 0;
    }

    public static string Format(double fps, double frameMs, int drawCalls, string quality) =>
        string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps  {frameMs:0.0} ms  {drawCalls} draw calls  quality {quality}");
}
