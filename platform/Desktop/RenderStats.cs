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

    /// <summary>Batches of small meshes moved into the world on the CPU and drawn merged, and the merged draws that took them.</summary>
    public int MergedBatches;
    public int MergedDraws;

    /// <summary>Triangles sent through the world's lit and outline programs (the vertex work a software renderer does on the calling thread).</summary>
    public int Triangles;

    public int Outlines;

    /// <summary>Figures drawn as their stand-in box instead of part by part.</summary>
    public int StandIns;
    public int Shadows;
    public int Particles;
    public int UiCommands;

    /// <summary>Milliseconds of the calling thread spent sorting what to draw, issuing the world's draws, and issuing the interface's.</summary>
    public float SortMs;
    public float WorldMs;
    public float UiMs;

    /// <summary>
    /// Milliseconds of the calling thread spent copying the frame to the window through the
    /// antialiasing pass (a software renderer finishes drawing the frame's texture before it can read it).
    /// </summary>
    public float AaMs;
}
