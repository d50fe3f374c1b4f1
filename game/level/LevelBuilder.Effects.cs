using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Level;

// The level's particle effects differ only in their numbers: one helper sets every one of them,
// so that an effect reads as the few values that make it what it is.
public static partial class LevelBuilder
{
    /// <summary>
    /// A particle effect on <paramref name="go"/>: a burst of <paramref name="burst"/> particles and a
    /// steady <paramref name="rate"/> a second through each cycle of <paramref name="duration"/> seconds,
    /// born on <paramref name="shape"/> (of <paramref name="radius"/>, or the box <paramref name="box"/>),
    /// flying off at <paramref name="speed"/> for <paramref name="lifetime"/> seconds, shrinking from the
    /// start of <paramref name="size"/> to its end, pulled by <paramref name="gravity"/>, and fading from
    /// <paramref name="colour"/> to <paramref name="endColour"/> (by default the same colour, clear).
    /// </summary>
    private static ParticleSystem Effect(GameObject go, bool playOnAwake, bool looping, int burst, float rate, float duration,
        ParticleShape shape, FloatRange speed, FloatRange lifetime, (float Start, float End) size, Color colour,
        float gravity = 0f, float radius = 0f, Vector3? box = null, Color? endColour = null) =>
        go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = playOnAwake;
            p.Looping = looping;
            p.BurstCount = burst;
            p.EmissionRate = rate;
            p.Duration = duration;
            p.Shape = shape;
            p.ShapeRadius = radius;
            if (box is Vector3 b) p.BoxSize = b;
            p.StartSpeed = speed;
            p.Lifetime = lifetime;
            p.StartSize = size.Start;
            p.EndSize = size.End;
            p.StartColor = colour;
            p.EndColor = endColour ?? colour.WithAlpha(0f);
            p.GravityModifier = gravity;
        });
}
