/*
 * Draws one scene twice in a real window, without and with the Fxaa pass, and compares the two
 * screenshots pixel by pixel. Draw builds the scene and returns the saved picture, RedCentre finds
 * where the boxes are, and Difference measures how far two colours lie apart. The test then checks
 * in turn that the picture stayed in place, that most pixels kept their colour, and that fewer
 * hard steps remain.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

public class AntialiasScreenshotTests
{
    /// <summary>
    /// Turned red boxes over a dark sea, drawn without antialiasing and with the approximate pass:
    /// the pass must leave the picture where it was (not turned upside down, as a texture drawn
    /// into easily is), leave flat areas as they were, and soften the hard steps along the edges.
    /// </summary>
    [WindowedFact]
    public void The_approximate_pass_softens_edges_and_keeps_the_rest_of_the_picture()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        try
        {
            PixelImage sharp = Draw(Path.Combine(dir, "sharp.png"), antialias: false);
            PixelImage smooth = Draw(Path.Combine(dir, "smooth.png"), antialias: true);
            // The loops below index both pictures by the size of the first, so the sizes must
            // agree.
            Assert.Equal((sharp.Width, sharp.Height), (smooth.Width, smooth.Height));

            (Vector2 sharpRed, int sharpCount) = RedCentre(sharp);
            (Vector2 smoothRed, int smoothCount) = RedCentre(smooth);
            int pixels = sharp.Width * sharp.Height;
            // Also rules out the zero centre that RedCentre gives when it finds no red, which
            // would make two empty pictures seem to agree.
            Assert.True(sharpCount > pixels / 20, sharpCount + " red pixels of " + pixels);
            // The boxes sit low in the picture, so a picture turned over would move them by far more.
            Assert.True(Vector2.Distance(sharpRed, smoothRed) < 1.5f, $"red centre {sharpRed} without the pass, {smoothRed} with it");
            // Rows count downwards from the top. In a picture 300 high the centre must lie below
            // row 165; turned over, that row becomes 134, some 31 pixels away and far beyond the
            // 1.5 allowed above.
            Assert.True(sharpRed.Y > sharp.Height * 0.55f, "the boxes' centre is at " + sharpRed);

            int same = 0, sharpSteps = 0, smoothSteps = 0;
            for (int y = 0; y < sharp.Height; y++)
            {
                for (int x = 0; x < sharp.Width; x++)
                {
                    // Allows two levels of an 8-bit channel, so rounding is not counted as a
                    // change.
                    if (Difference(sharp[x, y], smooth[x, y]) <= 2f / 255f) same++;
                    // Steps are counted between a pixel and its right-hand neighbour, which the
                    // last column lacks.
                    if (x + 1 < sharp.Width)
                    {
                        if (Difference(sharp[x, y], sharp[x + 1, y]) > 0.25f) sharpSteps++;
                        if (Difference(smooth[x, y], smooth[x + 1, y]) > 0.25f) smoothSteps++;
                    }
                }
            }
            Assert.True(same > pixels * 9 / 10, $"only {same} of {pixels} pixels are the same with the pass");
            Assert.True(sharpSteps > 200, sharpSteps + " hard steps without the pass");
            // Whole-number arithmetic: with 201 hard steps before, the limit is 150, so at most
            // 149 may remain.
            Assert.True(smoothSteps < sharpSteps * 3 / 4, $"{smoothSteps} hard steps with the pass, {sharpSteps} without");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the largest gap of the three colour channels; alpha is ignored.
    /// </summary>
    private static float Difference(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static (Vector2 centre, int count) RedCentre(PixelImage p)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                Color c = p[x, y];
                // Red must be more than twice each other channel, so a darker, shaded face still
                // counts while it stays above 0.3. The background, with 16 of 255 in red, does
                // not.
                if (c.R > 0.3f && c.R > 2f * c.G && c.R > 2f * c.B)
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        return (count == 0 ? Vector2.Zero : sum / count, count);
    }

    /// <summary>
    /// Each call makes its own engine and window, so the antialias flag is the only thing that
    /// differs between the two pictures.
    /// </summary>
    private static PixelImage Draw(string png, bool antialias)
    {
        using var t = new EngineFixture(width: 400, height: 300);
        var camera = new GameObject(t.Engine, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Background = Color.FromBytes(16, 24, 40); });
        Material red = new("Red", Color.FromBytes(220, 40, 36));
        for (int i = 0; i < 3; i++)
        {
            var box = new GameObject(t.Engine, "Box " + i);
            // The boxes stand at x -2.4, 0 and 2.4, turned by 20, 45 and 70 degrees. Being nearer
            // the camera than the origin it looks at, they appear below the middle, which the
            // check for a turned-over picture relies on.
            box.Transform.Position = new Vector3((i - 1) * 2.4f, 0f, -2.5f);
            box.Transform.Rotation = EngineMath.TurnY(20f + 25f * i);
            box.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = MeshShape.Cube;
                r.Material = red;
            });
        }
        // The fixed frame step and frame count make both runs take their screenshot at the same
        // game time, however fast the machine is.
        var host = new DesktopHost(t.Engine, new DesktopOptions
        {
            Size = new WindowSize(400, 300),
            Antialias = antialias,
            AntialiasMethod = AntialiasMethod.Fxaa,
            FixedFrameStep = 1f / 60f,
            Screenshot = new ScreenshotRequest(png, AfterFrames: 2),
        });
        host.Run();
        // Fails here if no screenshot was written, before the load below tries to read a missing
        // file.
        Assert.NotNull(host.ScreenshotWritten);
        return PixelImage.Load(png);
    }
}
