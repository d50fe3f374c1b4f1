using System.Numerics;

namespace Varnhold.Platform.Scenes;

/// <summary>
/// The sun over a scene: the direction toward it, its colour and the ambient colour of the shade.
/// A scene starts with <see cref="Default"/>; a level with a look of its own sets another.
/// </summary>
public readonly record struct SceneLight(Vector3 TowardLight, Vector3 LightColor, Vector3 AmbientColor)
{
    /// <summary>A high, warm afternoon sun from behind the left shoulder, and a cool blue shade.</summary>
    public static readonly SceneLight Default = new(
        Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f)), new Vector3(0.78f, 0.74f, 0.66f), new Vector3(0.42f, 0.45f, 0.52f));
}
