using System.Buffers;
using System.Numerics;

using Varnhold.Platform.Scenes;

namespace Varnhold.Platform.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components. Created in the
/// running engine's active scene unless a parent puts it elsewhere.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene _scene;
    private int _layer;
    // Which group of side-by-side updates the object's behaviours joined this frame (see Engine).
    internal int _updateStamp;
    /// <summary>The stand-in that may draw this object's children as one shape; the renderer reads it each frame.</summary>
    internal StandIn? _standIn;
    internal int _updateGroup;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Engine.Current, name, parent) { }

    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        _scene = parent?.GameObject.Scene ?? engine.Scenes.ActiveScene;
        if (parent is null)
        {
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer number (see <see cref="Layers"/>); colliders are filed by it for ray casts.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            for (int i = 0; i < _components.Count; i++) _components[i].LayerChanged();
        }
    }
    public Transform Transform { get; }
    public Scene Scene => _scene;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        Transform? p = Transform.Parent;
        bool now = _activeSelf && (p is null || p.GameObject.ActiveInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // Copies, since a callback may add or remove components or children; borrowed from the
        // shared pool, as counters and effects are shown and hidden all through play.
        int count = _components.Count;
        if (count > 0)
        {
            Component[] components = ArrayPool<Component>.Shared.Rent(count);
            _components.CopyTo(components);
            try
            {
                for (int i = 0; i < count; i++)
                    if (components[i].IsAlive) components[i].HierarchyActiveChanged(now);
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        int childCount = Transform.ChildCount;
        if (childCount == 0) return;
        Transform[] children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++) children[i] = Transform.GetChild(i);
        try
        {
            for (int i = 0; i < childCount; i++) children[i].GameObject.RefreshActiveInHierarchy();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before the creation hook so that its fields are set first.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds a component instance made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object " + Name);
        c.GameObject = this;
        _components.Add(c);
        Engine.Register(c);
        c.Attached();
        if (ActiveInHierarchy) c.HierarchyActiveChanged(true);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? c = GetComponent<T>();
        if (c is not null) return c;
        // By index: a foreach through the read-only list would box its enumerator on every call.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            c = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (Transform child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    internal void DetachFromParentOrScene()
    {
        if (Transform.Parent is null) _scene.RemoveRoot(this);
    }

    internal void MoveToScene(Scene scene, bool asRoot)
    {
        if (asRoot && Transform.Parent is null) _scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (asRoot) scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (Transform c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed()
    {
        _destroyed = true;
        Transform._objectDestroyed = true;
        _activeInHierarchy = false;
    }

    // ---- Engine-wide helpers, in the style of the engine the game was written for ----

    /// <summary>Destroys an object (and its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Engine.Current.Destroy(obj);

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => Engine.Current.Destroy(obj, delay);

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.Current.Scenes.KeepAcrossLoads(obj);

    /// <summary>Clones an object tree.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Cloner.Clone(template, parent, null, null);

    /// <summary>Clones an object tree at a world pose.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation);

    /// <summary>The first active behaviour of type T in the loaded scenes, in scene order.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    /// <summary>Every active behaviour of type T in the loaded scenes, in scene order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => Engine.Current.FindObjectsOfType<T>();

    /// <summary>Every active object with the tag, in scene order.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.FindGameObjectsWithTag(tag);

    /// <summary>The first active object with the name, in scene order.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    public override string ToString() => Name + " (" + typeof(GameObject).FullName + ")";
}
