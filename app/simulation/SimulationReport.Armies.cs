using System.Text.Json.Nodes;
using Varnhold.Island;

namespace Varnhold.App;

/// <summary>The island rules' part of the report.</summary>
public static partial class SimulationReport
{
    /// <summary>A base's capture bar as a fraction 0..1; 0 for an island without one.</summary>
    static partial void AddIslandFill(IslandControl control, JsonObject island)
    {
        island["fill"] = control.CaptureFillImage is { } bar ? Math.Round(bar.FillAmount, 4) : 0;
    }
}
