using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Color = Varnhold.Platform.Core.Color;
using Material = Varnhold.Platform.Core.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws the 3D world through the main camera: solid meshes lit by one sun, their outlines, the
/// blob shadows, the particles, then see-through meshes. The world is left-handed, so the camera's own
/// world-to-clip matrix (which mirrors x) is loaded as it is, and because the mirror turns every
/// triangle over, the faces culled are the front ones.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
    /// <summary>Copies of one mesh and material needed before drawing them instanced pays off.</summary>
    private const int INSTANCE_THRESHOLD = 2;

    /// <summary>
    /// Triangles issued before the work so far is handed to the driver. Mesa's software renderer
    /// transforms and sorts every triangle into screen tiles on the calling thread and only starts
    /// its rasteriser threads at a flush; flushing in pieces lets them fill the first part of the
    /// world while the rest is still being transformed. A GPU takes the few extra flushes in its stride.
    /// </summary>
    private const int FLUSH_AFTER_TRIANGLES = 16384;

    private const int RL_CULL_FACE_FRONT = 0;
    private const int RL_CULL_FACE_BACK = 1;

    private readonly WorldShaders _shaders = new();
    private readonly GpuMeshCache _gpu = new();
    private readonly Texture2D _shadowTexture;
    private readonly ParticlePass _particles = new();
    private readonly MergedDraws? _merged;

    /// <summary>Copies from which a batch is drawn with one instanced call; no batch reaches it when instancing is off.</summary>
    private readonly int _instanceThreshold;

    public WorldPass(EngineLog log, bool instancing = true, bool merging = true)
    {
        _instanceThreshold = instancing ? INSTANCE_THRESHOLD : int.MaxValue;
        if (merging) _merged = new MergedDraws();
        Meshes = new MeshLibrary(log);
        Meshes.Released += m =>
        {
            Queue.Forget(m);
            _gpu.Release(m);
        };
        _shadowTexture = MakeShadowTexture();
    }

    public MeshLibrary Meshes { get; }

    /// <summary>Threads the queue's first pass may use.</summary>
    public int Parallelism
    {
        set => Queue.Parallelism = value;
    }
    public RenderQueue Queue { get; } = new();

    /// <summary>Figures small on screen are drawn as their stand-ins; off, always part by part.</summary>
    public bool StandIns { get; set; } = true;

    /// <summary>How many times its own size a figure may be tall on screen and still be drawn as its stand-in (the quality's step).</summary>
    public float StandInReach { get; set; } = 1f;

    /// <param name="scale">The share of the window's size the world is drawn at: details are chosen by the pixels drawn.</param>
    public void Draw(Engine engine, Camera camera, ref RenderStats stats, float scale = 1f)
    {
        long start = Stopwatch.GetTimestamp();
        int frame = engine.Time.FrameCount;
        Matrix4x4 viewProjection = camera.ViewProjection;
        Vector3 eye = camera.Transform.Position;
        float pixelsPerUnit = engine.Screen.Height * scale * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * EngineMath.DEGREE_TO_RADIANT);
        Queue.Build(engine.Renderers, viewProjection, eye, Meshes, frame, pixelsPerUnit, StandIns ? engine.StandIns : null, StandInReach);
        if (frame % 60 == 0) Meshes.Sweep(frame);
        stats.Culled = Queue.CulledCount;
        long sorted = Stopwatch.GetTimestamp();
        stats.SortMs = (float)Stopwatch.GetElapsedTime(start, sorted).TotalMilliseconds;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        // raylib wants OpenGL's column order; System.Numerics multiplies row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
        // The active scene's sun: a level's look may set its own.
        SceneLight light = engine.Scenes.ActiveScene.Light;
        _shaders.SetLighting(eye, light.TowardLight, light.LightColor, light.AmbientColor);

        IReadOnlyList<DrawBatch> batches = Queue.Batches;
        int sinceFlush = 0;
        _merged?.BeginFrame(frame, eye);
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch b = batches[i];
            if (_merged is not null && MergedDraws.Takes(b.Mesh))
            {
                _merged.Add(b, _shaders.Lit, ref stats);
                stats.MergedBatches++;
            }
            else
            {
                // What is merged so far comes first, so that triangles keep the order of their batches.
                _merged?.Draw(_shaders.Lit, ref stats);
                DrawBatchWith(b, _shaders.Lit, _shaders.LitInstanced, b.Material.Color, ref stats);
            }
            stats.MeshesDrawn += b.Count;
            stats.Triangles += b.Count * b.Mesh.TriangleCount;
            sinceFlush += b.Count * b.Mesh.TriangleCount;
            if (sinceFlush >= FLUSH_AFTER_TRIANGLES)
            {
                _merged?.Draw(_shaders.Lit, ref stats);
                GlFlush.Now();
                sinceFlush = 0;
            }
        }
        _merged?.Draw(_shaders.Lit, ref stats);

        // The outline hull shows its inner faces: the mirror-flipped back faces, so cull the other side.
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch b = batches[i];
            if (!b.Material.HasOutline || b.Material.OutlineWidth <= 0f) continue;
            _shaders.SetOutlineWidth(b.Count >= _instanceThreshold, b.Material.OutlineWidth);
            DrawBatchWith(b, _shaders.Outline, _shaders.OutlineInstanced, b.Material.OutlineColor, ref stats);
            stats.Outlines += b.Count;
            stats.Triangles += b.Count * b.Mesh.TriangleCount;
        }
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);

        DrawShadows(ref stats);
        _particles.Draw(engine.Particles.Systems, camera.Transform.Right, camera.Transform.Up, ref stats);

        IReadOnlyList<TransparentDraw> clear = Queue.Transparent;
        for (int i = 0; i < clear.Count; i++)
        {
            TransparentDraw t = clear[i];
            Mesh mesh = _gpu.Get(t.Mesh);
            if (t.Material.HasOutline && t.Material.OutlineWidth > 0f)
            {
                Rlgl.SetCullFace(RL_CULL_FACE_BACK);
                _shaders.SetOutlineWidth(false, t.Material.OutlineWidth);
                DrawOne(mesh, _shaders.Outline, t.Material.OutlineColor.WithAlpha(t.Material.OutlineColor.A * t.Material.Color.A), t.GpuTransform, ref stats);
                Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
                stats.Outlines++;
                stats.Triangles += t.Mesh.TriangleCount;
            }
            DrawOne(mesh, _shaders.Lit, t.Material.Color, t.GpuTransform, ref stats);
            stats.MeshesDrawn++;
            stats.Triangles += t.Mesh.TriangleCount;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        GlFlush.Now();
        stats.WorldMs = (float)Stopwatch.GetElapsedTime(sorted).TotalMilliseconds;
    }

    private void DrawBatchWith(DrawBatch b, RlMaterial single, RlMaterial instanced, Color color, ref RenderStats stats)
    {
        Mesh mesh = _gpu.Get(b.Mesh);
        if (b.Count >= _instanceThreshold)
        {
            instanced.Maps[0].Color = color.ToRaylib();
            fixed (Matrix4x4* transforms = b.Transforms) Raylib.DrawMeshInstanced(mesh, instanced, transforms, b.Count);
            stats.DrawCalls++;
            stats.InstancedBatches++;
        }
        else
        {
            for (int i = 0; i < b.Count; i++) DrawOne(mesh, single, color, b.Transforms[i], ref stats);
        }
    }

    private static void DrawOne(Mesh mesh, RlMaterial material, Color color, in Matrix4x4 gpuTransform, ref RenderStats stats)
    {
        material.Maps[0].Color = color.ToRaylib();
        Raylib.DrawMesh(mesh, material, gpuTransform);
        stats.DrawCalls++;
    }

    private void DrawShadows(ref RenderStats stats)
    {
        IReadOnlyList<ShadowBlob> shadows = Queue.Shadows;
        if (shadows.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        // Shadows darken what is under them but must not hide each other or what is drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_shadowTexture.Id);
        for (int i = 0; i < shadows.Count; i++)
        {
            ShadowBlob s = shadows[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, RaylibConvert.ToByte(s.Opacity));
            float x0 = s.Centre.X - s.Radius, x1 = s.Centre.X + s.Radius;
            float z0 = s.Centre.Z - s.Radius, z1 = s.Centre.Z + s.Radius, y = s.Centre.Y;
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x0, y, z0);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x0, y, z1);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x1, y, z1);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x1, y, z0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls++;
        stats.Shadows = shadows.Count;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A soft black disc: dark over its inner half, fading smoothly to nothing at the rim.</summary>
    private static Texture2D MakeShadowTexture()
    {
        const int SIZE = 64;
        Image image = Raylib.GenImageColor(SIZE, SIZE, new RlColor(0, 0, 0, 0));
        var pixels = (RlColor*)image.Data;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float dx = (x + 0.5f) / SIZE * 2f - 1f, dy = (y + 0.5f) / SIZE * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Full dark over the inner half, so the rim that shows round a standing object reads.
                float t = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                pixels[y * SIZE + x] = new RlColor((byte)0, (byte)0, (byte)0, RaylibConvert.ToByte(a));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_shadowTexture);
        _particles.Dispose();
        _merged?.Dispose();
        _gpu.Dispose();
        _shaders.Dispose();
    }
}
