using System.Text.Json;

namespace Varnhold.Platform.Core;

/// <summary>How a value taken from a user's file is put into a message.</summary>
public static class MessageText
{
    /// <summary>The most characters of a value a message quotes.</summary>
    public const int QUOTE_CHARACTERS = 40;

    /// <summary>
    /// <paramref name="raw"/> whole when it is short, else its first <see cref="QUOTE_CHARACTERS"/>
    /// characters and its length: a 100,000-digit number says nothing more than its start.
    /// </summary>
    public static string Cut(string raw) =>
        raw.Length <= QUOTE_CHARACTERS ? raw : raw[..QUOTE_CHARACTERS] + "… (" + raw.Length + " characters)";
}

/// <summary>Keys of a JSON document that the readers' own checks cannot see.</summary>
public static class JsonKeys
{
    /// <summary>
    /// The path (as <c>steps[2].at</c>) of the first key that appears twice in one object of
    /// <paramref name="e"/>, or null. A reader that takes the last one would otherwise drop the
    /// first without a word.
    /// </summary>
    public static string? FirstDuplicate(JsonElement e, string path = "")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string child = path.Length == 0 ? MessageText.Cut(p.Name) : path + "." + MessageText.Cut(p.Name);
                    if (!seen.Add(p.Name)) return child;
                    if (FirstDuplicate(p.Value, child) is string inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    if (FirstDuplicate(item, path + "[" + i + "]") is string inner) return inner;
                    i++;
                }
                return null;
            default:
                return null;
        }
    }
}
