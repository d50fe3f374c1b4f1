namespace Varnhold.Platform.Core;

/// <summary>The one seedable source of uniform random numbers.</summary>
public sealed class GameRandom
{
    private Random _random;
    private long _draws;
    private ulong _trail;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the generator was seeded.</summary>
    public long Draws => _draws;

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        _draws = 0;
        _trail = 0;
    }

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Keep(_random.Next(min, maxExclusive));

    /// <summary>A number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)Keep(_random.NextDouble()) * (max - min);

    /// <summary>A number in [0, 1).</summary>
    public float Value => (float)Keep(_random.NextDouble());

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>
    /// The generator's state as far as a frame's hash needs it: the seed, how many numbers were
    /// drawn and a fold of every number drawn. The seeded generator's own state is hidden, but it
    /// is a function of the seed and the draws, so two runs that agree here draw alike from now on.
    /// </summary>
    public void AddStateTo(ref StateHasher hasher)
    {
        hasher.Add(Seed);
        hasher.Add(_draws);
        hasher.Add(_trail);
    }

    private int Keep(int value)
    {
        Fold((ulong)(uint)value);
        return value;
    }

    private double Keep(double value)
    {
        Fold(BitConverter.DoubleToUInt64Bits(value));
        return value;
    }

    private void Fold(ulong bits)
    {
        _draws++;
        _trail = System.Numerics.BitOperations.RotateLeft(_trail ^ bits, 23) * 0x9E3779B97F4A7C15UL;
    }
}
