/*
 * Checks the list of draw commands that the UI system builds from canvases, images and labels. A
 * test sets up its own engine, creates a tree of objects, then builds the list through
 * UiBuilder.Commands or BuildDrawList and compares the commands' source, order, colour, pixel
 * rectangle and fill values. Expected pixels rest on the default 540 × 960 window at scale 1, so
 * an element anchored at the centre lies around (270, 480); a test that needs another window sets
 * the screen size before building. Y grows downward throughout.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

public class DrawListTests
{
    /// <summary>
    /// The expected value is the product of the three alphas: 0.5 × 0.4 × 0.5 gives 0.1. In the
    /// last two rows a single zero factor, in either group, must remove the leaf's commands
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.4f, 1f, 0.2f)]
    [InlineData(0.5f, 0.4f, 0.5f, 0.1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void NestedGroupAlphasMultiplyIntoTheColour(float outer, float inner, float imageAlpha, float expected)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        var outerGo = new GameObject("Outer", canvas.Transform);
        outerGo.AddComponent<CanvasGroup>(g => g.Alpha = outer);
        var innerGo = new GameObject("Inner", outerGo.Transform);
        innerGo.AddComponent<CanvasGroup>(g => g.Alpha = inner);
        var leaf = new GameObject("Leaf", innerGo.Transform);
        leaf.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.4f, 0.6f, imageAlpha));
        // The label keeps its own colour, so the image's alpha must not leak into it although both
        // sit on the same object.
        leaf.AddComponent<TextLabel>(t => t.Text = "12");
        // A sibling of the outer group is not touched by either group.
        new GameObject("Beside", canvas.Transform).AddComponent<Image>();

        List<UiDrawCommand> cmds = UiBuilder.Commands(fx.Engine);

        // The sibling proves that group alpha travels down the tree and not across the canvas;
        // with no group above it, its alpha stays 1.
        UiDrawCommand beside = Assert.Single(cmds, c => c.Source.Name == "Beside");
        Assert.Equal(1f, beside.Color.A);
        List<UiDrawCommand> leafCmds = cmds.FindAll(c => c.Source.Name == "Leaf");
        // An invisible leaf is checked by absence, so the test has to stop here: the lookups below
        // demand exactly one shape and one text command.
        if (expected == 0f)
        {
            Assert.Empty(leafCmds); // nothing invisible is sent to the renderer
            return;
        }
        UiDrawCommand shape = Assert.Single(leafCmds, c => c.Kind == UiDrawKind.Shape);
        Assert.Equal(expected, shape.Color.A, 5);
        // Groups scale alpha alone. The other three channels are compared exactly because nothing
        // may be multiplied into them.
        Assert.Equal((0.2f, 0.4f, 0.6f), (shape.Color.R, shape.Color.G, shape.Color.B));
        UiDrawCommand text = Assert.Single(leafCmds, c => c.Kind == UiDrawKind.Text);
        // With 0.5, 0.4 and an image alpha of 0.5, the text is expected at 0.2 while the shape
        // beside it is at 0.1.
        Assert.Equal(outer * inner, text.Color.A, 5);
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndEachTreeDepthFirst()
    {
        using var fx = new EngineFixture();
        // The canvases are created in the order 5, -1, 0, so neither creation order nor its
        // reverse could pass for sort order.
        GameObject top = UiBuilder.Canvas("Top", 5);
        GameObject bottom = UiBuilder.Canvas("Bottom", -1);
        GameObject middle = UiBuilder.Canvas("Middle", 0);
        foreach (GameObject c in new[] { top, bottom, middle }) c.AddComponent<Image>();
        var a = new GameObject("A", middle.Transform);
        a.AddComponent<Image>();
        // A1 is a child of A and carries both an image and a label. It must come before A's
        // sibling B, with its shape ahead of its text so that the label lands on top of the image.
        var a1 = new GameObject("A1", a.Transform);
        a1.AddComponent<Image>();
        a1.AddComponent<TextLabel>(t => t.Text = "label");
        new GameObject("B", middle.Transform).AddComponent<Image>();
        // An inactive object and a disabled component are two separate ways to drop out of the
        // list, and both are absent from the expected order.
        var hidden = new GameObject("Hidden", middle.Transform);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        new GameObject("Off", middle.Transform).AddComponent<Image>(i => i.Enabled = false);
        new GameObject("Empty", middle.Transform).AddComponent<TextLabel>(t => t.Text = "");

        List<string> order = UiBuilder.Commands(fx.Engine).ConvertAll(c => c.Source.Name + ":" + c.Kind);

        Assert.Equal(new[] { "Bottom:Shape", "Middle:Shape", "A:Shape", "A1:Shape", "A1:Text", "B:Shape", "Top:Shape" }, order);
    }

    [Fact]
    public void CommandsCarryPixelsNotReferenceUnits()
    {
        using var fx = new EngineFixture();
        // 1080 × 1920 is twice the design size on both axes, so the canvas scale is 2.
        fx.Engine.Screen.Width = 1080;
        fx.Engine.Screen.Height = 1920;
        GameObject canvas = UiBuilder.Canvas();
        GameObject badge = UiBuilder.Element(canvas, "Badge", new Vector2(100, 40));
        badge.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        badge.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 8f;
        });
        badge.AddComponent<TextLabel>(t =>
        {
            t.Text = "Level: 4";
            t.FontSize = 30f;
            t.Bold = true;
            t.Alignment = TextAlignment.Left;
        });

        List<UiDrawCommand> cmds = UiBuilder.Commands(fx.Engine);

        // Width is 100 × 1.5 × 2 = 300 and height 40 × 0.5 × 2 = 40. Centred on (540, 960), that
        // puts the top-left corner at (390, 940).
        UiBuilder.AssertRect(new ScreenRect(390, 940, 300, 40), cmds[0].Rect);
        Assert.Equal(ImageShape.RoundedRectangle, cmds[0].Shape);
        Assert.Equal(8f, cmds[0].CornerRadius, 4); // 8 × 2 × 0.5: the smaller axis scale, so corners never exceed a squeezed side
        Assert.Equal(("Level: 4", 30f, true, TextAlignment.Left), (cmds[1].Text, cmds[1].FontSize, cmds[1].Bold, cmds[1].Alignment));
    }

    /// <summary>
    /// Linear fills cut the rectangle: a quarter from the right is 50 wide and starts at 170 + 150
    /// = 320, and half from the bottom starts at 460 + 20 = 480. Radial fills keep the whole
    /// rectangle and describe the part by angles, measured clockwise from the top, so Left starts
    /// at 270. The sweep is 360 × amount, negative when counter-clockwise. Amounts outside 0 to 1
    /// are expected clamped.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, float, ScreenRect, float, float> Fills => new()
    {
        // method, origin, clockwise, amount, expected amount, expected filled part, radial start, radial sweep
        // The image is 200 × 40 at (170, 460).
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, new(170, 460, 50, 40), 0, 90 },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, new(320, 460, 50, 40), 0, 90 },
        { FillMethod.Horizontal, FillOrigin.Left, true, 1.5f, 1f, new(170, 460, 200, 40), 0, 360 },
        { FillMethod.Horizontal, FillOrigin.Left, true, -0.5f, 0f, new(170, 460, 0, 40), 0, 0 },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, new(170, 480, 200, 20), 180, 180 },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.75f, 0.75f, new(170, 460, 200, 30), 0, 270 },
        { FillMethod.Radial360, FillOrigin.Top, true, 0.75f, 0.75f, new(170, 460, 200, 40), 0, 270 },
        { FillMethod.Radial360, FillOrigin.Left, false, 0.5f, 0.5f, new(170, 460, 200, 40), 270, -180 },
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0.1f, 0.1f, new(170, 460, 200, 40), 180, 36 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillValuesReachTheDrawList(FillMethod method, FillOrigin origin, bool clockwise, float amount, float expectedAmount,
        ScreenRect expectedFilled, float expectedStart, float expectedSweep)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        UiBuilder.Element(canvas, "Bar", new Vector2(200, 40)).AddComponent<Image>(i =>
        {
            // Method and origin go in together because they are checked as a pair: setting Top
            // alone on an image that is still Horizontal is refused.
            i.SetFill(method, origin, amount);
            i.FillClockwise = clockwise;
        });

        UiDrawCommand cmd = Assert.Single(UiBuilder.Commands(fx.Engine));

        Assert.Equal((method, origin, clockwise), (cmd.FillMethod, cmd.FillOrigin, cmd.FillClockwise));
        Assert.Equal(expectedAmount, cmd.FillAmount, 5);
        UiBuilder.AssertRect(expectedFilled, cmd.FilledRect);
        // The angles in the linear rows of the table are not compared.
        if (method == FillMethod.Radial360)
        {
            Assert.Equal(expectedStart, cmd.RadialStartDegrees, 3);
            Assert.Equal(expectedSweep, cmd.RadialSweepDegrees, 3);
        }
    }

    [Fact]
    public void TheListFollowsChangesFromFrameToFrame()
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        var image = UiBuilder.Element(canvas, "Bar", new Vector2(200, 40)).AddComponent<Image>();
        var group = canvas.AddComponent<CanvasGroup>();
        UiDrawList first = fx.Engine.Ui.BuildDrawList();
        Assert.Equal(1, first.Count);

        // Three kinds of change are made at once, to a component, to a group above it and to a
        // transform, so a value kept from the first build would show up in the comparison below.
        image.FillAmount = 0.3f;
        group.Alpha = 0.25f;
        canvas.Transform.Find("Bar")!.LocalPosition = new Vector3(10, 0, 0);
        fx.Engine.RunFrames(1);
        UiDrawList second = fx.Engine.Ui.BuildDrawList();

        Assert.Equal(1, second.Count);
        // The bar's left edge was 270 - 100 = 170, and moving it by 10 gives 180. Alpha is the
        // image's 1 times the group's 0.25.
        Assert.Equal((0.3f, 0.25f, 180f), (second[0].FillAmount, second[0].Color.A, second[0].Rect.X));
        // One command means that index 1 is already past the end, and reading there must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => second[1]);
    }
}
