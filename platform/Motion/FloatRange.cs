namespace Varnhold.Platform.Motion;

/// <summary>A closed range of numbers that a random value is drawn from; Min = Max gives that value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>The range holding only <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);
}
