using System.Globalization;
using CsCheck;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Generators of level files as a designer, an editor or a damaged disk may leave them: keys
/// missing, twice or unknown, values of the wrong type, NaN and infinities, numbers past every
/// range, islands on top of each other, and arrays far larger than any level.
/// </summary>
public static class LevelTexts
{
    private static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    // Values wrong for any key, whatever it wants.
    private static readonly string[] Wrong =
    {
        "NaN", "\"NaN\"", "Infinity", "-Infinity", "1e400", "-1e400", "null", "[]", "{}", "\"\"", "true",
        "9223372036854775808", "-9223372036854775809", "2147483648", "1e39", "[[[[[[[[1]]]]]]]]", "\"" + new string('x', 3000) + "\"",
    };

    private static Gen<string> Or(Gen<string> good, params string[] odd) => Gen.Frequency(
        (6, good),
        (1, Gen.OneOf(odd.Length > 0 ? odd : Wrong)),
        (1, Gen.OneOf(Wrong)));

    private static readonly Gen<string> Coordinate = Or(Gen.Int[-12, 12].Select(i => Num(i * 12)),
        "0.000001", "-1e30", "1e30", "3.4e38", "1e-45", "12.5");

    private static readonly Gen<string> Size = Or(Gen.OneOf("1", "1.2", "0.8", "2"), "0", "-1", "1e-30", "1e30", "0.01", "50");

    private static readonly Gen<string> Owner = Or(Gen.OneOf("\"Ally\"", "\"Enemy\"", "\"Unbiased\"", "\"Empty\""), "\"ally\"", "\"\"", "1", "\"Neutral\"");

    private static readonly Gen<string> Count = Or(Gen.Int[0, 8].Select(i => i.ToString(CultureInfo.InvariantCulture)),
        "-1", "1.5", "2147483647", "1000000000", "100000", "0");

    private static readonly Gen<string> Figures = Gen.Frequency(
        (1, Gen.Int[0, 4].Select(n => "[" + string.Join(",", Enumerable.Range(0, n).Select(i => "[" + (i - 2) + ",1]")) + "]")),
        (1, Gen.OneOf("[[NaN,1]]", "[[1]]", "[1,2]", "[[1,2,3]]", "[[\"a\",1]]", "[[1e400,0]]", "[]")));

    /// <summary>One island object; now and then a key goes missing, comes twice or is not one of the island's.</summary>
    private static Gen<string> Island(int index) =>
        Gen.Select(
            Gen.Select(Or(Gen.Const("\"i" + index + "\""), "\"i0\"", "\"\""), Coordinate, Coordinate, Size),
            Gen.Select(Owner, Count, Or(Gen.Bool.Select(b => b ? "true" : "false"), "1", "\"yes\""), Figures),
            Gen.Int[0, 30], Gen.Int[0, 8])
        .Select(t =>
        {
            var entries = new List<string>
            {
                "\"id\":" + t.Item1.Item1, "\"x\":" + t.Item1.Item2, "\"z\":" + t.Item1.Item3, "\"size\":" + t.Item1.Item4,
                "\"owner\":" + t.Item2.Item1, "\"soldiers\":" + t.Item2.Item2, "\"base\":" + t.Item2.Item3,
            };
            if (t.Item4 == 0) entries.Add("\"figures\":" + t.Item2.Item4);
            switch (t.Item3)
            {
                case 0: entries.RemoveAt(t.Item4 % entries.Count); break;
                case 1: entries.Add(entries[t.Item4 % entries.Count]); break;
                case 2: entries.Add("\"colour\":\"red\""); break;
            }
            return "{" + string.Join(",", entries) + "}";
        });

    private static readonly Gen<string> Islands = Gen.Frequency(
        (8, Gen.Int[0, 12].SelectMany(Island).Array[0, 7].Select(a => "[" + string.Join(",", a) + "]")),
        // Islands on top of each other.
        (1, Island(0).Select(Gen.Int[2, 5], (i, n) => "[" + string.Join(",", Enumerable.Repeat(i, n)) + "]")),
        // Far more islands than any level: the checks must still end, and soon.
        (1, Gen.Int[1_000, 30_000].Select(n => "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
            "{\"id\":\"h" + i + "\",\"x\":" + (i % 200) * 17 + ",\"z\":" + i / 200 * 17 + ",\"owner\":\"" + (i == 0 ? "Ally" : i == 1 ? "Enemy" : "Unbiased") +
            "\",\"soldiers\":" + (i < 2 ? 3 : 1) + "}")) + "]")),
        (1, Gen.OneOf(Wrong)));

    private static readonly Gen<string> Tuning = Gen.Frequency(
        (3, Gen.Const("")),
        (2, Gen.Select(Gen.OneOf("flagstoneSpeed", "flagstoneHeight", "flagstoneDelay", "flagstoneGap", "aiDelay", "parSeconds", "soldierSpeed",
                "coinValue", "coinFlightTime", "doorHeight", "mouseThreshold", "unknownKnob"),
            Or(Gen.OneOf("1", "0.5", "4", "10"), "0", "-1", "1e-30", "1e30", "0.0000001"))
            .Array[1, 4].Select(kv => ",\"tuning\":{" + string.Join(",", kv.Select(p => "\"" + p.Item1 + "\":" + p.Item2)) + "}")),
        (1, Gen.Select(Gen.OneOf("height", "distance", "fieldOfView", "blend", "zoom"), Or(Gen.OneOf("30", "45", "1"), "0", "180", "-5", "1e30"))
            .Array[1, 3].Select(kv => ",\"camera\":{" + string.Join(",", kv.Select(p => "\"" + p.Item1 + "\":" + p.Item2)) + "}")));

    /// <summary>A whole level file's text.</summary>
    public static readonly Gen<string> Level =
        Gen.Select(Count, Count, Islands, Tuning, Gen.Int[0, 12])
            .Select(t =>
            {
                string armies = "\"armies\":{\"ally\":" + t.Item1 + ",\"enemy\":" + t.Item2 + "}";
                string text = "{\"name\":\"Generated\"," + armies + ",\"islands\":" + t.Item3 + t.Item4 + "}";
                return t.Item5 switch
                {
                    0 => "{\"name\":\"Generated\",\"islands\":" + t.Item3 + "}",
                    1 => text.Replace(armies + ",", armies + "," + armies + ","),
                    2 => "[" + text + "]",
                    _ => text,
                };
            });

    /// <summary>A level text cut short at some byte, the way a copy that did not finish leaves it.</summary>
    public static readonly Gen<string> Truncated = Level.Select(Gen.Double.Unit, (text, at) => text[..(int)(text.Length * at)]);
}
