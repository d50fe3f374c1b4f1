using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

/// <summary>A fresh engine with helpers that make objects with colliders, stepped at the fixed headless frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>One fixed physics step; a frame of this length runs exactly one step.</summary>
    public const float STEP = 0.02f;

    private readonly EngineFixture _fixture = new();

    public Engine Engine => _fixture.Engine;
    public PhysicsWorld Physics => Engine.Physics;

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string layer = "Default", Transform? parent = null)
    {
        GameObject go = Make(name, position, layer, parent);
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false, string layer = "Default")
    {
        GameObject go = Make(name, position, layer, null);
        go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return go;
    }

    public GameObject Capsule(string name, Vector3 position, float radius, float height)
    {
        GameObject go = Make(name, position, "Default", null);
        go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; });
        return go;
    }

    private GameObject Make(string name, Vector3 position, string layer, Transform? parent)
    {
        var go = new GameObject(Engine, name, parent) { Layer = Layers.NameToLayer(layer) };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>Runs whole physics steps (one frame each).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(STEP);
    }

    /// <summary>Runs frames of the headless step for this long.</summary>
    public void Seconds(float s) => Engine.RunSeconds(s);

    public void Dispose() => _fixture.Dispose();
}
