namespace Varnhold.Tests;

/// <summary>Float comparisons bit for bit: the game looks angles up by exact equality, so the tests do too (and 180 is not -180).</summary>
public static class Exactly
{
    public static void Equal(float expected, float actual)
    {
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
            "expected exactly " + expected.ToString("R") + " but got " + actual.ToString("R"));
    }
}
