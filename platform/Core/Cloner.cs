using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Varnhold.Platform.Core;

/// <summary>
/// Clones object trees. Component fields are copied member-wise; references to objects,
/// transforms and components inside the template point at their clones afterwards, and lists of
/// them are copied, so a clone never shares its insides with the template.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new CloneMap();
        var pairs = new List<(Component original, Component copy)>();
        var objects = new List<(GameObject original, GameObject copy)>();
        GameObject root = CloneTree(template, parent, map, pairs, objects, true);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        foreach ((Component original, Component copy) in pairs) RemapFields(copy, map);
        foreach ((Component _, Component copy) in pairs) copy.OnCloned(map);
        // Attach and activate after every reference is fixed, parents before children.
        foreach ((Component _, Component copy) in pairs) copy.GameObject.AddComponent(copy);
        // Children first, so that activating the root wakes the whole tree in scene order.
        for (int i = objects.Count - 1; i >= 0; i--) objects[i].copy.SetActive(objects[i].original.ActiveSelf);
        return root;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, CloneMap map, List<(Component, Component)> pairs,
        List<(GameObject, GameObject)> objects, bool isRoot)
    {
        var obj = new GameObject(src.Engine, isRoot ? src.Name + "(Clone)" : src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Start inactive so that nothing wakes before its fields are fixed.
        obj.SetActive(false);
        obj.Transform.LocalPosition = src.Transform.LocalPosition;
        obj.Transform.LocalRotation = src.Transform.LocalRotation;
        obj.Transform.LocalScale = src.Transform.LocalScale;
        map.Map[src] = obj;
        objects.Add((src, obj));
        map.Map[src.Transform] = obj.Transform;
        foreach (Component c in src.Components)
        {
            if (!c.IsAlive) continue;
            Component copy = c.CloneShallow();
            copy._destroyed = false;
            copy._destroyRequested = false;
            if (copy is Behaviour b)
            {
                b._awoken = false;
                b._started = false;
                b._isLive = false;
            }
            copy.GameObject = obj;
            map.Map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (Transform child in src.Transform.Children)
            CloneTree(child.GameObject, obj.Transform, map, pairs, objects, false);
        return obj;
    }

    // A list field's own type is the list made for the copy; every such list type is one the
    // component's code constructs, so its parameterless constructor is there in the native build.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> of a declared field; its constructor is kept.")]
    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (FieldInfo f in Fields(copy.GetType()))
        {
            object? v = f.GetValue(copy);
            if (v is null) continue;
            if (v is GameObject or Transform or Component)
            {
                if (map.Map.TryGetValue(v, out object? c)) f.SetValue(copy, c);
            }
            else if (v is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
            {
                Type el = f.FieldType.GetGenericArguments()[0];
                if (typeof(GameObject).IsAssignableFrom(el) || typeof(Transform).IsAssignableFrom(el) || typeof(Component).IsAssignableFrom(el))
                {
                    var copyList = (IList)Activator.CreateInstance(f.FieldType)!;
                    foreach (object? item in list) copyList.Add(item is not null && map.Map.TryGetValue(item, out object? ci) ? ci : item);
                    f.SetValue(copy, copyList);
                }
            }
        }
    }

    // Component keeps every field of its subclasses visible to reflection (see its annotation).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component's annotation keeps every subclass's fields.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component's annotation keeps every subclass's fields.")]
    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            for (Type? x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            FieldInfo[] arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }
}
