namespace Varnhold.Generator;

/// <summary>
/// The generator's own random numbers (SplitMix64): a level is named by its seed, difficulty and
/// candidate number, so the numbers drawn for it must be the same on every machine and every
/// runtime, which a library generator does not promise.
/// </summary>
public sealed class GeneratorRandom
{
    private ulong _state;

    public GeneratorRandom(ulong seed) => _state = seed;

    /// <summary>A generator for one candidate of one seed and difficulty, independent of every other candidate's.</summary>
    public static GeneratorRandom For(long seed, GeneratorDifficulty difficulty, int candidate)
    {
        var mix = new GeneratorRandom((ulong)seed);
        ulong a = mix.Next() ^ ((ulong)(int)difficulty + 1) * 0x9E3779B97F4A7C15UL;
        ulong b = new GeneratorRandom(a).Next() ^ ((ulong)candidate + 1) * 0xBF58476D1CE4E5B9UL;
        return new GeneratorRandom(b);
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> up to and including <paramref name="max"/>.</summary>
    public int Between(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min + 1));

    /// <summary>A number in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, rounded to <paramref name="step"/>.</summary>
    public float Stepped(float min, float max, float step)
    {
        int steps = (int)MathF.Round((max - min) / step);
        return min + Between(0, steps) * step;
    }

    public bool Chance(double p) => Unit() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Between(0, items.Count - 1)];
}
