using System.Globalization;

namespace Varnhold.UI;

/// <summary>How amounts are written on screen.</summary>
public static class NumberFormat
{
    /// <summary>Whole amounts below this are written once, when the class is first used, and shared after that.</summary>
    public const int CACHED_WHOLE_NUMBERS = 1024;

    // Counters change all through play (soldiers on an island, the coin total as each coin
    // lands), and a new string for every change would be garbage for every event. The texts are
    // the same as formatting gives: a whole number below 10^7 reads the same in the general
    // format of a float as in the plain format of an int.
    private static readonly string[] WHOLE = MakeWhole();

    /// <summary>
    /// The general format of a 32-bit amount: at most 7 significant digits, no decimals for whole
    /// values, no grouping (120, 12.5, 1234567, 0.1). Seven digits are what a float holds, so the
    /// float's last noisy digits never show (1/3 reads 0.3333333).
    /// </summary>
    public static string General(float value)
    {
        // Negative zero keeps its own text ("-0"), so it is not taken for 0.
        if (value >= 0f && value < CACHED_WHOLE_NUMBERS && !float.IsNegative(value))
        {
            int whole = (int)value;
            if (whole == value) return WHOLE[whole];
        }
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>A count as an island's counter shows it: digits only, a minus sign before a negative one.</summary>
    public static string Count(int value) =>
        value >= 0 && value < CACHED_WHOLE_NUMBERS ? WHOLE[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeWhole()
    {
        var texts = new string[CACHED_WHOLE_NUMBERS];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
