using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Zorvane;

/// <summary>
/// Reports the player's progress to the analytics SDK: level start, fail and completion, and the
/// session time at quit. Sends nothing while the SDK reports that it is not initialised.
/// </summary>
public class EventManager
{
    private static readonly EventManager _instance = new();

    private EventManager() { }

    /// <summary>The one event manager.</summary>
    public static EventManager Instance => _instance;

    /// <summary>"Level " + build index, status start.</summary>
    public void SendLevelStartEvent(int level) => SendProgression("start", level);

    /// <summary>"Level " + build index, status fail.</summary>
    public void SendLevelFailEvent(int level) => SendProgression("fail", level);

    /// <summary>"Level " + build index, status complete.</summary>
    public void SendLevelCompleteEvent(int level) => SendProgression("complete", level);

    /// <summary>"SessionTime" with the game time in seconds since the start.</summary>
    public void SendSessionTimeEvent()
    {
        Engine engine = Engine.Current;
        AnalyticsSink sdk = engine.Analytics;
        if (!sdk.IsInitialized) return;
        sdk.DesignEvent("SessionTime", engine.Time.Time);
    }

    private static void SendProgression(string status, int level)
    {
        AnalyticsSink sdk = Engine.Current.Analytics;
        if (!sdk.IsInitialized) return;
        // The SDK takes a score too; the game always reports 0, which the sink does not keep.
        sdk.ProgressionEvent(status, "Level " + level);
    }
}
