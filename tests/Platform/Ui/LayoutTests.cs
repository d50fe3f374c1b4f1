/*
 * Tests where an interface element lands on screen, given its anchors, pivot, size, scale and the
 * window. The layout cases build a canvas with UiBuilder in a headless engine, place elements
 * under it, and compare the resulting rectangle with pixels worked out by hand. Positions count
 * from the top-left with y going down, in units of a 540 × 960 design that the canvas multiplies
 * by its scale factor. Further tests cover placing an element by screen position, an element
 * without a canvas, and values that are refused or adjusted.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

public class LayoutTests
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Size is added to the span between the anchors, the pivot is put at the anchor point plus the
    /// position, and the result is multiplied by the scale. The bar in the 540-wide window is 540 -
    /// 40 = 500 wide and 0 + 60 = 60 high; its pivot is at x 270, so its left edge is 270 - 250 =
    /// 20. The factor 4/3 for 1280 × 720 is the geometric mean of 1280/540 and 720/960.
    /// </summary>
    public static TheoryData<string, int, int, float, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Anchors => new()
    {
        // name, window, scale factor, anchor min, anchor max, pivot, size, anchored position, expected pixels
        { "top-left corner, design size", 540, 960, 1f, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(10, 20, 100, 50) },
        { "top-left corner, double size", 1080, 1920, 2f, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(20, 40, 200, 100) },
        { "top-left corner, landscape", 1280, 720, 4f / 3f, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(40f / 3f, 80f / 3f, 400f / 3f, 200f / 3f) },
        { "bottom-right corner, design size", 540, 960, 1f, Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new(430, 890, 100, 50) },
        // 1280 × 720 at 4/3 is 960 × 540 reference pixels: the corner stays 10 and 20 in from the edges.
        { "bottom-right corner, landscape", 1280, 720, 4f / 3f, Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new(3400f / 3f, 1880f / 3f, 400f / 3f, 200f / 3f) },
        { "stretched with a margin, design size", 540, 960, 1f, Vector2.Zero, Vector2.One, Center, new(-20, -20), Vector2.Zero, new(10, 10, 520, 940) },
        { "stretched with a margin, landscape", 1280, 720, 4f / 3f, Vector2.Zero, Vector2.One, Center, new(-20, -20), Vector2.Zero, new(40f / 3f, 40f / 3f, 3760f / 3f, 2080f / 3f) },
        { "bar across the top, design size", 540, 960, 1f, Vector2.Zero, new(1, 0), new(0.5f, 0), new(-40, 60), new(0, 30), new(20, 30, 500, 60) },
        { "bar across the top, double size", 1080, 1920, 2f, Vector2.Zero, new(1, 0), new(0.5f, 0), new(-40, 60), new(0, 30), new(40, 60, 1000, 120) },
        { "centred with a pivot at its top, design size", 540, 960, 1f, Center, Center, new(0.5f, 0), new(200, 100), new(0, -50), new(170, 430, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchorsPivotAndSizeScaleWithTheWindow(string name, int width, int height, float expectedScale, Vector2 anchorMin,
        Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, ScreenRect expected)
    {
        using var fx = new EngineFixture();
        fx.Engine.Screen.Width = width;
        fx.Engine.Screen.Height = height;
        GameObject canvas = UiBuilder.Canvas();
        var go = new GameObject(name, canvas.Transform);
        var rect = go.AddComponent<UiRect>(r =>
        {
            r.SetAnchors(anchorMin, anchorMax);
            r.Pivot = pivot;
            r.Size = size;
        });
        rect.AnchoredPosition = position;

        // Checked apart from the rectangle, so a wrong scale factor can be told from a wrong
        // layout. It is compared to four decimals because a float cannot hold 4/3 exactly.
        Assert.Equal(expectedScale, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        UiBuilder.AssertRect(expected, rect.GetScreenRect());
    }

    /// <summary>
    /// With no offset or scale the 100 × 100 child has its top-left at (270, 480). Scaling draws
    /// the edges towards the pivot: halved about its centre (320, 530), it starts at (295, 505). A
    /// parent scaled by 2 turns the offset 25 into 50, so x is 270 + 50 = 320. Mirrored about its
    /// left edge, the child covers x 170 to 270, and the rectangle starts at the smaller x to keep
    /// its width positive.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2, Vector3, Vector2, ScreenRect> Scales => new()
    {
        // name, element scale, element pivot, parent scale, element position, expected pixels (parent: 300 × 300 centred)
        { "unscaled", Vector3.One, Vector2.Zero, Vector3.One, new(0, 0), new(270, 480, 100, 100) },
        { "halved about a top-left pivot keeps the corner", new(0.5f, 0.5f, 1), Vector2.Zero, Vector3.One, new(0, 0), new(270, 480, 50, 50) },
        { "halved about a centre pivot keeps the centre", new(0.5f, 0.5f, 1), Center, Vector3.One, new(0, 0), new(295, 505, 50, 50) },
        { "squeezed on one axis", new(1, 0.2f, 1), Center, Vector3.One, new(0, 0), new(270, 520, 100, 20) },
        { "a scaled parent scales its child's offset and size", Vector3.One, Vector2.Zero, new(2, 2, 1), new(25, 0), new(320, 480, 200, 200) },
        { "mirrored on x still gives a positive rectangle", new(-1, 1, 1), Vector2.Zero, Vector3.One, new(0, 0), new(170, 480, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void LocalScaleScalesAboutThePivotAndCarriesToChildren(string name, Vector3 scale, Vector2 pivot, Vector3 parentScale,
        Vector2 position, ScreenRect expected)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        GameObject parent = UiBuilder.Element(canvas, "Parent", new Vector2(300, 300));
        parent.Transform.LocalScale = parentScale;
        // Anchored at the parent's centre, which is the window's centre (270, 480).
        GameObject child = UiBuilder.Element(parent, name, new Vector2(100, 100), position, pivot: pivot);
        child.Transform.LocalScale = scale;
        // The pivot of a centred-pivot element sits on the anchor point, so offset it to keep the same top-left as the others.
        if (pivot == Center) child.GetComponent<UiRect>()!.AnchoredPosition = position + new Vector2(50, 50);

        UiBuilder.AssertRect(expected, child.GetComponent<UiRect>()!.GetScreenRect());
    }

    [Theory]
    [InlineData(540, 960, 100f, 700f)]
    [InlineData(1080, 1920, 100f, 700f)]
    [InlineData(1280, 720, 1000f, 50f)]
    public void SettingTheScreenPositionPutsThePivotOnThePoint(int width, int height, float x, float y)
    {
        using var fx = new EngineFixture();
        fx.Engine.Screen.Width = width;
        fx.Engine.Screen.Height = height;
        GameObject canvas = UiBuilder.Canvas();
        // The parent is offset, partly above the window, and scaled differently on each axis, so
        // the setter has to undo all of that as well as the canvas scale.
        GameObject hud = UiBuilder.Element(canvas, "Hud", new Vector2(400, 400), new Vector2(30, -40), anchor: Vector2.Zero, pivot: Vector2.Zero);
        hud.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        // The anchor is the parent's top-right corner and the pivot differs on x and y, so mixing
        // up the axes or assuming a centre would show.
        GameObject coin = UiBuilder.Element(hud, "Coin", new Vector2(40, 40), anchor: new Vector2(1, 0), pivot: new Vector2(0.25f, 0.75f));
        var rect = coin.GetComponent<UiRect>()!;

        rect.ScreenPosition = new Vector2(x, y);

        Assert.Equal(x, rect.ScreenPosition.X, 3);
        Assert.Equal(y, rect.ScreenPosition.Y, 3);
        // Reading ScreenPosition back could hide the same mistake in getter and setter, so the
        // pivot is worked out again from the rectangle: a quarter of the width and three quarters
        // of the height in.
        ScreenRect r = rect.GetScreenRect();
        Assert.Equal(x, r.X + r.Width * 0.25f, 3);
        Assert.Equal(y, r.Y + r.Height * 0.75f, 3);
    }

    [Fact]
    public void AnElementOutsideACanvasHasNoScreenRectAndSaysSo()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("Loose");
        var rect = go.AddComponent<UiRect>();

        var e = Assert.Throws<InvalidOperationException>(() => rect.GetScreenRect());
        Assert.Equal("Loose has a UiRect but is not inside a Canvas, so it has no place on screen.", e.Message);
    }

    /// <summary>
    /// Each row keeps its setter as a delegate, so the exception is raised inside the test's
    /// assertion and not while the rows are built. The last string is only the start of the
    /// message. The "fill origin" row relies on a new Image filling horizontally, as its expected
    /// message says.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> BadValues => new()
    {
        { "size", g => g.AddComponent<UiRect>().Size = new Vector2(float.NaN, 1), "UiRect on Bad: Size must be finite" },
        { "fill origin", g => g.AddComponent<Image>().FillOrigin = FillOrigin.Top, "Image on Bad: a Horizontal fill cannot start at Top." },
        { "fill pair", g => g.AddComponent<Image>().SetFill(FillMethod.Vertical, FillOrigin.Left, 1f), "Image on Bad: a Vertical fill cannot start at Left." },
        { "corner", g => g.AddComponent<Image>().CornerRadius = -1, "Image on Bad: corner radius must be zero or more, got -1." },
        { "font", g => g.AddComponent<TextLabel>().FontSize = 0, "TextLabel on Bad: font size must be positive, got 0." },
        { "match", g => g.AddComponent<Canvas>().MatchWidthOrHeight = 2, "Canvas on Bad: match must lie in [0, 1], got 2." },
        { "reference", g => g.AddComponent<Canvas>().ReferenceResolution = new Vector2(0, 960), "Canvas on Bad: reference resolution must be positive" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValuesAreRefusedWithTheObjectAndTheRule(string name, Action<GameObject> set, string expectedStart)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("Bad");
        // ThrowsAny also accepts classes derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => set(go));
        Assert.True(e.Message.StartsWith(expectedStart, StringComparison.Ordinal), name + ": " + e.Message);
    }

    [Fact]
    public void ChangingTheFillMethodMovesAnOriginThatNoLongerFits()
    {
        using var fx = new EngineFixture();
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillOrigin = FillOrigin.Right;
        image.FillMethod = FillMethod.Radial360;
        Assert.Equal(FillOrigin.Right, image.FillOrigin); // any side fits a radial fill
        // A vertical fill cannot start at Right, so changing the method moves the origin to Bottom
        // without an exception; giving an unfitting origin directly, or through SetFill, throws
        // instead.
        image.FillMethod = FillMethod.Vertical;
        Assert.Equal(FillOrigin.Bottom, image.FillOrigin);
    }
}
