using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The game's sound effects, made from tones and noise when the game starts: 16-bit mono
/// samples, short, soft-edged so no effect clicks, and the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>The loudest sample, a little under full scale so effects played together do not clip at once.</summary>
    public const float PEAK = 0.7f;

    /// <summary>The samples of one effect.</summary>
    public static short[] Make(SoundCue cue)
    {
        float[] s = cue switch
        {
            // A low, dull knock of stone on water.
            SoundCue.FlagstoneLanding => Mix(0.09f, (Sweep(0.09f, 150f, 70f, Wave.Sine), 1f), (Noise(0.04f, 11), 0.35f)),
            // Three notes going up: the island is yours.
            SoundCue.Capture => Notes(0.07f, Wave.Triangle, 523.25f, 659.25f, 783.99f),
            // Two bright notes.
            SoundCue.Coin => Notes(0.06f, Wave.Square, 987.77f, 1318.51f),
            // A scuffle: a noise burst over a low thump.
            SoundCue.Fight => Mix(0.16f, (Noise(0.16f, 23), 0.6f), (Sweep(0.12f, 220f, 90f, Wave.Square), 0.4f)),
            // A quick rising blip.
            SoundCue.Pop => Sweep(0.07f, 500f, 1300f, Wave.Sine),
            // A major arpeggio up to the octave.
            SoundCue.Win => Notes(0.12f, Wave.Triangle, 523.25f, 659.25f, 783.99f, 1046.5f),
            // Falling minor notes, slower.
            SoundCue.Loss => Notes(0.18f, Wave.Triangle, 392f, 311.13f, 261.63f),
            // Two low buzzes: not that way.
            SoundCue.Refused => Notes(0.08f, Wave.Square, 155.56f, 0f, 155.56f),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no sound is made for this cue"),
        };
        return ToPcm(s);
    }

    /// <summary>How long an effect lasts, in seconds.</summary>
    public static float Duration(short[] samples) => samples.Length / (float)SAMPLE_RATE;

    private enum Wave { Sine, Square, Triangle }

    private static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase % 1.0 < 0.5 ? 0.6f : -0.6f,
        _ => (float)(4 * Math.Abs(phase % 1.0 - 0.5) - 1),
    };

    private static int Length(float seconds) => Math.Max(1, (int)(seconds * SAMPLE_RATE));

    /// <summary>A tone gliding from one pitch to another, fading out.</summary>
    private static float[] Sweep(float seconds, float from, float to, Wave wave)
    {
        int n = Length(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += (from + (to - from) * t) / SAMPLE_RATE;
            s[i] = Osc(wave, phase) * (1f - t);
        }
        return s;
    }

    /// <summary>Notes one after another, each with its own short attack and decay; a pitch of 0 is a rest.</summary>
    private static float[] Notes(float each, Wave wave, params float[] pitches)
    {
        int n = Length(each);
        var s = new float[n * pitches.Length];
        for (int k = 0; k < pitches.Length; k++)
        {
            if (pitches[k] <= 0f) continue;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)n;
                float envelope = MathF.Min(1f, t * 20f) * (1f - t * 0.7f);
                s[k * n + i] = Osc(wave, pitches[k] * i / (double)SAMPLE_RATE) * envelope;
            }
        }
        return s;
    }

    /// <summary>White noise from a fixed seed, fading out.</summary>
    private static float[] Noise(float seconds, uint seed)
    {
        int n = Length(seconds);
        var s = new float[n];
        uint x = seed * 2654435761u + 1u;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = (x / (float)uint.MaxValue * 2f - 1f) * (1f - i / (float)n);
        }
        return s;
    }

    private static float[] Mix(float seconds, params (float[] part, float gain)[] parts)
    {
        var s = new float[Length(seconds)];
        foreach ((float[] part, float gain) in parts)
            for (int i = 0; i < part.Length && i < s.Length; i++) s[i] += part[i] * gain;
        return s;
    }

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
