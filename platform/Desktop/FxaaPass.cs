using System.Numerics;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Fast approximate antialiasing: the frame is drawn into a texture of the window's render size
/// (or a share of it, when the world is drawn smaller to keep the frame rate), which is then copied
/// to the window through a shader that finds edges by the brightness of neighbouring pixels and
/// blends along them, or plainly scaled up without it. Needs an open window.
/// </summary>
internal sealed unsafe class FxaaPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _inverseSizeLoc;
    private RenderTexture2D _target;
    private int _width, _height;

    public FxaaPass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.FXAA_VERTEX, ShaderSources.FXAA_FRAGMENT);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The antialiasing shader did not compile; raylib's log above says why");
        _inverseSizeLoc = Raylib.GetShaderLocation(_shader, "inverseSize");
    }

    /// <summary>Makes the frame's drawing go into the texture, made anew when the render size changed.</summary>
    public void Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
                throw new InvalidOperationException("Could not make the " + width + "x" + height + " texture the frame is drawn into for antialiasing");
            // The shader reads between pixels, and must not wrap round at the picture's edges.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Copies the finished texture over the window's <paramref name="width"/> × <paramref name="height"/>
    /// pixels, through the antialiasing shader when <paramref name="smooth"/>, else filtered alone.
    /// </summary>
    public void End(int width, int height, bool smooth, ref RenderStats stats)
    {
        Raylib.EndTextureMode();
        var screen = ScreenSpace.Begin(width, height, depth: 1f);
        Vector2 inverse = new(1f / _width, 1f / _height);
        Raylib.SetShaderValue(_shader, _inverseSizeLoc, &inverse, ShaderUniformDataType.Vec2);
        if (smooth) Raylib.BeginShaderMode(_shader);
        // The copy is opaque and covers the window, so blending it over what is there would give the
        // same pixels while the software rasteriser reads the whole window back to blend with.
        Rlgl.DisableColorBlend();
        // A texture drawn into lies bottom row first; the negative height turns it the right way up.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0f, 0f, _width, -_height), new Rectangle(0f, 0f, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (smooth) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        screen.End();
        stats.DrawCalls++;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
