using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Cameras;

/// <summary>
/// A perspective camera at its object's transform. The world is left-handed (+x right, +y up,
/// +z forward), so the projection mirrors x: a camera looking along +z sees +x on its right.
/// Pointer rays and world-to-screen use the very matrices the renderer loads, so what is drawn
/// under the pointer is what the ray hits.
/// </summary>
public sealed class Camera : Component
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour the picture is cleared to.</summary>
    public Color Background { get; set; } = new(0.35f, 0.62f, 0.82f);

    private Screen Screen => Engine.Screen;

    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    /// <summary>World to view (right-handed view space, as System.Numerics builds it).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 pos = Transform.Position;
            Quaternion rot = Transform.Rotation;
            Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAt(pos, pos + fwd, up);
        }
    }

    /// <summary>View to clip, depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * EngineMath.DEGREE_TO_RADIANT, Aspect, NearClip, FarClip);

    /// <summary>World to clip with the mirror of x that shows the left-handed world the right way round.</summary>
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix * Mirror;

    /// <summary>Pixel position (top-left origin, y down) and distance in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = clip.W == 0f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (1f - ny) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a pixel (top-left origin, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = 1f - screen.Y / Screen.Height * 2f;
        if (!Matrix4x4.Invert(ViewProjection, out Matrix4x4 inv))
            return new Ray(Transform.Position, Transform.Forward);
        Vector4 near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        Vector4 far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        Vector3 a = new Vector3(near.X, near.Y, near.Z) / near.W;
        Vector3 b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }
}
