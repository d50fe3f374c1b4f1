/*
 * Checks two ways of making interface fit its space, and the hook that runs before layout. A
 * canvas with FitInside picks its scale from the window, while a UiRect with a FitSize shrinks
 * itself when its parent offers less room than that. The tests read ScaleFactor and GetScreenRect
 * directly, and the hook test also builds draw lists and runs a frame to count the calls.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>A canvas that keeps its design size inside the window, and pieces that shrink to their parent.</summary>
public class FitTests
{
    /// <summary>
    /// The design is 540 × 960. For 1280 × 720 the ratios are 2.37 and 0.75, so 0.75 wins; for 540
    /// × 1400 they are 1 and 1.46, so 1 wins.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1920, 1080, 1.125f)]
    [InlineData(360, 640, 2f / 3f)]
    [InlineData(540, 1400, 1f)]       // taller than the design: the width decides
    public void A_fit_inside_canvas_takes_the_smaller_of_the_two_ratios(int width, int height, float scale)
    {
        using var fx = new EngineFixture();
        fx.Engine.Screen.Width = width;
        fx.Engine.Screen.Height = height;
        Canvas canvas = UiBuilder.Canvas().GetComponent<Canvas>()!;
        canvas.FitInside = true;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The user's scale multiplies the fitted one afterwards and is not limited by the window.
        // It is changed after the first reading, so ScaleFactor has to follow the setting.
        fx.Engine.Settings.UiScale = 2f;
        Assert.Equal(scale * 2f, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The factor comes from the room needed, not from the size: 540 / 1080 = 0.5 turns 1000 × 200
    /// into 500 × 100, where 540 / 1000 would give 0.54. In the stretched row the factor is also
    /// 0.5, but it shows in the height alone, because the width must still reach both edges.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, ScreenRect> Fits => new()
    {
        // name, anchor min, anchor max, size, room needed, expected pixels (window 540 × 960 at scale 1)
        { "room enough: untouched", new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 200), new(420, 220), new(70, 380, 400, 200) },
        { "too wide: halved about its centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1000, 200), new(1080, 200), new(20, 430, 500, 100) },
        { "too tall: shrunk to the height", new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 1920), new(200, 1920), new(220, 0, 100, 960) },
        { "stretched across and too narrow: still spans the width", new(0, 0), new(1, 0), new(0, 100), new(1080, 100), new(0, 0, 540, 50) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_piece_needing_more_room_than_its_parent_gives_is_scaled_down_evenly(string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 size, Vector2 room, ScreenRect expected)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        var go = new GameObject(name, canvas.Transform);
        UiRect rect = go.AddComponent<UiRect>(r =>
        {
            r.SetAnchors(anchorMin, anchorMax);
            // A stretched piece hangs from the top edge, so its pivot is at its top and shrinking
            // leaves y at 0.
            r.Pivot = anchorMin == anchorMax ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0f);
            r.Size = size;
            r.FitSize = room;
        });
        // A child keeps its place in the piece as the piece shrinks.
        GameObject child = UiBuilder.Element(go, "Child", new Vector2(20, 20), anchor: Vector2.Zero, pivot: Vector2.Zero);

        UiBuilder.AssertRect(expected, rect.GetScreenRect());
        ScreenRect c = child.GetComponent<UiRect>()!.GetScreenRect();
        Assert.Equal(expected.X, c.X, 3);
        Assert.Equal(expected.Y, c.Y, 3);
        // The child shrinks by the same factor as the piece, so 20 becomes 10 at one half. The
        // factor is taken from the heights, since the stretched piece keeps its full width.
        Assert.Equal(20f * expected.Height / (anchorMin == anchorMax ? size.Y : 100f), c.Width, 3);
    }

    [Fact]
    public void The_layout_hook_runs_before_every_layout_and_what_it_sets_is_laid_out()
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        GameObject piece = UiBuilder.Element(canvas, "Piece", new Vector2(100, 100));
        int calls = 0;
        fx.Engine.Ui.LayingOut += () =>
        {
            calls++;
            // The scale equals the number of calls so far, so the final width tells which call the
            // layout used: 200 after two, 300 had there been a third.
            piece.Transform.LocalScale = new Vector3(calls, calls, 1f);
        };
        fx.Engine.Ui.BuildDrawList();
        Assert.Equal(1, calls);
        fx.Engine.RunFrames(1);
        Assert.Equal(2, calls);
        // What the hook set is what the layout used.
        Assert.Equal(200f, piece.GetComponent<UiRect>()!.GetScreenRect().Width, 3);
    }
}
