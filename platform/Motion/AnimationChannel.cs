using System.Globalization;

namespace Varnhold.Platform.Motion;

/// <summary>
/// One driven value of a clip: a transform found by <see cref="Path"/> under the animator's object
/// ("" for the object itself, "Body/ArmL" for a grandchild), one of its local position, Euler angles
/// or scale, on some axes, by a sine or by keyed points. A relative channel (the default) moves
/// away from the rest pose the figure had when the animator first ran: positions and angles are
/// added to it, scales multiply it by (1 + value), so a value of 0 is always the rest pose.
/// An absolute channel writes its value as it is.
/// </summary>
public sealed class AnimationChannel
{
    private readonly Keyframe[]? _keys;

    /// <summary>A channel driven by a sine.</summary>
    public AnimationChannel(string path, ChannelProperty property, ChannelAxes axes, SineWave sine, bool absolute = false)
        : this(path, property, axes, absolute)
    {
        CheckFinite(sine.Amplitude, "sine.amplitude");
        CheckFinite(sine.Frequency, "sine.frequency");
        CheckFinite(sine.Phase, "sine.phase");
        CheckFinite(sine.Offset, "sine.offset");
        if (sine.Frequency < 0f) throw Fault("sine.frequency", "must be zero or more, found " + Num(sine.Frequency));
        Sine = sine;
    }

    /// <summary>A channel driven by keyed points, their times strictly increasing from zero or more.</summary>
    public AnimationChannel(string path, ChannelProperty property, ChannelAxes axes, IReadOnlyList<Keyframe> keys, bool absolute = false)
        : this(path, property, axes, absolute)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw Fault("keys", "needs at least one key");
        _keys = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            Keyframe k = keys[i];
            CheckFinite(k.Time, "keys[" + i + "]");
            CheckFinite(k.Value, "keys[" + i + "]");
            if (k.Time < 0f) throw Fault("keys[" + i + "]", "a key's time must be zero or more, found " + Num(k.Time));
            if (i > 0 && k.Time <= keys[i - 1].Time)
                throw Fault("keys[" + i + "]", "key times must increase, found " + Num(k.Time) + " after " + Num(keys[i - 1].Time));
            _keys[i] = k;
        }
    }

    private AnimationChannel(string path, ChannelProperty property, ChannelAxes axes, bool absolute)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        if (!Enum.IsDefined(property)) throw Fault("property", "unknown property " + property);
        if (axes == ChannelAxes.None || (axes & ~ChannelAxes.All) != 0) throw Fault("axes", "must name one or more of x, y and z");
        Property = property;
        Axes = axes;
        Absolute = absolute;
    }

    /// <summary>The driven transform, by child names separated by '/'; "" is the animator's own object.</summary>
    public string Path { get; }

    public ChannelProperty Property { get; }

    public ChannelAxes Axes { get; }

    /// <summary>True when the value is written as it is rather than as a change from the rest pose.</summary>
    public bool Absolute { get; }

    /// <summary>The sine, when the channel is not keyed.</summary>
    public SineWave Sine { get; }

    /// <summary>The keys, or null for a sine channel.</summary>
    public IReadOnlyList<Keyframe>? Keys => _keys;

    /// <summary>The time of the last key, or one period of the sine (0 for a still one).</summary>
    public float NaturalLength => _keys is not null ? _keys[^1].Time : Sine.Frequency > 0f ? 1f / Sine.Frequency : 0f;

    /// <summary>The channel's value at <paramref name="time"/> seconds; keys hold their first and last values outside their range.</summary>
    public float Evaluate(float time)
    {
        if (_keys is null) return Sine.Evaluate(time);
        Keyframe[] k = _keys;
        if (time <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        return a.Value + (b.Value - a.Value) * ((time - a.Time) / (b.Time - a.Time));
    }

    private static void CheckFinite(float value, string where)
    {
        if (!float.IsFinite(value)) throw Fault(where, "must be a finite number");
    }

    private static AnimatorDataException Fault(string where, string problem) => new("channel", where, problem);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
