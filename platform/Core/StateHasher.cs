using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnhold.Platform.Core;

/// <summary>
/// Folds a frame's state into 64 bits: numbers by their bits (so 0 and -0, or two NaNs, tell
/// apart as they would in the next frame's arithmetic), strings by their characters. Two runs
/// that hash alike after a frame hold the same state then; the first frame whose hashes differ is
/// where they parted. Not a cryptographic hash: it only has to tell runs apart, quickly and
/// without allocating.
/// </summary>
public struct StateHasher
{
    private const ulong SEED = 0x9E3779B97F4A7C15UL;
    private const ulong K1 = 0xBF58476D1CE4E5B9UL;
    private const ulong K2 = 0x94D049BB133111EBUL;

    private ulong _h;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value
    {
        get
        {
            // A final mix, so that states differing in their last word differ in every digit.
            ulong h = _started ? _h : SEED;
            h ^= h >> 31;
            h *= K1;
            h ^= h >> 29;
            return h;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong word)
    {
        if (!_started)
        {
            _h = SEED;
            _started = true;
        }
        ulong x = word * K1;
        x ^= x >> 32;
        _h = BitOperations.RotateLeft(_h ^ x, 27) * K2 + SEED;
    }

    public void Add(long value) => Add((ulong)value);
    public void Add(int value) => Add((ulong)(uint)value);
    public void Add(bool value) => Add(value ? 1UL : 2UL);
    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));
    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>A string by its length and characters; null differs from empty.</summary>
    public void Add(string? s)
    {
        if (s is null)
        {
            Add(ulong.MaxValue);
            return;
        }
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((ulong)s[i]);
    }

    /// <summary>16 lowercase hex digits, as hash streams and replays write it.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
