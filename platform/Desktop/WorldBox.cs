using System.Numerics;

namespace Varnhold.Platform.Desktop;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>The box round a local box carried by a row-vector local-to-world matrix.</summary>
    public static WorldBox Transform(Vector3 localMin, Vector3 localMax, in Matrix4x4 m)
    {
        Vector3 c = (localMin + localMax) * 0.5f;
        Vector3 e = (localMax - localMin) * 0.5f;
        Vector3 wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new WorldBox(wc - we, wc + we);
    }

    /// <summary>True when the point's x and z lie within the box's footprint.</summary>
    public bool CoversXZ(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Z && z <= Max.Z;
}
