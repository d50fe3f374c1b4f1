/*
 * Turns each visible particle into a textured quad spanned by the camera's right and up vectors,
 * queued in raylib's render batch. Draw changes culling, depth writing and the texture before the
 * first quad, then flushes the batch before switching them back, since queued vertices are drawn
 * with the state in force at the flush. The disc texture is made once by the constructor, which
 * therefore needs an open window, and Dispose frees it.
 */
using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws every live particle as a small round flake facing the camera, in its colour and size,
/// in one immediate-mode run over the world (depth-tested, not hiding one another).
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    private readonly Texture2D _disc;

    public ParticlePass() => _disc = MakeDisc();

    /// <summary>Draws the particles; call with the world's matrices loaded.</summary>
    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 cameraRight, Vector3 cameraUp, ref RenderStats stats)
    {
        int drawn = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem system = systems[s];
            if (!system.IsAlive) continue;
            ReadOnlySpan<Particle> particles = system.Particles;
            if (particles.Length == 0) continue;
            if (drawn == 0)
            {
                Rlgl.DisableBackfaceCulling();
                // Flakes are still tested against the world's depth but write none, so a near
                // flake's transparent corners cannot cut holes in those drawn after it.
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_disc.Id);
            }
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                // Skipped particles are not counted in the stats either.
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                // Half the size each way: with unit camera vectors, a size of 0.2 gives corners
                // 0.1 from the centre along each axis.
                Vector3 r = cameraRight * (p.Size * 0.5f), u = cameraUp * (p.Size * 0.5f);
                Vector3 a = p.Position - r - u, b = p.Position + r - u, c = p.Position + r + u, d = p.Position - r + u;
                RlColor color = p.Color.ToRaylib();
                // Flushes the batch if four more vertices would not fit; it stands before Begin so
                // that a quad is never split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.End();
                drawn++;
            }
        }
        if (drawn == 0) return;
        Rlgl.SetTexture(0);
        // Must come before the two calls below, or the queued flakes would be drawn with depth
        // writing and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        // Set rather than added to, so it holds this call's count alone.
        stats.Particles = drawn;
    }

    /// <summary>A white disc with a soft pixel or two of edge, so small flakes are round, not square.</summary>
    private static Texture2D MakeDisc()
    {
        const int SIZE = 32;
        // The transparent pixels are white as well, so bilinear filtering fades only the alpha and
        // leaves no dark fringe.
        Image image = Raylib.GenImageColor(SIZE, SIZE, new RlColor(255, 255, 255, 0));
        var pixels = (RlColor*)image.Data;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float dx = x + 0.5f - SIZE / 2f, dy = y + 0.5f - SIZE / 2f;
                // Distance inside the rim, measured from the pixel's centre and negative outside.
                // Pixel (0, 15) lies about 15.51 from the middle, so its edge is 0.49 and its
                // alpha 0.33; the corner pixel is clamped to 0.
                float edge = SIZE / 2f - MathF.Sqrt(dx * dx + dy * dy);
                pixels[y * SIZE + x] = new RlColor((byte)255, (byte)255, (byte)255, RaylibConvert.ToByte(Math.Clamp(edge / 1.5f, 0f, 1f)));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        // The texture has its own copy on the GPU by now, so the CPU image can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
