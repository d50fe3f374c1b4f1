using Varnhold.Platform.Core;

namespace Varnhold.Platform.Cameras;

/// <summary>
/// Drives the main camera from the virtual cameras: the live one is the active virtual camera of
/// highest priority, and a change of live camera blends the main camera over to it.
/// </summary>
public sealed class CameraBrain
{
    private readonly Engine _engine;

    internal CameraBrain(Engine engine) => _engine = engine;

    internal void Tick(float deltaTime)
    {
    }
}
