using System.Text;
using System.Text.Json;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Damages a JSON text the ways files get damaged: cut short, a value swapped for one of the wrong
/// kind (NaN, infinities, numbers past every range, strings, nulls, deep arrays), junk put in,
/// a value repeated, or nothing but random bytes. Seeded, so a failure can be replayed.
/// </summary>
public static class TextDamage
{
    private static readonly string[] Odd =
    {
        "NaN", "-Infinity", "\"NaN\"", "1e400", "-1e400", "1e39", "9223372036854775808", "-2147483649", "2147483648", "-1", "0",
        "-0", "1e-320", "null", "true", "[]", "{}", "\"\"", "[[[[[[[[[[[[1]]]]]]]]]]]]", "\"" + new string('w', 5000) + "\"", "0.5", "1.5e300",
    };

    /// <summary>Where each plain value (number, string, true, false, null) of <paramref name="text"/> starts and how long it is.</summary>
    public static List<(int Start, int Length)> Values(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var found = new List<(int, int)>();
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.Number or JsonTokenType.String or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null)
            {
                int start = (int)reader.TokenStartIndex;
                int end = (int)reader.BytesConsumed;
                found.Add((start, end - start));
            }
        }
        return found;
    }

    /// <summary>One damaged copy of <paramref name="text"/> (ASCII text, so bytes and characters agree).</summary>
    public static string Damage(string text, Random random)
    {
        List<(int Start, int Length)> values = Values(text);
        switch (random.Next(6))
        {
            case 0:
                return text[..random.Next(text.TrimEnd().Length)];
            case 1:
            case 2:
            {
                // One to three values swapped for odd ones, from the end so positions stay right.
                var picks = Enumerable.Range(0, random.Next(1, 4)).Select(_ => values[random.Next(values.Count)]).Distinct().OrderByDescending(v => v.Start);
                var sb = new StringBuilder(text);
                foreach ((int start, int length) in picks) sb.Remove(start, length).Insert(start, Odd[random.Next(Odd.Length)]);
                return sb.ToString();
            }
            case 3:
            {
                int at = random.Next(text.Length);
                var junk = new char[random.Next(1, 8)];
                for (int i = 0; i < junk.Length; i++) junk[i] = "{}[],:\"\\ 0e-x\u00e9\u0000"[random.Next(15)];
                return text[..at] + new string(junk) + text[at..];
            }
            case 4:
            {
                (int start, int length) = values[random.Next(values.Count)];
                return text[..start] + text.Substring(start, length) + "," + text[start..];
            }
            default:
            {
                var bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                return Encoding.UTF8.GetString(bytes);
            }
        }
    }
}
