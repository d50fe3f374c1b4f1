using System.Numerics;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Desktop;

public class UiGeometryTests
{
    private static Vector2[] Fan(ScreenRect rect, bool ellipse, float start, float sweep)
    {
        var points = new Vector2[UiGeometry.MAX_FAN_POINTS];
        int n = UiGeometry.RadialFan(rect, ellipse, start, sweep, points);
        return points[..n];
    }

    [Theory]
    // A 100 × 100 square at (0, 0): angles clockwise from straight up, the slice fanned from (50, 50).
    [InlineData(100f, 100f, 0f, 90f, 2500f, 100f, 50f)]      // the top-right quarter, through the corner
    [InlineData(100f, 100f, 0f, 45f, 1250f, 100f, 0f)]       // up to the top-right corner
    [InlineData(100f, 100f, 0f, -90f, 2500f, 0f, 50f)]       // counter-clockwise: the top-left quarter
    [InlineData(100f, 100f, 90f, 180f, 5000f, 0f, 50f)]      // from the right side round the bottom to the left
    [InlineData(100f, 100f, 270f, 360f, 10000f, 0f, 50f)]    // a whole turn from the left covers it all
    [InlineData(100f, 100f, 0f, 252f, 7093.75f, 0f, 66.25f)] // 70 %: round three corners and up the left side a little
    [InlineData(200f, 100f, 0f, 45f, 1250f, 150f, 0f)]       // a wide bar: 45° meets the top edge before the corner
    public void RadialSlicesOfRectanglesAreExact(float w, float h, float start, float sweep, float area, float endX, float endY)
    {
        var rect = new ScreenRect(0f, 0f, w, h);
        Vector2[] fan = Fan(rect, ellipse: false, start, sweep);

        Assert.Equal(area, UiGeometry.FanArea(rect.Center, fan), 0.5f);
        Vector2 end = fan[^1];
        Assert.True(Vector2.Distance(end, new Vector2(endX, endY)) < 0.1f, $"ends at {end}");
        foreach (Vector2 p in fan)
            Assert.True(p.X >= -1e-3f && p.X <= w + 1e-3f && p.Y >= -1e-3f && p.Y <= h + 1e-3f && (MathF.Abs(p.X) < 1e-3f ||
                        MathF.Abs(p.X - w) < 1e-3f || MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.Y - h) < 1e-3f), $"{p} is off the edge");
    }

    [Theory]
    [InlineData(0f, 360f, 1f)]
    [InlineData(0f, 90f, 0.25f)]
    [InlineData(180f, -126f, 0.35f)]
    public void RadialSlicesOfCirclesCoverTheirShareOfTheDisc(float start, float sweep, float share)
    {
        var rect = new ScreenRect(10f, 20f, 80f, 80f);
        Vector2[] fan = Fan(rect, ellipse: true, start, sweep);
        float disc = MathF.PI * 40f * 40f;
        // The stepped edge loses a sliver to the true circle.
        Assert.InRange(UiGeometry.FanArea(rect.Center, fan), disc * share * 0.99f, disc * share);
        foreach (Vector2 p in fan) Assert.Equal(40f, Vector2.Distance(p, rect.Center), 3);
    }

    [Theory]
    [InlineData(50f, 50f, 0f)]
    [InlineData(0f, 50f, 180f)]
    public void AnEmptySliceDrawsNothing(float w, float h, float sweep)
    {
        Assert.Empty(Fan(new ScreenRect(0, 0, w, h), false, 0f, sweep));
        Assert.Empty(Fan(new ScreenRect(0, 0, w, h), true, 0f, sweep));
    }

    [Theory]
    [InlineData(200f, 40f, 10f, 0.5f)]
    [InlineData(200f, 40f, 20f, 1f)]
    [InlineData(200f, 40f, 90f, 1f)]
    [InlineData(30f, 60f, 6f, 0.4f)]
    [InlineData(30f, 60f, 0f, 0f)]
    public void CornerRadiiBecomeRaylibsShareOfTheShorterSide(float w, float h, float radius, float roundness)
    {
        Assert.Equal(roundness, UiGeometry.Roundness(new ScreenRect(0, 0, w, h), radius), 5);
    }
}
