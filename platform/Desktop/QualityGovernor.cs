using Varnhold.Platform.Settings;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// One step of the picture's quality: whether edges are smoothed, the share of the window's size
/// the world is drawn at, and how much farther than in the full picture figures are drawn as
/// their stand-ins (<see cref="StandInReach"/> times each one's own height on screen).
/// </summary>
public readonly record struct QualityStep(string Name, bool Antialias, float Scale, float StandInReach = 1f);

/// <summary>
/// Keeps the frame rate on a slow machine by giving up parts of the picture, cheapest loss first:
/// at a large window the antialiasing pass (on a software renderer it costs a whole frame of a
/// fast cap there), then drawing the world at 85 % of the window's size and scaling it up, then
/// at 70 %. Every step below the full picture also draws figures up to 10 pixels tall as their
/// boxes (<see cref="REDUCED_STAND_IN_REACH"/>): a packed crowd of figures then costs a fifth of its triangles,
/// and looks a little blockier. In <see cref="RenderQuality.Auto"/> it is fed each frame's time: when the frames miss
/// the cap for <see cref="STEP_DOWN_AFTER_SECONDS"/> it steps down, after
/// <see cref="STEP_UP_AFTER_SECONDS"/> of room it steps back up, and it never turns round (down
/// after up, or up after down) sooner than <see cref="STEP_UP_AFTER_SECONDS"/> after its last step,
/// so the picture does not flicker between two steps. It reads no clock of its own.
/// </summary>
public sealed class QualityGovernor
{
    public const double STEP_DOWN_AFTER_SECONDS = 2;
    public const double STEP_UP_AFTER_SECONDS = 5;

    /// <summary>A frame has room when its work takes less than this share of the cap's frame time.</summary>
    public const double HEADROOM = 0.7;

    /// <summary>Seconds the frame time is smoothed over, so that one slow frame is not a miss and one quick one no room.</summary>
    public const double SMOOTHING_SECONDS = 0.25;

    /// <summary>Render pixels from which a window counts as large and gives up antialiasing first (1600 × 900).</summary>
    public const int LARGE_WINDOW_PIXELS = 1600 * 900;

    /// <summary>How much farther figures are drawn as their stand-ins below the full picture: the 4 pixels of a figure's own become 10.</summary>
    public const float REDUCED_STAND_IN_REACH = 2.5f;

    public static readonly QualityStep FULL = new("high", true, 1f);
    private static readonly QualityStep[] LargeSteps = [FULL, new("no antialiasing", false, 1f, REDUCED_STAND_IN_REACH),
        new("85 %", false, 0.85f, REDUCED_STAND_IN_REACH), new("70 %", false, 0.7f, REDUCED_STAND_IN_REACH)];
    private static readonly QualityStep[] SmallSteps = [FULL, new("85 %", true, 0.85f, REDUCED_STAND_IN_REACH), new("70 %", true, 0.7f, REDUCED_STAND_IN_REACH)];

    private double _average = double.NaN, _missing, _roomy, _sinceStep = double.PositiveInfinity;
    private int _lastDirection;
    private bool _large;

    public QualityGovernor(RenderQuality quality = RenderQuality.Auto) => Quality = quality;

    /// <summary>The player's choice: Auto steps, High and Low stay where they are.</summary>
    public RenderQuality Quality { get; set; }

    /// <summary>How far Auto has stepped down: 0 is the full picture.</summary>
    public int Level { get; private set; }

    /// <summary>The steps a window of this many render pixels goes through, the full picture first.</summary>
    public static IReadOnlyList<QualityStep> StepsFor(long windowPixels) => windowPixels >= LARGE_WINDOW_PIXELS ? LargeSteps : SmallSteps;

    /// <summary>The step drawn now.</summary>
    public QualityStep Step
    {
        get
        {
            QualityStep[] steps = _large ? LargeSteps : SmallSteps;
            return Quality switch
            {
                RenderQuality.High => FULL,
                RenderQuality.Low => steps[^1],
                _ => steps[Math.Min(Level, steps.Length - 1)],
            };
        }
    }

    /// <summary>
    /// Takes one frame: <paramref name="frameSeconds"/> of time passed since the last, of which the
    /// frame's own work (stepping, drawing, showing; not waiting for the cap) took
    /// <paramref name="workSeconds"/>; the cap allows <paramref name="budgetSeconds"/> a frame.
    /// Returns true when the step changed.
    /// </summary>
    public bool Feed(double frameSeconds, double workSeconds, double budgetSeconds, long windowPixels)
    {
        bool large = windowPixels >= LARGE_WINDOW_PIXELS;
        int before = Level;
        QualityStep was = Step;
        if (large != _large)
        {
            _large = large;
            Level = Math.Min(Level, (large ? LargeSteps : SmallSteps).Length - 1);
        }
        if (Quality != RenderQuality.Auto || !(budgetSeconds > 0) || !(frameSeconds > 0)) return Step != was;

        _average = double.IsNaN(_average) ? workSeconds : _average + (workSeconds - _average) * Math.Min(1.0, frameSeconds / SMOOTHING_SECONDS);
        _sinceStep += frameSeconds;
        bool missing = _average > budgetSeconds, roomy = _average < budgetSeconds * HEADROOM;
        _missing = missing ? _missing + frameSeconds : 0;
        _roomy = roomy ? _roomy + frameSeconds : 0;
        int last = (large ? LargeSteps : SmallSteps).Length - 1;
        if (_missing >= STEP_DOWN_AFTER_SECONDS && Level < last && CanTurn(+1)) Move(+1);
        else if (_roomy >= STEP_UP_AFTER_SECONDS && Level > 0 && CanTurn(-1)) Move(-1);
        return Level != before || Step != was;
    }

    private bool CanTurn(int direction) => direction == _lastDirection || _lastDirection == 0 || _sinceStep >= STEP_UP_AFTER_SECONDS;

    private void Move(int direction)
    {
        Level += direction;
        _lastDirection = direction;
        _sinceStep = 0;
        _missing = 0;
        _roomy = 0;
    }
}
