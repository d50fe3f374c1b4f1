using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>Every visible copy of one mesh with one material this frame: drawn in one instanced call.</summary>
public sealed class DrawBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[8];

    internal DrawBatch(BuiltMesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public BuiltMesh Mesh { get; }
    public Material Material { get; }

    /// <summary>Model matrices in the GPU's column order (the transpose of System.Numerics' row-vector form).</summary>
    public Matrix4x4[] Transforms => _transforms;

    /// <summary>Copies in <see cref="Transforms"/> this frame.</summary>
    public int Count { get; private set; }

    internal int LastFrame { get; set; } = -1;

    /// <summary>Set when the queue lets the batch go, so that nothing still pointing at it draws into it.</summary>
    internal bool Dropped { get; set; }

    internal void Clear() => Count = 0;

    internal void Add(in Matrix4x4 gpuTransform)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, _transforms.Length * 2);
        _transforms[Count++] = gpuTransform;
    }
}
