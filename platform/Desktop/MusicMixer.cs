namespace Varnhold.Platform.Desktop;

/// <summary>
/// Turns the loop that should play into the samples the audio stream asks for: it goes round the
/// loop, moves between the full and the quieter arrangement, fades one theme out and the next in
/// from its start, and follows the loudness it is set to. Every change is a ramp a sample at a
/// time, never a jump, so none of them clicks. Knows nothing of raylib, so that it can be run and
/// timed anywhere. The game's thread says what to play; the filling may run on another thread.
/// </summary>
public sealed class MusicMixer
{
    /// <summary>Seconds a theme takes to fade out, and the next one to fade in.</summary>
    public const float THEME_FADE_SECONDS = 1.5f;

    /// <summary>Seconds from silence to full loudness (or back) when the loudness asked for changes.</summary>
    public const float GAIN_RAMP_SECONDS = 0.25f;

    /// <summary>Seconds to move from one arrangement to the other.</summary>
    public const float ARRANGEMENT_SECONDS = 1f;

    private const float GAIN_STEP = 1f / (GAIN_RAMP_SECONDS * MusicSynth.SAMPLE_RATE);
    private const float FADE_STEP = 1f / (THEME_FADE_SECONDS * MusicSynth.SAMPLE_RATE);
    private const float QUIET_STEP = 1f / (ARRANGEMENT_SECONDS * MusicSynth.SAMPLE_RATE);

    private int _position;
    private float _gain, _fade, _quiet;

    // Set on the game's thread, read on the audio library's while it fills: each is one word, read whole.
    private volatile MusicLoop? _wanted;
    private volatile float _targetGain;
    private volatile bool _quietWanted;
    private volatile MusicLoop? _current;

    /// <summary>The loop that should play; null for none. A change fades the one playing out first.</summary>
    public MusicLoop? Wanted { get => _wanted; set => _wanted = value; }

    /// <summary>The loop heard now (while it fades out, the old one).</summary>
    public MusicLoop? Current => _current;

    /// <summary>Where in <see cref="Current"/> the next sample comes from.</summary>
    public int Position => _position;

    /// <summary>The loudness to move to, 0 to 1 (the music volume with its ducking).</summary>
    public float TargetGain { get => _targetGain; set => _targetGain = value; }

    /// <summary>The quieter arrangement is wanted.</summary>
    public bool Quiet { get => _quietWanted; set => _quietWanted = value; }

    /// <summary>The loudness now, after its ramp, times the theme's fade.</summary>
    public float Loudness => _gain * _fade;

    /// <summary>Fills <paramref name="output"/> with the next samples.</summary>
    public void Fill(Span<short> output)
    {
        // What was asked for is read once a buffer.
        MusicLoop? wanted = Wanted, current = _current;
        float target = Math.Clamp(TargetGain, 0f, 1f);
        float quietTarget = Quiet ? 1f : 0f;
        for (int i = 0; i < output.Length; i++)
        {
            if (!ReferenceEquals(current, wanted))
            {
                if (current is null || _fade <= 0f)
                {
                    // Faded out (or nothing played): the next theme starts at its beginning.
                    _current = current = wanted;
                    _position = 0;
                    _fade = 0f;
                }
                else _fade = MathF.Max(0f, _fade - FADE_STEP);
            }
            else if (_fade < 1f) _fade = MathF.Min(1f, _fade + FADE_STEP);

            if (_gain < target) _gain = MathF.Min(target, _gain + GAIN_STEP);
            else if (_gain > target) _gain = MathF.Max(target, _gain - GAIN_STEP);
            if (_quiet < quietTarget) _quiet = MathF.Min(quietTarget, _quiet + QUIET_STEP);
            else if (_quiet > quietTarget) _quiet = MathF.Max(quietTarget, _quiet - QUIET_STEP);

            if (current is null)
            {
                output[i] = 0;
                continue;
            }
            float v = current.Sample(_position, _quiet) * _gain * _fade;
            output[i] = (short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
            if (++_position >= current.Length) _position = 0;
        }
    }
}
