using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>One see-through mesh, drawn on its own after the solid ones, farthest first.</summary>
public readonly record struct TransparentDraw(BuiltMesh Mesh, Material Material, Matrix4x4 GpuTransform, float DistanceSquared);
