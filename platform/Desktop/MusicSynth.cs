using System.Buffers;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Makes a theme's loop from its recipe: a tune, held or broken chords and a bass over a soft
/// beat, each part kept apart (so the quieter arrangement is the same music with parts turned
/// down), and the win and loss stings in the theme's key. Every note is written round the end of
/// the loop into its start, so the last sample runs on into the first as any two neighbours do.
/// </summary>
public static class MusicSynth
{
    public const int SAMPLE_RATE = SoundSynth.SAMPLE_RATE;

    /// <summary>The full arrangement's loudness (root mean square of the samples, full scale 1).</summary>
    public const float TARGET_RMS = 0.12f;

    /// <summary>The loudest the full arrangement may be; a loop whose peaks would pass it is made quieter instead.</summary>
    public const float PEAK_CEILING = 0.8f;

    /// <summary>The loudest sample of a sting.</summary>
    public const float STING_PEAK = 0.6f;

    private static readonly int[][] SCALES =
    {
        new[] { 0, 2, 4, 5, 7, 9, 11 }, // major
        new[] { 0, 2, 3, 5, 7, 8, 10 }, // natural minor
        new[] { 0, 2, 3, 5, 7, 9, 10 }, // dorian
        new[] { 0, 2, 4, 5, 7, 9, 10 }, // mixolydian
    };

    /// <summary>One-bar rhythms of the tune, in eighths; a negative length is a rest.</summary>
    private static readonly int[][] RHYTHMS =
    {
        new[] { 2, 2, 2, 2 },
        new[] { 4, 2, 1, 1 },
        new[] { 3, 1, 4 },
        new[] { 1, 1, 2, 2, 2 },
        new[] { 2, 2, 4 },
        new[] { 2, -2, 2, 2 },
        new[] { 3, 1, 2, 2 },
        new[] { 6, 2 },
    };

