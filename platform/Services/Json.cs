using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Varnhold.Platform.Services;

/// <summary>
/// The JSON settings for plain records: public fields and properties, in declaration order, on one
/// line. Records are written through source-generated type information (a context made with
/// <see cref="ContextOptions"/>), so the natively compiled build needs no reflection to write them.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>A fresh copy of <see cref="Options"/> for a source-generated context to bind.</summary>
    public static JsonSerializerOptions ContextOptions() => new(Options);

    /// <summary><paramref name="value"/> as one line of JSON, through its generated type information.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);
}
