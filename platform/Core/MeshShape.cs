namespace Varnhold.Platform.Core;

/// <summary>The simple shapes the renderer can draw without mesh data.</summary>
public enum MeshShape
{
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1 along y, centred.</summary>
    Cylinder,
    /// <summary>A capsule of diameter 1 and height 2 along y, centred.</summary>
    Capsule,
    /// <summary>A flat square of side 1 in the xz plane, facing up.</summary>
    Plane,
    /// <summary>A cone of base diameter 1 and height 1 along y, base at the centre's bottom.</summary>
    Cone,
    /// <summary>Triangles given by <see cref="MeshRenderer.Mesh"/>.</summary>
    Custom,
}
