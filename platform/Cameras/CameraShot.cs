using System.Numerics;

namespace Varnhold.Platform.Cameras;

/// <summary>What a camera shows: where it stands, where it looks and how wide.</summary>
public readonly record struct CameraShot(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The shot a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; the rotation turns the shortest way.</summary>
    public static CameraShot Lerp(in CameraShot a, in CameraShot b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
