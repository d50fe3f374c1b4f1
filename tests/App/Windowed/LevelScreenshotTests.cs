using System.Numerics;
using Varnhold.App;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Windowed;

public class LevelScreenshotTests
{
    /// <summary>The island rims' own colours, the player's and the opponent's, as the sea and the grass never are.</summary>
    private static bool PlayerBlue(Color c) => c.B > 0.55f && c.B > 1.6f * c.G && c.B > 2f * c.R;

    private static bool OpponentRed(Color c) => c.R > 0.55f && c.R > 2f * c.G && c.R > 2f * c.B;

    /// <summary>
    /// Level 1 in play in the real window, tapped to play by a script: at the screen points the
    /// headless camera's world-to-screen gives for the rims of the army's island and of the
    /// opponent's island (on each side and toward the camera), the picture shows the player's
    /// blue and the opponent's red, and neither at the neutral island between them. A picture
    /// drawn mirrored, a camera that disagreed with the window's, or rims coloured by the wrong
    /// owner would each put the wrong colour there.
    /// </summary>
    [WindowedFact]
    public void EachSidesColourIsWhereTheCameraPutsItsIsland()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "level1.png"), script = Path.Combine(dir, "play.json");
        const double at = 1.5;
        const string steps = """{"steps": [{"at": 0.5, "do": "play"}]}""";
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(script, steps);
            (int code, _, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(120),
                "screenshot", "--level", "1", "--script", script, "--at", "1.5", "--out", png,
                "--data-dir", Path.Combine(dir, "data"), "--window", "540x960", "--seed", "1");
            Assert.True(code == 0, $"exit {code}; stderr: {stderr}");
            PixelImage picture = PixelImage.Load(png);

            // The same launch and script headless, for the camera's pose at the moment of the picture.
            using var t = new EngineFixture(width: picture.Width, height: picture.Height);
            GameLaunch.Install(t.Engine, LevelCatalog.Load(ContentFolder.Locate()!));
            GameLaunch.Start(t.Engine, 1);
            new SimulationRunner(t.Engine, SimulationScript.Parse(steps, "play.json").Steps).RunUntil(at);
            Camera camera = t.Engine.MainCamera!;
            Assert.True(GameManager.Instance.IsGameStarted, "the script did not start the level");
            LevelInfo info = t.Engine.FindObjectOfType<LevelInfo>()!;
            GameObject army = t.Engine.FindObjectOfType<ArmyManager>()!.CurrentIsland!;
            GameObject enemy = t.Engine.FindObjectOfType<AIManager>()!.CurrentIsland!;
            Assert.Equal("home", info.IdOf(army));
            Assert.Equal("keep", info.IdOf(enemy));

            foreach ((GameObject island, Func<Color, bool> isColour, string side) in new[]
                     { (army, (Func<Color, bool>)PlayerBlue, "the player's"), (enemy, OpponentRed, "the opponent's") })
            {
                foreach (Vector3 offset in RimPoints)
                {
                    Color c = PixelAt(picture, camera, island.Transform.Position + offset, out Vector2 p);
                    Assert.True(isColour(c), $"{side} island {info.IdOf(island)}: at ({p.X:0}, {p.Y:0}) the picture shows {c}");
                }
            }
            GameObject neutral = info.IslandObject("meadow")!;
            foreach (Vector3 offset in RimPoints)
            {
                Color c = PixelAt(picture, camera, neutral.Transform.Position + offset, out Vector2 p);
                Assert.False(PlayerBlue(c) || OpponentRed(c), $"the neutral island at ({p.X:0}, {p.Y:0}) shows {c}");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Middles of the rim's left, right and near pieces (the rim is 3 units wide inside the 16-unit floor).</summary>
    private static readonly Vector3[] RimPoints = { new(-6.5f, 0.06f, 0f), new(6.5f, 0.06f, 0f), new(0f, 0.06f, -6.5f) };

    private static Color PixelAt(PixelImage picture, Camera camera, Vector3 world, out Vector2 point)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        point = new Vector2(s.X, s.Y);
        Assert.InRange(s.X, 0f, picture.Width - 1f);
        Assert.InRange(s.Y, 0f, picture.Height - 1f);
        return picture[(int)s.X, (int)s.Y];
    }
}
