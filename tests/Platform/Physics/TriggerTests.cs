/*
 * Checks which enter and leave reports a trigger and its visitor receive, and in what order.
 * Recorders on both objects write into one journal, which is compared with the expected lines
 * after the scene has been stepped. The scenario test sets up the movement by name, runs to the
 * moment the ball is inside, may interfere there, then runs on until all is settled. Two more
 * tests cover worlds stepped alternately and a hook that throws.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// The order matters, because the journals are compared as lists: the trigger hears of an event
    /// before the body does.
    /// </summary>
    private static readonly string[] THROUGH =
        { "Zone enter Ball", "Ball enter Zone", "Zone exit Ball", "Ball exit Zone" };
    private static readonly string[] ENTER_ONLY = { "Zone enter Ball", "Ball enter Zone" };

    private readonly PhysicsScene _scene = new();
    /// <summary>
    /// Shared by the recorders on zone and ball, so it keeps the order of reports between the two
    /// objects and not only within one.
    /// </summary>
    private readonly List<string> _journal = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The names double as keys for both switches in the test. A name without a case in the first
    /// switch gets the plain flying ball, so a renamed scenario changes its set-up without any
    /// error. Where the body is reactivated, leaving by deactivation is silent but coming back
    /// counts as a fresh entry: two enter lines, then the four of a full pass.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "a body passes through", THROUGH },
        { "an object without a rigid body passes through", Array.Empty<string>() },
        { "a trigger with a kinematic body sweeps over a static ball", THROUGH },
        { "the trigger collider is disabled", Array.Empty<string>() },
        { "the body is deactivated inside", ENTER_ONLY },
        { "the body is destroyed inside", ENTER_ONLY },
        { "the body is deactivated and reactivated inside a step later", ENTER_ONLY.Concat(THROUGH).ToArray() },
        { "the body is deactivated and reactivated inside in the same frame", ENTER_ONLY.Concat(THROUGH).ToArray() },
        { "a body passes the corner of a turned trigger's bounding box", Array.Empty<string>() },
        { "the body comes to rest inside", ENTER_ONLY },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Enter_and_leave_are_reported_once_each_to_both_objects(string scenario, string[] expected)
    {
        // A 2 × 2 × 2 trigger at the origin; a small ball starts 3 to its left.
        GameObject zone = _scene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<TriggerRecorder>(r => r.Journal = _journal);
        GameObject ball = _scene.Sphere("Ball", new Vector3(-3, 0, 0), 0.25f);
        ball.AddComponent<TriggerRecorder>(r => r.Journal = _journal);
        // At 5 units a second the ball covers the 3 units to the zone's centre in 0.6 s, the
        // moment at which the second switch interferes.
        var through = new Vector3(5, 0, 0);

        switch (scenario)
        {
            case "an object without a rigid body passes through":
                ball.AddComponent<Mover>(m => m.Velocity = through);
                break;
            case "a trigger with a kinematic body sweeps over a static ball":
                // The roles are swapped: the ball waits at the origin without a body and the zone
                // comes from x = 3 at the same speed, so it is centred on the ball after 0.6 s.
                ball.Transform.Position = Vector3.Zero;
                zone.Transform.Position = new Vector3(3, 0, 0);
                zone.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                zone.AddComponent<Mover>(m => m.Velocity = -through);
                break;
            case "the trigger collider is disabled":
                zone.GetComponent<BoxCollider>()!.Enabled = false;
                AddFlyingBody(ball, through);
                break;
            case "a body passes the corner of a turned trigger's bounding box":
                // The zone becomes a diamond in x-z, |x| + |z| <= 1.414; the ball runs along
                // x + z = 2 through (1, 0, 1), inside the zone's bounding box but 0.41 from its faces.
                zone.Transform.Rotation = EngineMath.Euler(new Vector3(0, 45, 0));
                // After 0.6 s the ball is at (1, 0, 1). Its radius of 0.25 is less than the 0.41
                // to the nearest face, so a test of the real shape finds nothing, while one of
                // bounding boxes alone would report an entry.
                ball.Transform.Position = new Vector3(-2, 0, 4);
                AddFlyingBody(ball, new Vector3(5, 0, -5));
                break;
            case "the body comes to rest inside":
                // The floor's top is at y = 0, so the ball of radius 0.25 settles with its centre
                // near 0.25, well within the zone's -1 to 1. Falling asleep there must not count
                // as leaving.
                _scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                ball.Transform.Position = new Vector3(0, 0.6f, 0);
                ball.AddComponent<Rigidbody>();
                break;
            // Shared by the plain pass and by the scenarios that switch off or destroy the ball
            // once it is inside.
            default:
                AddFlyingBody(ball, through);
                break;
        }

        // The ball's centre reaches the zone's centre after 0.6 s.
        _scene.Seconds(0.6f);
        // Only the scenarios that interfere half-way have a case here; the others simply run on.
        switch (scenario)
        {
            case "the body is deactivated inside":
                ball.SetActive(false);
                break;
            case "the body is destroyed inside":
                GameObject.Destroy(ball);
                break;
            case "the body is deactivated and reactivated inside a step later":
                ball.SetActive(false);
                // One step passes while the ball is inactive, so physics runs without it. The next
                // case leaves this step out and must give the same journal.
                _scene.Steps(1);
                ball.SetActive(true);
                break;
            case "the body is deactivated and reactivated inside in the same frame":
                ball.SetActive(false);
                ball.SetActive(true);
                break;
        }
        // Long enough to leave, or for a resting ball to fall asleep well before the end.
        _scene.Seconds(6f);

        Assert.Equal(expected, _journal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(400)]
    public void Two_worlds_stepped_in_turn_each_hear_every_enter_and_leave(int balls)
    {
        // Jitter2's workers are shared by every world, and each thread keeps its own records:
        // many balls spread a step over the workers, one keeps it on this thread.
        using var other = new PhysicsScene();
        var journals = new[] { new List<string>(), new List<string>() };
        PhysicsScene[] scenes = { _scene, other };
        for (int s = 0; s < 2; s++)
        {
            // The zone is 40 wide in y and z so that the whole grid of balls flies through it.
            GameObject zone = scenes[s].Box("Zone", Vector3.Zero, new Vector3(4, 40, 40), trigger: true);
            // The lambda reads s when it runs, and the loop has a single s, so this relies on
            // AddComponent calling it before the loop moves on.
            zone.AddComponent<TriggerRecorder>(r => r.Journal = journals[s]);
            for (int i = 0; i < balls; i++)
            {
                // Twenty balls to a row, 1.5 apart, so that spheres of radius 0.25 never touch.
                // Ball 399 is in row 19, column 19, at y = z = 14.5, still inside the zone's 20.
                GameObject ball = scenes[s].Sphere("Ball", new Vector3(-3, (i / 20) * 1.5f - 14f, (i % 20) * 1.5f - 14f), 0.25f);
                // Different speeds make the two worlds report at different moments, so records
                // kept for the wrong world would upset the counts.
                AddFlyingBody(ball, new Vector3(s == 0 ? 5 : 4, 0, 0));
            }
        }
        for (int i = 0; i < 200; i++)
        {
            // Single steps alternate, so each world's step runs on threads the other has just
            // used.
            _scene.Steps(1);
            other.Steps(1);
        }
        foreach (List<string> journal in journals)
        {
            // With many balls the order of reports is left open; only the zone's totals are
            // compared.
            Assert.Equal(balls, journal.Count(e => e == "Zone enter Ball"));
            Assert.Equal(balls, journal.Count(e => e == "Zone exit Ball"));
        }
    }

    private static void AddFlyingBody(GameObject ball, Vector3 velocity) =>
        ball.AddComponent<Rigidbody>(r =>
        {
            // Without gravity the velocity stays as given, so the positions in the scenarios can
            // be worked out by hand.
            r.UseGravity = false;
            r.Velocity = velocity;
        });

    [Fact]
    public void A_trigger_hook_that_throws_is_logged_and_the_other_object_still_hears()
    {
        GameObject zone = _scene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<Thrower>();
        // The ball starts at the zone's centre, so the entry comes within the first steps without
        // any movement.
        GameObject ball = _scene.Sphere("Ball", Vector3.Zero, 0.25f);
        ball.AddComponent<TriggerRecorder>(r => r.Journal = _journal);
        ball.AddComponent<Rigidbody>(r => r.UseGravity = false);

        _scene.Steps(2);

        Assert.Equal(new[] { "Ball enter Zone" }, _journal);
        // Only the start of the entry is compared: exception type, message and object name. What
        // follows the bracket is left open.
        Assert.Contains(_scene.Engine.Log.Memory.Entries, e => e.Text.StartsWith("InvalidOperationException: zone hook failed in Zone ("));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("zone hook failed");
    }
}
