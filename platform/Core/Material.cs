namespace Varnhold.Platform.Core;

/// <summary>
/// A flat-shaded material: a colour, and optionally an outline drawn around the mesh in its own
/// colour. Materials are shared by reference: renderers that hold the same material change together.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>True when the renderer draws an outline around meshes with this material.</summary>
    public bool HasOutline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    /// <summary>A material whose outline is drawn.</summary>
    public static Material Outlined(string name, Color color, Color outline, float width = 0.08f) =>
        new(name, color) { HasOutline = true, OutlineColor = outline, OutlineWidth = width };

    public override string ToString() => Name + " (" + typeof(Material).FullName + ")";
}
