using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Every particle system on an active object, in the order they became active; simulates them
/// once a frame after the tweens. The renderer reads <see cref="Systems"/> and their particles.
/// </summary>
public sealed class ParticleRunner
{
    private readonly Engine _engine;
    private readonly List<ParticleSystem> _systems = new();

    internal ParticleRunner(Engine engine) => _engine = engine;

    /// <summary>The systems on active objects, playing or not.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Live particles over every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (ParticleSystem s in _systems) n += s.ParticleCount;
            return n;
        }
    }

    internal void Register(ParticleSystem system) => _systems.Add(system);

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    internal void Tick(float deltaTime)
    {
        GameRandom random = _engine.Random;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(deltaTime, random);
    }
}
