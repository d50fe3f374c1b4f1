/*
 * Checks the directly computed contacts of upright capsules in two ways. Nearest is called on
 * single poses against a box, with the touching answer, box point and normal worked out by hand.
 * Whole scenes are then played twice through Play, once with direct contacts and once with
 * Jitter2's, and the soldiers' final positions must nearly match.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

/// <summary>The contacts worked out directly for soldiers, against Jitter2's own test of the same scenes.</summary>
public sealed class UprightContactTests
{
    /// <summary>
    /// Half sizes, so the box spans -2 to 2 in x and z and -0.5 to 0.5 in y; the expected points
    /// below lie on these faces.
    /// </summary>
    private static readonly Vector3 HALF = new(2f, 0.5f, 2f);

    /// <summary>
    /// The core is the capsule's inner upright segment, and it touches when it comes within the
    /// radius of 0.35. In the first row its lower end is at 1.2 - 0.5 = 0.7, which is 0.2 above the
    /// top, so it touches; in the second it is 0.5 above and does not. Beside the corner the gap is
    /// 0.3 both ways, 0.42 in all, so a check of each axis alone would wrongly say it touches.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3, Vector3> Cases => new()
    {
        // what, core centre, core half length, touching, point on the box, normal
        { "stands on the top, sunk a little", new Vector3(0.3f, 1.2f, -0.2f), 0.5f, true, new Vector3(0.3f, 0.5f, -0.2f), Vector3.UnitY },
        { "hangs above the top", new Vector3(0.3f, 1.5f, -0.2f), 0.5f, false, default, default },
        { "leans on the +x side", new Vector3(2.2f, 0f, 0f), 0.5f, true, new Vector3(2f, 0f, 0f), Vector3.UnitX },
        { "touches the top edge across", new Vector3(2.2f, 1.1f, 0f), 0.5f, true, new Vector3(2f, 0.5f, 0f), Vector3.Normalize(new Vector3(0.2f, 0.1f, 0f)) },
        { "is beside the corner, out of reach", new Vector3(2.3f, 0f, 2.3f), 0.5f, false, default, default },
        { "stands deep in the top", new Vector3(0f, 0.6f, 0f), 0.5f, true, new Vector3(0f, 0.5f, 0f), Vector3.UnitY },
        { "is deep in, nearest the -z face", new Vector3(0f, 0f, -1.9f), 0.2f, true, new Vector3(0f, 0f, -2f), -Vector3.UnitZ },
        { "touches the bottom from below", new Vector3(-1f, -1.2f, 1f), 0.5f, true, new Vector3(-1f, -0.5f, 1f), -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_nearest_points_of_an_upright_capsule_and_a_box(string what, Vector3 core, float halfLength, bool touching,
        Vector3 expectedOnBox, Vector3 expectedNormal)
    {
        // The second output is discarded, so this test says nothing about it.
        bool touches = UprightContacts.Nearest(core, halfLength, 0.35f, HALF, out Vector3 onBox, out _, out Vector3 normal);
        Assert.True(touches == touching, what);
        // The rows that do not touch carry default vectors as fillers, which must not be compared.
        if (!touching) return;
        Assert.True(Vector3.Distance(expectedOnBox, onBox) < 1e-4f, what + ": on the box at " + onBox);
        Assert.True(Vector3.Distance(expectedNormal, normal) < 1e-4f, what + ": normal " + normal);
    }

    public static TheoryData<string> Scenes => new()
    {
        "falls onto a floor",
        "walks over three flagstones",
        "walks into a turned wall",
        "two walk into each other",
        "lands on another",
        "falls onto a floor made after it",
        "walks into a kinematic tower",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Soldiers_end_where_Jitter2s_own_contacts_would_leave_them(string scene)
    {
        // The same scene runs in two separate worlds that differ only in where their contacts come
        // from.
        Vector3[] direct = Play(scene, direct: true), general = Play(scene, direct: false);
        // Soldiers are matched by index, which works because both runs create them in the same
        // order. Only the end positions count, and the 0.06 leaves room for small differences
        // between the two solutions.
        for (int i = 0; i < direct.Length; i++)
            Assert.True(Vector3.Distance(direct[i], general[i]) < 0.06f, scene + ": soldier " + i + " at " + direct[i] + ", Jitter2's contacts leave it at " + general[i]);
    }

    private static Vector3[] Play(string scene, bool direct)
    {
        using var s = new PhysicsScene();
        // Set before any shape is made, so the whole scene runs with one kind of contact.
        s.Physics.DirectContacts = direct;
        var soldiers = new List<GameObject>();
        // Adds a soldier whose position is at its feet, since the capsule's centre is raised by
        // half its height. The list it fills fixes the order of the result and supplies the number
        // in the name.
        GameObject Soldier(Vector3 at, Vector3 velocity)
        {
            GameObject go = s.Capsule("Soldier " + soldiers.Count, at, 0.35f, 1.8f);
            go.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 0.9f, 0f);
            // Keeps the capsule upright, the pose that the direct contacts are meant for.
            go.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
            if (velocity != Vector3.Zero) go.AddComponent<Walker>(w => w.Velocity = velocity);
            soldiers.Add(go);
            return go;
        }

        // The order shapes are made in decides which one Jitter2 puts first in a pair.
        if (scene == "falls onto a floor made after it") Soldier(new Vector3(1f, 1.5f, -1f), Vector3.Zero);
        s.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
        switch (scene)
        {
            case "falls onto a floor":
                Soldier(new Vector3(1f, 1.5f, -1f), Vector3.Zero);
                break;
            // The floor's top is at 0 and the stones' tops at 0.05. Centres at x = 5, 6.2 and 7.4
            // with a width of 1.2 put the joints at 5.6 and 6.8, where a walker could catch on an
            // inner edge.
            case "walks over three flagstones":
                // Flagstones a little higher than the floor, edge to edge, as a road lays them.
                for (int i = 0; i < 3; i++) s.Box("Flagstone " + i, new Vector3(5f + i * 1.2f, -0.45f, 0f), new Vector3(1.2f, 1f, 1.2f));
                Soldier(new Vector3(3f, 0.2f, 0f), new Vector3(3f, 0f, 0f));
                break;
            case "walks into a turned wall":
                GameObject wall = s.Box("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
                // Turned about the vertical, so the soldier meets the wall at a slant rather than
                // square on.
                wall.Transform.Rotation = EngineMath.Euler(0f, 30f, 0f);
                Soldier(new Vector3(-1f, 0.05f, 0.2f), new Vector3(2.5f, 0f, 0f));
                break;
            case "walks into a kinematic tower":
                GameObject tower = s.Box("Tower", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 1f));
                tower.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
                Soldier(new Vector3(-1f, 0.05f, 0.3f), new Vector3(2f, 0f, 0f));
                break;
            case "two walk into each other":
                Soldier(new Vector3(-2f, 0.05f, 0.1f), new Vector3(2f, 0f, 0f));
                Soldier(new Vector3(2f, 0.05f, -0.1f), new Vector3(-2f, 0f, 0f));
                break;
            case "lands on another":
                Soldier(new Vector3(0f, 0.05f, 0f), Vector3.Zero);
                // The lower soldier's top is at about 1.85, and this one starts with its feet at
                // 2.2. The sideways offset of 0.5 is less than two radii, 0.7, so the rounded ends
                // meet off centre.
                Soldier(new Vector3(0.5f, 2.2f, 0f), Vector3.Zero);
                break;
        }
        s.Seconds(3f);
        return soldiers.Select(g => g.Transform.Position).ToArray();
    }

    /// <summary>Sets its body's horizontal velocity before every step, as a soldier's walk does, keeping what gravity gives.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity { get; set; }

        /// <summary>
        /// Runs before each step because contacts and friction change the velocity. The vertical
        /// part is read back from the body, as writing a zero there would stop it from falling.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(Velocity.X, rb.Velocity.Y, Velocity.Z);
        }
    }
}
