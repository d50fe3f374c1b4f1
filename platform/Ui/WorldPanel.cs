using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// Puts a UI element over a point of the world, such as a counter over a spot. Each time
/// the interface is laid out the point (the target's position plus <see cref="WorldOffset"/>) is
/// projected through the main camera and the element's pivot is placed on it; the element's own
/// anchored position is not used, its local scale still is. While the point is behind the camera
/// (or nearer than its near plane) the element and its children are neither drawn nor pressed.
/// <para>
/// It works on an element inside a canvas, and on an object that is itself a <see cref="Canvas"/>,
/// which lets a counter canvas live under its object in the world tree and be cloned with it.
/// </para>
/// </summary>
public sealed class WorldPanel : Component
{
    private Transform? _target;

    /// <summary>The transform followed; without one, the panel's own object's world position is used.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Added to the target's world position, in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>The world point the panel sits over.</summary>
    public Vector3 WorldPoint => (_target ?? Transform).Position + WorldOffset;

    /// <summary>True when the point is in front of the main camera now, so the panel is shown.</summary>
    public bool IsVisible => TryProject(Engine.Cameras.CurrentMainCamera(), out _);

    /// <summary>Where the point lands on screen now (pixels, top-left origin), whether or not it is visible.</summary>
    public Vector2 ScreenPoint
    {
        get
        {
            TryProject(Engine.Cameras.CurrentMainCamera(), out Vector2 p);
            return p;
        }
    }

    internal bool TryProject(Camera? cam, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (cam is null) return false;
        if (_target is not null && !_target.GameObject.IsAlive) return false;
        Vector3 s = cam.WorldToScreenPoint(WorldPoint);
        screenPoint = new Vector2(s.X, s.Y);
        // Behind the near plane the perspective divide flips the point across the screen.
        return s.Z >= cam.NearClip;
    }
}
