/*
 * Begin reads the getter once for the start value, and Apply and Land then only write through the
 * setter, so a change made elsewhere meanwhile is overwritten.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>Drives any float through a getter and a setter; ends silently when its owner, if it has one, is gone.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private readonly EngineObject? _owner;
    private float _from;

    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? owner) : base(duration)
    {
        if (!float.IsFinite(to)) throw new ArgumentOutOfRangeException(nameof(to), to, "A tween's target must be a finite number.");
        _getter = getter;
        _setter = setter;
        _to = to;
        _owner = owner;
    }

    /// <summary>
    /// Without an owner the setter delegate itself is the identity, so two ownerless tweens share a
    /// target only if their delegates are equal.
    /// </summary>
    public override object Target => (object?)_owner ?? _setter;

    internal override bool TargetAlive => _owner is null || _owner.IsAlive;

    internal override void Begin() => _from = _getter();

    /// <summary>
    /// Not clamped: from 10 to 20, an eased value of 1.1 sets 21.
    /// </summary>
    internal override void Apply(float eased) => _setter(_from + (_to - _from) * eased);

    internal override void Land() => _setter(_to);
}
