namespace Varnhold.Platform.Motion;

/// <summary>Which value of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformTweenKind
{
    Move,
    MoveX,
    MoveY,
    MoveZ,
    LocalMove,
    Scale,
}
