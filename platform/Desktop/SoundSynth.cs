using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The 16-bit mono samples of a sound cue as the window plays them: its shape (made from tones
/// and noise by <see cref="SoundShapes"/>, not read from files) soft-edged so no effect clicks,
/// brought to one peak, and the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = SoundShapes.SAMPLE_RATE;

    /// <summary>The loudest sample, a little under full scale so effects played together do not clip at once.</summary>
    public const float PEAK = 0.7f;

    /// <summary>The samples of one effect: the cue's shape, soft-edged and brought to the peak.</summary>
    public static short[] Make(SoundCue cue) => ToPcm(cue.Shape());

    /// <summary>How long an effect lasts, in seconds.</summary>
    public static float Duration(short[] samples) => samples.Length / (float)SAMPLE_RATE;

    private static short[] ToPcm(float[] s)
    {
        // Five milliseconds in and out, so the effect starts and ends at rest; then the loudest
        // sample left is brought to the peak.
        int edge = Math.Min(s.Length / 2, SAMPLE_RATE / 200);
        for (int i = 0; i < s.Length; i++)
        {
            if (i < edge) s[i] *= i / (float)edge;
            else if (i >= s.Length - edge) s[i] *= (s.Length - 1 - i) / (float)edge;
        }
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0f ? PEAK / max : 0f;
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(s[i] * gain, -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
