using System.Numerics;

namespace Varnhold.Data;

/// <summary>
/// The centre line of the road between two islands, from where it leaves the one to where it ends
/// on the other, at ground level. The road manager lays flagstones along it; soldiers walk it.
/// </summary>
public readonly record struct RoadLine(Vector3 Start, Vector3 End)
{
    /// <summary>The unit direction from start to end.</summary>
    public Vector3 Direction => Vector3.Normalize(End - Start);

    /// <summary>The length from start to end.</summary>
    public float Length => Vector3.Distance(Start, End);
}
