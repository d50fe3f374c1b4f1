using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>The physics of the running engine, on Jitter2.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal void Step(float dt)
    {
    }

    internal void DispatchTriggers()
    {
    }

    public void Dispose()
    {
    }
}
