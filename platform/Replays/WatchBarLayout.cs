using System.Numerics;
using Varnhold.Platform.Ui;

namespace Varnhold.Platform.Replays;

/// <summary>What a point on the watch bar is over.</summary>
public enum WatchBarPart { None, Bar, Start, PlayPause, Slower, Faster, Track }

/// <summary>
/// Where the watch bar's pieces lie in a window of a given size, in render pixels: a band along the
/// bottom with, from the left, back to the start, play or pause, slower, the speed, faster, the
/// time, and the progress track over the rest. Sized to the window's height, and narrowed to fit
/// a narrow window.
/// </summary>
public sealed class WatchBarLayout
{
    /// <summary>The band's height and the pieces' widths in pixels at a scale of 1 (a 720-pixel-high window).</summary>
    private const float HEIGHT = 60f, GAP = 10f, BUTTON_HEIGHT = 40f;
    private const float START_WIDTH = 76f, PLAY_WIDTH = 88f, STEP_WIDTH = 40f, SPEED_WIDTH = 64f, TIME_WIDTH = 170f, MIN_TRACK = 80f;

    public WatchBarLayout(int width, int height)
    {
        float scale = Math.Clamp(height / 720f, 0.75f, 3f);
        float needed = GAP * 8 + START_WIDTH + PLAY_WIDTH + 2 * STEP_WIDTH + SPEED_WIDTH + TIME_WIDTH + MIN_TRACK;
        scale = Math.Max(0.3f, Math.Min(scale, width / needed));
        Scale = scale;
        float h = HEIGHT * scale, bh = BUTTON_HEIGHT * scale, gap = GAP * scale;
        Bar = new ScreenRect(0f, height - h, width, h);
        float y = Bar.Y + (h - bh) * 0.5f, x = gap;
        ScreenRect Next(float w)
        {
            var r = new ScreenRect(x, y, w * scale, bh);
            x += w * scale + gap;
            return r;
        }
        Start = Next(START_WIDTH);
        PlayPause = Next(PLAY_WIDTH);
        Slower = Next(STEP_WIDTH);
        Speed = Next(SPEED_WIDTH);
        Faster = Next(STEP_WIDTH);
        Time = Next(TIME_WIDTH);
        float trackHeight = 10f * scale;
        Track = new ScreenRect(x, Bar.Y + (h - trackHeight) * 0.5f, Math.Max(1f, width - gap * 1.5f - x), trackHeight);
    }

    /// <summary>Pixels per unit of the pieces' sizes; text is sized by it.</summary>
    public float Scale { get; }

    public ScreenRect Bar { get; }
    public ScreenRect Start { get; }
    public ScreenRect PlayPause { get; }
    public ScreenRect Slower { get; }
    public ScreenRect Speed { get; }
    public ScreenRect Faster { get; }
    public ScreenRect Time { get; }
    public ScreenRect Track { get; }

    /// <summary>The piece under <paramref name="point"/>; the track takes the whole band's height over its length, so it is easy to hit.</summary>
    public WatchBarPart HitTest(Vector2 point)
    {
        if (!Bar.Contains(point)) return WatchBarPart.None;
        if (Start.Contains(point)) return WatchBarPart.Start;
        if (PlayPause.Contains(point)) return WatchBarPart.PlayPause;
        if (Slower.Contains(point)) return WatchBarPart.Slower;
        if (Faster.Contains(point)) return WatchBarPart.Faster;
        if (point.X >= Track.X - GAP * Scale * 0.5f) return WatchBarPart.Track;
        return WatchBarPart.Bar;
    }

    /// <summary>The place (frames played) at <paramref name="x"/> along the track running from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public int PositionAt(float x, int first, int last)
    {
        if (last <= first) return first;
        float t = Math.Clamp((x - Track.X) / Track.Width, 0f, 1f);
        return first + (int)MathF.Round(t * (last - first));
    }

    /// <summary>How far along the track <paramref name="position"/> lies, 0 to 1.</summary>
    public static float Fraction(int position, int first, int last) =>
        last <= first ? 1f : Math.Clamp((position - first) / (float)(last - first), 0f, 1f);
}
