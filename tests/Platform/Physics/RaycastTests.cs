/*
 * Checks what a ray cast reports against a small fixed layout of colliders. The constructor sets
 * the shapes out in lanes at different x, and each theory row picks its lane by the ray's origin,
 * so the lanes do not disturb each other. xUnit makes a new instance for each row and disposes it
 * afterwards, so each row has its own engine. A row runs one step, casts, and then compares the
 * name, distance, point, normal and transform of the hit.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public RaycastTests()
    {
        // Lane x = 0: a trigger in front of two boxes on different layers.
        _scene.Box("Gate", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        // A unit box centred at z = 5 has its near face at 4.5; the max distances 4.4 and 4.6 lie
        // on either side of that.
        _scene.Box("Near", new Vector3(0, 0, 5), Vector3.One);
        _scene.Box("Far", new Vector3(0, 0, 10), Vector3.One, layer: "Island");
        // Lane x = 3: a disabled collider and an inactive object in front of a box.
        _scene.Box("Disabled", new Vector3(3, 0, 2), Vector3.One).GetComponent<BoxCollider>()!.Enabled = false;
        _scene.Box("Inactive", new Vector3(3, 0, 4), Vector3.One).SetActive(false);
        _scene.Box("Back", new Vector3(3, 0, 6), Vector3.One);
        // Lane x = 10: a unit box under a parent scaled by 2, so its faces are 1 from its centre.
        var parent = new GameObject(_scene.Engine, "Scaler");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The position is set in world space after parenting, so the box stays at x = 10. Its half
        // size is 0.5 * 2 = 1, and a ray from z = -10 meets it after 9.
        _scene.Box("Scaled", new Vector3(10, 0, 0), Vector3.One, parent: parent.Transform);
        // Lane x = -10: a sphere; x = 20: an upright capsule 4 high.
        _scene.Sphere("Ball", new Vector3(-10, 0, 0), 1f);
        _scene.Capsule("Pillar", new Vector3(20, 0, 0), 0.5f, 4f);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("nearest of two, trigger passed through", 0, 0, 0, 0, 0, 1, float.PositiveInfinity, "", "Near", 4.5f)]
    [InlineData("mask leaves out the nearer layer", 0, 0, 0, 0, 0, 1, float.PositiveInfinity, "Island", "Far", 9.5f)]
    [InlineData("mask with no layer hit", 0, 0, 0, 0, 0, 1, float.PositiveInfinity, "Castle", null, 0f)]
    [InlineData("max distance short of the box", 0, 0, 0, 0, 0, 1, 4.4f, "", null, 0f)]
    [InlineData("max distance just past the face", 0, 0, 0, 0, 0, 1, 4.6f, "", "Near", 4.5f)]
    [InlineData("direction need not be unit length", 0, 0, 0, 0, 0, 7, float.PositiveInfinity, "", "Near", 4.5f)]
    [InlineData("start inside a box: the next box is hit", 0, 0, 5, 0, 0, 1, float.PositiveInfinity, "", "Far", 4.5f)]
    [InlineData("nothing behind the start", 0, 0, 0, 0, 0, -1, float.PositiveInfinity, "", null, 0f)]
    [InlineData("disabled collider and inactive object passed through", 3, 0, 0, 0, 0, 1, float.PositiveInfinity, "", "Back", 5.5f)]
    [InlineData("box follows the lossy scale", 10, 0, -10, 0, 0, 1, float.PositiveInfinity, "", "Scaled", 9f)]
    [InlineData("sphere", -10, 0, -10, 0, 0, 1, float.PositiveInfinity, "", "Ball", 9f)]
    [InlineData("capsule along y, caps included in its height", 20, 10, 0, 0, -1, 0, float.PositiveInfinity, "", "Pillar", 8f)]
    public void Raycast_reports_the_nearest_solid_collider_on_the_mask(string _, float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, string layer, string? expected, float distance)
    {
        // Transform changes reach the physics world at a step, so one runs before the cast.
        _scene.Steps(1);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);
        int mask = layer == "" ? Layers.AllMask : Layers.GetMask(layer);

        bool hit = _scene.Physics.Raycast(origin, direction, out RaycastHit info, maxDistance, mask);

        // A miss becomes null, so one comparison catches a wrong collider, an unexpected hit and
        // an unexpected miss.
        Assert.Equal(expected, hit ? info.Collider.Name : null);
        if (!hit) return;
        // Distances are in world units, not multiples of the direction: (0, 0, 7) must still give
        // 4.5.
        Vector3 unit = Vector3.Normalize(direction);
        Assert.Equal(distance, info.Distance, 3);
        Assert.True(Vector3.Distance(origin + unit * distance, info.Point) < 1e-3f, "point " + info.Point);
        // The rays that hit meet their shape head on, so the normal points straight back along the
        // ray.
        Assert.True(Vector3.Dot(info.Normal, -unit) > 0.999f, "normal " + info.Normal);
        Assert.Same(info.Collider.Transform, info.Transform);
    }

    [Fact]
    public void Raycast_refuses_a_non_finite_ray_with_a_message()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            _scene.Physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), out _));
        Assert.Contains("Raycast direction must be finite", e.Message);
    }
}
