/*
 * Gives a test one tagged main camera, made by the constructor, and virtual cameras that Add
 * places, turns and records by name for later lookup.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Cameras;

/// <summary>A main camera and named virtual cameras for the brain tests.</summary>
internal sealed class CameraRig
{
    public CameraRig(Vector3 mainPosition = default)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = mainPosition;
        Main = go.AddComponent<Camera>();
    }

    public Camera Main { get; }
    public Dictionary<string, VirtualCamera> Cameras { get; } = new();

    public VirtualCamera Add(string name, int priority, Vector3 position, float yawDegrees = 0f, float fieldOfView = 60f, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = EngineMath.TurnY(yawDegrees);
        // Done before the component is added, so a camera asked for as inactive does not start out
        // active.
        go.SetActive(active);
        VirtualCamera vc = go.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = priority;
            v.FieldOfView = fieldOfView;
        });
        // A repeated name replaces the earlier entry here, but nothing removes the earlier object
        // from the scene.
        Cameras[name] = vc;
        return vc;
    }

    /// <summary>
    /// Compares the straight-line distance, and a distance equal to the tolerance passes.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);
}
