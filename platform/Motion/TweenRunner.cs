using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>Runs every tween once a frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal void Tick(float deltaTime)
    {
    }
}
