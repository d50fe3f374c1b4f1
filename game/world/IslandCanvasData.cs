using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>One of the soldier counters floating over an island; its fields are set by the level.</summary>
public class IslandCanvasData
{
    /// <summary>The counter's panel, shown or hidden as a whole.</summary>
    public GameObject? gameObject;

    /// <summary>Hides the counter.</summary>
    public void DeactivateCanvasData()
    {
        gameObject?.SetActive(false);
    }
}
