using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>Simulates every playing particle system once a frame.</summary>
public sealed class ParticleRunner
{
    private readonly Engine _engine;

    internal ParticleRunner(Engine engine) => _engine = engine;

    internal void Tick(float deltaTime)
    {
    }
}
