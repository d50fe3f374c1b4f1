using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Tweens started from the thing they drive, run by the current engine's <see cref="TweenRunner"/>:
/// <c>transform.DoMove(target, 1f).SetDelay(0.5f).OnComplete(...)</c>. Every tween takes its start
/// value when its delay ends.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween DoMove(this Transform transform, Vector3 target, float duration) =>
        Add(transform, TransformTweenKind.Move, target, duration);

    /// <summary>Moves the world position's x alone to <paramref name="x"/>.</summary>
    public static Tween DoMoveX(this Transform transform, float x, float duration) =>
        Add(transform, TransformTweenKind.MoveX, new Vector3(x, 0f, 0f), duration);

    /// <summary>Moves the world position's y alone to <paramref name="y"/>.</summary>
    public static Tween DoMoveY(this Transform transform, float y, float duration) =>
        Add(transform, TransformTweenKind.MoveY, new Vector3(0f, y, 0f), duration);

    /// <summary>Moves the world position's z alone to <paramref name="z"/>.</summary>
    public static Tween DoMoveZ(this Transform transform, float z, float duration) =>
        Add(transform, TransformTweenKind.MoveZ, new Vector3(0f, 0f, z), duration);

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public static Tween DoLocalMove(this Transform transform, Vector3 target, float duration) =>
        Add(transform, TransformTweenKind.LocalMove, target, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (Z, X, Y order) by the shortest way.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine.Current.Tweens.Add(new RotateTween(transform, false, EngineMath.Euler(eulerDegrees), duration));
    }

    /// <summary>Turns the rotation relative to the parent to the Euler angles <paramref name="eulerDegrees"/> by the shortest way.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine.Current.Tweens.Add(new RotateTween(transform, true, EngineMath.Euler(eulerDegrees), duration));
    }

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tween DoScale(this Transform transform, Vector3 target, float duration) =>
        Add(transform, TransformTweenKind.Scale, target, duration);

    /// <summary>Scales the local scale to <paramref name="target"/> on every axis.</summary>
    public static Tween DoScale(this Transform transform, float target, float duration) =>
        Add(transform, TransformTweenKind.Scale, new Vector3(target), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/>: a damped swing about the start scale with
    /// <paramref name="vibrato"/> swings a second, swinging back past the start by up to
    /// <paramref name="elasticity"/> (0 to 1) of each swing, ending exactly on the start scale.
    /// </summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine.Current.Tweens.Add(new PunchScaleTween(transform, punch, duration, vibrato, elasticity));
    }

    /// <summary>Fades the alpha to <paramref name="alpha"/> (kept inside [0, 1]).</summary>
    public static Tween DoFade(this IFadeable target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Engine.Current.Tweens.Add(new FadeTween(target, alpha, duration));
    }

    private static Tween Add(Transform transform, TransformTweenKind kind, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentOutOfRangeException(nameof(target), target, "A tween's target must be finite.");
        return Engine.Current.Tweens.Add(new TransformTween(transform, kind, target, duration));
    }
}
