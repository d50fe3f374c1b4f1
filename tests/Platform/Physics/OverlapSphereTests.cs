/*
 * Checks that OverlapSphere tests real shapes rather than bounding boxes, and that it respects
 * triggers, layer masks and inactive objects. The constructor lays out the same small scene for
 * each case, and the test takes one step before it queries, so that the colliders are in the
 * world.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public sealed class OverlapSphereTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public OverlapSphereTests()
    {
        // A 2 × 2 × 2 box turned 45 degrees about y: a diamond in x-z reaching 1.414 along the axes,
        // whose bounding box has empty corners around (±1.3, ±1.3).
        _scene.Box("Diamond", Vector3.Zero, new Vector3(2, 2, 2)).Transform.Rotation = EngineMath.Euler(new Vector3(0, 45, 0));
        // A trigger and a solid sphere on another layer, side by side.
        _scene.Sphere("Zone", new Vector3(0, 0, 10), 1f, trigger: true);
        _scene.Sphere("Rock", new Vector3(0, 0, 12), 1f, layer: "Island");
        // Lies at the centre of the probes at z = 11, so it would appear in their results if
        // inactive objects were not left out.
        _scene.Sphere("Hidden", new Vector3(0, 0, 11), 0.2f).SetActive(false);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The diamond's corner is at x = 1.414, which is 0.586 from a probe at x = 2: a radius of 0.55
    /// misses and 0.65 touches.
    /// </summary>
    [Theory]
    [InlineData("inside the bounding box but clear of the turned box", 1.3f, 0, 1.3f, 0.3f, "", true, "")]
    [InlineData("overlapping the turned box", 1.3f, 0, 0, 0.3f, "", true, "Diamond")]
    [InlineData("just short of the diamond's corner", 2f, 0, 0, 0.55f, "", true, "")]
    [InlineData("just reaching the diamond's corner", 2f, 0, 0, 0.65f, "", true, "Diamond")]
    [InlineData("trigger and solid, in the order they joined", 0, 0, 11, 0.5f, "", true, "Zone,Rock")]
    [InlineData("triggers left out", 0, 0, 11, 0.5f, "", false, "Rock")]
    [InlineData("mask", 0, 0, 11, 0.5f, "Default", true, "Zone")]
    public void OverlapSphere_finds_the_colliders_whose_shapes_touch_the_sphere(string _, float x, float y, float z, float radius,
        string layer, bool triggers, string expected)
    {
        _scene.Steps(1);
        // The list starts with a stale null entry. The query must clear it, or reading the names
        // below would throw.
        var results = new List<Collider> { null! };
        int mask = layer == "" ? Layers.AllMask : Layers.GetMask(layer);

        int count = _scene.Physics.OverlapSphere(new Vector3(x, y, z), radius, mask, results, triggers);

        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name)));
        Assert.Equal(results.Count, count);
    }
}
