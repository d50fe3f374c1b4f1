/*
 * Checks the two angle helpers on the ground plane, where 0 degrees points along positive z and
 * positive angles turn toward positive x. Exactly compares the results.
 */
using System.Numerics;
using Extensions;

namespace Varnhold.Tests.World;

public class CalculationManagerTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, -45f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(0f, 0f, 0f)]
    public void The_eight_ray_directions_give_exact_compass_angles(float x, float z, float expected)
    {
        var raw = new Vector3(x, 0f, z);
        // Normalizing a zero vector would give NaN parts, so zero is passed on as it is and must
        // yield 0.
        Vector3 direction = raw == Vector3.Zero ? raw : Vector3.Normalize(raw);
        Exactly.Equal(expected, CalculationManager.GetSignedAngleByDirection(direction));
    }

    /// <summary>
    /// The sign follows x, so 90 with x = -0.95 becomes -90. When x is 0, z decides: 45 turns to
    /// -45 at z = -1. An angle of 180 stays positive on both sides.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.95f, -0.31f, 90f)]
    [InlineData(90f, -0.95f, -0.31f, -90f)]
    [InlineData(0f, 0.1f, 0.99f, 0f)]
    [InlineData(180f, -0.3f, -0.95f, 180f)]
    [InlineData(180f, 0.3f, -0.95f, 180f)]
    [InlineData(45f, 0f, -1f, -45f)]
    [InlineData(45f, 0f, 1f, 45f)]
    [InlineData(135f, -0.7f, -0.7f, -135f)]
    public void An_unsigned_angle_takes_the_side_of_its_direction(float angle, float x, float z, float expected)
    {
        Exactly.Equal(expected, CalculationManager.GetAngleSignByDirection(angle, new Vector3(x, 0f, z)));
    }
}
