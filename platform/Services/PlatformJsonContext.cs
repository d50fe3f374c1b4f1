using System.Text.Json.Serialization;

namespace Varnhold.Platform.Services;

/// <summary>Generated JSON type information for the engine layer's own records.</summary>
[JsonSerializable(typeof(AnalyticsEvent))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext
{
    /// <summary>Bound to the shared settings, so the lines read as they always have.</summary>
    internal static readonly PlatformJsonContext Shared = new(Json.ContextOptions());
}
