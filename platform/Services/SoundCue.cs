namespace Varnhold.Platform.Services;

/// <summary>
/// One short sound effect the game asks for. The game makes its cues (their names, the samples
/// each one sounds like) and asks for them by the object; the engine counts them, and the window
/// makes each one's samples the first time it is heard.
/// </summary>
public sealed class SoundCue
{
    private readonly Func<float[]> _shape;

    /// <param name="name">What reports and logs call the cue.</param>
    /// <param name="shape">
    /// The cue's samples at <c>SoundSynth.SAMPLE_RATE</c>, any loudness: the window gives them soft
    /// edges and brings them to one peak. The same on every call.
    /// </param>
    /// <param name="sting">
    /// While the music is heard, one of its stings stands in for the cue, in the theme's key:
    /// true the rising one, false the falling one; null plays the cue itself.
    /// </param>
    public SoundCue(string name, Func<float[]> shape, bool? sting = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _shape = shape ?? throw new ArgumentNullException(nameof(shape));
        Sting = sting;
    }

    public string Name { get; }

    /// <summary>Which of the music's stings plays instead while the music is heard, if any.</summary>
    public bool? Sting { get; }

    /// <summary>The raw samples, before the window's edges and level.</summary>
    public float[] Shape() => _shape();

    public override string ToString() => Name;
}
