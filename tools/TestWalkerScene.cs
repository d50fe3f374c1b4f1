using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tools;

/// <summary>
/// A small scene for <see cref="Basic_Nav_Mesh"/>: two platforms over the water joined by a
/// narrow bridge, a third one across a gap to the east, a camera looking down at them, and the
/// character with a rigid body on the southern platform. Click a platform and the character walks there if its probes
/// find the way.
/// </summary>
public static class TestWalkerScene
{
    /// <summary>The name the window and the app use for this scene.</summary>
    public const string NAME = "test-walker";

    /// <summary>Loads the scene now in <paramref name="engine"/>.</summary>
    public static void Load(Engine engine) => engine.Scenes.LoadSceneNow(NAME, Build);

    /// <summary>Builds the scene's objects into the active scene.</summary>
    public static void Build(Scene scene)
    {
        var stone = Material.Outlined("Platform", Color.FromBytes(214, 196, 160), Color.FromBytes(60, 50, 40), 0.05f);
        var bridge = new Material("Bridge", Color.FromBytes(160, 120, 80));
        var water = new Material("Water", Color.FromBytes(70, 140, 190));
        var body = Material.Outlined("Walker", Color.FromBytes(60, 110, 220), Color.Black, 0.05f);
        var marker = new Material("Target", Color.FromBytes(240, 200, 40));

        // Water below everything, on "Ignore Raycast" so that neither clicks nor probes find it.
        GameObject sea = Box("Sea", new Vector3(0, -3, 0), new Vector3(80, 1, 80), water, collider: false);
        sea.Layer = Layers.NameToLayer("Ignore Raycast");

        Box("Platform South", new Vector3(0, -0.5f, -8), new Vector3(8, 1, 8), stone, collider: true);
        Box("Platform North", new Vector3(0, -0.5f, 8), new Vector3(8, 1, 8), stone, collider: true);
        Box("Bridge", new Vector3(0, -0.5f, 0), new Vector3(1.6f, 1, 8.2f), bridge, collider: true);
        Box("Platform East", new Vector3(10, -0.5f, 8), new Vector3(4, 1, 6), stone, collider: true);

        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(0, 1f, -8);
        walker.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Capsule; r.Material = body; r.CastsBlobShadow = true; });
        walker.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        walker.AddComponent<Rigidbody>(b => { b.FreezeRotation = true; });
        walker.AddComponent<Basic_Nav_Mesh>();

        var target = new GameObject("Target Marker");
        target.Transform.LocalScale = new Vector3(0.6f, 0.1f, 0.6f);
        target.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = marker; });
        target.AddComponent<WalkerTargetMarker>(m => m.Walker = walker.GetComponent<Basic_Nav_Mesh>());

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(2, 34, -22);
        camera.Transform.Rotation = EngineMath.LookRotation(new Vector3(2, 0, 0) - camera.Transform.Position);
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, Material material, bool collider)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
        if (collider) go.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return go;
    }
}
