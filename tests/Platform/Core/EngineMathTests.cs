/*
 * Pins down the conventions of EngineMath with known numbers: forward is +Z, a positive turn about
 * Y goes toward +X, and angles are in degrees. Results that must land exactly on a target are
 * compared without a tolerance, the others to a few decimals.
 */
using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class EngineMathTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(0f, -1f, 180f)]
    public void CompassAngleFromForwardTowardRight(float x, float z, float expected)
    {
        Assert.Equal(expected, EngineMath.CompassAngle(new Vector3(x, 0f, z)), 4);
    }

    /// <summary>
    /// Atan2 of negative zero and -1 gives minus pi, so the sign of a zero could flip the result to
    /// -180. The half turn has to come out as +180 for both zeros.
    /// </summary>
    [Fact]
    public void StraightBackIsPlus180EvenFromTheNegativeSide()
    {
        Assert.Equal(180f, EngineMath.CompassAngle(new Vector3(-0f, 0f, -1f)));
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void TurnYTurnsForwardTowardRight(float degrees, float x, float z)
    {
        Quaternion q = EngineMath.TurnY(degrees);
        // A quaternion holds half the angle, in radians: 90 degrees gives h = 0.785, so Y and W
        // are both about 0.7071.
        float h = degrees * 0.017453292f / 2f;
        Assert.Equal(new Quaternion(0f, MathF.Sin(h), 0f, MathF.Cos(h)), q);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(x, f.X, 5);
        Assert.Equal(z, f.Z, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]   // within reach: exactly the target
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    [InlineData(0.2f, 0f, 0.25f, 0f)]
    public void MoveTowardsLandsExactly(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, EngineMath.MoveTowards(from, to, step));
    }

    [Fact]
    public void MoveTowardsPointLandsExactlyOnTarget()
    {
        var target = new Vector3(0.1f, 0.7f, 3.3f);
        Vector3 p = Vector3.Zero;
        int steps = 0;
        // The target is about 3.375 away: nine steps of 0.37 cover 3.33 and the tenth lands on it.
        // The loop waits for exact equality, so the cap of 100 ends it if a step never lands.
        while (p != target && steps < 100)
        {
            p = EngineMath.MoveTowards(p, target, 0.37f);
            steps++;
        }
        Assert.Equal(target, p);
        Assert.Equal(10, steps);
    }

    [Fact]
    public void SmoothingStepMatchesHandWorkedNumbers()
    {
        // Smooth time 1.5 s, 0.1 s frames, from z = 0 toward z = 10 at rest.
        var velocity = Vector3.Zero;
        // With w = 2 / 1.5 and x = w * 0.1 = 0.1333, the decay 1 / (1 + x + 0.48x² + 0.235x³) is
        // 0.87533. That gives z = 10 - 11.3333 * 0.87533 = 0.0796 and a velocity of 1.7778 *
        // 0.87533 = 1.5561.
        Vector3 p = EngineMath.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 10), ref velocity, 1.5f, 0.1f);
        Assert.Equal(0.0795709f, p.Z, 5);
        Assert.Equal(1.5561457f, velocity.Z, 5);
        // The velocity left by the first call goes back in; from rest again, the step would be as
        // short as the first.
        p = EngineMath.SmoothDamp(p, new Vector3(0, 0, 10), ref velocity, 1.5f, 0.1f);
        Assert.Equal(0.2947231f, p.Z, 5);
        Assert.Equal(2.7242883f, velocity.Z, 5);
        Assert.Equal(0f, p.X);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void SmoothingStepThatPassesTheGoalStopsOnIt()
    {
        // Moving fast toward a near goal overshoots: the step lands on the goal with no velocity.
        var velocity = new Vector3(0, 0, 100);
        // Unchecked, the same formula would carry this step to about z = 18.65.
        Vector3 p = EngineMath.SmoothDamp(new Vector3(0, 0, 9.9f), new Vector3(0, 0, 10), ref velocity, 1.5f, 0.1f);
        Assert.Equal(new Vector3(0, 0, 10), p);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(20f, 135f, 10f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        Vector3 e = EngineMath.ToEuler(EngineMath.Euler(x, y, z));
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void EulerYawMatchesTheTurnQuaternion()
    {
        Quaternion a = EngineMath.Euler(0, 60, 0);
        Quaternion b = EngineMath.TurnY(60);
        Assert.True(EngineMath.Angle(a, b) < 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    public void LookRotationMapsForwardOntoTheDirection(float x, float y, float z)
    {
        // A rotation keeps length, so the turned unit vector can only match a direction of length
        // 1.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Vector3 f = Vector3.Transform(Vector3.UnitZ, EngineMath.LookRotation(dir));
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
    }
}
