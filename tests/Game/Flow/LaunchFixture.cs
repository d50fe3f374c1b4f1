using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tests.Flow;

/// <summary>
/// A build of a start scene holding the level manager and <c>levels</c> empty level scenes, on an
/// engine with its own data folder. <see cref="Restart"/> makes a fresh engine on the same folder,
/// as a second run of the game would.
/// </summary>
public sealed class LaunchFixture : IDisposable
{
    private readonly int _levels;
    private readonly bool _ownsDataDir;

    /// <param name="dataDir">A data folder of the test's own (which may be one that cannot be made); else a fresh one.</param>
    public LaunchFixture(int levels = 5, int seed = 1, string? dataDir = null)
    {
        _levels = levels;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        if (dataDir is null) Directory.CreateDirectory(DataDir);
        _ownsDataDir = dataDir is null;
        Engine = MakeEngine(seed);
    }

    public Engine Engine { get; private set; }
    public string DataDir { get; }
    public string SavePath => Path.Combine(DataDir, "GameData.json");
    public LevelManager Levels => LevelManager.Instance ?? throw new InvalidOperationException("no level manager");
    public int ActiveIndex => Engine.Scenes.ActiveScene.BuildIndex;

    /// <summary>Opens the start scene and runs the frame in which the level manager jumps to the saved level.</summary>
    public void Launch()
    {
        Engine.Scenes.LoadSceneNow(0);
        Engine.RunFrames(1);
    }

    /// <summary>Writes a save file as an earlier run (or a damaged disk) left it.</summary>
    public void WriteSave(string text) => File.WriteAllText(SavePath, text);

    /// <summary>Ends this run and starts a new one on the same data folder.</summary>
    public void Restart(int seed = 1)
    {
        Engine.Dispose();
        Engine = MakeEngine(seed);
    }

    /// <summary>Runs the frame that carries out a scene load asked for by a button.</summary>
    public void Step() => Engine.RunFrames(1);

    private Engine MakeEngine(int seed)
    {
        var engine = new Engine(new EngineOptions { DataFolder = DataDir, Seed = seed });
        engine.Analytics.WriteToFile = false;
        var scenes = new List<string> { "start" };
        for (int i = 1; i <= _levels; i++) scenes.Add("level " + i);
        engine.Scenes.BuildList = new BuildList(scenes);
        engine.Scenes.SceneBuilder = (scene, index) =>
        {
            if (index == 0) new GameObject(engine, "LevelManager").AddComponent<LevelManager>();
            else new GameObject(engine, "Level " + index);
        };
        return engine;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
