/*
 * Checks that drawing copies of a mesh in batches gives the same picture as drawing them one by
 * one. Draw runs the scene from BuildRows in its own engine and window, and returns the saved
 * screenshot with the renderer's counters. The test calls it twice, batched and unbatched, first
 * uses the counters to prove that the two runs worked differently, then compares the pictures
 * pixel by pixel. Both runs need the same scene, window size and fixed step, since any other
 * difference would show up as differing pixels.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

public class InstancingScreenshotTests
{
    /// <summary>
    /// Rows of the same outlined cubes, capsules and spheres, some turned and scaled, and a few
    /// hundred pebbles between them, over a floor:
    /// drawn once with each batch in one instanced call (small meshes instanced too, or moved into
    /// the world on the CPU and merged) and once with one call per copy, the two pictures must be
    /// the same but for a few pixels of rounding, and neither may be empty.
    /// </summary>
    [WindowedTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instanced_batches_draw_the_same_picture_as_one_call_per_mesh(bool merging)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        try
        {
            (PixelImage instanced, RenderStats withBatches) = Draw(Path.Combine(dir, "instanced.png"), instancing: true, merging);
            (PixelImage single, RenderStats oneByOne) = Draw(Path.Combine(dir, "single.png"), instancing: false, merging: false);

            // The two runs took different paths, or the comparison would prove nothing.
            // Merged, the small cubes leave only the round shapes and the outline hulls to instancing.
            Assert.True(withBatches.InstancedBatches >= (merging ? 2 : 3), "instanced batches: " + withBatches.InstancedBatches);
            if (merging) Assert.True(withBatches.MergedBatches >= 2 && withBatches.MergedDraws >= 1, withBatches.MergedBatches + " batches merged into " + withBatches.MergedDraws + " draws");
            else Assert.Equal(0, withBatches.MergedBatches);
            Assert.Equal((0, 0), (oneByOne.InstancedBatches, oneByOne.MergedBatches));
            // BuildRows places 1 floor, 45 larger shapes and 1100 pebbles, so batching has far
            // more than 60 calls to save.
            Assert.True(oneByOne.DrawCalls > withBatches.DrawCalls + 60, oneByOne.DrawCalls + " calls one by one, " + withBatches.DrawCalls + " batched");
            // Fewer calls must not come from leaving meshes out, so both runs have to report the
            // same number drawn.
            Assert.Equal(withBatches.MeshesDrawn, oneByOne.MeshesDrawn);

            // The loops below index both pictures by the size of the second, so the sizes must
            // agree first.
            Assert.Equal((instanced.Width, instanced.Height), (single.Width, single.Height));
            int differing = 0, red = 0, blue = 0;
            for (int y = 0; y < single.Height; y++)
            {
                for (int x = 0; x < single.Width; x++)
                {
                    Color a = instanced[x, y], b = single[x, y];
                    // The largest difference in any one colour channel, so a shift in a single
                    // channel is not averaged away.
                    float d = MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
                    if (d > 4f / 255f) differing++;
                    // Gold does not count as red: at its full colour (246, 196, 64), twice the
                    // green is 392, above the red.
                    if (b.R > 0.5f && b.R > 2f * b.G) red++;
                    if (b.B > 0.5f && b.B > 1.5f * b.R) blue++;
                }
            }
            int pixels = single.Width * single.Height;
            // Two blank pictures would match perfectly, hence this check. At 480 × 320 there are
            // 153600 pixels, so red must exceed 3072 and blue 1536, while at most 307 may differ
            // below.
            Assert.True(red > pixels / 50 && blue > pixels / 100, $"the picture shows {red} red and {blue} blue pixels of {pixels}");
            Assert.True(differing <= pixels / 500, $"{differing} of {pixels} pixels differ between the two pictures");
        }
        finally
        {
            // An IOException during clean-up is swallowed, so that a file still in use does not
            // replace the test's own result.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (PixelImage picture, RenderStats stats) Draw(string png, bool instancing, bool merging)
    {
        using var t = new EngineFixture(width: 480, height: 320);
        BuildRows(t.Engine);
        // The fixed step makes the scene advance equally in both runs, however long a frame really
        // takes.
        var host = new DesktopHost(t.Engine, new DesktopOptions
        {
            Size = new WindowSize(480, 320),
            Antialias = false,
            FixedFrameStep = 1f / 60f,
            Instancing = instancing,
            MergeSmallMeshes = merging,
            Screenshot = new ScreenshotRequest(png, AfterFrames: 3),
        });
        RenderStats stats = default;
        // Copied on every drawn frame because the host has no renderer left after Run; the last
        // frame's counters are the ones returned.
        host.FrameDrawn += () => stats = host.Renderer!.Stats;
        host.Run();
        Assert.NotNull(host.ScreenshotWritten);
        return (PixelImage.Load(png), stats);
    }

    private static void BuildRows(Engine engine)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 9f, -13f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Background = Color.FromBytes(72, 152, 178); });

        // Each material is created once and shared by all its shapes, so copies of one mesh differ
        // only in their transforms.
        Material floor = new("Floor", Color.FromBytes(126, 190, 86));
        Material red = Material.Outlined("Red", Color.FromBytes(222, 58, 48), Color.Black, 0.05f);
        Material blue = Material.Outlined("Blue", Color.FromBytes(52, 98, 226), Color.Black, 0.05f);
        Material gold = new("Gold", Color.FromBytes(246, 196, 64));
        // For a cube of side 1 the top face lies at y = -0.25 + 0.25 = 0, the level the other
        // shapes stand around.
        Shape(engine, MeshShape.Cube, new Vector3(0f, -0.25f, 1f), new Vector3(22f, 0.5f, 16f), Quaternion.Identity, floor, shadow: false);
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 9; column++)
            {
                var at = new Vector3((column - 4) * 2f, 0.5f, row * 2f - 3f);
                // The turn varies with both indices, so neighbours differ: column 2 of row 1 gets
                // 2 * 17 + 31 = 65.
                Quaternion turn = EngineMath.TurnY(column * 17f + row * 31f);
                // Rows 0 and 3 are cubes, 1 and 4 capsules, 2 spheres. Cube scales cycle through
                // 0.8, 0.9 and 1.0 by column, so one batch holds copies of different sizes.
                if (row % 3 == 0) Shape(engine, MeshShape.Cube, at, new Vector3(0.8f + 0.1f * (column % 3)), turn, red, shadow: true);
                else if (row % 3 == 1) Shape(engine, MeshShape.Capsule, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.6f), turn, blue, shadow: true);
                else Shape(engine, MeshShape.Sphere, at, new Vector3(0.7f), turn, gold, shadow: true);
            }
        }
        // Pebbles between the rows: a batch of over a thousand copies of one small mesh.
        for (int row = 0; row < 10; row++)
            for (int i = 0; i < MergedPebblesPerRow; i++)
            {
                // A row runs from x = -9 to 109 * 0.165 - 9 = 8.985, within the floor. The spacing
                // of 0.165 exceeds a pebble's diagonal of about 0.141, so turned neighbours do not
                // touch.
                var at = new Vector3(i * 0.165f - 9f, 0.08f, row - 2.5f);
                Shape(engine, MeshShape.Cube, at, new Vector3(0.1f), EngineMath.TurnY(i * 23f), gold, shadow: false);
            }
    }

    private const int MergedPebblesPerRow = 110;

    private static void Shape(Engine engine, MeshShape shape, Vector3 at, Vector3 scale, Quaternion rotation, Material material, bool shadow)
    {
        var go = new GameObject(engine, shape.ToString());
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
            r.CastsBlobShadow = shadow;
        });
    }
}
