using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class TextFitTests
{
    // Every character half the font size wide: "abcd" at 20 is 40 pixels.
    private static float Measure(string line, float size) => line.Length * size * 0.5f;

    /// <summary>A room width and height for a text at size 20; what is drawn, lines by "|", and at what size.</summary>
    [Theory]
    [InlineData("short", 200f, 30f, "short", 20f)]                              // fits: untouched
    [InlineData("one two three four", 100f, 30f, "one two three four", 11.1f)] // one line's room: smaller
    [InlineData("one two three four", 100f, 60f, "one two|three four", 20f)]   // two lines' room: broken between words
    [InlineData("one two three four", 70f, 60f, "one two three four", 7.8f)]  // would need three lines in two lines' room: smaller instead
    [InlineData("one two three four", 70f, 80f, "one two|three|four", 20f)]    // three lines' room: three lines
    [InlineData("abcdefgh ij", 60f, 60f, "abcdefgh|ij", 15f)]                  // a word wider than the room alone: broken, and a little smaller
    [InlineData("a\nlonger line", 60f, 30f, "a|longer line", 10.9f)]           // its own breaks kept
    public void A_text_too_wide_for_its_room_is_broken_where_there_is_height_and_else_drawn_smaller(
        string text, float width, float height, string lines, float size)
    {
        (string got, float at) = TextFit.Fit(text, 20f, width, height, 1.2f, Measure);
        Assert.Equal(lines, got.Replace('\n', '|'));
        Assert.Equal(size, at, 1);
    }
}
