namespace Varnhold.Platform.Services;

/// <summary>
/// The pieces a sound cue's shape is made of: tones, glides, noise and mixes of them, as plain
/// samples at <see cref="SAMPLE_RATE"/>, the same on every run.
/// </summary>
public static class SoundShapes
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>The tone of an oscillator.</summary>
    public enum Wave { Sine, Square, Triangle }

    private static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase % 1.0 < 0.5 ? 0.6f : -0.6f,
        _ => (float)(4 * Math.Abs(phase % 1.0 - 0.5) - 1),
    };

    private static int Length(float seconds) => Math.Max(1, (int)(seconds * SAMPLE_RATE));

    /// <summary>A tone gliding from one pitch to another, fading out.</summary>
    public static float[] Sweep(float seconds, float from, float to, Wave wave)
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
    public static float[] Notes(float each, Wave wave, params float[] pitches)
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
    public static float[] Noise(float seconds, uint seed)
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

    /// <summary>Parts laid over one another, each at its gain, within <paramref name="seconds"/>.</summary>
    public static float[] Mix(float seconds, params (float[] part, float gain)[] parts)
    {
        var s = new float[Length(seconds)];
        foreach ((float[] part, float gain) in parts)
            for (int i = 0; i < part.Length && i < s.Length; i++) s[i] += part[i] * gain;
        return s;
    }

}
