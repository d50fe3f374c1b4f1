using System.Numerics;

namespace Varnhold.Platform.Desktop;

/// <summary>A soft round shadow lying on a surface: its centre on that surface, its radius and how dark it is.</summary>
public readonly record struct ShadowBlob(Vector3 Centre, float Radius, float Opacity);
