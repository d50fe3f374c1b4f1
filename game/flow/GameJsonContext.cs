using System.Text.Json.Serialization;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>Generated JSON type information for the save record.</summary>
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
    /// <summary>Bound to the shared settings: fields included, in declaration order, on one line.</summary>
    internal static readonly GameJsonContext Shared = new(Json.ContextOptions());
}
