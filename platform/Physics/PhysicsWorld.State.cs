using Jitter2.LinearMath;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Adds every body's pose and motion, bit for bit, to a frame's hash, in the order the bodies
    /// joined the world (which is the game's own order: the same on every run that played alike),
    /// with whether it sleeps and the trigger overlaps standing after the last step.
    /// </summary>
    public void AddStateTo(ref StateHasher hasher)
    {
        hasher.Add(_bodies.Count);
        hasher.Add(_stepIndex);
        for (int i = 0; i < _bodies.Count; i++)
        {
            Jitter2.Dynamics.RigidBody body = _bodies[i].Body;
            Add(ref hasher, body.Position);
            JQuaternion q = body.Orientation;
            hasher.Add(q.X);
            hasher.Add(q.Y);
            hasher.Add(q.Z);
            hasher.Add(q.W);
            Add(ref hasher, body.Velocity);
            Add(ref hasher, body.AngularVelocity);
            hasher.Add(body.IsActive);
        }
        hasher.Add(_overlapping.Count);
    }

    private static void Add(ref StateHasher hasher, in JVector v)
    {
        hasher.Add(v.X);
        hasher.Add(v.Y);
        hasher.Add(v.Z);
    }
}
