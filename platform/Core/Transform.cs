using System.Numerics;

using Varnhold.Platform.Scenes;

namespace Varnhold.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>
    /// Set with the object's own mark when it is destroyed, so that code holding many transforms
    /// (an animator's parts) can tell without reading each object as well.
    /// </summary>
    internal bool _objectDestroyed;

    /// <summary>Bumped on every change of this transform (not of its ancestors); used by caches such as the physics sync.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    // Setting the value a transform already holds is no change, so the version stays: walkers set
    // their facing every frame, and the physics then need not work out their world pose again.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            Version++;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            Version++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Version++;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(_localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.Euler(value);
    }

    /// <summary>World scale, as the product of the local scales up the chain (no skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EngineMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorld => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>
    /// Local-to-parent matrix: <see cref="LocalToWorld"/> is this times the parent's, worked out
    /// the same way, so a caller that holds the parent's may take the child's from it to the bit.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Sets position and rotation in world space in one call.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that +z points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 d = worldPoint - Position;
        if (d.LengthSquared() > 0f) Rotation = EngineMath.LookRotation(d);
    }

    /// <summary>Moves this transform to the end of its parent's children: an interface element is then drawn, and pressed, over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null || _parent._children[^1] == this) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        Version++;
    }

    /// <summary>Puts this transform under <paramref name="parent"/> (or at the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        GameObject.DetachFromParentOrScene();
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene, asRoot: false);
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameObject.RefreshActiveInHierarchy();
        Version++;
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);

    /// <summary>Finds a direct child by name, or a descendant by a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => GameObject.Name + " (" + typeof(Transform).FullName + ")";
}
