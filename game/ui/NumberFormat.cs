using System.Globalization;

namespace Varnhold.UI;

/// <summary>How amounts are written on screen.</summary>
public static class NumberFormat
{
    /// <summary>
    /// The general format of a 32-bit amount: at most 7 significant digits, no decimals for whole
    /// values, no grouping (120, 12.5, 1234567, 0.1). Seven digits are what a float holds, so the
    /// float's last noisy digits never show (1/3 reads 0.3333333).
    /// </summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
