/*
 * Begin stores the start vector through Read, Apply blends from it to the target, and Land writes
 * the target itself, free of rounding. Read and Write both branch on the kind and must agree on
 * which property it means, or the blend would start from the wrong space.
 */
using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>Moves a transform (world or local position, or one world axis) or scales it toward a target.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformTweenKind _kind;
    private readonly Vector3 _to;
    private Vector3 _from;

    public TransformTween(Transform transform, TransformTweenKind kind, Vector3 to, float duration) : base(duration)
    {
        _transform = transform;
        _kind = kind;
        _to = to;
    }

    public override object Target => _transform;

    internal override bool TargetAlive => _transform.GameObject.IsAlive;

    internal override void Begin() => _from = Read();

    internal override void Apply(float eased) => Write(_from + (_to - _from) * eased);

    internal override void Land() => Write(_to);

    /// <summary>
    /// The single-axis kinds fall to the default with Move and take the whole world position,
    /// though Write later uses just one component of the blend.
    /// </summary>
    private Vector3 Read() => _kind switch
    {
        TransformTweenKind.LocalMove => _transform.LocalPosition,
        TransformTweenKind.Scale => _transform.LocalScale,
        _ => _transform.Position,
    };

    private void Write(Vector3 value)
    {
        switch (_kind)
        {
            case TransformTweenKind.Move:
                _transform.Position = value;
                break;
            case TransformTweenKind.LocalMove:
                _transform.LocalPosition = value;
                break;
            case TransformTweenKind.Scale:
                _transform.LocalScale = value;
                break;
            default:
            {
                // One axis alone: the other two stay wherever the rest of the game puts them meanwhile.
                Vector3 p = _transform.Position;
                // MoveX from x = 1 to 5 at 0.5 writes x = 3 and ignores the blended y and z. A
                // kind not named in this method would drive z, so a new one needs its own case.
                if (_kind == TransformTweenKind.MoveX) p.X = value.X;
                else if (_kind == TransformTweenKind.MoveY) p.Y = value.Y;
                else p.Z = value.Z;
                _transform.Position = p;
                break;
            }
        }
    }
}
