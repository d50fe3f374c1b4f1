using System.Globalization;
using CsCheck;
using Varnhold.Managers;

namespace Varnhold.Tests.Reliability;

/// <summary>Generators of save records and of the texts a save file may hold after a crash, an edit or a bad disk.</summary>
public static class SaveRecords
{
    /// <summary>The six keys, in the order the game writes them.</summary>
    public static readonly string[] Keys = { "coin", "levelText", "lastLevelPlayed", "roadFeedback", "armyFeedback", "didLastLevelReached" };

    /// <summary>Coin totals a game can reach: whole, fractional, tiny, huge, and every other finite number not below 0.</summary>
    public static readonly Gen<double> Coin = Gen.Frequency(
        (3, Gen.Int[0, 100_000].Select(i => (double)i)),
        (2, Gen.Long[0, 1_000_000_000_000_000].Select(i => (double)i)),
        (2, Gen.Int[0, 1_000_000].Select(i => i / 10.0)),
        (1, Gen.OneOf(0.0, double.Epsilon, 1e-30, 0.1, double.MaxValue, 16_777_217.0, 2_147_483_647.0)),
        (3, Gen.Double.Where(f => double.IsFinite(f) && f >= 0)));

    /// <summary>Every record the game may write: coins as above, a shown level from 1 to the most a save holds, any saved index.</summary>
    public static readonly Gen<GameData> Record =
        Gen.Select(Coin, Gen.Int[1, GameDataFile.MAX_LEVEL_TEXT], Gen.Int, Gen.Bool, Gen.Bool, Gen.Bool)
            .Select(t => new GameData(t.Item1, t.Item2, t.Item3, t.Item6, t.Item4, t.Item5));

    /// <summary>A value as it stands in the file, and whether the game must accept it for its key.</summary>
    public readonly record struct Value(string Text, bool Valid);

    // Values that are wrong for every key, whatever its type.
    private static readonly string[] AlwaysWrong = { "\"NaN\"", "NaN", "null", "[]", "{}", "\"35\"", "1e400", "-1e400", "Infinity" };

    private static readonly Gen<Value> CoinValue = Gen.Frequency(
        (5, Coin.Select(c => new Value(c.ToString("R", CultureInfo.InvariantCulture), true))),
        (2, Gen.OneOf(new Value("-0", true), new Value("1.5e2", true), new Value("9223372036854775808", true), new Value("1e-50", true),
            new Value("-1", false), new Value("-0.5", false), new Value("3.5e38", true), new Value("2.1474836E+09", true), new Value("true", false))),
        (2, Gen.OneOf(AlwaysWrong).Select(t => new Value(t, false))));

    private static Gen<Value> IntValue(int min, int max) => Gen.Frequency(
        (5, Gen.Int[min, max].Select(i => new Value(i.ToString(CultureInfo.InvariantCulture), true))),
        (2, Gen.OneOf(new Value("2147483647", max == int.MaxValue), new Value("9223372036854775808", false), new Value("2147483648", false),
            new Value("-2147483649", false), new Value("4.5", false), new Value("false", false),
            new Value(max.ToString(CultureInfo.InvariantCulture), true), new Value(((long)max + 1).ToString(CultureInfo.InvariantCulture), false))),
        (1, Gen.Int[int.MinValue, min == int.MinValue ? int.MinValue : min - 1]
            .Select(i => new Value(i.ToString(CultureInfo.InvariantCulture), min == int.MinValue))),
        (2, Gen.OneOf(AlwaysWrong).Select(t => new Value(t, false))));

    private static readonly Gen<Value> BoolValue = Gen.Frequency(
        (6, Gen.Bool.Select(b => new Value(b ? "true" : "false", true))),
        (2, Gen.OneOf(new Value("0", false), new Value("1", false), new Value("\"true\"", false))),
        (1, Gen.OneOf(AlwaysWrong).Select(t => new Value(t, false))));

    private static Gen<Value> ValueFor(int key) => key switch
    {
        0 => CoinValue,
        1 => IntValue(1, GameDataFile.MAX_LEVEL_TEXT),
        2 => IntValue(int.MinValue, int.MaxValue),
        _ => BoolValue,
    };

    /// <summary>One key's entries in a generated file: none, one or two values.</summary>
    private static Gen<Value[]> Entries(int key) => Gen.Frequency(
        (1, Gen.Const(Array.Empty<Value>())),
        (12, ValueFor(key).Select(v => new[] { v })),
        (1, Gen.Select(ValueFor(key), ValueFor(key)).Select(t => new[] { t.Item1, t.Item2 })));

    /// <summary>
    /// A save file's text built key by key (any order, keys missing or twice, values of every
    /// kind, unknown keys, a byte-order mark), with whether the game must accept it and, if so,
    /// the values it must load.
    /// </summary>
    public static readonly Gen<(string Text, bool Valid, string[] Values)> File =
        Gen.Select(
            Gen.Select(Entries(0), Entries(1), Entries(2), Entries(3), Entries(4), Entries(5)),
            Gen.Int[0, 719],
            Gen.Bool,
            Gen.Frequency((4, Gen.Const("")), (1, Gen.Const("\uFEFF"))))
        .Select(t =>
        {
            Value[][] entries = { t.Item1.Item1, t.Item1.Item2, t.Item1.Item3, t.Item1.Item4, t.Item1.Item5, t.Item1.Item6 };
            var parts = new List<string>();
            for (int k = 0; k < Keys.Length; k++)
                foreach (Value v in entries[k]) parts.Add("\"" + Keys[k] + "\":" + v.Text);
            Permute(parts, t.Item2);
            if (t.Item3) parts.Insert(parts.Count / 2, "\"extra\":[1,{\"coin\":-5}]");
            bool valid = entries.All(e => e.Length == 1 && e[0].Valid);
            string[] values = valid ? entries.Select(e => e[0].Text).ToArray() : Array.Empty<string>();
            return (t.Item4 + "{" + string.Join(",", parts) + "}", valid, values);
        });

    // The n-th ordering (in a mixed radix) of the list, so that keys come in any order.
    private static void Permute(List<string> items, int n)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = n % (i + 1);
            n /= i + 1;
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
