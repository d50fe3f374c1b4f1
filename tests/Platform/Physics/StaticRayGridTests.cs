/*
 * Checks the static ray grid by casting each ray twice, once with the grid enabled and once
 * through the world tree, and comparing the two answers. The random test builds a level,
 * optionally changes it, then aims thousands of rays at its pieces; the others set up small scenes
 * by hand and also check whether the grid takes a mask at all. Colliders follow their transforms
 * only at a physics step or SyncTransforms, so one of these comes between a change and the casts
 * meant to see it. In the random test one seeded generator feeds every helper, so the order of
 * draws decides the whole scene.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

/// <summary>
/// The ray grid over static colliders must answer every cast it takes exactly as Jitter2's world
/// tree does, and take only the casts that nothing outside it could answer.
/// </summary>
public sealed class StaticRayGridTests : IDisposable
{
    private static readonly int ISLAND = Layers.GetMask("Island");
    private static readonly int GROUND = Layers.GetMask("Ground");

    private readonly PhysicsScene _scene = new();
    /// <summary>
    /// Holds the pieces made by Static and the trigger volumes. ChangeSome picks its victims here
    /// and MakeRay its targets, so walls, soldiers and the big ground plane are neither changed nor
    /// aimed at.
    /// </summary>
    private readonly List<GameObject> _statics = new();

    // The engine grids no layer of its own accord; these scenes grid their floors' layer, as a game does.
    public StaticRayGridTests() => Physics.StaticGridLayers = ISLAND;

    /// <summary>
    /// xUnit makes a new instance for each row, so every case gets its own engine and this disposes
    /// it.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    private PhysicsWorld Physics => _scene.Physics;

    /// <summary>
    /// The first argument only labels the row. The last one counts rounds of changes: 0 leaves the
    /// level as built, 1 changes it and steps, and 2 does that and then changes it again with
    /// SyncTransforms in place of a step.
    /// </summary>
    [Theory]
    [InlineData("floors and flagstones under probe rays", 11, false, 0)]
    [InlineData("turned boxes, spheres and capsules", 12, true, 0)]
    [InlineData("after moving, turning, resizing, removing and relayering some", 13, true, 1)]
    [InlineData("moved again without a step, pushed by SyncTransforms", 14, false, 2)]
    public void The_grid_answers_random_rays_exactly_as_the_world_tree(string _, int seed, bool mixedShapes, int changes)
    {
        // The seed makes a failure repeatable: the same row gives the same level and the same ray
        // under the index in the message. One draw more or less anywhere shifts everything after
        // it.
        var random = new Random(seed);
        // The constructor grids only Island, but about a quarter of the stones are on Ground, and
        // a mask that includes Ground is taken only if that layer is gridded too.
        Physics.StaticGridLayers = ISLAND | GROUND;
        BuildLevel(random, mixedShapes);
        _scene.Steps(2);

        if (changes >= 1)
        {
            ChangeSome(random);
            _scene.Steps(1);
        }
        if (changes >= 2)
        {
            ChangeSome(random);
            Physics.SyncTransforms();
        }

        int[] masks = { ISLAND, GROUND, ISLAND | GROUND };
        // Without this check a mask the grid refuses would go through the tree both times, and the
        // comparison would pass while proving nothing.
        foreach (int mask in masks) Assert.True(Physics.UsesStaticGrid(mask), "the grid takes mask " + mask);
        int hits = 0;
        for (int i = 0; i < 25_000; i++)
        {
            MakeRay(random, out Vector3 origin, out Vector3 direction, out float maxDistance);
            int mask = masks[random.Next(masks.Length)];
            hits += CompareWithTree(origin, direction, maxDistance, mask, i);
        }
        // The rays are aimed at the level: most of them must meet something, or nothing was compared.
        Assert.True(hits > 5_000, hits + " hits");
    }

    /// <summary>
    /// Each row makes one change to the same small scene, then states whether the grid may take the
    /// cast and which collider the probe must hit. A refused cast must still find its hit, through
    /// the tree.
    /// </summary>
    [Theory]
    [InlineData("static floors only", "none", true, "Floor")]
    [InlineData("a dynamic body on the grid's layer", "dynamic on island", false, "Floor")]
    [InlineData("a kinematic body on the grid's layer", "kinematic on island", false, "Floor")]
    [InlineData("a dynamic body moved off the grid's layer", "dynamic moved to soldier layer", true, "Floor")]
    [InlineData("a static collider moved onto another layer of the mask", "floor to default", false, "Floor")]
    [InlineData("a static collider relayered out of the mask", "floor to castle", true, "Back")]
    [InlineData("a rigid body removed leaves its collider to the grid", "rigid body removed", true, "Crate")]
    [InlineData("the grid covering no layer", "grid off", false, "Floor")]
    [InlineData("a static trigger on the grid's layer is passed through", "trigger on island", true, "Floor")]
    public void Only_casts_that_nothing_outside_the_grid_can_answer_take_it(string _, string change, bool usesGrid, string hitName)
    {
        // The floor's top is at y = 0 and the top of Back at y = -5. The probe starts at y = 2, so
        // it meets Floor after 2 units, or Back after 7 once Floor is out of the mask.
        GameObject floor = _scene.Box("Floor", new Vector3(0, -1, 0), new Vector3(10, 2, 10), layer: "Island");
        _scene.Box("Back", new Vector3(0, -6, 0), new Vector3(10, 2, 10), layer: "Island");
        _scene.Box("Far", new Vector3(50, -1, 0), new Vector3(4, 2, 4), layer: "Default");
        switch (change)
        {
            case "dynamic on island": Body("Walker", "Island", kinematic: false); break;
            case "kinematic on island": Body("Walker", "Island", kinematic: true); break;
            // The body is created on Island and relayered afterwards, so the grid has to notice
            // that its layer no longer holds a moving body.
            case "dynamic moved to soldier layer": Body("Walker", "Island", kinematic: false).Layer = Layers.NameToLayer("Soldier"); break;
            case "floor to default": floor.Layer = Layers.Default; break;
            case "floor to castle": floor.Layer = Layers.NameToLayer("Castle"); break;
            case "rigid body removed":
                GameObject crate = Body("Crate", "Island", kinematic: true);
                // Puts the crate at x = 3, right under the probe, so that the cast can name it.
                // The step runs while it is still a kinematic body; only then is the Rigidbody
                // destroyed, leaving a static capsule.
                crate.Transform.Position = new Vector3(3, 0.5f, 0);
                _scene.Steps(1);
                Component.Destroy(crate.GetComponent<Rigidbody>());
                break;
            case "grid off": Physics.StaticGridLayers = 0; break;
            // The volume spans y from 0 to 2 around the probe's column. It must neither stop the
            // ray nor keep the cast off the grid.
            case "trigger on island": _scene.Box("Volume", new Vector3(3, 1, 0), new Vector3(3, 2, 3), trigger: true, layer: "Island"); break;
        }
        _scene.Steps(1);
        // The moved floor is only findable if the mask includes Default. That layer is not
        // gridded, so the cast must go to the tree.
        int mask = change == "floor to default" ? ISLAND | Layers.GetMask("Default") : ISLAND;

        Assert.Equal(usesGrid, Physics.UsesStaticGrid(mask));
        // A probe beside the walker, as a soldier casts it: the answer is the same either way.
        Assert.True(Physics.Raycast(new Vector3(3, 2, 0), -Vector3.UnitY, out RaycastHit hit, 20f, mask));
        Assert.Equal(hitName, hit.Collider.Name);
        CompareWithTree(new Vector3(3, 2, 0), -Vector3.UnitY, 20f, mask, 0);
    }

    [Fact]
    public void A_collider_changed_while_the_grid_waits_for_a_step_is_found_where_the_tree_finds_it()
    {
        // A flagstone tweened into place between steps: until the next step both the grid and the
        // tree see it where it was, and after the step both see it where it landed.
        GameObject stone = _scene.Box("Stone", new Vector3(0, -30, 0), new Vector3(1, 0.2f, 1), layer: "Island");
        _scene.Steps(1);
        stone.Transform.Position = new Vector3(20, 0, 20);

        // The transform has moved but no step has run, so the collider is still at (0, -30, 0),
        // far from this ray, and the cast misses.
        Assert.False(Physics.Raycast(new Vector3(20, 2, 20), -Vector3.UnitY, out _, 20f, ISLAND));
        CompareWithTree(new Vector3(20, 2, 20), -Vector3.UnitY, 20f, ISLAND, 0);
        _scene.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(20, 2, 20), -Vector3.UnitY, out RaycastHit hit, 20f, ISLAND));
        // The stone is 0.2 high and centred on y = 0, so its top is at 0.1, which is 1.9 below the
        // origin at y = 2.
        Assert.Equal(1.9f, hit.Distance, 4);
        Assert.True(Physics.UsesStaticGrid(ISLAND));
    }

    // ---- fixture ----

    private GameObject Body(string name, string layer, bool kinematic)
    {
        var go = new GameObject(_scene.Engine, name) { Layer = Layers.NameToLayer(layer) };
        // Stands at x = -2, away from the probe at x = 3, so a body left here affects whether the
        // grid is used but not what is hit.
        go.Transform.Position = new Vector3(-2, 0.6f, 0);
        go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1f; });
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = kinematic; r.FreezeRotation = true; });
        return go;
    }

    /// <summary>
    /// A grid of islands with flagstone roads between neighbours on the grid's layers, a ground plane
    /// and walls on other layers, static triggers, and soldiers (dynamic capsules) that fill the tree.
    /// </summary>
    private void BuildLevel(Random random, bool mixedShapes)
    {
        var islands = new List<Vector3>();
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 6; column++)
            {
                // Centres lie 20 apart and are shifted by up to 3 each way, so the floors are not
                // lined up with one another. They are added row by row, which makes an island's
                // index row * 6 + column.
                var centre = new Vector3(column * 20 - 50 + Range(random, -3, 3), Range(random, -1.5f, -0.5f), row * 20 - 40 + Range(random, -3, 3));
                float size = Range(random, 6, 12);
                Static("Floor" + islands.Count, centre, new Vector3(size, 2, size), "Island", random, mixedShapes, turn: false);
                islands.Add(centre);
            }
        }
        int stones = 0;
        for (int i = 0; i < islands.Count; i++)
        {
            // Roads to the right-hand and the forward neighbour, a stone a little over a unit apart.
            foreach (int j in new[] { i + 1, i + 6 })
            {
                // Skips neighbours past the last island, and the "right-hand" one that is really
                // the start of the next row, such as 6 for island 5. The j == i + 1 test is needed
                // because 6 is a proper forward neighbour of island 0.
                if (j >= islands.Count || (j == i + 1 && j % 6 == 0)) continue;
                Vector3 from = islands[i], to = islands[j];
                // A distance of 20 gives a count of 18, so k runs from 1 to 17 and places 17
                // stones about 1.11 apart, with none on either island's centre.
                int count = (int)(Vector3.Distance(from, to) / 1.1f);
                for (int k = 1; k < count; k++)
                {
                    Vector3 at = Vector3.Lerp(from, to, k / (float)count) with { Y = Range(random, -0.3f, 0.3f) };
                    Static("Stone" + stones++, at, new Vector3(Range(random, 0.8f, 1.2f), Range(random, 0.1f, 0.4f), Range(random, 0.8f, 1.2f)),
                        random.Next(4) == 0 ? "Ground" : "Island", random, mixedShapes, turn: mixedShapes);
                }
            }
        }
        for (int i = 0; i < 12; i++)
        {
            Vector3 centre = islands[random.Next(islands.Count)] with { Y = 1 };
            // Triggers sit on a gridded layer and join _statics, so rays are aimed at them and
            // must pass through. The walls beside them are on Castle, which none of the masks
            // include.
            _statics.Add(_scene.Box("Volume" + i, centre, new Vector3(3, 2, 3), trigger: true, layer: "Island"));
            _scene.Box("Wall" + i, centre + new Vector3(2, 0, 0), new Vector3(0.5f, 3, 3), layer: "Castle");
        }
        // Despite its name this plane is on the Default layer, not on Ground, so no ray of the
        // random test can hit it.
        _scene.Box("Ground", new Vector3(0, -20, 0), new Vector3(400, 2, 400), layer: "Default");
        for (int i = 0; i < 200; i++)
        {
            // Moving bodies on a gridded layer in the mask would make the grid refuse the cast, so
            // the soldiers stay on a layer of their own.
            var go = new GameObject(_scene.Engine, "Soldier" + i) { Layer = Layers.NameToLayer("Soldier") };
            go.Transform.Position = islands[random.Next(islands.Count)] + new Vector3(Range(random, -2, 2), 1.5f, Range(random, -2, 2));
            go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.2f; });
            go.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        }
    }

    /// <summary>
    /// Makes one static piece and records it in _statics. With mixed shapes, kinds 0 to 2 are
    /// boxes, 3 is a sphere and 4 a capsule; without them it is a box and no number is drawn for
    /// the kind.
    /// </summary>
    private void Static(string name, Vector3 centre, Vector3 size, string layer, Random random, bool mixedShapes, bool turn)
    {
        GameObject go;
        int kind = mixedShapes ? random.Next(5) : 0;
        if (kind == 3) go = _scene.Sphere(name, centre, size.X * 0.5f, layer: layer);
        else if (kind == 4)
        {
            // PhysicsScene.Capsule always uses the Default layer, so the capsule goes onto an
            // object made by Box, whose own collider is destroyed. The raised centre also tests a
            // collider that is offset from its transform.
            go = _scene.Box(name, centre, size, layer: layer);
            Component.Destroy(go.GetComponent<BoxCollider>());
            go.AddComponent<CapsuleCollider>(c => { c.Radius = size.X * 0.3f; c.Height = size.X * 1.5f; c.Center = new Vector3(0, 0.2f, 0); });
        }
        else go = _scene.Box(name, centre, size, layer: layer);
        if (turn) go.Transform.Rotation = EngineMath.Euler(Range(random, -30, 30), Range(random, 0, 360), Range(random, -30, 30));
        _statics.Add(go);
    }

    /// <summary>Moves, turns, resizes, deactivates, disables and relayers a few static objects, as tweens and captures do.</summary>
    private void ChangeSome(Random random)
    {
        for (int i = 0; i < 60; i++)
        {
            // The same object can be drawn more than once, so changes pile up, and a second
            // SetActive toggle brings a piece back.
            GameObject go = _statics[random.Next(_statics.Count)];
            if (!go.IsAlive) continue;
            switch (random.Next(7))
            {
                case 0: go.Transform.Position += new Vector3(Range(random, -3, 3), Range(random, -1, 1), Range(random, -3, 3)); break;
                // Reaches well outside the level, whose island centres stay within 53 of the
                // middle, so pieces also turn up where there were none before.
                case 1: go.Transform.Position = new Vector3(Range(random, -90, 90), Range(random, -1, 1), Range(random, -90, 90)); break;
                case 2: go.Transform.Rotation = EngineMath.Euler(0, Range(random, 0, 360), Range(random, -20, 20)); break;
                case 3: go.Transform.LocalScale = new Vector3(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f)); break;
                case 4: go.SetActive(!go.ActiveSelf); break;
                case 5: go.Layer = go.Layer == Layers.NameToLayer("Island") ? Layers.NameToLayer("Ground") : Layers.NameToLayer("Island"); break;
                // Swaps between the two gridded layers, so a mask of just one of them must lose or
                // gain the piece while the grid still takes every mask.
                case 6: if (go.GetComponent<BoxCollider>() is BoxCollider box) box.Size *= 1.5f; break;
            }
        }
    }

    /// <summary>Soldiers' probe rays near the level's pieces, rays from inside colliders, and rays from anywhere toward a piece.</summary>
    private void MakeRay(Random random, out Vector3 origin, out Vector3 direction, out float maxDistance)
    {
        // The target may have been deactivated by ChangeSome; such a ray may then meet something
        // else or nothing, which must agree as well.
        Vector3 target = _statics[random.Next(_statics.Count)].Transform.Position;
        switch (random.Next(3))
        {
            case 0:
                origin = target + new Vector3(Range(random, -4, 4), 2, Range(random, -4, 4));
                direction = -Vector3.UnitY;
                maxDistance = 20f;
                // Returns early so that the probe stays a unit ray straight down, without the
                // flattening and scaling below.
                return;
            case 1:
                // Starts within 0.2 of the piece's centre on X and Z, which is usually inside its
                // collider.
                origin = target + new Vector3(Range(random, -0.2f, 0.2f), 0, Range(random, -0.2f, 0.2f));
                direction = new Vector3(Range(random, -1, 1), Range(random, -1, 0.3f), Range(random, -1, 1));
                break;
            default:
                origin = new Vector3(Range(random, -80, 80), Range(random, -5, 10), Range(random, -80, 80));
                direction = target + new Vector3(Range(random, -2, 2), Range(random, -1, 1), Range(random, -2, 2)) - origin;
                break;
        }
        // One ray in six has no Z component at all, a case the random draws would practically
        // never give by themselves.
        if (random.Next(6) == 0) direction = direction with { Z = 0 };
        // The direction is deliberately not of unit length, so both ways of casting must handle
        // its scale alike.
        direction *= Range(random, 0.5f, 3f);
        maxDistance = random.Next(3) == 0 ? float.PositiveInfinity : Range(random, 1, 150);
    }

    /// <summary>Casts with the grid and through the tree; they must agree. Returns 1 for a hit.</summary>
    private int CompareWithTree(Vector3 origin, Vector3 direction, float maxDistance, int mask, int index)
    {
        Physics.StaticGridEnabled = true;
        bool gridHit = Physics.Raycast(origin, direction, out RaycastHit g, maxDistance, mask);
        Physics.StaticGridEnabled = false;
        bool treeHit = Physics.Raycast(origin, direction, out RaycastHit t, maxDistance, mask);
        // Switched back on before the assertions, so later casts and UsesStaticGrid calls see the
        // grid enabled.
        Physics.StaticGridEnabled = true;

        string ray = "ray " + index + " from " + origin + " along " + direction + " up to " + maxDistance + " on mask " + mask;
        // A hit's collider is read only on the side that reported a hit; the other side prints
        // "missed".
        Assert.True(treeHit == gridHit, ray + ": tree " + (treeHit ? t.Collider.Name : "missed") + ", grid " + (gridHit ? g.Collider.Name : "missed"));
        if (!treeHit) return 0;
        // Compares the collider itself, not its name, so where pieces overlap both must choose the
        // same one.
        Assert.True(ReferenceEquals(t.Collider, g.Collider), ray + ": tree hit " + t.Collider.Name + " at " + t.Distance + ", grid " + g.Collider.Name + " at " + g.Distance);
        // Both compute in single precision, in different orders: a few units in the last place of the distance.
        float tolerance = 1e-5f * (1f + t.Distance);
        // The tolerance grows with distance, for example to 0.001 at 99 units, and the added 1
        // keeps it above zero for a hit at distance 0.
        Assert.True(MathF.Abs(t.Distance - g.Distance) <= tolerance, ray + ": distance " + t.Distance + " against " + g.Distance);
        Assert.True(Vector3.Distance(t.Point, g.Point) <= tolerance, ray + ": point " + t.Point + " against " + g.Point);
        // A normal does not grow with the ray's length, so its tolerance is fixed.
        Assert.True(Vector3.Distance(t.Normal, g.Normal) <= 1e-5f, ray + ": normal " + t.Normal + " against " + g.Normal);
        return 1;
    }

    /// <summary>
    /// Takes exactly one draw per call. The cast to float can round up to 1, so max itself is
    /// possible, if rare.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
