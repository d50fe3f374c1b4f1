using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Varnhold.Platform.Core;

/// <summary>A part of a scene object. Behaviours, colliders, renderers and UI pieces are components.</summary>
// Cloning copies and remaps every field by reflection; the annotation keeps every subclass's
// fields listed for that in the natively compiled build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object.");
        internal set => _gameObject = value;
    }

    internal bool IsAttached => _gameObject is not null;

    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs once, right after the component is attached (before it is activated).</summary>
    internal virtual void Attached() { }

    /// <summary>Runs when the object's active-in-hierarchy changes (and once when attached to an active object).</summary>
    internal virtual void HierarchyActiveChanged(bool active) { }

    /// <summary>Runs when the object's layer changes.</summary>
    internal virtual void LayerChanged() { }

    /// <summary>Runs once when the component is destroyed at the end of a frame.</summary>
    internal virtual void Detached() { }

    /// <summary>Copies this component for a clone of its object; the default is a member-wise copy.</summary>
    internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Fixes references of a fresh clone that must not be shared with the template (lists, buffers).</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    public static void Destroy(EngineObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(EngineObject? obj, float delay) => GameObject.Destroy(obj, delay);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => GameObject.Instantiate(template, parent);

    /// <summary>"ObjectName (Full.Type.Name)", the form log lines use.</summary>
    public override string ToString() => (_gameObject?.Name ?? "null") + " (" + GetType().FullName + ")";
}
