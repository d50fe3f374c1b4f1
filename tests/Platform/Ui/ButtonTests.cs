/*
 * Checks when a press and release count as a click on a button, what may cover it, and how presses
 * are reported to the rest of the game. Each test builds a small canvas in its own engine fixture,
 * drives a scripted pointer and runs frames so that the interface takes up each change. Tables
 * vary the gesture, the group settings and the covering panel, and the tests then count clicks or
 * read the state of the interface.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

public class ButtonTests
{
    // The button is 200 × 100 in the middle of a 540 × 960 window: x 170..370, y 430..530.
    private static readonly Vector2 Inside = new(270f, 480f);
    /// <summary>
    /// Together with the point on the right edge this fixes the rule for borders: the left and top
    /// edges belong to the button, the right one does not, so x = 170 is inside and x = 370 is
    /// outside.
    /// </summary>
    private static readonly Vector2 InsideEdge = new(170f, 430f);
    private static readonly Vector2 Outside = new(100f, 480f);
    private static readonly Vector2 JustOutsideRightEdge = new(370f, 480f);

    /// <summary>
    /// A click needs both ends of the gesture inside; what happens between them does not matter. A
    /// null in the third column means the pointer goes straight from press to release. For the
    /// group, alpha 0.5 still reacts and only 0 switches it off.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, Vector2, float, bool, bool, bool, int> Gestures => new()
    {
        // name, press, drag via, release, group alpha, group interactable, button interactable, active, clicks
        { "press and release inside", Inside, null, Inside, 1f, true, true, true, 1 },
        { "top-left corner belongs to the button", InsideEdge, null, InsideEdge, 1f, true, true, true, 1 },
        { "release outside cancels", Inside, null, Outside, 1f, true, true, true, 0 },
        { "release on the right edge is outside", Inside, null, JustOutsideRightEdge, 1f, true, true, true, 0 },
        { "press outside, release inside", Outside, null, Inside, 1f, true, true, true, 0 },
        { "drag out and back in still clicks", Inside, Outside, Inside, 1f, true, true, true, 1 },
        { "half-faded group still reacts", Inside, null, Inside, 0.5f, true, true, true, 1 },
        { "group at alpha 0", Inside, null, Inside, 0f, true, true, true, 0 },
        { "group not interactable", Inside, null, Inside, 1f, false, true, true, 0 },
        { "button not interactable", Inside, null, Inside, 1f, true, false, true, 0 },
        { "inactive object", Inside, null, Inside, 1f, true, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickIsAPressAndAReleaseInsideAReactiveButton(string name, Vector2 press, Vector2? via, Vector2 release,
        float groupAlpha, bool groupInteractable, bool buttonInteractable, bool active, int expectedClicks)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        var screen = new GameObject("Screen", canvas.Transform);
        // The group sits on the button's parent, so these rows also show that its settings reach
        // down to the children.
        screen.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = groupAlpha;
            g.Interactable = groupInteractable;
        });
        GameObject buttonGo = UiBuilder.Element(screen, "Play", new Vector2(200f, 100f));
        var button = buttonGo.AddComponent<Button>(b => b.Interactable = buttonInteractable);
        buttonGo.SetActive(active);
        int clicks = 0;
        button.OnClick += () => clicks++;
        ScriptedPointer pointer = UiBuilder.Pointer(fx.Engine);

        pointer.Press(press.X, press.Y);
        // The press gets a frame of its own, so that it is seen apart from the release.
        fx.Engine.Frame(1f / 60f);
        if (via is { } v)
        {
            // Leaving and coming back each get a frame; otherwise the pointer would seem never to
            // have left the button.
            pointer.MoveTo(v.X, v.Y);
            fx.Engine.Frame(1f / 60f);
            pointer.MoveTo(release.X, release.Y);
            fx.Engine.Frame(1f / 60f);
        }
        Assert.Equal(0, clicks); // nothing fires on the press itself
        pointer.Release(release.X, release.Y);
        fx.Engine.Frame(1f / 60f);
        // One more frame after the release, so that a click fired a second time would be counted.
        fx.Engine.Frame(1f / 60f);

        Assert.True(expectedClicks == clicks, name + ": " + clicks + " clicks");
    }

    /// <summary>
    /// The panel takes the press only if its image catches presses, its group blocks them and its
    /// canvas is drawn above the button's. The second row meets all three conditions, and each of
    /// the others fails just one.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool> Covers => new()
    {
        // name, cover catches presses, cover's group blocks, cover canvas sort order (button canvas is 0), clicks
        { "a decorative panel over the button lets presses through", false, true, 1, true },
        { "a raycast-target panel over the button takes the press", true, true, 1, false },
        { "a group that does not block lets presses through its panel", true, false, 1, true },
        { "a blocking panel on a canvas drawn below does not hide the button", true, true, -1, true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void OnlyTheTopmostElementThatCatchesThePointerTakesThePress(string name, bool coverCatches, bool coverBlocks,
        int coverSortOrder, bool expectClick)
    {
        using var fx = new EngineFixture();
        // The covering canvas is made first, so only the sort order can put it below.
        GameObject coverCanvas = UiBuilder.Canvas("Cover", coverSortOrder);
        GameObject buttonCanvas = UiBuilder.Canvas("Buttons", 0);
        GameObject buttonGo = UiBuilder.Element(buttonCanvas, "Play", new Vector2(200f, 100f));
        var button = buttonGo.AddComponent<Button>();
        var panel = new GameObject("Panel", coverCanvas.Transform);
        panel.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = coverBlocks);
        panel.AddComponent<Image>(i => i.RaycastTarget = coverCatches);
        int clicks = 0;
        button.OnClick += () => clicks++;
        ScriptedPointer pointer = UiBuilder.Pointer(fx.Engine);

        // Press and release are at the same point inside the button, so only the cover can prevent
        // the click.
        UiBuilder.Tap(fx.Engine, pointer, Inside, Inside);

        Assert.True(expectClick == (clicks == 1), name + ": " + clicks + " clicks");
    }

    /// <summary>
    /// The rows are a press on the button, a press beside it, and a press on a button faded out
    /// completely, which must go to the world like a press on empty space.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 1f, true)]
    [InlineData(100f, 480f, 1f, false)]
    [InlineData(270f, 480f, 0f, false)]
    public void PressesOnReactiveUiAreReportedSoWorldInputCanIgnoreThem(float x, float y, float alpha, bool expected)
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        canvas.AddComponent<CanvasGroup>(g => g.Alpha = alpha);
        UiBuilder.Element(canvas, "Play", new Vector2(200f, 100f)).AddComponent<Button>();
        ScriptedPointer pointer = UiBuilder.Pointer(fx.Engine);

        pointer.Press(x, y);
        fx.Engine.Frame(1f / 60f);
        // Right after the press both answers agree. They part once the pointer moves: one follows
        // its present position, the other remembers where the gesture began.
        Assert.Equal(expected, fx.Engine.Ui.IsPointerOverUi);
        Assert.Equal(expected, fx.Engine.Ui.PressStartedOnUi);
        // Dragging off the button keeps the gesture marked as the interface's until it ends.
        pointer.MoveTo(10f, 10f);
        fx.Engine.Frame(1f / 60f);
        Assert.False(fx.Engine.Ui.IsPointerOverUi);
        Assert.Equal(expected, fx.Engine.Ui.PressStartedOnUi);
        pointer.Release();
        fx.Engine.Frame(1f / 60f);
        fx.Engine.Frame(1f / 60f);
        // Read two frames after the release, so the mark may still stand in the frame that handles
        // the release but must not leak into the next gesture.
        Assert.False(fx.Engine.Ui.PressStartedOnUi);
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOthersStillRun()
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        var button = UiBuilder.Element(canvas, "Retry", new Vector2(200f, 100f)).AddComponent<Button>();
        var heard = new List<string>();
        button.OnClick += () => heard.Add("first");
        // Placed between two good handlers because raising the event in one plain call would stop
        // here and never reach the third.
        button.OnClick += () => throw new InvalidOperationException("boom");
        button.OnClick += () => heard.Add("third");
        ScriptedPointer pointer = UiBuilder.Pointer(fx.Engine);

        UiBuilder.Tap(fx.Engine, pointer, Inside, Inside);

        Assert.Equal(new[] { "first", "third" }, heard);
        // Exactly one error: the failure must be neither swallowed nor logged twice.
        LogEntry error = Assert.Single(fx.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
        // The message names the object and the component, so the failing button can be found from
        // the log; only the start is compared.
        Assert.StartsWith("InvalidOperationException: boom in a click handler of Retry (Varnhold.Platform.Ui.Button)", error.Text);
    }
}
