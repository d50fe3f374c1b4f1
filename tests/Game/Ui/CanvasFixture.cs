using System.Numerics;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>
/// A level's canvas as the level builder makes it, in a scene with a main camera, the player's
/// island, and the game and level managers held still (disabled, so that neither starts a level
/// of its own): the screen manager is registered and initialised the way start-up does it, or,
/// with <c>runStartUp</c>, the game manager starts the level itself.
/// </summary>
public sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(bool withLevelManager = true, int levelText = 1, string? tutorialText = null, float coinValue = 5f, float coinSpeed = 0.3f, bool runStartUp = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = DataDir, Seed = 1 });
        Engine.Analytics.WriteToFile = false;
        Engine.PointerSource = Pointer;

        var camera = new GameObject(Engine, "Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 40f, -40f);
        camera.Transform.Rotation = EngineMath.LookRotation(new Vector3(0f, -40f, 40f));

        Island = new GameObject(Engine, "Home");
        Game = new GameObject(Engine, "GameManager").AddComponent<GameManager>(g => g.Enabled = false);
        if (withLevelManager)
        {
            Levels = new GameObject(Engine, "LevelManager").AddComponent<LevelManager>(l => l.Enabled = false);
            Levels.LevelText = levelText;
        }
        ArmyManager.Instance.CurrentIsland = Island;
        new GameObject(Engine, "CameraManager").AddComponent<CameraManager>().Initialize();
        Coins = CoinManager.Instance;
        Coins.OneCoinValue = coinValue;

        Canvas = LevelScreens.Build(Engine, new LevelTuning { CoinFlightTime = coinSpeed }, startFill: 0.5f, tutorialText);
        if (runStartUp)
        {
            // The game manager's own start-up registers and initialises every manager, then opens the menu.
            Game.Enabled = true;
            Engine.RunFrames(1);
        }
        else
        {
            Canvas.RegisterEvents();
            Canvas.Initialize();
        }
    }

    public Engine Engine { get; }
    public string DataDir { get; }
    public ScriptedPointer Pointer { get; } = new();
    public GameObject Island { get; }
    public GameManager Game { get; }
    public LevelManager? Levels { get; }
    public CoinManager Coins { get; }
    public CanvasManager Canvas { get; }

    /// <summary>The named object of the canvas (active or not).</summary>
    public GameObject Find(string name) => FindIn(Canvas.UIHudController!.Transform.Parent!, name)
        ?? throw new InvalidOperationException("no " + name + " on the canvas");

    public string Text(string name) => Find(name).GetComponent<TextLabel>()!.Text ?? "";

    /// <summary>The middle of an element on screen.</summary>
    public Vector2 Middle(string name)
    {
        ScreenRect r = Find(name).GetComponent<UiRect>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A press and a release at a point, each in a frame of its own.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Press(at.X, at.Y);
        Engine.RunFrames(1);
        Pointer.Release(at.X, at.Y);
        Engine.RunFrames(1);
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (Transform c in t.Children)
            if (FindIn(c, name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
