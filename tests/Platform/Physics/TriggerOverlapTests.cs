/*
 * Places one trigger box and one soldier-like shape at thousands of random positions and checks
 * that the direct overlap test and Jitter2's give the same answer. A theory row picks the shape
 * through words in its description and fixes the random seed, so a failure can be repeated. The
 * scene is built once per row; the loop then moves both objects, syncs physics and compares.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

/// <summary>
/// Trigger reports rest on an overlap test run for every pair each step; for an island's volume and
/// a soldier it is worked out directly. It must agree with Jitter2's general test.
/// </summary>
public sealed class TriggerOverlapTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("upright capsule on a rigid body, centred above its feet", 21)]
    [InlineData("sphere on a rigid body, centred off its origin", 22)]
    [InlineData("static upright capsule", 23)]
    [InlineData("capsule tipped over, left to the general test", 24)]
    public void The_direct_test_agrees_with_Jitter2_on_random_placements(string kind, int seed)
    {
        var random = new Random(seed);
        GameObject volume = _scene.Box("Volume", Vector3.Zero, new Vector3(6, 4, 3), trigger: true);
        var body = new GameObject(_scene.Engine, "Soldier");
        // Any kind not starting with "sphere" gets the capsule, the tipped one included. Its
        // centre at 0.9 is half the height of 1.8, so the object's position is at its feet.
        Collider shape = kind.StartsWith("sphere")
            ? body.AddComponent<SphereCollider>(c => { c.Radius = 0.6f; c.Center = new Vector3(0.3f, 0.5f, -0.2f); })
            : body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        if (!kind.StartsWith("static")) body.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        Collider box = volume.GetComponent<BoxCollider>()!;

        int inside = 0, outside = 0;
        for (int i = 0; i < 3000; i++)
        {
            volume.Transform.Rotation = EngineMath.TurnY(Range(random, 0, 360));
            body.Transform.Position = new Vector3(Range(random, -5, 5), Range(random, -4, 3), Range(random, -4, 4));
            body.Transform.Rotation = kind.Contains("tipped") ? EngineMath.Euler(Range(random, 10, 80), Range(random, 0, 360), 0) : EngineMath.TurnY(Range(random, 0, 360));
            // The comparison runs with no step in between, so the new transforms must be handed to
            // physics here first.
            _scene.Physics.SyncTransforms();

            (bool filter, bool jitter) = _scene.Physics.CompareOverlap(box, shape);
            Assert.True(filter == jitter, "placement " + i + " at " + body.Transform.Position + ": direct " + filter + ", Jitter2 " + jitter);
            if (jitter) inside++;
            else outside++;
        }
        // Both answers must have come up often, or the placements tested nothing.
        Assert.True(inside > 300 && outside > 300, inside + " overlapping, " + outside + " apart");
    }

    /// <summary>
    /// Scales a fraction from 0 up to 1 onto the range: for -5 to 5, a draw of 0.25 gives -2.5.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
