using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The world's triangles of one drawn frame, each moved into the world and in its drawn colour,
/// with the camera and the picture's size and passes: what a program with no game would have to
/// draw to show the same picture (the bench's floor). Shadows, particles, outlines and the
/// interface are not in it.
/// </summary>
public sealed class WorldSnapshot
{
    /// <summary>Three corners a triangle, wound as the renderer draws them.</summary>
    public required Vector3[] Positions { get; init; }
    public required Color[] Colors { get; init; }
    public required Matrix4x4 ViewProjection { get; init; }
    public required Vector3 Eye { get; init; }
    public required Color Background { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required bool Antialias { get; init; }
    public required float Scale { get; init; }
    public int Triangles => Positions.Length / 3;

    /// <summary>Takes the solid and see-through draws of the queue's last frame.</summary>
    internal static WorldSnapshot Take(RenderQueue queue, Camera camera, int width, int height, bool antialias, float scale)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        void Add(BuiltMesh mesh, Material material, in Matrix4x4 gpu)
        {
            Matrix4x4 world = Matrix4x4.Transpose(gpu);
            foreach (int i in mesh.Indices)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], world));
                colors.Add(mesh.Colors is { } c ? Multiply(material.Color, c[i]) : material.Color);
            }
        }
        foreach (DrawBatch b in queue.Batches)
            for (int i = 0; i < b.Count; i++) Add(b.Mesh, b.Material, in b.Transforms[i]);
        foreach (TransparentDraw t in queue.Transparent) Add(t.Mesh, t.Material, t.GpuTransform);
        return new WorldSnapshot
        {
            Positions = positions.ToArray(), Colors = colors.ToArray(), ViewProjection = camera.ViewProjection,
            Eye = camera.Transform.Position, Background = camera.Background, Width = width, Height = height,
            Antialias = antialias, Scale = scale,
        };
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
