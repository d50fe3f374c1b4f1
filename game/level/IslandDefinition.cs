using Varnhold.Enums;

namespace Varnhold.Level;

/// <summary>One island of a level file.</summary>
public sealed record IslandDefinition
{
    /// <summary>Name unique within the level; messages and reports use it.</summary>
    public string Id { get; init; } = "";

    /// <summary>Index in the file's island list.</summary>
    public int Index { get; init; }

    /// <summary>World x of the island's centre.</summary>
    public float X { get; init; }

    /// <summary>World z of the island's centre.</summary>
    public float Z { get; init; }

    /// <summary>Scale of the island's floor across the ground (1 = a floor of 16 × 16 units).</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Owner at the start.</summary>
    public SoldierType Owner { get; init; }

    /// <summary>Soldiers on the island at the start.</summary>
    public int Soldiers { get; init; }

    /// <summary>A base has a castle; taking an emptied base ends the level.</summary>
    public bool IsBase { get; init; }

    /// <summary>Where the neutral figures stand, as (x, z) offsets from the centre; null lets the builder place them.</summary>
    public IReadOnlyList<(float X, float Z)>? Figures { get; init; }
}
