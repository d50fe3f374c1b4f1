using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnhold.Platform.Physics;

/// <summary>
/// Contacts worked out directly for the pairs the game has thousands of: an upright capsule or a
/// sphere on a moving body (a walking figure) against a static or kinematic box turned about y at most (a
/// floor, a flagstone, a tower), or against another such capsule. In the box's frame the capsule's core
/// is a vertical segment, and the nearest points of segment and box, or of two vertical
/// segments, follow from clamping, with no iterative search: Jitter2's general test (MPR, often
/// followed by EPA, then extra contact points) costs microseconds a pair. Each contact goes to
/// Jitter2 as its own test would hand it over (the shape with the smaller id first, the normal
/// from the first body toward the second), so its solver, persistent manifold and sleeping work
/// as before. Every other pair is left to Jitter2.
/// </summary>
internal static class UprightContacts
{
    /// <summary>
    /// Handles the pair if it is of a kind above: registers its contact when the shapes touch and
    /// returns true; false leaves the pair to Jitter2.
    /// </summary>
    internal static bool TryHandle(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (a is BoxShape boxA) return IsStaticUpright(boxA) && TryBox(world, boxA, b);
        if (b is BoxShape boxB) return IsStaticUpright(boxB) && TryBox(world, boxB, a);
        return TryCores(world, a, b);
    }

    private static bool IsStaticUpright(BoxShape box)
    {
        RigidBody body = box.RigidBody;
        JQuaternion q = body.Orientation;
        // A kinematic box (a tower before it falls) meets a figure as a static one does: only its pose counts.
        return body.MotionType != MotionType.Dynamic && q.X == 0f && q.Z == 0f;
    }

    private static bool TryBox(World world, BoxShape box, RigidBodyShape other)
    {
        if (!Core(other, out Vector3 centre, out float radius, out float halfLength)) return false;
        RigidBody mover = other.RigidBody;
        if (!mover.IsActive) return false;

        RigidBody boxBody = box.RigidBody;
        Quaternion toWorld = boxBody.Orientation.ToNumerics();
        Vector3 boxCentre = boxBody.Position.ToNumerics();
        Vector3 c = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(toWorld));
        Vector3 h = box.Size.ToNumerics() * 0.5f;
        if (!Nearest(c, halfLength, radius, h, out Vector3 onBox, out Vector3 onCore, out Vector3 normal)) return true;

