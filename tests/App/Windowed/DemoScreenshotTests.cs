using System.Numerics;
using Varnhold.App;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Windowed;

public class DemoScreenshotTests
{
    private static bool Reddish(Color c) => c.R > 0.45f && c.R > 2f * c.G && c.R > 2f * c.B;
    private static bool Bluish(Color c) => c.B > 0.45f && c.B > 1.6f * c.R && c.B > 1.3f * c.G;
    private static bool Greenish(Color c) => c.G > 0.7f && c.G > c.R + 0.2f && c.G > c.B + 0.2f;
    private static bool Whitish(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;

    private static ScreenRect Rect(Engine engine, string name) => engine.FindByName(name)!.GetComponent<UiRect>()!.GetScreenRect();

    /// <summary>A point well inside a ring's edge at an angle clockwise on screen from straight up.</summary>
    private static Vector2 OnRing(ScreenRect ring, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return ring.Center + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * ring.Width * 0.42f;
    }

    /// <summary>
    /// The real window's picture of the demo against the headless camera's maths: each cube shows
    /// where <see cref="Camera.WorldToScreenPoint"/> puts its centre, red on the right and blue on
    /// the left, and the pointer ray through that pixel goes through the cube. A picture drawn
    /// without the mirror, or pointer maths that disagreed with it, would swap or miss them. The
    /// interface is checked the same way against its layout: the coin icon, the bar's clipped fill
    /// and the ring's slice are where the layout says.
    /// </summary>
    [WindowedFact]
    public void TheWindowShowsEachCubeWhereTheCameraPutsIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "shots", "demo.png");
        try
        {
            (int code, string stdout, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(120),
                "screenshot", "--at", "0.5", "--out", png, "--data-dir", Path.Combine(dir, "data"), "--window", "540x960");
            Assert.True(code == 0, $"exit {code}; stderr: {stderr}");
            Assert.Equal(Path.GetFullPath(png), stdout.Trim());
            Assert.Contains("Screenshot written to " + Path.GetFullPath(png), File.ReadAllText(Path.Combine(dir, "data", "varnhold.log")));

            PixelImage picture = PixelImage.Load(png);
            using var t = new EngineFixture(width: picture.Width, height: picture.Height);
            t.Engine.Scenes.LoadSceneNow("Demo", _ => DemoScene.Build(t.Engine));
            t.Engine.RunFrames(1);
            Camera camera = t.Engine.MainCamera!;

            Vector3 red = t.Engine.FindByName(DemoScene.RED_CUBE)!.Transform.Position;
            Vector3 blue = t.Engine.FindByName(DemoScene.BLUE_CUBE)!.Transform.Position;
            Vector3 redAt = camera.WorldToScreenPoint(red);
            Vector3 blueAt = camera.WorldToScreenPoint(blue);
            Assert.True(redAt.X > picture.Width / 2f, $"red cube's centre maps to x = {redAt.X}");
            Assert.True(blueAt.X < picture.Width / 2f, $"blue cube's centre maps to x = {blueAt.X}");

            Color redPixel = picture[(int)redAt.X, (int)redAt.Y];
            Color bluePixel = picture[(int)blueAt.X, (int)blueAt.Y];
            Assert.True(Reddish(redPixel), $"at the red cube's place ({redAt.X:0}, {redAt.Y:0}) the picture shows {redPixel}");
            Assert.True(Bluish(bluePixel), $"at the blue cube's place ({blueAt.X:0}, {blueAt.Y:0}) the picture shows {bluePixel}");

            foreach ((Vector3 centre, Vector3 at) in new[] { (red, redAt), (blue, blueAt) })
            {
                Ray ray = camera.ScreenPointToRay(new Vector2(at.X, at.Y));
                float along = Vector3.Dot(centre - ray.Origin, ray.Direction);
                Assert.True(Vector3.Distance(ray.GetPoint(along), centre) < 0.01f, $"the pointer ray through ({at.X}, {at.Y}) misses {centre}");
            }

            // The interface lies where its layout puts it, bars clipped and rings cut where their fills end.
            ScreenRect coin = Rect(t.Engine, DemoScene.COIN_ICON);
            Color coinPixel = picture[(int)coin.Center.X, (int)coin.Center.Y];
            Assert.True(coinPixel.R > 0.8f && coinPixel.G > 0.5f && coinPixel.B < 0.35f, $"the coin icon's middle shows {coinPixel}");

            ScreenRect track = Rect(t.Engine, DemoScene.LEVEL_TRACK);
            int trackY = (int)track.Center.Y;
            Color filled = picture[(int)(track.X + track.Width * DemoScene.LEVEL_FILL * 0.5f), trackY];
            Color empty = picture[(int)(track.X + track.Width * (DemoScene.LEVEL_FILL + 1f) * 0.5f), trackY];
            Assert.True(Greenish(filled), $"the filled part of the level bar shows {filled}");
            Assert.False(Greenish(empty), $"the empty part of the level bar shows {empty}");

            ScreenRect ring = Rect(t.Engine, DemoScene.CAPTURE_RING);
            float sweep = 360f * DemoScene.RING_FILL;
            Color inSlice = picture.At(OnRing(ring, sweep * 0.4f));
            Color pastSlice = picture.At(OnRing(ring, sweep + (360f - sweep) * 0.5f));
            Assert.True(Whitish(inSlice), $"inside the ring's slice the picture shows {inSlice}");
            Assert.False(Whitish(pastSlice), $"past the end of the ring's slice the picture shows {pastSlice}");

            // The top of the picture is open sea: the camera's background clears the frame.
            Color corner = picture[2, 2];
            Assert.True(Math.Abs(corner.R - DemoScene.Sea.R) < 0.02f && Math.Abs(corner.G - DemoScene.Sea.G) < 0.02f &&
                        Math.Abs(corner.B - DemoScene.Sea.B) < 0.02f, $"the corner shows {corner}, not the sea {DemoScene.Sea}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
