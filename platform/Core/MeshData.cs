using System.Numerics;

namespace Varnhold.Platform.Core;

/// <summary>A small built mesh: positions and triangle indices in local space (clockwise seen from outside, left-handed).</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes", nameof(indices));
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }

    /// <summary>Optional per-vertex colours multiplied into the material colour.</summary>
    public Color[]? Colors { get; init; }

    /// <summary>Bumped when the mesh is rebuilt, so renderers upload it again.</summary>
    public int Version { get; set; }
}
