/*
 * Checks the virtual camera itself: following a target, looking at one, and refusing bad settings.
 * A camera that becomes active with a target takes up its follow position at once, and only later
 * movement of the target is damped. The tests set targets, run frames and then read the camera's
 * own transform, in some cases with what the main camera shows.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// The gap shrinks by e^(-seconds / damping): 0.5 s at damping 0.25 leaves e^-2, about 0.135,
    /// and 0.25 s at damping 1 leaves about 0.779. Zero damping leaves no gap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.5f, 0.5f, 0.36787944f)] // one damping time leaves 1/e of the gap
    [InlineData(0.25f, 0.5f, 0.13533528f)]
    [InlineData(1f, 0.25f, 0.77880078f)]
    public void AFollowingCameraClosesTheGapWithItsDamping(float damping, float seconds, float gapLeft)
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        var army = new GameObject("Army");
        VirtualCamera vc = rig.Add("Finish", 10, new Vector3(0, 50, 0));
        vc.FollowDamping = damping;
        vc.FollowOffset = new Vector3(0, 20, -30);
        vc.Follow = army.Transform;
        fx.Engine.RunFrames(1);
        // Made active with a target, the camera starts on it rather than swinging in.
        Assert.Equal(new Vector3(0, 20, -30), vc.Transform.Position);

        army.Transform.Position = new Vector3(0, 0, 40);
        fx.Engine.RunSeconds(seconds);

        // The resting place is the target plus the offset: (0, 0, 40) + (0, 20, -30) = (0, 20,
        // 10), which is 40 from where the camera stood. One damping time leaves about 14.72 of
        // that.
        float gap = Vector3.Distance(vc.Transform.Position, new Vector3(0, 20, 10));
        Assert.Equal(40f * gapLeft, gap, 2);
        Assert.Equal(vc.Transform.Position, rig.Main.Transform.Position);
    }

    [Fact]
    public void ALookAtCameraFacesItsTargetAndTheMainCameraShowsIt()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        var island = new GameObject("Island");
        island.Transform.Position = new Vector3(30, 0, 40);
        VirtualCamera vc = rig.Add("Finish", 10, new Vector3(0, 25, 0));
        vc.LookAt = island.Transform;
        fx.Engine.RunFrames(1);

        Vector3 towards = Vector3.Normalize(island.Transform.Position - vc.Transform.Position);
        CameraRig.AssertNear(towards, vc.Transform.Forward);
        Vector3 onScreen = rig.Main.WorldToScreenPoint(island.Transform.Position);
        // A target that is looked at lands in the middle of the picture, here (270, 480).
        Assert.Equal(270f, onScreen.X, 1);
        Assert.Equal(480f, onScreen.Y, 1);
    }

    [Fact]
    public void TargetsSetBeforeActivationAreTakenAtOnceAndAGoneTargetFreezesTheShot()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        rig.Add("Play", 10, new Vector3(0, 40, -45));
        VirtualCamera finish = rig.Add("Finish", 10, new Vector3(0, 0, 0), active: false);
        fx.Engine.RunFrames(1);
        var island = new GameObject("Island");
        island.Transform.Position = new Vector3(10, 0, 80);

        finish.LookAt = island.Transform;
        finish.Follow = island.Transform;
        finish.FollowOffset = new Vector3(0, 15, -25);
        finish.GameObject.SetActive(true);
        // Both cameras have priority 10, so the one just activated wins. The main camera is only
        // starting its blend, which is why finish's own transform is checked: (10, 0, 80) + (0,
        // 15, -25).
        fx.Engine.RunFrames(1);
        Assert.Same(finish, fx.Engine.Cameras.LiveCamera);
        Assert.Equal(new Vector3(10, 15, 55), finish.Transform.Position);

        GameObject.Destroy(island);
        fx.Engine.RunFrames(1);
        // Read after the frame in which the island goes, so the comparison is between shots that
        // no longer have a target.
        Vector3 frozen = finish.Transform.Position;
        fx.Engine.RunFrames(3);
        Assert.Equal(frozen, finish.Transform.Position);
    }

    /// <summary>
    /// Both ends of the field of view range are refused, and each message names the object, here
    /// Cam.
    /// </summary>
    [Theory]
    [InlineData("fov", 0f, "VirtualCamera on Cam: field of view must lie between 0 and 180 degrees, got 0.")]
    [InlineData("fov", 180f, "VirtualCamera on Cam: field of view must lie between 0 and 180 degrees, got 180.")]
    [InlineData("follow damping", -0.1f, "VirtualCamera on Cam: FollowDamping must be zero or more seconds, got -0.1.")]
    [InlineData("look-at damping", float.NaN, "VirtualCamera on Cam: LookAtDamping must be zero or more seconds, got NaN.")]
    public void BadSettingsAreRefusedWithTheObject(string what, float value, string expectedStart)
    {
        using var fx = new EngineFixture();
        VirtualCamera vc = new GameObject("Cam").AddComponent<VirtualCamera>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (what)
            {
                case "fov": vc.FieldOfView = value; break;
                case "follow damping": vc.FollowDamping = value; break;
                default: vc.LookAtDamping = value; break;
            }
        });
        Assert.StartsWith(expectedStart, e.Message);
    }
}
