/*
 * Checks that a camera maps world points to pixels and pixels back to world rays. Each test opens
 * an EngineFixture before MakeCamera builds a tagged camera object, and the expected values take
 * pixel (270, 480) as the middle of the screen.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class CameraProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void PlusXIsOnTheRightOfACameraLookingAlongPlusZ()
    {
        using var fx = new EngineFixture();
        Camera cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Vector3 right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Vector3 left = cam.WorldToScreenPoint(new Vector3(-2, 0, 10));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        // Screen X grows to the right but Y grows downward, so the point above the view axis must
        // come out below 480. Z carries the depth along the view, here 10.
        Assert.True(right.X > 270f);
        Assert.True(left.X < 270f);
        Assert.True(up.Y < 480f);
        Assert.Equal(10f, right.Z, 4);
        Assert.Same(cam, fx.Engine.MainCamera);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(270f, 480f)]
    [InlineData(530f, 900f)]
    public void PointerRayAndWorldToScreenRoundTrip(float sx, float sy)
    {
        using var fx = new EngineFixture();
        Camera cam = MakeCamera(new Vector3(0, 30, -20), EngineMath.Euler(55, 10, 0));
        Ray ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // Where the ray meets the sea level plane y = 0, projected back, is the same pixel.
        float t = -ray.Origin.Y / ray.Direction.Y;
        // The height along the ray is Origin.Y + t * Direction.Y, which this t brings to 0.
        Vector3 hit = ray.GetPoint(t);
        Vector3 back = cam.WorldToScreenPoint(hit);
        Assert.True(MathF.Abs(sx - back.X) < 0.05f && MathF.Abs(sy - back.Y) < 0.05f, $"{back.X}, {back.Y}");
    }
}
