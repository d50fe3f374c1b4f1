using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Varnhold.Platform.Physics;

/// <summary>A sphere about its own origin as a support map, for exact overlap tests without making a shape.</summary>
internal readonly struct SphereSupport : ISupportMappable
{
    private readonly float _radius;

    internal SphereSupport(float radius) => _radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float length = direction.Length();
        result = length > 1e-12f ? direction * (_radius / length) : JVector.Zero;
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
