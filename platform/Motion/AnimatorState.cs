namespace Varnhold.Platform.Motion;

/// <summary>A state of a controller: a name and the clip it plays (none holds the figure at rest).</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip = null, float Speed = 1f);
