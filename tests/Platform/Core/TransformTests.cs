/*
 * Checks how local and world poses relate under a parent that is moved, turned and scaled, and
 * what changing the parent does. Re-parenting must keep the world pose while moving the object in
 * or out of the scene's root list. A parent chain must also stay free of loops.
 */
using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        using var fx = new EngineFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = EngineMath.TurnY(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's +z points along world +x, scaled by 2.
        Vector3 p = child.Transform.Position;
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        child.Transform.Position = new Vector3(10, 4, 3);
        Assert.Equal(new Vector3(10, 4, 3).X, child.Transform.Position.X, 4);
        Assert.Equal(3f, child.Transform.Position.Z, 4);
        // Turning about y leaves heights alone and the parent sits at y = 0, so world height 4
        // divided by scale 2 gives 2.
        Assert.Equal(2f, child.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void SetParentKeepsTheWorldPose()
    {
        using var fx = new EngineFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, 0, 3);
        parent.Transform.Rotation = EngineMath.TurnY(45);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform);
        // Compared within a tolerance because converting through the 45 degree turn rounds.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Transform.Position) < 1e-4f);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, child.Scene.RootObjects);
        child.Transform.SetParent(null);
        Assert.Contains(child, child.Scene.RootObjects);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var fx = new EngineFixture();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Accepting this would make a and b each other's parent, a loop in which no object is the
        // root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
