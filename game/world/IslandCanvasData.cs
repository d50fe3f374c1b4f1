using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Data;

/// <summary>One of the soldier counters floating over an island; its fields are set by the level.</summary>
public class IslandCanvasData
{
    /// <summary>The counter's panel, shown or hidden as a whole.</summary>
    public GameObject? gameObject;
    /// <summary>The counter's background image; nothing reads it.</summary>
    public Image? image;
    /// <summary>Shows the soldier count as a decimal number.</summary>
    public TextLabel? text;

    /// <summary>Hides the counter.</summary>
    public void DeactivateCanvasData()
    {
        gameObject?.SetActive(false);
    }
}
