namespace Varnhold.Level;

/// <summary>A level file that cannot be played, with where and why: the file, the key or island, and the rule.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string where, string rule)
        : base(Compose(file, where, rule))
    {
        File = file;
        Where = where;
        Rule = rule;
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    /// <summary>The key path (such as <c>islands[2].x</c>) or the island (<c>island "b"</c>); empty for the file as a whole.</summary>
    public string Where { get; }

    /// <summary>The rule that was broken.</summary>
    public string Rule { get; }

    private static string Compose(string file, string where, string rule) =>
        where.Length == 0 ? file + ": " + rule : file + ": " + Printable(where) + ": " + rule;

    /// <summary>
    /// <paramref name="text"/> with control characters written as escapes, so that a key taken
    /// from a damaged file (a line break in it, say) cannot break the message over lines.
    /// </summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A value the file gave, quoted for a message: printable, and cut at 40 characters.</summary>
    public static string Quoted(string text) =>
        "\"" + Printable(Varnhold.Platform.Core.MessageText.Cut(text)) + "\"";
}
