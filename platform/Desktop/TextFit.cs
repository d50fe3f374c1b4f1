namespace Varnhold.Platform.Desktop;

/// <summary>
/// Fits a label's text to the room it has: a line wider than the room is first broken between
/// words onto more lines where the label is tall enough for them, then, if it is still too wide
/// or too tall, the whole text is drawn smaller. The text is never made larger, and a text that
/// fits is left exactly as it was.
/// </summary>
public static class TextFit
{
    /// <summary>
    /// The text to draw (with any line breaks added) and its font size, for a room of
    /// <paramref name="width"/> × <paramref name="height"/> pixels; <paramref name="measure"/>
    /// gives a line's width at a font size.
    /// </summary>
    public static (string Text, float Size) Fit(string text, float size, float width, float height, float lineHeight, Func<string, float, float> measure)
    {
        if (!(width > 0f) || text.Length == 0) return (text, size);
        float widest = Widest(text, size, measure);
        if (widest <= width + 0.5f) return (text, size);
        string[] given = text.Split('\n');
        int room = Math.Max(1, (int)MathF.Floor((height - size) / (size * lineHeight)) + 1);
        if (room > given.Length)
        {
            string wrapped = Wrap(given, size, width, measure);
            if (wrapped.Split('\n').Length <= room)
            {
                text = wrapped;
                widest = Widest(text, size, measure);
                if (widest <= width + 0.5f) return (text, size);
            }
        }
        return (text, size * width / widest);
    }

    private static float Widest(string text, float size, Func<string, float, float> measure)
    {
        float widest = 0f;
        foreach (string line in text.Split('\n')) widest = MathF.Max(widest, measure(line, size));
        return widest;
    }

    /// <summary>Each line broken greedily between words so that each piece is at most <paramref name="width"/> wide (a single word wider than that stays whole).</summary>
    private static string Wrap(string[] lines, float size, float width, Func<string, float, float> measure)
    {
        var result = new System.Text.StringBuilder();
        foreach (string line in lines)
        {
            if (result.Length > 0) result.Append('\n');
            string current = "";
            foreach (string word in line.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate, size) > width + 0.5f)
                {
                    result.Append(current).Append('\n');
                    current = word;
                }
                else current = candidate;
            }
            result.Append(current);
        }
        return result.ToString();
    }
}
