using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Varnhold.App;

/// <summary>
/// A short stable hash of how a run ended: the level, state and screen, the islands (owners,
/// counts, fill), both armies, the coins and the roads, taken from the report. Times, the log,
/// analytics and the save are left out, as they hold clock times and paths that differ between
/// two runs that played the same.
/// </summary>
public static class EndStateHash
{
    /// <summary>The report keys the hash covers, in this order.</summary>
    public static readonly string[] KEYS =
        { "buildIndex", "levelText", "state", "screen", "isGameStarted", "islands", "ally", "enemy", "coins", "roads" };

    /// <summary>32 lowercase hex digits over <see cref="KEYS"/> of <paramref name="report"/>.</summary>
    public static string Of(JsonObject report)
    {
        var covered = new JsonObject();
        foreach (string key in KEYS)
            if (report.TryGetPropertyValue(key, out JsonNode? value)) covered[key] = value?.DeepClone();
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(covered.ToJsonString()));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }
}
