namespace Varnhold.Tests.Level;

/// <summary>Small level files written in the tests, so each case shows the one thing it breaks.</summary>
public static class LevelText
{
    /// <summary>Island entries in JSON, one per argument.</summary>
    public static string Of(string islands, string armies = "{\"ally\": 2, \"enemy\": 2}", string extra = "") =>
        "{\"armies\": " + armies + ", \"islands\": [" + islands + "]" + (extra.Length > 0 ? ", " + extra : "") + "}";

    /// <summary>A playable line of three islands: the player's at z 0, a neutral one at 24 and the opponent's at 48.</summary>
    public static string Line(string extra = "") => Of(
        "{\"id\": \"home\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 2}," +
        "{\"id\": \"mid\", \"x\": 0, \"z\": 24, \"owner\": \"Unbiased\", \"soldiers\": 3}," +
        "{\"id\": \"keep\", \"x\": 0, \"z\": 48, \"owner\": \"Enemy\", \"soldiers\": 2, \"base\": true}", extra: extra);
}
