/*
 * Pins the rules behind the desktop window and its frame loop: reading a size from text, running a
 * step while a frame is drawn, limiting a step's length and timing a screenshot. The tests open no
 * window and share no state; each passes plain values in and compares the answer.
 */
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class WindowAndTimingTests
{
    /// <summary>
    /// The separator may be x, X or ×, spaces around the text are ignored, and both limits, 64 and
    /// 16384, are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData(" 800×600 ", 800, 600)]
    [InlineData("64x16384", 64, 16384)]
    public void WindowSizesAreRead(string text, int w, int h)
    {
        Assert.Equal(new WindowSize(w, h), WindowSize.Parse(text));
    }

    /// <summary>
    /// Text that is not two whole numbers is quoted back in the format message. Text that reads
    /// well but is out of range, such as 0x960, gets the range message instead.
    /// </summary>
    [Theory]
    [InlineData("", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"\"")]
    [InlineData("540", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"540\"")]
    [InlineData("540x", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"540x\"")]
    [InlineData("-540x960", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"-540x960\"")]
    [InlineData("5.5x960", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"5.5x960\"")]
    [InlineData("540x960x2", "expected WIDTHxHEIGHT in pixels such as 540x960, got \"540x960x2\"")]
    [InlineData("0x960", "each side must be between 64 and 16384 pixels, got 0x960")]
    [InlineData("540x99999", "each side must be between 64 and 16384 pixels, got 540x99999")]
    public void BadWindowSizesSayWhatIsWrong(string text, string message)
    {
        // Both ways of reading must give the same message, one through the out value and one
        // through the exception.
        Assert.False(WindowSize.TryParse(text, out _, out string? error));
        Assert.Equal(message, error);
        Assert.Equal(message, Assert.Throws<FormatException>(() => WindowSize.Parse(text)).Message);
    }

    // The next step runs while the frame before is drawn only where that costs the player nothing
    // it would not lose anyway: frames already late, or a fixed-step run with no screenshot due.
    [Theory]
    [InlineData("late frames", true, false, false, false, 20.0, 16.7, true)]
    [InlineData("frames in time keep their latency", true, false, false, false, 12.0, 16.7, false)]
    [InlineData("just on the budget", true, false, false, false, 16.7, 16.7, false)]
    [InlineData("a fixed step, however quick", true, false, false, true, 1.0, 16.7, true)]
    [InlineData("a screenshot due shows its own frame", true, false, true, true, 20.0, 16.7, false)]
    [InlineData("paused or minimised", true, true, false, true, 20.0, 16.7, false)]
    [InlineData("turned off", false, false, false, true, 20.0, 16.7, false)]
    public void TheNextStepRunsWhileAFrameIsDrawnOnlyWhenItPays(string what, bool allowed, bool quiet, bool screenshotDue,
        bool fixedStep, double lastWorkMs, double budgetMs, bool expected)
    {
        // A fixed step ignores the budget, so 1 ms of work against 16.7 still overlaps, but a due
        // screenshot or a quiet loop overrules it. Without a fixed step the work must exceed the
        // budget; equal is not late.
        Assert.True(expected == DesktopHost.StepsWhileDrawing(allowed, quiet, screenshotDue, fixedStep, lastWorkMs, budgetMs), what);
    }

    /// <summary>
    /// Steps are capped at 0.1 s. A zero time or a first frame counts as 1/60 s, so 0.7 s with no
    /// frames so far gives 1/60 and not the cap.
    /// </summary>
    [Theory]
    [InlineData(0.016, 5, 0.016f)]
    [InlineData(0.1, 5, 0.1f)]
    [InlineData(2.5, 5, 0.1f)]      // a stall does not throw the game forward
    [InlineData(0.7, 0, 1f / 60f)]  // the first frame has nothing to measure from
    [InlineData(0.0, 5, 1f / 60f)]
    public void RealFrameStepsAreClamped(double elapsed, int framesSoFar, float expected)
    {
        Assert.Equal(expected, DesktopHost.RealStep(elapsed, framesSoFar), 6);
    }

    /// <summary>
    /// A time is reached when equal, 2.0 at 2.0, but never before one frame has run. A frame count
    /// is compared with the frames run, and with neither given the first frame is enough.
    /// </summary>
    [Theory]
    [InlineData(2.0, null, 1.99, 119, false)]
    [InlineData(2.0, null, 2.0, 120, true)]
    [InlineData(0.0, null, 0.0, 0, false)]   // at least one frame runs, so every behaviour has started
    [InlineData(0.0, null, 0.0167, 1, true)]
    [InlineData(null, 3, 0.03, 2, false)]
    [InlineData(null, 3, 0.05, 3, true)]
    [InlineData(null, null, 0.0167, 1, true)]
    public void AScreenshotIsDueAtItsTimeOrFrame(double? at, int? frames, double time, int framesRun, bool due)
    {
        Assert.Equal(due, new ScreenshotRequest("x.png", at, frames).IsDue(time, framesRun));
    }
}
