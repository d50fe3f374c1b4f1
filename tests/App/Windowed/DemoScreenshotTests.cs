using System.Numerics;
using Varnhold.App;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

public class DemoScreenshotTests
{
    private static bool Reddish(Color c) => c.R > 0.45f && c.R > 2f * c.G && c.R > 2f * c.B;
    private static bool Bluish(Color c) => c.B > 0.45f && c.B > 1.6f * c.R && c.B > 1.3f * c.G;

    /// <summary>
    /// The real window's picture of the demo against the headless camera's maths: each cube shows
    /// where <see cref="Camera.WorldToScreenPoint"/> puts its centre, red on the right and blue on
    /// the left, and the pointer ray through that pixel goes through the cube. A picture drawn
    /// without the mirror, or pointer maths that disagreed with it, would swap or miss them.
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
            using var t = new TempEngine(picture.Width, picture.Height);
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
