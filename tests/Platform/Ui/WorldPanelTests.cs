/*
 * Checks panels that follow a point in the 3D world while being drawn as part of the interface. A
 * test places a main camera and a WorldPanel, builds the draw list and compares the panel's
 * rectangle with what the camera's WorldToScreenPoint gives for the same point. A panel follows
 * its Target if it has one and its own transform otherwise, with WorldOffset added. When the point
 * cannot be seen, or there is no main camera, the panel and its children must leave no draw
 * commands.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

public class WorldPanelTests
{
    /// <summary>
    /// At yaw 0 the camera looks along positive Z, and at 180 along negative Z. Panels look for the
    /// main camera, so a test without this call has nothing to project with.
    /// </summary>
    private static Camera MainCamera(Vector3 position, float yawDegrees = 0f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.Rotation = EngineMath.TurnY(yawDegrees);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The offset counts before visibility is decided: -10 + 20 puts the point 10 units ahead. A
    /// point level with the camera has a depth of zero, which is hidden just like a negative one.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, bool> Points => new()
    {
        // name, camera yaw, target, world offset, visible
        { "straight ahead", 0f, new(0, 0, 10), Vector3.Zero, true },
        { "ahead and to the right", 0f, new(3, 0, 10), Vector3.Zero, true },
        { "raised by the offset", 0f, new(0, 0, 10), new(0, 2, 0), true },
        { "behind", 0f, new(0, 0, -10), Vector3.Zero, false },
        { "beside, level with the camera", 0f, new(10, 0, 0), Vector3.Zero, false },
        { "nearer than the near plane", 0f, new(0, 0, 0.1f), Vector3.Zero, false },
        { "offset brings a point behind into view", 0f, new(0, 0, -10), new(0, 0, 20), true },
        { "camera turned round sees what was behind", 180f, new(0, 0, -10), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void APanelSitsOnItsProjectedPointAndHidesBehindTheCamera(string name, float yaw, Vector3 target, Vector3 offset, bool visible)
    {
        using var fx = new EngineFixture();
        Camera cam = MainCamera(Vector3.Zero, yaw);
        var island = new GameObject("Island");
        island.Transform.Position = target;
        GameObject canvas = UiBuilder.Canvas();
        // The position is far from the expected places, so a panel that still used it would fail
        // the rectangle check.
        GameObject counter = UiBuilder.Element(canvas, "Counter", new Vector2(80, 40), position: new Vector2(-200, 300));
        var panel = counter.AddComponent<WorldPanel>(p =>
        {
            p.Target = island.Transform;
            p.WorldOffset = offset;
        });
        counter.AddComponent<Image>();
        new GameObject("Count", counter.Transform).AddComponent<TextLabel>(t => t.Text = "7");

        // No frame has run yet, so building the list must itself place the panel and settle its
        // visibility.
        List<UiDrawCommand> cmds = UiBuilder.Commands(fx.Engine);

        Assert.True(visible == panel.IsVisible, name);
        if (!visible)
        {
            Assert.Empty(cmds); // neither the panel nor its children
            return;
        }
        Vector3 p = cam.WorldToScreenPoint(target + offset);
        // The pivot (the centre) is on the projected point; the anchored position plays no part.
        UiBuilder.AssertRect(new ScreenRect(p.X - 40, p.Y - 20, 80, 40), cmds[0].Rect);
        // One command comes from the panel's image and one from the label on its child.
        Assert.Equal(2, cmds.Count);
        // This row is also checked against fixed numbers that do not depend on the camera's own
        // projection: the window centre (270, 480) less half of 80 × 40.
        if (name == "straight ahead") UiBuilder.AssertRect(new ScreenRect(230, 460, 80, 40), cmds[0].Rect);
    }

    [Fact]
    public void ACounterCanvasUnderItsIslandFollowsTheCameraAndItsIsland()
    {
        using var fx = new EngineFixture();
        Camera cam = MainCamera(new Vector3(0, 10, -20));
        cam.Transform.LookAt(Vector3.Zero);
        var island = new GameObject("Island");
        // The counter lives in the island's tree, as a canvas of its own, 3 units above the island.
        var counter = new GameObject("Counter", island.Transform);
        counter.Transform.LocalPosition = new Vector3(0, 3, 0);
        counter.AddComponent<Canvas>(c => c.SortOrder = 2);
        counter.AddComponent<UiRect>(r => r.Size = new Vector2(60, 30));
        // No target is set, so the panel follows its own transform, which the island carries
        // along.
        counter.AddComponent<WorldPanel>();
        counter.AddComponent<Image>();
        fx.Engine.RunFrames(1);

        Vector3 before = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        Assert.Equal(new Vector2(before.X, before.Y), UiBuilder.Commands(fx.Engine)[0].Rect.Center);

        island.Transform.Position = new Vector3(4, 0, 5);
        // Both ends move before the next frame, while the camera keeps the rotation from the
        // earlier LookAt. The counter is then at (4, 0, 5) + (0, 3, 0) = (4, 3, 5).
        cam.Transform.Position = new Vector3(-2, 12, -18);
        fx.Engine.RunFrames(1);
        Vector3 after = cam.WorldToScreenPoint(new Vector3(4, 3, 5));
        Vector2 centre = UiBuilder.Commands(fx.Engine)[0].Rect.Center;
        Assert.Equal(after.X, centre.X, 2);
        Assert.Equal(after.Y, centre.Y, 2);

        // A panel whose target is gone is not drawn.
        var other = new GameObject("Other");
        // From here on the panel depends on the other object. Once that is destroyed, the panel
        // must not go back to its own transform, which was in view a moment ago.
        counter.GetComponent<WorldPanel>()!.Target = other.Transform;
        GameObject.Destroy(other);
        fx.Engine.RunFrames(1);
        Assert.Empty(UiBuilder.Commands(fx.Engine));
    }

    [Fact]
    public void WithoutAMainCameraAPanelIsHidden()
    {
        using var fx = new EngineFixture();
        GameObject canvas = UiBuilder.Canvas();
        GameObject counter = UiBuilder.Element(canvas, "Counter", new Vector2(80, 40));
        // With no target and the element at the origin, the offset alone puts the point 10 units
        // in front of the camera created below.
        counter.AddComponent<WorldPanel>(p => p.WorldOffset = new Vector3(0, 0, 10));
        counter.AddComponent<Image>();

        Assert.Empty(UiBuilder.Commands(fx.Engine));
        // The camera arrives between two builds with no frame in between, so the second build has
        // to find it afresh.
        MainCamera(Vector3.Zero);
        Assert.Single(UiBuilder.Commands(fx.Engine));
    }
}
