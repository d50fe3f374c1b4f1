namespace Varnhold.Platform.Desktop;

/// <summary>
/// A picture to take of a windowed run: after a number of frames, or at the first frame whose
/// game time reaches a time (at least one frame runs either way, so every behaviour has started).
/// </summary>
public sealed record ScreenshotRequest(string Path, double? AtSeconds = null, int? AfterFrames = null)
{
    /// <summary>True once a frame has run that the picture should show.</summary>
    public bool IsDue(double gameTime, int frames)
    {
        if (frames < 1) return false;
        if (AfterFrames is int n && frames >= n) return true;
        if (AtSeconds is double t && gameTime >= t - 1e-6) return true;
        return AfterFrames is null && AtSeconds is null;
    }
}
