using Varnhold.Platform.Core;

namespace Varnhold.Platform.Scenes;

/// <summary>A loaded scene: its root objects in the order they were made.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Build index, or -1 for a scene outside the build list (and for the scene of survivors).</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The light the scene is drawn in.</summary>
    public SceneLight Light { get; set; } = SceneLight.Default;

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    public override string ToString() => Name;
}
