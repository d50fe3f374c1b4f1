/*
 * Checks how the camera brain picks the live virtual camera and moves the main camera to its shot.
 * The tests build an engine, change cameras by activity, enabled state or priority, and run frames
 * to let the changes take effect. The highest priority wins, ties go to the camera activated last,
 * and a change blends from the current picture if there is one to blend from. The frame that
 * notices a change is the blend's time zero, so movement first shows on the frame after it.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Cameras;

public class CameraBrainTests
{
    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(1f, 1f / 30f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(2f, 0.05f)]
    public void ABlendEasesOverAndEndsExactlyOnTheNewCamera(float blend, float dt)
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        fx.Engine.Cameras.DefaultBlend = blend;
        rig.Add("Start", 10, new Vector3(0, 10, -20), yawDegrees: 0f, fieldOfView: 50f);
        VirtualCamera play = rig.Add("Play", 10, new Vector3(40, 30, 60), yawDegrees: 90f, fieldOfView: 70f, active: false);
        fx.Engine.Frame(dt);
        // The first shot of a scene is a cut.
        Assert.False(fx.Engine.Cameras.IsBlending);
        Assert.Equal(new Vector3(0, 10, -20), rig.Main.Transform.Position);

        rig.Cameras["Start"].GameObject.SetActive(false);
        play.GameObject.SetActive(true);
        fx.Engine.Frame(dt);
        Assert.Same(play, fx.Engine.Cameras.LiveCamera);
        Assert.True(fx.Engine.Cameras.IsBlending);
        Assert.Equal(new Vector3(0, 10, -20), rig.Main.Transform.Position); // the blend starts where the picture was

        // Rounding matters because the quotient may fall just short of a whole number, and a bare
        // cast would then lose a frame. The four cases take 60, 30, 30 and 40 frames.
        int frames = (int)MathF.Round(blend / dt);
        var from = new Vector3(0, 10, -20);
        var to = new Vector3(40, 30, 60);
        for (int i = 1; i < frames; i++)
        {
            fx.Engine.Frame(dt);
            // The first blend frame was time zero, so frame i stands at i * dt. With s = 0.1 the
            // ease gives 0.01 * 2.8 = 0.028 of the way.
            float s = i * dt / blend;
            float eased = s * s * (3f - 2f * s);
            CameraRig.AssertNear(Vector3.Lerp(from, to, eased), rig.Main.Transform.Position, 1e-3f);
            Assert.True(fx.Engine.Cameras.IsBlending, "still blending after " + i + " frames");
        }
        // The loop stops one frame short; this one reaches the full blend time, and from here the
        // position must match exactly, with no tolerance.
        fx.Engine.Frame(dt);

        Assert.False(fx.Engine.Cameras.IsBlending);
        Assert.Equal(to, rig.Main.Transform.Position);
        Assert.Equal(play.Transform.Rotation, rig.Main.Transform.Rotation);
        Assert.Equal(70f, rig.Main.FieldOfView);
    }

    [Fact]
    public void HalfwayThroughTheBlendTheCameraIsHalfwayAndTheEaseIsSlowAtTheEnds()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        rig.Add("A", 10, new Vector3(0, 0, 0), fieldOfView: 40f);
        fx.Engine.Frame(0.25f);
        // B outranks A, so it takes over without A being switched off.
        rig.Add("B", 20, new Vector3(100, 0, 0), yawDegrees: 90f, fieldOfView: 80f);
        fx.Engine.Frame(0.25f); // the change: t = 0

        fx.Engine.Frame(0.25f);
        Assert.Equal(15.625f, rig.Main.Transform.Position.X, 3); // a quarter of the time covers 0.15625 of the way
        fx.Engine.Frame(0.25f);
        // Position, field of view and yaw all sit at their midpoints: 50 of 100, 60 between 40 and
        // 80, 45 of 90 degrees.
        Assert.Equal(50f, rig.Main.Transform.Position.X, 3);
        Assert.Equal(60f, rig.Main.FieldOfView, 3);
        Assert.Equal(45f, EngineMath.ToEuler(rig.Main.Transform.Rotation).Y, 2);
    }

    public static TheoryData<string, string[], string[], string?> Choices => new()
    {
        // name, cameras "name:priority", then changes (+X activate, -X deactivate, dX disable, eX enable, X=p priority), expected live
        { "higher priority wins", new[] { "A:10", "B:20" }, new string[0], "B" },
        { "higher priority wins whatever the order", new[] { "A:20", "B:10" }, new string[0], "A" },
        { "a tie goes to the one made active last", new[] { "A:10", "B:10" }, new string[0], "B" },
        { "reactivating makes it the latest", new[] { "A:10", "B:10" }, new[] { "-A", "+A" }, "A" },
        { "re-enabling makes it the latest", new[] { "A:10", "B:10" }, new[] { "dA", "eA" }, "A" },
        { "an inactive camera is never live", new[] { "A:10", "B:20" }, new[] { "-B" }, "A" },
        { "a disabled camera is never live", new[] { "A:10", "B:20" }, new[] { "dB" }, "A" },
        { "a raised priority takes over", new[] { "A:10", "B:20" }, new[] { "A=30" }, "A" },
        { "none active, none live", new[] { "A:10" }, new[] { "-A" }, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheLiveCameraIsTheActiveOneOfHighestPriority(string name, string[] cameras, string[] changes, string? expected)
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        int x = 0;
        foreach (string c in cameras)
        {
            string[] parts = c.Split(':');
            rig.Add(parts[0], int.Parse(parts[1]), new Vector3(x += 10, 0, 0));
        }
        // Lets the cameras be judged once as added, so that the changes act on a brain that has
        // already made its choice.
        fx.Engine.Frame(1f / 60f);
        foreach (string change in changes)
        {
            // Handled first because these changes begin with the camera's name, not a command
            // letter: "A=30" would otherwise look up a camera called "=30".
            if (change.Contains('='))
            {
                string[] kv = change.Split('=');
                rig.Cameras[kv[0]].Priority = int.Parse(kv[1]);
                continue;
            }
            VirtualCamera vc = rig.Cameras[change.Substring(1)];
            switch (change[0])
            {
                case '+': vc.GameObject.SetActive(true); break;
                case '-': vc.GameObject.SetActive(false); break;
                case 'd': vc.Enabled = false; break;
                case 'e': vc.Enabled = true; break;
            }
        }
        fx.Engine.Frame(1f / 60f);

        // The null-conditional name makes "none live" compare equal to an expected null.
        Assert.True(expected == fx.Engine.Cameras.LiveCamera?.Name, name + ": live is " + fx.Engine.Cameras.LiveCamera?.Name);
    }

    public static TheoryData<string, string, bool> Switches => new()
    {
        // name, how the second camera takes over, blends
        { "previous camera switched off as the next one is switched on", "swap", true },
        { "outranked by a higher priority", "outrank", true },
        { "a new scene whose camera replaces a destroyed one", "scene load", false },
        { "blend time of zero", "zero", false },
        { "a new main camera", "new main", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void AChangeBlendsFromAPreviousShotAndCutsWithoutOne(string name, string how, bool blends)
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        VirtualCamera first = rig.Add("First", 10, new Vector3(0, 5, 0));
        VirtualCamera second = rig.Add("Second", 10, new Vector3(50, 5, 0), active: false);
        var changes = new List<(string?, string?)>();
        // Names are noted as the event fires, with null standing for no camera, so the list does
        // not depend on cameras that are destroyed later.
        fx.Engine.Cameras.LiveCameraChanged += (a, b) => changes.Add((a?.Name, b?.Name));
        fx.Engine.Frame(1f / 60f);
        Camera main = rig.Main;

        switch (how)
        {
            case "swap":
                first.GameObject.SetActive(false);
                second.GameObject.SetActive(true);
                break;
            case "outrank":
                second.Priority = 20;
                second.GameObject.SetActive(true);
                break;
            case "scene load":
                // The main camera survives the load, so the cut comes from the lost virtual camera
                // and not from a new main camera.
                GameObject.DontDestroyOnLoad(rig.Main.GameObject);
                fx.Engine.Scenes.LoadSceneNow("Next level", _ =>
                {
                    var go = new GameObject("Second");
                    go.Transform.Position = new Vector3(50, 5, 0);
                    go.AddComponent<VirtualCamera>();
                });
                break;
            case "zero":
                fx.Engine.Cameras.DefaultBlend = 0f;
                first.GameObject.SetActive(false);
                second.GameObject.SetActive(true);
                break;
            case "new main":
                GameObject.Destroy(rig.Main.GameObject);
                // A frame passes after the destroy, so the old main camera is gone before its
                // replacement is made.
                fx.Engine.Frame(1f / 60f);
                main = new GameObject("Main Camera 2") { Tag = "MainCamera" }.AddComponent<Camera>();
                first.GameObject.SetActive(false);
                second.GameObject.SetActive(true);
                break;
        }
        // The first frame starts the blend at time zero and the second moves it. One sixtieth of a
        // one-second blend eases to about 0.0008, or 0.04 of the 50 units, hence the range from 0
        // to 1; a cut is already at 50.
        fx.Engine.Frame(1f / 60f);
        fx.Engine.Frame(1f / 60f);

        Assert.True(blends == fx.Engine.Cameras.IsBlending, name);
        if (blends) Assert.True(main.Transform.Position.X is > 0f and < 1f, name + ": " + main.Transform.Position);
        else Assert.Equal(new Vector3(50, 5, 0), main.Transform.Position);
        // Blend or cut, the last change reported must run from First to Second.
        Assert.Equal(("First", "Second"), changes[^1]);
    }

    [Fact]
    public void SwitchingBackMidBlendStartsFromWhereThePictureIs()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        VirtualCamera a = rig.Add("A", 10, new Vector3(0, 0, 0));
        VirtualCamera b = rig.Add("B", 5, new Vector3(100, 0, 0));
        fx.Engine.Frame(0.1f);
        b.Priority = 20;
        // Thirty frames put the blend at 29/60 of a second, a little over 47 units along, so a
        // jump to either end would be plain to see.
        fx.Engine.RunFrames(30);
        Vector3 midway = rig.Main.Transform.Position;
        Assert.InRange(midway.X, 10f, 90f);

        b.Priority = 0;
        fx.Engine.Frame(1f / 60f);

        Assert.Same(a, fx.Engine.Cameras.LiveCamera);
        Assert.Equal(midway, rig.Main.Transform.Position); // no jump back to B's or A's shot
        // The way back is a blend of its own and needs its full time to end at A.
        fx.Engine.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, rig.Main.Transform.Position);
    }

    [Fact]
    public void WithoutVirtualCamerasTheMainCameraIsLeftAlone()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig(new Vector3(1, 2, 3));
        rig.Main.FieldOfView = 45f;
        fx.Engine.RunFrames(5);
        Assert.Equal((new Vector3(1, 2, 3), 45f), (rig.Main.Transform.Position, rig.Main.FieldOfView));
        Assert.Null(fx.Engine.Cameras.LiveCamera);

        // Once the only virtual camera goes away, game code may move the main camera itself.
        VirtualCamera vc = rig.Add("Only", 10, new Vector3(7, 7, 7));
        // One frame under the virtual camera moves the main camera, so the later frames show that
        // control really is let go.
        fx.Engine.RunFrames(1);
        vc.GameObject.SetActive(false);
        fx.Engine.RunFrames(1);
        rig.Main.Transform.Position = new Vector3(-5, 0, 0);
        fx.Engine.RunFrames(5);
        Assert.Equal(new Vector3(-5, 0, 0), rig.Main.Transform.Position);
        Assert.Null(fx.Engine.Cameras.LiveCamera);
    }

    [Fact]
    public void AFailingLiveCameraHandlerIsLogged()
    {
        using var fx = new EngineFixture();
        var rig = new CameraRig();
        fx.Engine.Cameras.LiveCameraChanged += (_, _) => throw new InvalidOperationException("no");
        rig.Add("A", 10, Vector3.One);
        fx.Engine.RunFrames(2);
        // The exception must not stop the camera work: the main camera still reaches the shot.
        Assert.Equal(Vector3.One, rig.Main.Transform.Position);
        Assert.Contains(fx.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("InvalidOperationException: no in a live-camera handler"));
    }

    /// <summary>
    /// NaN fails ordered comparisons, so a check for less than zero alone would let it through;
    /// infinity is positive and has to be refused as well.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadBlendTimeIsRefused(float seconds)
    {
        using var fx = new EngineFixture();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => fx.Engine.Cameras.DefaultBlend = seconds);
        // Only the start is compared, as this exception type can add the parameter name to its
        // message.
        Assert.StartsWith("Camera blend time must be zero or more seconds, got " + seconds, e.Message);
    }
}
