using System.Numerics;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Drawing in window pixels (origin top left, y down) over whatever the 3D passes left: a
/// projection of its own, no depth test, and no back faces hidden, since shapes on screen are
/// wound both ways. <see cref="End"/> puts the 3D pass's matrices and culling back.
/// </summary>
internal readonly struct ScreenSpace
{
    private readonly Matrix4x4 _projection;
    private readonly Matrix4x4 _modelView;

    private ScreenSpace(Matrix4x4 projection, Matrix4x4 modelView)
    {
        _projection = projection;
        _modelView = modelView;
    }

    /// <summary>Switches to a <paramref name="width"/> by <paramref name="height"/> pixel projection, depths from -<paramref name="depth"/> to <paramref name="depth"/>.</summary>
    public static ScreenSpace Begin(int width, int height, float depth)
    {
        var saved = new ScreenSpace(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, width, height, 0f, -depth, depth)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        return saved;
    }

    /// <summary>Sends what was drawn on screen and restores what <see cref="Begin"/> changed, the depth test aside.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelView);
    }
}
