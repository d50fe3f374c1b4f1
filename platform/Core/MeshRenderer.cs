namespace Varnhold.Platform.Core;

/// <summary>Draws a shape or a built mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private bool _registered;

    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>Mesh data for <see cref="MeshShape.Custom"/>.</summary>
    public MeshData? Mesh { get; set; }

    /// <summary>The material drawn; shared by reference with every renderer that holds it.</summary>
    public Material? Material { get; set; }

    /// <summary>A disabled renderer draws nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the renderer puts a soft round shadow on the ground under the object.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Drawn when enabled, alive and on an active object.</summary>
    public bool IsVisible => Enabled && IsAlive && IsAttached && GameObject.ActiveInHierarchy && Material is not null;

    internal override void Attached()
    {
        Engine.Renderers.Add(this);
        _registered = true;
    }

    internal override void Detached()
    {
        if (_registered) Engine.Renderers.Remove(this);
        _registered = false;
    }

    internal override Component CloneShallow()
    {
        var c = (MeshRenderer)base.CloneShallow();
        c._registered = false;
        return c;
    }
}
