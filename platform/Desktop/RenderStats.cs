namespace Varnhold.Platform.Desktop;

/// <summary>
/// What the last frame drew. <see cref="DrawCalls"/> counts the calls the renderer issues to the
/// GPU: one per mesh draw, one per instanced batch, one per immediate-mode run of quads or text
/// that shares a texture.
/// </summary>
public struct RenderStats
{
    public int DrawCalls;

    /// <summary>Mesh copies drawn (each instance of a batch counts).</summary>
    public int MeshesDrawn;

    /// <summary>Renderers the camera could not see.</summary>
    public int Culled;

    /// <summary>Batches drawn with one instanced call.</summary>
    public int InstancedBatches;

    public int Outlines;
    public int Shadows;
    public int Particles;
    public int UiCommands;
}
