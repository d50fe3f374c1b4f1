using Varnhold.Platform.Core;

namespace Varnhold.Platform.Scenes;

/// <summary>
/// Loads scenes by build index. A load asked for during a frame happens at the end of it: every
/// object of the current scene is destroyed except those kept across loads, and the scene's
/// builder fills the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private int? _pendingIndex;
    private Action<Scene>? _pendingBuilder;
    private string? _pendingName;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", -1);
        Survivors = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The objects that survive loads.</summary>
    public Scene Survivors { get; }

    /// <summary>The build list; empty until the game sets one.</summary>
    public BuildList BuildList { get; set; } = new(Array.Empty<string>());

    /// <summary>Fills a new scene for a build index. Set by whoever knows how scenes are made (the game's level builder).</summary>
    public Action<Scene, int>? SceneBuilder { get; set; }

    /// <summary>Number of scenes in the build.</summary>
    public int SceneCountInBuildSettings => BuildList.Count;

    /// <summary>Loaded scenes, the active one first.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Survivors;
        }
    }

    /// <summary>True while a load waits for the end of the frame.</summary>
    public bool IsLoadPending => _pendingIndex.HasValue || _pendingBuilder is not null;

    /// <summary>Asks for the scene at a build index; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || (BuildList.Count > 0 && buildIndex >= BuildList.Count))
        {
            _engine.Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _pendingIndex = buildIndex;
        _pendingBuilder = null;
    }

    /// <summary>Asks for a scene made by <paramref name="builder"/> outside the build list.</summary>
    public void LoadScene(string name, Action<Scene> builder)
    {
        _pendingBuilder = builder;
        _pendingName = name;
        _pendingIndex = null;
    }

    /// <summary>Replaces the current scene at once; for start-up and tests, outside the frame loop.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    /// <summary>Replaces the current scene at once with one made by <paramref name="builder"/>.</summary>
    public void LoadSceneNow(string name, Action<Scene> builder)
    {
        LoadScene(name, builder);
        ApplyPendingLoad();
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        GameObject root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        if (root.Scene == Survivors) return;
        root.MoveToScene(Survivors, asRoot: true);
    }

    internal void ApplyPendingLoad()
    {
        if (!IsLoadPending) return;
        int index = _pendingIndex ?? -1;
        Action<Scene>? builder = _pendingBuilder;
        string name = _pendingName ?? "Scene";
        _pendingIndex = null;
        _pendingBuilder = null;

        Scene old = ActiveScene;
        foreach (GameObject root in old.RootObjects.ToArray()) _engine.DestroyImmediateTree(root);
        _engine.FlushDestroyed();

        if (builder is not null)
        {
            ActiveScene = new Scene(name, -1);
            builder(ActiveScene);
        }
        else
        {
            string sceneName = index < BuildList.Count ? BuildList.Scenes[index] : "Scene " + index;
            ActiveScene = new Scene(sceneName, index);
            if (SceneBuilder is null) _engine.Log.Warning("No scene builder set; scene " + index + " is empty");
            else SceneBuilder(ActiveScene, index);
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Raised after a new scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;
}
