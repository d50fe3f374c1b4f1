using System.Numerics;
using Varnhold.Platform.Ui;

namespace Varnhold.Platform.Desktop;

/// <summary>The plane geometry the interface is drawn with, kept apart from raylib so it can be checked without a window.</summary>
public static class UiGeometry
{
    /// <summary>Largest angle between two points of an ellipse's radial fill (degrees).</summary>
    public const float ELLIPSE_STEP_DEGREES = 5f;

    /// <summary>Most boundary points a radial fill can need: the ellipse steps round a full turn, plus both ends.</summary>
    public const int MAX_FAN_POINTS = (int)(360f / ELLIPSE_STEP_DEGREES) + 6;

    /// <summary>raylib's roundness for a corner radius in pixels: the share of half the shorter side.</summary>
    public static float Roundness(ScreenRect rect, float radius)
    {
        float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        return half <= 0f ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    /// <summary>
    /// The outline of a radial fill's slice as points on the shape's edge, in order from the start
    /// of the sweep to its end; the slice is the fan from the centre through them. Angles are
    /// degrees clockwise on screen from straight up; a negative sweep turns the other way. A
    /// rectangle's slice is exact (its corners are points of their own); an ellipse's is stepped.
    /// </summary>
    public static int RadialFan(ScreenRect rect, bool ellipse, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (points.Length < MAX_FAN_POINTS) throw new ArgumentException("Room for " + MAX_FAN_POINTS + " points is needed", nameof(points));
        float sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        if (sweep == 0f || rect.Width <= 0f || rect.Height <= 0f) return 0;
        int n = 0;
        if (ellipse)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / ELLIPSE_STEP_DEGREES));
            for (int i = 0; i <= steps; i++) points[n++] = OnEllipse(rect, startDegrees + sweep * i / steps);
            return n;
        }

        points[n++] = OnRectangle(rect, startDegrees);
        // Corners inside the sweep, in the order the sweep meets them.
        Span<float> corners = stackalloc float[4];
        float cornerAngle = MathF.Atan2(rect.Width, rect.Height) / MathF.PI * 180f; // from up toward the top-right corner
        corners[0] = cornerAngle;
        corners[1] = 180f - cornerAngle;
        corners[2] = 180f + cornerAngle;
        corners[3] = 360f - cornerAngle;
        float dir = MathF.Sign(sweep);
        float travelled = 0f, total = MathF.Abs(sweep);
        while (travelled < total)
        {
            // The next corner ahead of the current angle in the sweep's direction.
            float current = startDegrees + dir * travelled;
            float best = float.MaxValue;
            foreach (float c in corners)
            {
                float ahead = Wrap360(dir > 0 ? c - current : current - c);
                if (ahead < 1e-4f) ahead += 360f;
                best = MathF.Min(best, ahead);
            }
            if (travelled + best >= total - 1e-4f) break;
            travelled += best;
            points[n++] = OnRectangle(rect, startDegrees + dir * travelled);
        }
        points[n++] = OnRectangle(rect, startDegrees + sweep);
        return n;
    }

    /// <summary>Area of the fan from the rectangle's centre through the points, for checking fills.</summary>
    public static float FanArea(Vector2 centre, ReadOnlySpan<Vector2> points)
    {
        float twice = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i] - centre, b = points[i + 1] - centre;
            twice += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    private static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    private static Vector2 OnEllipse(ScreenRect rect, float degrees)
    {
        Vector2 d = Direction(degrees);
        return rect.Center + new Vector2(d.X * rect.Width * 0.5f, d.Y * rect.Height * 0.5f);
    }

    private static Vector2 OnRectangle(ScreenRect rect, float degrees)
    {
        Vector2 d = Direction(degrees);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return rect.Center + d * MathF.Min(tx, ty);
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