    /// <summary>Renders the theme's loop and its stings.</summary>
    public static MusicLoop Render(MusicTheme theme)
    {
        int length = (int)Math.Round(theme.Seconds * SAMPLE_RATE);
        // The parts are summed in floats first; those large buffers are borrowed and given back, so
        // that making a theme again leaves no garbage for a full collection to stop the game for.
        float[] bedBuffer = Borrow(length), melodyBuffer = Borrow(length), pulseBuffer = Borrow(length);
        try
        {
            return Render(theme, bedBuffer.AsSpan(0, length), melodyBuffer.AsSpan(0, length), pulseBuffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<float>.Shared.Return(bedBuffer);
            ArrayPool<float>.Shared.Return(melodyBuffer);
            ArrayPool<float>.Shared.Return(pulseBuffer);
        }
    }

    private static float[] Borrow(int length)
    {
        float[] a = ArrayPool<float>.Shared.Rent(length);
        Array.Clear(a, 0, length);
        return a;
    }

    private static MusicLoop Render(MusicTheme theme, Span<float> bed, Span<float> melody, Span<float> pulse)
    {
        int length = bed.Length;
        var random = new Xorshift(theme.Seed);
        double beat = 60.0 * SAMPLE_RATE / theme.Bpm;

        for (int bar = 0; bar < theme.Bars; bar++)
        {
            int chord = theme.Chords[bar % theme.Chords.Length];
            double start = bar * MusicTheme.BEATS_PER_BAR * beat;
            Harmony(bed, theme, chord, start, beat, random);
            Bass(bed, theme, chord, start, beat, random);
            Beat(pulse, start, beat, bar, random);
        }
        Tune(melody, theme, beat, random);

        // One gain for all the parts, so that the full arrangement (their sum) sits at the set
        // loudness without its peaks passing the ceiling.
        double sum = 0;
        float peak = 0f;
        for (int i = 0; i < length; i++)
        {
            float v = bed[i] + melody[i] + pulse[i];
            sum += v * (double)v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float rms = (float)Math.Sqrt(sum / length);
        float gain = rms > 0f ? TARGET_RMS / rms : 0f;
        if (peak * gain > PEAK_CEILING) gain = PEAK_CEILING / peak;

        return new MusicLoop(theme, ToPcm(bed, gain), ToPcm(melody, gain), ToPcm(pulse, gain),
            Sting(theme, win: true), Sting(theme, win: false));
    }

    /// <summary>The MIDI note of a scale degree (any integer; 7 is the tonic an octave up) above the theme's tonic.</summary>
    public static int Note(MusicTheme theme, int degree)
    {
        int[] scale = SCALES[(int)theme.Mode];
        int octave = (int)Math.Floor(degree / 7.0);
        return theme.Root + 12 * octave + scale[degree - 7 * octave];
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Harmony(Span<float> s, MusicTheme theme, int chord, double start, double beat, Xorshift random)
    {
        // The chord sits round the octave below middle C's neighbourhood: tonic, third and fifth.
        int[] tones = { Note(theme, chord - 7), Note(theme, chord - 5), Note(theme, chord - 3) };
        if (!theme.Arpeggio)
        {
            foreach (int t in tones)
            {
                AddTone(s, start, 4 * beat, Hz(t), Voice.Pad, 0.16f);
                // A second, slightly sharp copy makes the held chord breathe.
                AddTone(s, start, 4 * beat, Hz(t) * 1.003, Voice.Pad, 0.1f);
            }
            return;
        }
        // Running eighths up and down the chord, with the octave above at the top.
        int[] run = { tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1], tones[0], tones[1] };
        bool accentEarly = random.Next(2) == 0;
        for (int k = 0; k < 8; k++)
        {
            float accent = k == 0 || (k == 4 && accentEarly) ? 0.17f : 0.12f;
            AddTone(s, start + k * beat / 2, beat * 0.9, Hz(run[k]), Voice.Pluck, accent);
        }
    }

    private static void Bass(Span<float> s, MusicTheme theme, int chord, double start, double beat, Xorshift random)
    {
        int root = Note(theme, chord - 14);
        int fifth = Note(theme, chord - 10);
        // Root on the first beat; the third beat takes the root again or the fifth.
        AddTone(s, start, 1.8 * beat, Hz(root), Voice.Bass, 0.42f);
        AddTone(s, start + 2 * beat, 1.8 * beat, Hz(random.Next(3) == 0 ? root : fifth), Voice.Bass, 0.36f);
    }

    private static void Beat(Span<float> s, double start, double beat, int bar, Xorshift random)
    {
        for (int b = 0; b < MusicTheme.BEATS_PER_BAR; b++)
        {
            double at = start + b * beat;
            // A soft low drum on every beat, stronger on the bar's first and third.
            AddDrum(s, at, b % 2 == 0 ? 0.5f : 0.3f);
            // A light tick between the beats; now and then two.
            AddTick(s, at + beat / 2, 0.06f, random.Next());
            if (bar % 4 == 3 && b == 3) AddTick(s, at + beat * 0.75, 0.045f, random.Next());
        }
    }

    private static void Tune(Span<float> s, MusicTheme theme, double beat, Xorshift random)
    {
        // Four-bar phrases: A, A with a new ending, B, A again, then C and its echo, B, and A to
        // close on the tonic. A loop longer than eight phrases' worth repeats the plan; two bars
        // of every sixteen are left to the accompaniment.
        const int PHRASE = 4;
        int phrases = (theme.Bars + PHRASE - 1) / PHRASE;
        var made = new Dictionary<char, List<(int eighth, int length, int degree)>>();
        string plan = "AaBACcBA";
        int eighths = MusicTheme.BEATS_PER_BAR * 2;
        for (int p = 0; p < phrases; p++)
        {
            char part = plan[p % plan.Length];
            char family = char.ToUpperInvariant(part);
            bool last = p == phrases - 1;
            List<(int eighth, int length, int degree)> notes;
            if (made.TryGetValue(family, out var original) && !last && char.IsUpper(part))
            {
                notes = original;
            }
            else
            {
                notes = Phrase(theme, p * PHRASE, PHRASE, random, endOnTonic: last || char.IsLower(part));
                if (made.TryGetValue(family, out original) && (char.IsLower(part) || last))
                {
                    // An echo keeps its phrase's first half and answers it anew.
                    int half = PHRASE * eighths / 2;
                    notes = original.Where(n => n.eighth < half).Concat(notes.Where(n => n.eighth >= half)).ToList();
                }
                if (!made.ContainsKey(family)) made[family] = notes;
            }
            int firstBar = p * PHRASE;
            foreach ((int eighth, int length, int degree) in notes)
            {
                int bar = firstBar + eighth / eighths;
                if (bar >= theme.Bars || bar % 16 is 14 or 15) continue;
                double at = (firstBar * eighths + eighth) * beat / 2;
                AddTone(s, at, length * beat / 2 * 0.92, Hz(Note(theme, degree)), LeadTone(theme.Lead), 0.3f);
            }
        }
    }

    private static List<(int eighth, int length, int degree)> Phrase(MusicTheme theme, int firstBar, int bars, Xorshift random, bool endOnTonic)
    {
        var notes = new List<(int, int, int)>();
        int degree = 4 + random.Next(3); // round the fifth to the seventh above the tonic
        int eighths = MusicTheme.BEATS_PER_BAR * 2;
        for (int b = 0; b < bars; b++)
        {
            int chord = theme.Chords[(firstBar + b) % theme.Chords.Length];
            bool closing = endOnTonic && b == bars - 1;
            int[] rhythm = closing ? new[] { 2, 6 } : RHYTHMS[random.Next(RHYTHMS.Length)];
            int at = b * eighths;
            for (int k = 0; k < rhythm.Length; k++)
            {
                int length = rhythm[k];
                if (length < 0)
                {
                    at -= length;
                    continue;
                }
                bool strong = at % 4 == 0;
                if (closing && k == rhythm.Length - 1) degree = 7;
                else if (strong) degree = NearestChordTone(degree, chord);
                else degree += random.Next(5) - 2;
                // Kept within a singable range round the tonic an octave up.
                degree = Math.Clamp(degree, 2, 11);
                notes.Add((at, length, degree));
                at += length;
            }
        }
        return notes;
    }

    private static int NearestChordTone(int degree, int chord)
    {
        int best = degree, bestDistance = int.MaxValue;
        for (int d = degree - 3; d <= degree + 3; d++)
        {
            int rel = ((d - chord) % 7 + 7) % 7;
            if (rel is not (0 or 2 or 4)) continue;
            if (Math.Abs(d - degree) < bestDistance)
            {
                best = d;
                bestDistance = Math.Abs(d - degree);
            }
        }
        return best;
    }

    private static Voice LeadTone(LeadVoice lead) => lead switch
    {
        LeadVoice.Flute => Voice.Flute,
        LeadVoice.Pluck => Voice.Pluck,
        _ => Voice.Reed,
    };

    /// <summary>
    /// A short figure in the theme's key: for a win a rising arpeggio to the tonic an octave up
    /// over the tonic chord; for a loss a falling line that settles a step below on the minor
    /// chord's colour, slower. Alone, not looped: it starts and ends at rest.
    /// </summary>
    private static short[] Sting(MusicTheme theme, bool win)
    {
        double step = win ? 0.13 : 0.24;
        int[] line = win ? new[] { 0, 2, 4, 7 } : new[] { 4, 3, 1, 0 };
        int chord = win ? 0 : 3;
        double seconds = step * line.Length + 1.4;
        var s = new float[(int)(seconds * SAMPLE_RATE)];
        Voice lead = LeadTone(theme.Lead);
        for (int k = 0; k < line.Length; k++)
        {
            bool final = k == line.Length - 1;
            // The loss sting's line lies a third lower, and its end is lowered by a semitone once more in a major key.
            int midi = Note(theme, line[k] + (win ? 7 : 4));
            if (!win && final && theme.Mode is MusicMode.Major or MusicMode.Mixolydian) midi -= 1;
            AddTone(s, k * step * SAMPLE_RATE, (final ? 1.0 : step * 1.2) * SAMPLE_RATE, Hz(midi), lead, 0.5f, wrap: false);
        }
        double chordAt = (line.Length - 1) * step * SAMPLE_RATE;
        foreach (int d in new[] { chord - 7, chord - 5, chord - 3 })
            AddTone(s, chordAt, 1.0 * SAMPLE_RATE, Hz(Note(theme, d)), Voice.Pad, 0.2f, wrap: false);
        AddTone(s, chordAt, 1.0 * SAMPLE_RATE, Hz(Note(theme, chord - 14)), Voice.Bass, 0.4f, wrap: false);

        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return ToPcm(s, peak > 0f ? STING_PEAK / peak : 0f);
    }

    private enum Voice { Pad, Bass, Flute, Pluck, Reed }

    private const double VIBRATO_FROM = 0.2, VIBRATO_DEPTH = 0.0025, VIBRATO_RATE = 5.5;

    /// <summary>How long a voice rings on after its note is let go, in seconds.</summary>
    private static double Release(Voice v) => v switch
    {
        Voice.Pad => 0.45,
        Voice.Pluck => 0.25,
        Voice.Bass => 0.12,
        _ => 0.15,
    };

    /// <summary>
    /// Adds one note, <paramref name="length"/> samples held from <paramref name="start"/>, with
    /// its attack, its decay and its release. With <paramref name="wrap"/> what passes the end
    /// comes in again at the start.
    /// </summary>
    private static void AddTone(Span<float> s, double start, double length, double hz, Voice voice, float gain, bool wrap = true)
    {
        int first = (int)Math.Round(start);
        int held = Math.Max(1, (int)Math.Round(length));
        int release = (int)(Release(voice) * SAMPLE_RATE);
        int total = held + release;
        double attack = voice switch
        {
            Voice.Pad => 0.25,
            Voice.Pluck => 0.004,
            Voice.Bass => 0.012,
            Voice.Flute => 0.05,
            _ => 0.025,
        } * SAMPLE_RATE;
        double w = 2 * Math.PI * hz / SAMPLE_RATE;
        for (int i = 0; i < total; i++)
        {
            int at = first + i;
            if (wrap) at %= s.Length;
            else if (at >= s.Length) break;
            double t = i / (double)SAMPLE_RATE;
            double env = Math.Min(1.0, i / attack);
            env *= voice switch
            {
                Voice.Pluck => Math.Exp(-t * 4.0),
                Voice.Bass => Math.Exp(-t * 1.2),
                Voice.Flute => 0.75 + 0.25 * Math.Exp(-t * 6.0),
                Voice.Reed => 0.8 + 0.2 * Math.Exp(-t * 4.0),
                _ => 1.0,
            };
            // Let go: a smooth fall to nothing over the release.
            if (i >= held) env *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - held) / release);
            double phase = w * i;
            // The flute wavers on a held note: a slow swing of a quarter of a percent in pitch from 0.2 s on.
            if (voice == Voice.Flute && t > VIBRATO_FROM)
                phase += VIBRATO_DEPTH * hz / VIBRATO_RATE * (1 - Math.Cos(2 * Math.PI * VIBRATO_RATE * (t - VIBRATO_FROM)));
            double v = voice switch
            {
                Voice.Pad => Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase),
                Voice.Bass => Math.Sin(phase) + 0.25 * Math.Sin(2 * phase),
                Voice.Flute => Math.Sin(phase) + 0.15 * Math.Sin(2 * phase),
                // The strike's overtones fade quicker than the string's note.
                Voice.Pluck => Math.Sin(phase) + (0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase)) * Math.Exp(-t * 8.0),
                _ => Math.Sin(phase) + 0.45 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase),
            };
            s[at] += (float)(v * env * gain);
        }
    }

    /// <summary>A soft low drum: a sine falling from 110 to 48 Hz, dying away within a fifth of a second.</summary>
    private static void AddDrum(Span<float> s, double start, float gain)
    {
        int first = (int)Math.Round(start);
        int n = (int)(0.22 * SAMPLE_RATE);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SAMPLE_RATE;
            phase += 2 * Math.PI * (48 + 62 * Math.Exp(-t * 30)) / SAMPLE_RATE;
            double env = Math.Min(1.0, i / (0.002 * SAMPLE_RATE)) * Math.Exp(-t * 18) * (0.5 + 0.5 * Math.Cos(Math.PI * i / n));
            s[(first + i) % s.Length] += (float)(Math.Sin(phase) * env * gain);
        }
    }

    /// <summary>A light tick: a few milliseconds of bright noise (white noise with its low end taken away).</summary>
    private static void AddTick(Span<float> s, double start, float gain, uint seed)
    {
        int first = (int)Math.Round(start);
        int n = (int)(0.045 * SAMPLE_RATE);
        var noise = new Xorshift(seed | 1u);
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = noise.NextFloat() * 2f - 1f;
            float bright = white - last;
            last = white;
            double env = Math.Min(1.0, i / (0.001 * SAMPLE_RATE)) * Math.Exp(-i / (double)SAMPLE_RATE * 90) * (0.5 + 0.5 * Math.Cos(Math.PI * i / n));
            s[(first + i) % s.Length] += (float)(bright * env * gain);
        }
    }

    private static short[] ToPcm(ReadOnlySpan<float> s, float gain)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(s[i] * gain, -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A small random number generator of our own, so the tunes never depend on the runtime's.</summary>
    private sealed class Xorshift(uint seed)
    {
        private uint _x = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _x ^= _x << 13;
            _x ^= _x >> 17;
            _x ^= _x << 5;
            return _x;
        }

        public int Next(int below) => (int)(Next() % (uint)below);

        public float NextFloat() => Next() / (float)uint.MaxValue;
    }
}
