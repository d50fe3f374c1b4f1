using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Soldier;

namespace Varnhold.Tests.Armies;

/// <summary>
/// A bare scene for one or two soldiers: floors on the "Island" layer with their top at y = 0 and
/// soldiers standing on them with a frozen-rotation body, as the levels make them.
/// </summary>
public sealed class SoldierScene : IDisposable
{
    /// <summary>A controller with the five soldier parameters and nothing that consumes them, so tests can read what was set.</summary>
    private const string RECORDING_CONTROLLER = """
        { "parameters": [
            { "name": "Walk", "type": "bool" }, { "name": "Fight", "type": "trigger" }, { "name": "Victory", "type": "trigger" },
            { "name": "LastPunch", "type": "trigger" }, { "name": "LastPunchEnemy", "type": "trigger" } ],
          "defaultState": "Idle", "clips": {}, "states": [ { "name": "Idle" } ], "transitions": [] }
        """;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));

    public SoldierScene()
    {
        Engine = new Engine(new EngineOptions { DataFolder = _dataDir, Seed = 1 });
    }

    public Engine Engine { get; }

    /// <summary>A walkable box whose top face is at y = 0, centred on (x, z).</summary>
    public GameObject Floor(float x, float z, float width, float depth)
    {
        var go = new GameObject("Floor") { Layer = Layers.NameToLayer("Island"), Tag = "Island" };
        go.Transform.Position = new Vector3(x, -0.5f, z);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 1f, depth));
        return go;
    }

    /// <summary>A soldier of type T at (x, y, z); without a body it never moves, which isolates the per-frame rules.</summary>
    public T Soldier<T>(Vector3 at, float speed = 4f, bool body = true, bool animator = true) where T : BaseSoldierControl, new()
    {
        var go = new GameObject(typeof(T).Name) { Tag = typeof(T) == typeof(EnemyControl) ? "Enemy" : "Ally" };
        go.Transform.Position = at;
        if (body)
        {
            go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; c.Center = new Vector3(0, 0.8f, 0); });
            go.AddComponent<Rigidbody>(b => b.FreezeRotation = true);
        }
        if (animator)
            go.AddComponent<Animator>(a => a.Controller = AnimatorController.Parse(RECORDING_CONTROLLER, "recording", "test"));
        return go.AddComponent<T>(s => s.MovementSpeed = speed);
    }

    public void Frames(int n) => Engine.RunFrames(n);

    public void Seconds(float s) => Engine.RunSeconds(s);

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
