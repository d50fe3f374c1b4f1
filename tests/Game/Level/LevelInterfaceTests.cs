/*
 * Loads shipped levels into a real engine and checks the cameras and screens a player meets first.
 * The constructor builds an engine with its own data folder and installs the catalog's scenes;
 * each test then loads a scene by level number, runs a frame and reads the managers through their
 * static Instance. Expected values come from the catalog's level definitions, so retuning a level
 * does not by itself break a test. Dispose must follow each test to shut the engine down and
 * remove its folder.
 */
using System.Numerics;
using Framework.Enums;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;
using Varnhold.UI;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Level;

/// <summary>The interface and cameras the level builder adds to every shipped level.</summary>
public sealed class LevelInterfaceTests : IDisposable
{
    /// <summary>
    /// Static because Levels needs the level count to build the theory's cases before any test
    /// instance exists.
    /// </summary>
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder"));

    private readonly Engine _engine;
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each engine a
    /// folder of its own.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));

    public LevelInterfaceTests()
    {
        _engine = new Engine(new EngineOptions { DataFolder = _dataDir, Seed = 1 });
        _engine.Analytics.WriteToFile = false;
        AnimatorController.ContentFolder = Catalog.ContentFolder;
        LevelScenes.Install(_engine, Catalog);
    }

    /// <summary>
    /// The engine goes first so that it no longer uses the folder when it is deleted. An
    /// IOException is swallowed, since a leftover temporary folder should not fail a test.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Levels are numbered from 1, and the same number serves as scene index and as catalog index.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Catalog.LevelCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_opens_on_the_start_camera_with_every_island_in_the_picture_and_the_HUD_entered(int index)
    {
        _engine.Scenes.LoadSceneNow(index);
        _engine.RunFrames(1);

        CameraManager cameras = CameraManager.Instance;
        Assert.Same(cameras.VirtualCameraStart, _engine.Cameras.LiveCamera);
        Camera main = _engine.MainCamera!;
        foreach (IslandDefinition island in Catalog.LoadLevel(index).Islands)
        {
            float h = LevelGeometry.HalfSide(island);
            foreach (var (dx, dz) in new[] { (-h, -h), (-h, h), (h, -h), (h, h) })
            {
                // The floor's four corners are projected at ground height. Z above 0 means in
                // front of the camera; without that check, a point behind it could still land
                // within the screen's bounds.
                Vector3 p = main.WorldToScreenPoint(new Vector3(island.X + dx, 0f, island.Z + dz));
                Assert.True(p.Z > 0f && p.X >= 0f && p.X <= _engine.Screen.Width && p.Y >= 0f && p.Y <= _engine.Screen.Height,
                    "level " + index + ", island " + island.Id + ": corner on screen at " + p);
            }
        }

        CanvasManager canvas = CanvasManager.Instance;
        Assert.Equal(ScreenType.Hud, canvas.ActiveScreen);
        Assert.True(canvas.UIHudController!.GameObject.ActiveSelf);
        Assert.True(canvas.UITTPController!.GameObject.ActiveSelf);
        Assert.False(canvas.UIWinController!.GameObject.ActiveSelf);
        Assert.False(canvas.UILoseController!.GameObject.ActiveSelf);
        // Only the first level carries a tutorial, so the controller must hold one there and null
        // elsewhere.
        Assert.Equal(index == 1, canvas.UITTPController.TutorialTemp is not null);
        Assert.Equal(Catalog.LoadLevel(index).Tuning.CoinValue, CoinManager.Instance.OneCoinValue);
    }

    [Fact]
    public void A_tap_on_the_first_level_hands_the_view_to_the_gameplay_camera_behind_the_players_base()
    {
        _engine.Scenes.LoadSceneNow(1);
        _engine.RunFrames(1);
        LevelDefinition level = Catalog.LoadLevel(1);
        float home = level.Islands.First(i => i.Owner == Varnhold.Enums.SoldierType.Ally && i.IsBase).Z;
        Vector2 middle = CanvasManager.Instance.UITTPController!.TTPButton!.GetComponent<UiRect>()!.GetScreenRect().Center;

        // Press and release are given a frame each, so that the engine sees the button go down and
        // then come up, as in a real tap.
        var pointer = new Varnhold.Platform.Services.ScriptedPointer();
        _engine.PointerSource = pointer;
        pointer.Press(middle.X, middle.Y);
        _engine.RunFrames(1);
        pointer.Release(middle.X, middle.Y);
        _engine.RunFrames(1);

        CameraManager cameras = CameraManager.Instance;
        Assert.True(GameManager.Instance.IsGameStarted);
        Assert.Same(cameras.VirtualCameraGameplay, _engine.Cameras.LiveCamera);
        Vector3 at = cameras.VirtualCameraGameplay!.Transform.Position;
        ViewFit fit = GameObject.FindObjectOfType<ViewFit>()!;
        // Over the middle of the way ahead, as near as the level's own camera or nearer.
        Assert.Equal(0f, at.X);
        Assert.True(fit.RigScale <= 1f);
        // Height and distance both shrink with RigScale. With a scale of 0.8, a distance of 40 and
        // the base at z = 0, the camera stands at z = -32, behind the base because the way ahead
        // runs toward +z.
        Assert.Equal(fit.RigScale * fit.Steepness * level.Camera.Height, at.Y, 3);
        Assert.Equal(home - fit.RigScale * level.Camera.Distance, at.Z, 1);
        // The gameplay camera is live as soon as the tap lands, while the picture may still be
        // blending; a tenth of a second past the blend time it must have settled.
        _engine.RunSeconds(level.Camera.Blend + 0.1f);
        Assert.False(_engine.Cameras.IsBlending);
    }
}
