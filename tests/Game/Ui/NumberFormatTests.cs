/*
 * Compares the texts NumberFormat gives for amounts (General) and counts (Count) with literal
 * strings and with .NET's own invariant formatting. Small whole numbers come from a table of
 * shared texts, so the cases crowd around its upper edge, and a loop goes through the whole table.
 */
using System.Globalization;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

public class NumberFormatTests
{
    [Theory]
    [InlineData(120f, "120")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0f, "0")]
    [InlineData(-35f, "-35")]
    [InlineData(1f / 3f, "0.3333333")]        // seven digits, not the float's nine
    [InlineData(12345678f, "1.234568E+07")]   // past seven digits the general form turns to an exponent
    public void Amounts_are_written_with_at_most_seven_significant_digits_and_no_grouping(float value, string expected)
    {
        Assert.Equal(expected, NumberFormat.General(value));
    }

    // Around the shared texts of whole amounts: the edges of the table, and what must not be taken from it.
    [Theory]
    [InlineData(9f, "9")]
    [InlineData(10f, "10")]
    [InlineData(1023f, "1023")]
    [InlineData(1024f, "1024")]
    [InlineData(1022.5f, "1022.5")]
    [InlineData(-0f, "-0")]
    [InlineData(-1f, "-1")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void Whole_amounts_read_as_formatting_gives_them_inside_and_outside_the_shared_texts(float value, string expected)
    {
        Assert.Equal(expected, NumberFormat.General(value));
        // Negative zero equals 0 in a comparison, so a table lookup guarded by value alone would
        // return "0" where formatting gives "-0".
        Assert.Equal(value.ToString("G7", CultureInfo.InvariantCulture), NumberFormat.General(value));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so code that negates first and then
    /// writes digits would fail on it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9, "9")]
    [InlineData(10, "10")]
    [InlineData(1023, "1023")]
    [InlineData(1024, "1024")]
    [InlineData(123456, "123456")]
    [InlineData(-1, "-1")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Counts_read_as_plain_digits(int value, string expected)
    {
        Assert.Equal(expected, NumberFormat.Count(value));
    }

    [Fact]
    public void Every_shared_text_is_the_formatted_amount()
    {
        // General receives i converted to a float. Both methods must give the same plain digits,
        // which holds for G7 up to seven digits.
        for (int i = 0; i < NumberFormat.CACHED_WHOLE_NUMBERS; i++)
        {
            Assert.Equal(((float)i).ToString("G7", CultureInfo.InvariantCulture), NumberFormat.General(i));
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), NumberFormat.Count(i));
        }
    }
}
