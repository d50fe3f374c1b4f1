using System.Numerics;
using Jitter2.LinearMath;

namespace Varnhold.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter2's; both use the same quaternion convention.</summary>
internal static class JitterConvert
{
    internal static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
