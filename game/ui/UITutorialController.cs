using Varnhold.Platform.Core;

namespace Varnhold.UI;

/// <summary>A place for a tutorial screen; the screen manager starts it up, and it does nothing yet.</summary>
public class UITutorialController : Behaviour
{
    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    /// <summary>Would show or hide the tutorial; nothing calls it.</summary>
    public void ManageScreen(bool isActivate) { }
}
