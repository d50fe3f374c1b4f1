using System.Numerics;

namespace Extensions;

/// <summary>
/// Compass angles of ground directions: degrees about the vertical axis from +z, positive toward
/// +x, above -180 and up to 180. Neighbour lists and snapped drags are compared by exact float
/// equality, so both go through these same few operations.
/// </summary>
public static class CalculationManager
{
    private static readonly Vector3 FORWARD = new(0f, 0f, 1f);

    /// <summary>180 / π in single precision.</summary>
    private const float RAD_TO_DEG = 57.29578f;

    /// <summary>The signed compass angle of <paramref name="direction"/>; straight back is 180, never -180.</summary>
    public static float GetSignedAngleByDirection(Vector3 direction) =>
        GetAngleSignByDirection(UnsignedAngleFromForward(direction), direction);

    /// <summary>
    /// Gives an unsigned angle the sign of <paramref name="direction"/>: negative when it points
    /// left (x below 0, or x exactly 0 and z below 0), positive otherwise; 180 stays 180.
    /// </summary>
    public static float GetAngleSignByDirection(float angle, Vector3 direction)
    {
        if (angle == 180f) return 180f;
        if (direction.X < 0f || (direction.X == 0f && direction.Z < 0f)) return -angle;
        return angle;
    }

    /// <summary>
    /// The unsigned angle in degrees (0 to 180) between +z and <paramref name="direction"/>; 0 for a
    /// zero direction. Single precision throughout except the arc cosine, whose double result is
    /// rounded before the multiplication, so that the eight compass directions come out exact.
    /// </summary>
    public static float UnsignedAngleFromForward(Vector3 direction)
    {
        float d = MathF.Sqrt(FORWARD.LengthSquared() * direction.LengthSquared());
        if (d < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(FORWARD, direction) / d, -1f, 1f);
        return (float)Math.Acos(cos) * RAD_TO_DEG;
    }
}