        // Back to the world; the capsule's point is on its surface, a radius from its core.
        Vector3 n = Vector3.Transform(normal, toWorld);
        Vector3 pointBox = boxCentre + Vector3.Transform(onBox, toWorld);
        Vector3 pointMover = boxCentre + Vector3.Transform(onCore, toWorld) - n * radius;
        Register(world, box, boxBody, pointBox, other, mover, pointMover, n);
        return true;
    }

    /// <summary>Two figures: two upright cores.</summary>
    private static bool TryCores(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (!Core(a, out Vector3 ca, out float ra, out float ha) || !Core(b, out Vector3 cb, out float rb, out float hb)) return false;
        RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        if (!bodyA.IsActive && !bodyB.IsActive) return false;
        // Nearest points of two vertical segments: straight across where their heights overlap,
        // else between the nearer ends.
        float lo = MathF.Max(ca.Y - ha, cb.Y - hb), hi = MathF.Min(ca.Y + ha, cb.Y + hb);
        float ya, yb;
        if (lo <= hi) ya = yb = 0.5f * (lo + hi);
        else if (ca.Y < cb.Y) { ya = ca.Y + ha; yb = cb.Y - hb; }
        else { ya = ca.Y - ha; yb = cb.Y + hb; }
        Vector3 pa = new(ca.X, ya, ca.Z), pb = new(cb.X, yb, cb.Z);
        Vector3 d = pb - pa;
        float reach = ra + rb, distanceSquared = d.LengthSquared();
        if (distanceSquared >= reach * reach) return true;
        // Two cores on one line have no direction between them; any level one parts them.
        Vector3 n = distanceSquared > 1e-12f ? d / MathF.Sqrt(distanceSquared) : Vector3.UnitX;
        Register(world, a, bodyA, pa + n * ra, b, bodyB, pb - n * rb, n);
        return true;
    }

    /// <summary>Hands a contact to Jitter2 in its own order: the shape with the smaller id first, the normal pointing away from it.</summary>
    private static void Register(World world, RigidBodyShape first, RigidBody firstBody, Vector3 onFirst,
        RigidBodyShape second, RigidBody secondBody, Vector3 onSecond, Vector3 normal)
    {
        if (first.ShapeId < second.ShapeId)
            world.RegisterContact(first.ShapeId, second.ShapeId, firstBody, secondBody, onFirst.ToJitter(), onSecond.ToJitter(), normal.ToJitter());
        else
            world.RegisterContact(second.ShapeId, first.ShapeId, secondBody, firstBody, onSecond.ToJitter(), onFirst.ToJitter(), (-normal).ToJitter());
    }

    /// <summary>An upright capsule or a sphere on an upright moving body: its core's centre in the world, radius and half length.</summary>
    private static bool Core(RigidBodyShape shape, out Vector3 centre, out float radius, out float halfLength)
    {
        centre = default;
        radius = halfLength = 0f;
        RigidBody body = shape.RigidBody;
        if (body.MotionType != MotionType.Dynamic || body.EnableCcd) return false;
        JQuaternion q = body.Orientation;
        if (q.X != 0f || q.Z != 0f) return false;
        return RoundCore(shape, out centre, out radius, out halfLength);
    }

    /// <summary>
    /// A sphere, or a capsule whose body keeps it upright, either perhaps moved within its body
    /// (but not turned): the centre of its core in the world, its radius, and the half length of
    /// its vertical core segment (0 for a sphere). False for any other shape.
    /// </summary>
    internal static bool RoundCore(RigidBodyShape shape, out Vector3 centre, out float radius, out float halfLength)
    {
        centre = default;
        radius = halfLength = 0f;
        RigidBodyShape core = shape;
        Vector3 offset = Vector3.Zero;
        if (shape is TransformedShape moved)
        {
            if (!IsIdentity(moved.Transformation)) return false;
            core = moved.OriginalShape;
            offset = moved.Translation.ToNumerics();
        }
        RigidBody body = shape.RigidBody;
        JQuaternion q = body.Orientation;
        if (core is SphereShape sphere) radius = sphere.Radius;
        else if (core is CapsuleShape capsule && q.X == 0f && q.Z == 0f)
        {
            radius = capsule.Radius;
            halfLength = capsule.Length * 0.5f;
        }
        else return false;
        centre = body.Position.ToNumerics() + Vector3.Transform(offset, q.ToNumerics());
        return true;
    }

    /// <summary>
    /// In the box's frame (half size <paramref name="h"/>): the nearest points of the box and of the
    /// vertical core segment through <paramref name="c"/> of half length <paramref name="halfLength"/>,
    /// and the unit normal from the box toward the core. False when the capsule of
    /// <paramref name="radius"/> does not reach the box. A core inside the box is pushed out
    /// along the shortest way.
    /// </summary>
    internal static bool Nearest(Vector3 c, float halfLength, float radius, Vector3 h,
        out Vector3 onBox, out Vector3 onCore, out Vector3 normal)
    {
        float bottom = c.Y - halfLength, top = c.Y + halfLength;
        float x = Math.Clamp(c.X, -h.X, h.X), z = Math.Clamp(c.Z, -h.Z, h.Z);
        float coreY, boxY;
        if (bottom > h.Y) { coreY = bottom; boxY = h.Y; }
        else if (top < -h.Y) { coreY = top; boxY = -h.Y; }
        else
        {
            // The segment spans part of the box's height: the middle of the shared stretch.
            coreY = boxY = 0.5f * (MathF.Max(bottom, -h.Y) + MathF.Min(top, h.Y));
        }
        onCore = new Vector3(c.X, coreY, c.Z);
        onBox = new Vector3(x, boxY, z);
        Vector3 d = onCore - onBox;
        float distanceSquared = d.LengthSquared();
        if (distanceSquared > 0f)
        {
            normal = Vector3.Zero;
            if (distanceSquared >= radius * radius) return false;
            normal = d / MathF.Sqrt(distanceSquared);
            return true;
        }

        // The core reaches into the box: out through the nearest face.
        float up = h.Y - bottom, down = top + h.Y;
        float east = h.X - c.X, west = c.X + h.X, north = h.Z - c.Z, south = c.Z + h.Z;
        float least = up;
        normal = Vector3.UnitY;
        onBox = new Vector3(c.X, h.Y, c.Z);
        onCore = new Vector3(c.X, bottom, c.Z);
        if (down < least) { least = down; normal = -Vector3.UnitY; onBox = new Vector3(c.X, -h.Y, c.Z); onCore = new Vector3(c.X, top, c.Z); }
        if (east < least) { least = east; normal = Vector3.UnitX; onBox = new Vector3(h.X, coreY, c.Z); onCore = new Vector3(c.X, coreY, c.Z); }
        if (west < least) { least = west; normal = -Vector3.UnitX; onBox = new Vector3(-h.X, coreY, c.Z); onCore = new Vector3(c.X, coreY, c.Z); }
        if (north < least) { least = north; normal = Vector3.UnitZ; onBox = new Vector3(c.X, coreY, h.Z); onCore = new Vector3(c.X, coreY, c.Z); }
        if (south < least) { normal = -Vector3.UnitZ; onBox = new Vector3(c.X, coreY, -h.Z); onCore = new Vector3(c.X, coreY, c.Z); }
        return true;
    }

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
}
