using Varnhold.Platform.Core;

namespace Varnhold.Platform.Replays;

/// <summary>
/// One launch of a replay's run: an engine made as the recorded run's was, its save and settings
/// put back and the run launched, waiting for the first frame. Disposing it ends the engine and
/// whatever the launch made for it.
/// </summary>
public interface IReplayRun : IDisposable
{
    Engine Engine { get; }

    /// <summary>The recorded input the run is played through.</summary>
    ReplayPointer Input { get; }
}
