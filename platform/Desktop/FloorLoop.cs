using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The least a program must do to show a frame of the world: a bare raylib loop with no engine, no
/// sorting and no interface that draws a <see cref="WorldSnapshot"/>'s triangles in a window of the
/// same size, with the same lit shader, the same face culling, the same share of the window and the
/// same antialiasing pass. Its vertices are sent to the GPU again every frame, as moving figures
/// must be. What it reaches is the renderer's own limit for that picture, beside which the game's
/// frame rate is read.
/// </summary>
public static unsafe class FloorLoop
{
    /// <summary>Vertices a mesh holds at most, as the game's merged draws.</summary>
    private const int CHUNK_VERTICES = 32766;

    private const int RL_CULL_FACE_FRONT = 0;

    /// <summary>Draws the snapshot for <paramref name="frames"/> frames after <paramref name="warmUpFrames"/>; returns the frames a second.</summary>
    public static double Run(WorldSnapshot world, int warmUpFrames, int frames)
    {
        string? why = Display.Why;
        if (why is not null) throw new DisplayUnavailableException("Cannot open the window: " + why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(world.Width, world.Height, "Varnhold floor");
        if (!Raylib.IsWindowReady())
        {
            Thread.Sleep(250);
            Raylib.InitWindow(world.Width, world.Height, "Varnhold floor");
        }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("Cannot open the floor's window: the display refused it");
        var meshes = new List<Mesh>();
        Shader lit = default;
        FxaaPass? pass = null;
        try
        {
            Raylib.SetTargetFPS(0);
            lit = Raylib.LoadShaderFromMemory(ShaderSources.Vertex(ShaderSources.LIT_VERTEX, instanced: false), ShaderSources.Fragment(ShaderSources.LIT_FRAGMENT));
            Material material = Raylib.LoadMaterialDefault();
            material.Shader = lit;
            Vector3 towardLight = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f)), light = new(0.78f, 0.74f, 0.66f), ambient = new(0.42f, 0.45f, 0.52f);
            Vector3 eye = world.Eye;
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightDirection"), &towardLight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightColor"), &light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "viewPosition"), &eye, ShaderUniformDataType.Vec3);
            for (int from = 0; from < world.Positions.Length; from += CHUNK_VERTICES) meshes.Add(Upload(world, from, Math.Min(CHUNK_VERTICES, world.Positions.Length - from)));
            if (world.Antialias || world.Scale < 1f) pass = new FxaaPass();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            RlColor background = world.Background.ToRaylib();
            long start = 0;
            for (int frame = 0; frame < warmUpFrames + frames && !Raylib.WindowShouldClose(); frame++)
            {
                if (frame == warmUpFrames) start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                pass?.Begin(Math.Max(1, (int)MathF.Round(width * world.Scale)), Math.Max(1, (int)MathF.Round(height * world.Scale)));
                Raylib.ClearBackground(background);
                Rlgl.DrawRenderBatchActive();
                Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelView = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(world.ViewProjection));
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
                int offset = 0;
                foreach (Mesh m in meshes)
                {
                    // Sent again, as the vertices of moving figures are every frame.
                    fixed (Vector3* p = &world.Positions[offset]) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, p, m.VertexCount * sizeof(Vector3), 0);
                    Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexColors, m.Colors, m.VertexCount * 4, 0);
                    Raylib.DrawMesh(m, material, Matrix4x4.Identity);
                    offset += m.VertexCount;
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelView);
                var stats = new RenderStats();
                pass?.End(width, height, world.Antialias, ref stats);
                Raylib.EndDrawing();
            }
            return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        finally
        {
            pass?.Dispose();
            foreach (Mesh m in meshes) Raylib.UnloadMesh(m);
            if (lit.Id != 0) Raylib.UnloadShader(lit);
            Raylib.CloseWindow();
        }
    }

    private static Mesh Upload(WorldSnapshot world, int from, int count)
    {
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        // raylib frees these with its own allocator when the mesh is unloaded, so they come from it.
        mesh.Vertices = Raylib.New<float>((uint)(count * 3));
        mesh.Colors = Raylib.New<byte>((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            Vector3 p = world.Positions[from + i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            RlColor c = world.Colors[from + i].ToRaylib();
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }
        Raylib.UploadMesh(ref mesh, dynamic: true);
        return mesh;
    }
}
