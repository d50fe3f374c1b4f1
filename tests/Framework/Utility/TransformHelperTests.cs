/*
 * Checks DestroyChildren on a parent with no, one or several children, and on a null transform.
 * The hierarchy is built in the fixture's engine, and one frame runs before the results are read.
 */
using Varnhold.Platform.Core;
using Zorvane.Core.Utility;

namespace Varnhold.Tests.Utility;

public sealed class TransformHelperTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Destroys_every_direct_child_with_its_own_children_and_keeps_the_parent(int count)
    {
        var parent = new GameObject("parent");
        var children = new List<GameObject>();
        for (int i = 0; i < count; i++) children.Add(new GameObject("child " + i, parent.Transform));
        // Only the first child gets a child of its own, which shows that destruction reaches
        // deeper levels; with a count of 0 there is nothing to hang it on.
        GameObject? grandchild = count > 0 ? new GameObject("grandchild", children[0].Transform) : null;

        parent.Transform.DestroyChildren();
        _fx.Frames(1);

        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsAlive));
        if (grandchild is not null) Assert.False(grandchild.IsAlive);
    }

    [Fact]
    public void A_missing_transform_is_refused_as_this()
    {
        Transform missing = null!;
        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.DestroyChildren()).ParamName);
    }
}
