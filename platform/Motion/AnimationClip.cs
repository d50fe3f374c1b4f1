using System.Globalization;

namespace Varnhold.Platform.Motion;

/// <summary>
/// A procedural clip: channels that move parts of a figure over time, looping or played once.
/// A looping clip starts again after <see cref="Length"/> (sines simply run on); a clip played once
/// holds its values at <see cref="Length"/>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>A clip of <paramref name="channels"/>; without a length it lasts as long as its longest channel.</summary>
    public AnimationClip(string name, IReadOnlyList<AnimationChannel> channels, bool loop, float? length = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentNullException.ThrowIfNull(channels);
        for (int i = 0; i < channels.Count; i++)
        {
            AnimationChannel c = channels[i] ?? throw new AnimatorDataException("clip " + name, "channels[" + i + "]", "is missing");
            for (int j = 0; j < i; j++)
            {
                AnimationChannel o = channels[j];
                if (o.Path == c.Path && o.Property == c.Property && (o.Axes & c.Axes) != 0)
                    throw new AnimatorDataException("clip " + name, "channels[" + i + "]",
                        "drives the same axis of " + Describe(c) + " as channels[" + j + "]");
            }
        }
        Channels = channels.ToArray();
        Loop = loop;
        if (length is float l)
        {
            if (!float.IsFinite(l) || l < 0f)
                throw new AnimatorDataException("clip " + name, "length", "must be zero or more seconds, found " + l.ToString(CultureInfo.InvariantCulture));
            Length = l;
        }
        else
        {
            float longest = 0f;
            foreach (AnimationChannel c in Channels) longest = MathF.Max(longest, c.NaturalLength);
            Length = longest;
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationChannel> Channels { get; }

    /// <summary>True for a clip that plays again and again.</summary>
    public bool Loop { get; }

    /// <summary>Seconds of one play of the clip.</summary>
    public float Length { get; }

    /// <summary>The time at which to read the channels after <paramref name="stateTime"/> seconds in the state.</summary>
    internal float SampleTime(float stateTime, AnimationChannel channel)
    {
        if (!Loop) return MathF.Min(stateTime, Length);
        // Sines repeat by themselves; keys start over at each loop.
        if (channel.Keys is null || Length <= 0f) return stateTime;
        return stateTime % Length;
    }

    private static string Describe(AnimationChannel c) =>
        (c.Path.Length == 0 ? "the object itself" : "'" + c.Path + "'") + " (" + c.Property + ")";
}
