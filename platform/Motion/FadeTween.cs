/*
 * Begin must run before Apply, because it captures the starting alpha that Apply blends from; Land
 * needs only the stored target.
 */
namespace Varnhold.Platform.Motion;

/// <summary>Fades an <see cref="IFadeable"/>'s alpha toward a target, kept inside [0, 1].</summary>
internal sealed class FadeTween : Tween
{
    private readonly IFadeable _target;
    private readonly float _to;
    private float _from;

    public FadeTween(IFadeable target, float to, float duration) : base(duration)
    {
        // Math.Clamp lets NaN through, so it is refused here; a finite 1.5 is accepted and becomes
        // 1.
        if (!float.IsFinite(to)) throw new ArgumentOutOfRangeException(nameof(to), to, "A fade's alpha must be a number in [0, 1].");
        _target = target;
        _to = Math.Clamp(to, 0f, 1f);
    }

    public override object Target => _target;

    internal override bool TargetAlive => _target.IsAlive;

    internal override void Begin() => _from = _target.Alpha;

    /// <summary>
    /// Clamped because back eases overshoot: 0.2 to 1 at 1.1 gives 1.08, written as 1.
    /// </summary>
    internal override void Apply(float eased) => _target.Alpha = Math.Clamp(_from + (_to - _from) * eased, 0f, 1f);

    internal override void Land() => _target.Alpha = _to;
}
