using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Punches a transform's scale: it swings out toward start + punch, back past the start (as far as
/// the elasticity lets it), out again, each swing smaller, and ends exactly on the start scale.
/// </summary>
internal sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _from;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch's vibrato must be zero or more swings a second.");
        if (!float.IsFinite(elasticity)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "A punch's elasticity must be a number in [0, 1].");
        _transform = transform;
        _punch = punch;
        // Vibrato counts swings a second; a whole number of half waves ends on the start.
        _swings = Math.Max(1, (int)MathF.Round(vibrato * duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public override object Target => _transform;

    internal override bool TargetAlive => _transform.GameObject.IsAlive;

    internal override void Begin() => _from = _transform.LocalScale;

    internal override void Apply(float eased)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        float wave = MathF.Sin(t * _swings * MathF.PI);
        if (wave < 0f) wave *= _elasticity;
        _transform.LocalScale = _from + _punch * (wave * (1f - t));
    }

    internal override void Land() => _transform.LocalScale = _from;
}
