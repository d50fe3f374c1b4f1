/*
 * Checks how rigid bodies move, rest, sleep and answer to forces, by building a few objects in a
 * fresh scene, running the engine for a set time and reading the result. Settings are mostly given
 * in the AddComponent callback. Steps is used where the expected number depends on a single
 * physics step, and Seconds where a body needs time to fall, settle or travel. Expected values are
 * worked out by hand from the masses, sizes and times in each test, with a tolerance for what the
 * solver adds.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A 20 × 1 × 20 floor whose top is at y = 0.</summary>
    private GameObject Floor() => _scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>
    /// The rest height is that of the centre above the floor's top at y = 0: a radius of 0.5, half
    /// of a unit box, or half of a capsule 2 high.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    public void A_body_under_gravity_comes_to_rest_on_a_box(string shape, float restHeight)
    {
        Floor();
        GameObject body = shape switch
        {
            "sphere" => _scene.Sphere("Body", new Vector3(1, 3, 2), 0.5f),
            "box" => _scene.Box("Body", new Vector3(1, 3, 2), Vector3.One),
            _ => _scene.Capsule("Body", new Vector3(1, 3, 2), 0.5f, 2f),
        };
        // The capsule stands on a round end and could topple, which would bring its centre down to
        // 0.5. Freezing its rotation keeps the expected height at 1.
        Rigidbody rb = body.AddComponent<Rigidbody>(r => r.FreezeRotation = shape == "capsule");

        _scene.Seconds(3f);

        Vector3 p = body.Transform.Position;
        Assert.InRange(p.Y, restHeight - 0.05f, restHeight + 0.05f);
        // The body is dropped straight down from x = 1, so contact with the floor must not push it
        // sideways.
        Assert.InRange(p.X, 0.95f, 1.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving at " + rb.Velocity);
    }

    /// <summary>
    /// The row without freezing is a control: it shows that the same push does tip a free capsule,
    /// so the frozen row proves something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capsule_with_frozen_rotation_stays_upright_when_it_slides(bool freeze)
    {
        Floor();
        GameObject soldier = _scene.Capsule("Soldier", new Vector3(0, 1, 0), 0.5f, 2f);
        soldier.AddComponent<Rigidbody>(r => r.FreezeRotation = freeze);
        // The capsule starts just touching the floor; this lets the contact settle before the
        // push.
        _scene.Seconds(0.5f);

        soldier.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        soldier.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(0, 0, 3);
        _scene.Seconds(2f);

        // The dot product is the cosine of the tilt: 0.9999 allows about 0.8 degrees, and 0.99 is
        // about 8 degrees.
        float upright = Vector3.Dot(soldier.Transform.Up, Vector3.UnitY);
        if (freeze) Assert.True(upright > 0.9999f, "tilted to " + soldier.Transform.Up);
        else Assert.True(upright < 0.99f, "the control capsule should have tipped, up " + soldier.Transform.Up);
    }

    [Fact]
    public void A_continuous_body_does_not_pass_through_a_thin_floor()
    {
        _scene.Box("Plate", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        GameObject bullet = _scene.Sphere("Bullet", new Vector3(0, 4.1f, 0), 0.1f);
        bullet.AddComponent<Rigidbody>(r =>
        {
            r.CollisionDetection = CollisionDetectionMode.Continuous;
            // At 400 units a second one step of 0.02 covers 8 units. Checked only at the ends of
            // steps, the sphere would go from 4.1 to -3.9 and never touch a plate 0.1 thick.
            r.Velocity = new Vector3(0, -400, 0);
        });

        _scene.Seconds(1f);

        Assert.True(bullet.Transform.Position.Y > -0.05f, "fell through to " + bullet.Transform.Position);
    }

    /// <summary>
    /// With mass 2 and a step of 0.02, a push of 10 gives 10 / 2 * 0.02 = 0.1 as a force, 10 * 0.02
    /// = 0.2 as an acceleration, 10 / 2 = 5 as an impulse and 10 as a velocity change. A kinematic
    /// body takes none of it.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, false, 0.1f)]
    [InlineData(ForceMode.Acceleration, false, 0.2f)]
    [InlineData(ForceMode.Impulse, false, 5f)]
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    [InlineData(ForceMode.Impulse, true, 0f)]
    public void AddForce_changes_the_velocity_in_the_next_step_by_its_mode(ForceMode mode, bool kinematic, float expectedSpeed)
    {
        GameObject crate = _scene.Box("Crate", Vector3.Zero, Vector3.One);
        Rigidbody rb = crate.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 2f;
            r.UseGravity = false;
            r.IsKinematic = kinematic;
        });
        _scene.Steps(1);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Exactly one step: a second one would show whether the push is repeated, but would also
        // blur the numbers above.
        _scene.Steps(1);

        // The tolerance is one percent of the expected speed, plus a small fixed part so that the
        // row expecting 0 has some room too.
        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 0.01f + 1e-4f);
        Assert.Equal(0f, rb.Velocity.Y, 1e-4f);
    }

    /// <summary>
    /// The strength falls off in a straight line with the distance of the body's centre: 100 * (1 -
    /// 3 / 5) = 40, and 80 at distance 1. The upward modifier changes only the direction, as if the
    /// blast came from 3 lower: from (0, -3, 0) to (3, 0, 0) is 45 degrees, so 40 splits into 28.28
    /// across and 28.28 up. A radius of 0 turns the falloff off.
    /// </summary>
    [Theory]
    [InlineData("pushed away, weaker with distance", 3, 0, 0, 5, 0, 40, 0, 0)]
    [InlineData("closer is stronger", 1, 0, 0, 5, 0, 80, 0, 0)]
    [InlineData("any direction", 0, 0, -4, 5, 0, 0, 0, -20)]
    [InlineData("outside the radius untouched", 6, 0, 0, 5, 0, 0, 0, 0)]
    [InlineData("upward modifier lifts", 3, 0, 0, 5, 3, 28.2843f, 28.2843f, 0)]
    [InlineData("no radius reaches everything at full strength", 10, 0, 0, 0, 0, 100, 0, 0)]
    public void An_explosion_pushes_bodies_away_from_its_centre(string _, float x, float y, float z, float radius, float upwards,
        float vx, float vy, float vz)
    {
        GameObject stone = _scene.Sphere("Stone", new Vector3(x, y, z), 0.25f);
        Rigidbody rb = stone.AddComponent<Rigidbody>(r => r.UseGravity = false);
        _scene.Steps(1);

        rb.AddExplosionForce(100f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        _scene.Steps(1);

        var expected = new Vector3(vx, vy, vz);
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 0.01f * expected.Length() + 1e-4f,
            "expected " + expected + ", got " + rb.Velocity);
    }

    [Theory]
    [InlineData("a castle piece released from kinematic", true)]
    [InlineData("a body asleep on the floor", false)]
    public void An_explosion_throws_resting_bodies(string _, bool kinematicFirst)
    {
        Floor();
        GameObject piece = _scene.Box("Piece", new Vector3(2, 0.5f, 0), Vector3.One);
        Rigidbody rb = piece.AddComponent<Rigidbody>(r => r.IsKinematic = kinematicFirst);
        _scene.Seconds(4f);
        // Only the dynamic row must be asleep here; the kinematic one is at rest because nothing
        // moves it.
        Assert.True(kinematicFirst || rb.IsSleeping, "the body should have fallen asleep");

        // This frees the kinematic piece before the blast, as a kinematic body would ignore it. In
        // the other row the value is already false, so the blast itself has to wake the body.
        rb.IsKinematic = false;
        // The box is 2 from the centre, so its speed is 10 * (1 - 2 / 5) = 6. The upward modifier
        // of 1 tilts that to about 5.4 across and 2.7 up, which in 0.2 seconds carries it well
        // past both limits below.
        rb.AddExplosionForce(10f, new Vector3(0, 0.5f, 0), 5f, 1f, ForceMode.VelocityChange);
        _scene.Seconds(0.2f);

        Assert.True(piece.Transform.Position.X > 2.5f, "not thrown: " + piece.Transform.Position);
        Assert.True(piece.Transform.Position.Y > 0.6f, "not lifted: " + piece.Transform.Position);
    }

    /// <summary>Gives its body a velocity once, from the side-by-side updates, and notes what the body says then.</summary>
    private sealed class SideBySidePush : Behaviour
    {
        public Vector3 Push { get; set; }
        public bool Done { get; private set; }
        public Vector3 ReadBack { get; private set; }
        public bool SleepingThen { get; private set; }

        /// <summary>
        /// Opts into the updates that may run on several threads at once, so Update touches only
        /// its own body and its own properties.
        /// </summary>
        protected internal override bool UpdatesInParallel => true;

        protected internal override void Update()
        {
            if (Done) return;
            Rigidbody rb = GetComponent<Rigidbody>()!;
            // The push has to meet a sleeping body, so the update keeps waiting, frame after
            // frame, until the body has settled.
            if (!rb.IsSleeping) return;
            rb.Velocity = Push;
            // Both values are noted inside the same update, before a step can run; read later by
            // the test, they would describe a body already woken.
            ReadBack = rb.Velocity;
            SleepingThen = rb.IsSleeping;
            Done = true;
        }
    }

    /// <summary>
    /// A sleeping body given a velocity by a side-by-side update wakes at the next step rather than
    /// at once (threads would wake bodies in the order they happen to come): meanwhile it reads
    /// back the velocity given and no longer counts as sleeping, and the step moves it.
    /// </summary>
    [Fact]
    public void A_sleeping_body_pushed_from_a_side_by_side_update_wakes_at_the_next_step()
    {
        Floor();
        GameObject crate = _scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Rigidbody rb = crate.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        SideBySidePush push = crate.AddComponent<SideBySidePush>(p => p.Push = new Vector3(3, 0, 0));
        // Runs up to 400 steps, which is 8 seconds, and stops after the frame in which the push
        // was made.
        for (int i = 0; i < 400 && !push.Done; i++) _scene.Steps(1);

        Assert.True(push.Done, "the crate never fell asleep");
        Assert.Equal(new Vector3(3, 0, 0), push.ReadBack);
        Assert.False(push.SleepingThen);
        // No friction may have acted yet, so the value must still be exact; movement is measured
        // only over the frames that follow.
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        float x = crate.Transform.Position.X;
        _scene.Seconds(0.2f);
        // Without friction 0.2 seconds at speed 3 would cover 0.6; the limit of 0.2 leaves room
        // for the floor slowing the crate.
        Assert.True(crate.Transform.Position.X > x + 0.2f, "not moved: " + x + " -> " + crate.Transform.Position.X);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Gravity_moves_only_dynamic_bodies_that_use_it(bool useGravity, bool kinematic, bool falls)
    {
        GameObject crate = _scene.Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        crate.AddComponent<Rigidbody>(r =>
        {
            r.UseGravity = useGravity;
            r.IsKinematic = kinematic;
        });

        _scene.Seconds(1f);

        // Free fall for one second covers about 4.9.
        float drop = 10f - crate.Transform.Position.Y;
        if (falls) Assert.InRange(drop, 4.5f, 5.2f);
        else Assert.Equal(0f, drop, 1e-5f);
    }

    [Fact]
    public void A_body_in_flight_keeps_its_speed()
    {
        GameObject stone = _scene.Sphere("Stone", Vector3.Zero, 0.25f);
        Rigidbody rb = stone.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(10, 0, 0); });

        _scene.Seconds(2f);

        // With no gravity and no contacts nothing may slow the stone, so 2 seconds at speed 10 end
        // at x = 20. Any damping by default would show here.
        Assert.Equal(10f, rb.Velocity.X, 0.01f);
        Assert.Equal(20f, stone.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_lifts_what_rests_on_it()
    {
        GameObject lift = _scene.Box("Lift", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        lift.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        lift.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 1, 0));
        GameObject crate = _scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();

        _scene.Seconds(2f);

        // The lift rises from -0.5 by 1 unit a second for 2 seconds, to 1.5. Its top is then at 2,
        // so the unit crate on it has its centre near 2.5.
        Assert.Equal(1.5f, lift.Transform.Position.Y, 0.03f);
        Assert.InRange(crate.Transform.Position.Y, 2.4f, 2.6f);
    }

    [Theory]
    [InlineData("long box", 0f, -2f)]
    [InlineData("capsule off its axis", 1f, null)]
    [InlineData("capsule on its axis", 0f, -0.3f)]
    public void A_body_the_game_turns_about_y_is_met_where_its_turned_shape_is(string shape, float rayX, float? hitZ)
    {
        // A quarter turn carries +x to -z: a box long in x becomes long in z, and a capsule centred
        // at local (1, 0, 0) moves to (0, 0, -1), away from a ray along z at x = 1. A capsule on
        // the y axis looks the same after the turn.
        var go = new GameObject(_scene.Engine, "Body");
        if (shape == "long box") go.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 1));
        else go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2f; c.Center = new Vector3(shape == "capsule on its axis" ? 0 : 1, 0, 0); });
        go.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.FreezeRotation = true; });
        // The body enters the world unturned, so the rotation set below has to reach a body that
        // already exists.
        _scene.Steps(1);

        go.Transform.Rotation = EngineMath.TurnY(90f);
        _scene.Steps(1);

        bool hit = _scene.Physics.Raycast(new Vector3(rayX, 0, -10), Vector3.UnitZ, out RaycastHit info);
        // A null hitZ means the ray must miss. Otherwise the ray meets the near side: half the
        // box's length of 4 gives z = -2, and the capsule's radius gives z = -0.3.
        Assert.Equal(hitZ is not null, hit);
        if (hitZ is not null) Assert.Equal(hitZ.Value, info.Point.Z, 3);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The step must also leave the turn in place despite the frozen rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(EngineMath.TurnY(90f), go.Transform.Rotation)) > 0.99999f, "turned to " + go.Transform.Rotation);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_behind_as_a_static_one()
    {
        GameObject crate = _scene.Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        Rigidbody rb = crate.AddComponent<Rigidbody>();
        _scene.Seconds(0.5f);
        Component.Destroy(rb);
        // The removal is given a step before the position is read, so a later difference can only
        // come from the crate still moving.
        _scene.Steps(1);
        Vector3 stopped = crate.Transform.Position;
        Assert.True(stopped.Y < 9.5f, "the crate should have fallen a little first");

        GameObject ball = _scene.Sphere("Ball", stopped + new Vector3(0, 3, 0), 0.5f);
        ball.AddComponent<Rigidbody>();
        _scene.Seconds(2f);

        Assert.False(rb.IsAlive);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Compared exactly: a static collider must not give way at all when the ball lands on it.
        Assert.Equal(stopped, crate.Transform.Position);
        // The ball's radius and the crate's half height, 0.5 each, put the ball's centre 1 above
        // the crate's.
        Assert.InRange(ball.Transform.Position.Y, stopped.Y + 0.95f, stopped.Y + 1.05f);
        Assert.True(_scene.Physics.Raycast(stopped + new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(crate, hit.Collider.GameObject);
        // The crate's static collider still counts as a body, together with the ball.
        Assert.Equal(2, _scene.Physics.BodyCount);
    }

    [Theory]
    [InlineData("Mass", "'Crate': Mass must be positive")]
    [InlineData("Velocity", "'Crate': Velocity must be finite")]
    public void Bad_values_are_refused_with_the_object_and_the_field(string field, string message)
    {
        Rigidbody rb = _scene.Box("Crate", Vector3.Zero, Vector3.One).AddComponent<Rigidbody>();

        // The setter itself must throw, so the error appears at the bad assignment and not in some
        // later step. No step is run here.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (field == "Mass") rb.Mass = 0f;
            else rb.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        });

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Components_outlive_a_disposed_engine_without_touching_its_world()
    {
        GameObject crate = _scene.Box("Crate", Vector3.Zero, Vector3.One);
        Rigidbody rb = crate.AddComponent<Rigidbody>(r => r.UseGravity = false);
        rb.Velocity = new Vector3(1, 2, 3);
        _scene.Steps(1);
        Vector3 last = rb.Velocity;

        _scene.Engine.Dispose();
        // With the world gone, the body must answer from its own last known velocity.
        Assert.Equal(last, rb.Velocity);
        BoxCollider box = crate.GetComponent<BoxCollider>()!;
        // From here on each call would normally reach into the world; after disposal they must all
        // go through without throwing.
        box.Size = new Vector3(2, 2, 2);
        box.Enabled = false;
        rb.IsKinematic = true;
        rb.AddForce(Vector3.One);
        crate.SetActive(false);

        // Becoming kinematic clears the velocity, and the force added afterwards must not bring it
        // back.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.False(_scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
    }
}
