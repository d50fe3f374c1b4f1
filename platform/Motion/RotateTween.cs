using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>Turns a transform to a rotation by the shortest way (350° to 10° turns 20°, not 340°).</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Quaternion _to;
    private Quaternion _from;
    private Quaternion _toNear;

    public RotateTween(Transform transform, bool local, Quaternion to, float duration) : base(duration)
    {
        _transform = transform;
        _local = local;
        _to = Quaternion.Normalize(to);
    }

    public override object Target => _transform;

    internal override bool TargetAlive => _transform.GameObject.IsAlive;

    internal override void Begin()
    {
        _from = _local ? _transform.LocalRotation : _transform.Rotation;
        // q and -q are the same turn; the one on the near side of the start is the short way round.
        _toNear = Quaternion.Dot(_from, _to) < 0f ? Quaternion.Negate(_to) : _to;
    }

    internal override void Apply(float eased) => Write(Slerp(_from, _toNear, eased));

    internal override void Land() => Write(_to);

    private void Write(Quaternion q)
    {
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }

    /// <summary>Spherical interpolation on the near arc that also extrapolates a little, for the back eases.</summary>
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        if (cos > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sin;
        float wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }
}
