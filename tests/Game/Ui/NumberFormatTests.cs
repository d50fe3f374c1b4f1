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
}
