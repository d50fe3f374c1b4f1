/*
 * Checks that the physics world follows what the game does to colliders: moving, resizing,
 * reparenting, switching off, cloning and destroying them. Most tests build objects in a
 * PhysicsScene, run a step so that the world takes them in, make a change, step again and then
 * cast a ray along z. The name and depth of the hit show where the collider now is. A change
 * reaches the queries by a step or by SyncTransforms, so leaving out either makes a ray test look
 * at the old world. Refused sizes and Bounds are checked without stepping.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own scene
    /// and Dispose ends it.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Casts from z = -20 towards positive z at height 0 and reports the first surface met, or null
    /// on a miss. A unit box centred at z = 5 gives "Stone at 4.5", its near face; rounding to two
    /// places hides solver and float noise.
    /// </summary>
    private string? HitAlongZ(float x)
    {
        bool hit = _scene.Physics.Raycast(new Vector3(x, 0, -20), Vector3.UnitZ, out RaycastHit info);
        return hit ? info.Collider.Name + " at " + MathF.Round(info.Point.Z, 2) : null;
    }

    [Theory]
    [InlineData("moved itself", "Stone at 9.5")]
    [InlineData("moved by its parent", "Stone at 9.5")]
    [InlineData("turned by its parent", "Stone at 4.5")]
    [InlineData("scaled up", "Stone at 3")]
    [InlineData("resized", "Stone at 2.5")]
    [InlineData("moved by its grandparent", "Stone at 9.5")]
    [InlineData("scaled by its grandparent", "Stone at 9")]
    [InlineData("its parent put under a moved object", "Stone at 9.5")]
    [InlineData("its parent taken from under a moved grandparent", "Stone at 4.5")]
    public void A_static_collider_changed_by_the_game_is_hit_at_its_new_place(string change, string expected)
    {
        // The stone hangs two levels down, so that changes anywhere up the chain reach it.
        var top = new GameObject(_scene.Engine, "Base");
        var pivot = new GameObject(_scene.Engine, "Pivot", top.Transform);
        GameObject stone = _scene.Box("Stone", new Vector3(0, 0, 5), Vector3.One, parent: pivot.Transform);
        // This first step and hit prove that the collider was in the world at its old place, so
        // the later result can only come from the change.
        _scene.Steps(1);
        Assert.Equal("Stone at 4.5", HitAlongZ(0));

        switch (change)
        {
            // The unit box now has its centre at 10, so its near face is at 9.5.
            case "moved itself": stone.Transform.Position = new Vector3(0, 0, 10); break;
            // The stone keeps its local z of 5 under a pivot at 5, which again puts its centre at
            // 10.
            case "moved by its parent": pivot.Transform.Position = new Vector3(0, 0, 5); break;
            // A quarter turn about y carries (0, 0, 5) to (5, 0, 0); the ray at x = 0 then meets
            // nothing, the one at x = 5 meets the stone's face at z = -0.5.
            case "turned by its parent": pivot.Transform.Rotation = EngineMath.Euler(new Vector3(0, 90, 0)); break;
            // Half of the scaled edge is 2, so the near face comes forward to 5 - 2 = 3.
            case "scaled up": stone.Transform.LocalScale = new Vector3(4, 4, 4); break;
            // The size changes with the transform untouched, so watching transforms alone would
            // miss it: 5 - 2.5 = 2.5.
            case "resized": stone.GetComponent<BoxCollider>()!.Size = new Vector3(5, 5, 5); break;
            case "moved by its grandparent": top.Transform.Position = new Vector3(0, 0, 5); break;
            // Twice as far and twice as big: centre at z = 10, near face at 9.
            case "scaled by its grandparent": top.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "its parent put under a moved object":
                var mover = new GameObject(_scene.Engine, "Mover");
                mover.Transform.Position = new Vector3(0, 0, 5);
                // With worldPositionStays false the pivot keeps its local position and is carried
                // along by the mover. With true nothing would move, and the case would test
                // nothing.
                pivot.Transform.SetParent(mover.Transform, worldPositionStays: false);
                break;
            case "its parent taken from under a moved grandparent":
                // Moved with the grandparent for one step, then back where it began once taken out.
                top.Transform.Position = new Vector3(0, 0, 5);
                _scene.Steps(1);
                Assert.Equal("Stone at 9.5", HitAlongZ(0));
                // Keeping the local position drops the 5 that came from the grandparent, so the
                // stone returns to z = 5.
                pivot.Transform.SetParent(null, worldPositionStays: false);
                break;
        }
        _scene.Steps(1);

        // The turn takes two rays, one to show that the old place is empty and one to find the new
        // place, so it can't use the single check below.
        if (change == "turned by its parent")
        {
            Assert.Null(HitAlongZ(0));
            Assert.Equal("Stone at -0.5", HitAlongZ(5));
            return;
        }
        Assert.Equal(expected, HitAlongZ(0));
    }

    [Theory]
    [InlineData("static box with a centre, scaled", false, 1.5f, "Piece at -3")]
    [InlineData("rigid capsule with a centre, scaled", true, 1.5f, "Piece at -1.05")]
    [InlineData("rigid capsule whose centre moves onto the origin", true, 0f, "Piece at -0.35")]
    [InlineData("rigid capsule whose centre leaves the origin", true, 3f, "Piece at -0.35")]
    public void A_collider_grown_or_moved_on_its_object_is_hit_where_it_now_is(string change, bool rigid, float rayY, string expected)
    {
        // Each piece starts small or centred elsewhere; after the change a ray along z at the given
        // height meets its new surface (or, for the moved centre, its old one no longer).
        var piece = new GameObject(_scene.Engine, "Piece");
        // The wording of the case picks the set-up: "static" gives a box, anything else a capsule,
        // and "leaves" starts the capsule centred on the origin. Renaming a case can therefore
        // change what it tests.
        if (change.StartsWith("static"))
            piece.AddComponent<BoxCollider>(b => { b.Size = Vector3.One; b.Center = new Vector3(0, 0.5f, 0); });
        else
            piece.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.35f;
                c.Height = 1.8f;
                c.Center = change.Contains("leaves") ? Vector3.Zero : new Vector3(0, 0.9f, 0);
            });
        // Kinematic and without gravity, so the steps don't move the piece and only the change
        // under test counts.
        if (rigid) piece.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        _scene.Steps(1);

        switch (change)
        {
            // The centre scales too: the box then spans y from 0 to 3 and z from -3 to 3. The ray
            // at 1.5 passed above the unscaled box, whose top was at 1.
            case "static box with a centre, scaled": piece.Transform.LocalScale = new Vector3(6, 3, 6); break;
            // The radius becomes 0.35 * 3 = 1.05 and the centre rises to 2.7, so the ray at 1.5
            // meets the straight side of the capsule.
            case "rigid capsule with a centre, scaled": piece.Transform.LocalScale = new Vector3(3, 3, 3); break;
            // Centred on the origin, the capsule meets the ray at height 0 with its full radius,
            // at z = -0.35; before, only its bottom tip reached that height.
            case "rigid capsule whose centre moves onto the origin": piece.GetComponent<CapsuleCollider>()!.Center = Vector3.Zero; break;
            // The capsule now spans y from 2.1 to 3.9. At first its top was at 0.9, so the ray at
            // 3 can only hit the new place.
            case "rigid capsule whose centre leaves the origin": piece.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 3, 0); break;
        }
        _scene.Steps(1);

        bool hit = _scene.Physics.Raycast(new Vector3(0, rayY, -20), Vector3.UnitZ, out RaycastHit info);
        Assert.Equal(expected, hit ? info.Collider.Name + " at " + MathF.Round(info.Point.Z, 2) : null);
    }

    [Fact]
    public void SyncTransforms_makes_a_move_visible_to_queries_before_the_next_step()
    {
        GameObject stone = _scene.Box("Stone", new Vector3(0, 0, 5), Vector3.One);
        _scene.Steps(1);

        stone.Transform.Position = new Vector3(0, 0, 10);
        // No step runs between the move and the ray, so this call alone has to bring the new
        // position into the world.
        _scene.Physics.SyncTransforms();

        Assert.Equal("Stone at 9.5", HitAlongZ(0));
    }

    [Theory]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("deactivate and reactivate", true)]
    [InlineData("disable collider", false)]
    [InlineData("disable and enable collider", true)]
    [InlineData("destroy object", false)]
    [InlineData("destroy collider", false)]
    [InlineData("destroy parent", false)]
    public void Only_enabled_colliders_on_active_objects_take_part(string action, bool hitAfter)
    {
        var parent = new GameObject(_scene.Engine, "Parent");
        GameObject stone = _scene.Box("Stone", new Vector3(0, 0, 5), Vector3.One, parent: parent.Transform);
        // Kinematic, so the stone stays in the ray's path, and it has a body of its own that the
        // count at the end can find.
        stone.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var collider = stone.GetComponent<BoxCollider>()!;
        _scene.Steps(1);
        Assert.NotNull(HitAlongZ(0));

        switch (action)
        {
            case "deactivate object": stone.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Off and on again with no step between, so the world sees both changes at once and
            // must end up with the collider still in it.
            case "deactivate and reactivate": stone.SetActive(false); stone.SetActive(true); break;
            case "disable collider": collider.Enabled = false; break;
            case "disable and enable collider": collider.Enabled = false; collider.Enabled = true; break;
            case "destroy object": GameObject.Destroy(stone); break;
            case "destroy collider": Component.Destroy(collider); break;
            case "destroy parent": GameObject.Destroy(parent); break;
        }
        _scene.Steps(1);

        Assert.Equal(hitAfter, HitAlongZ(0) is not null);
        // Nothing is left behind in the world: the rigid body's own body at most.
        int expectedBodies = action switch
        {
            "destroy object" or "destroy parent" or "deactivate object" or "deactivate parent" => 0,
            _ => 1,
        };
        // Disabling or destroying just the collider leaves the rigidbody in place, so the count
        // stays 1 even though the ray finds nothing.
        Assert.Equal(expectedBodies, _scene.Physics.BodyCount);
    }

    [Fact]
    public void A_clone_has_its_own_bodies_and_outlives_its_template()
    {
        GameObject template = _scene.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        template.AddComponent<Rigidbody>(r => r.UseGravity = false);
        _scene.Steps(1);

        // Placed at x = 4, so that one ray can test the template's place and another the clone's.
        GameObject clone = GameObject.Instantiate(template, new Vector3(4, 0, 5), Quaternion.Identity);
        clone.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 10);
        _scene.Steps(1);
        // The template goes after the clone has taken one step, so a body shared between them
        // would vanish or stop here.
        GameObject.Destroy(template);
        _scene.Steps(1);

        Assert.Null(HitAlongZ(0));
        // Two steps of 0.02 s at speed 10 carry the clone 0.4, from a near face at 4.5 to 4.9.
        Assert.Equal("Crate(Clone) at 4.9", HitAlongZ(4));
        Assert.Equal(1, _scene.Physics.BodyCount);
    }

    [Theory]
    [InlineData("sphere radius", "SphereCollider on 'Crate': Radius must be finite and not negative, got -1.")]
    [InlineData("capsule height", "CapsuleCollider on 'Crate': Height must be finite and not negative, got NaN.")]
    [InlineData("box size", "BoxCollider on 'Crate': Size.Y must be finite and not negative, got -2.")]
    [InlineData("centre", "BoxCollider on 'Crate': Center must be finite.")]
    public void Bad_sizes_are_refused_with_the_object_and_the_field(string field, string message)
    {
        var crate = new GameObject(_scene.Engine, "Crate");

        // No step is run, so the bad value has to be refused at the assignment itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (field)
            {
                case "sphere radius": crate.AddComponent<SphereCollider>().Radius = -1f; break;
                // NaN is neither below nor above zero, so a test for negative numbers alone would
                // let it through.
                case "capsule height": crate.AddComponent<CapsuleCollider>().Height = float.NaN; break;
                case "box size": crate.AddComponent<BoxCollider>().Size = new Vector3(1, -2, 1); break;
                case "centre": crate.AddComponent<BoxCollider>().Center = new Vector3(float.NaN, 0, 0); break;
            }
        });

        // Only the start is compared, because ArgumentOutOfRangeException can append the parameter
        // name and the value to its message.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_collider_scaled_to_zero_stays_valid_and_grows_back()
    {
        GameObject stone = _scene.Box("Stone", new Vector3(0, 0, 5), Vector3.One);
        stone.Transform.LocalScale = Vector3.Zero;
        _scene.Steps(1);
        // The ray runs 0.2 beside the centre: clear of a box shrunk to a point, yet well inside
        // the unit box that returns below.
        Assert.Null(HitAlongZ(0.2f));

        stone.Transform.LocalScale = Vector3.One;
        _scene.Steps(1);

        Assert.Equal("Stone at 4.5", HitAlongZ(0.2f));
    }

    [Theory]
    [InlineData("box with an offset centre", 0.5f, 2, 0, 1, 0.5f, 1)]
    [InlineData("box turned 45 degrees about y", 0, 2, 0, 1.4142f, 0.5f, 1.4142f)]
    [InlineData("sphere under uneven scale", 0, 2, 0, 1, 1, 1)]
    [InlineData("capsule lying along z", 0, 2, 0, 0.5f, 0.5f, 1)]
    public void Bounds_cover_the_shape_in_world_space(string kind, float cx, float cy, float cz, float ex, float ey, float ez)
    {
        var go = new GameObject(_scene.Engine, "Shape");
        go.Transform.Position = new Vector3(0, 2, 0);
        Collider c = kind switch
        {
            "box with an offset centre" => go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 1, 2); b.Center = new Vector3(0.5f, 0, 0); }),
            "box turned 45 degrees about y" => go.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 2)),
            "sphere under uneven scale" => go.AddComponent<SphereCollider>(s => s.Radius = 0.5f),
            _ => go.AddComponent<CapsuleCollider>(s => { s.Radius = 0.5f; s.Height = 2f; }),
        };
        // The pose changes after the collider was added and no step follows, so Bounds must work
        // from the current transform.
        if (kind.StartsWith("box turned")) go.Transform.Rotation = EngineMath.Euler(new Vector3(0, 45, 0));
        // A sphere stays a sphere under uneven scale and takes the largest factor: 0.5 * 2 = 1 on
        // all three axes.
        if (kind.StartsWith("sphere")) go.Transform.LocalScale = new Vector3(1, 2, 0.5f);
        // The quarter turn about x lays the capsule's length along z, giving a half extent of 1
        // there and the radius of 0.5 on the other axes.
        if (kind.StartsWith("capsule")) go.Transform.Rotation = EngineMath.Euler(new Vector3(90, 0, 0));

        Bounds b = c.Bounds;

        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), b.Center) < 1e-3f, "centre " + b.Center);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), b.Extents) < 1e-3f, "extents " + b.Extents);
    }
}
