using Extensions;
using Varnhold.UI;

namespace Varnhold.Managers;

/// <summary>Switches the level's screens.</summary>
public class CanvasManager : SingletonDestroyable<CanvasManager>
{
    private UIFeedbackController? _uIFeedbackController;

    /// <summary>The hint message panel of the level's canvas; set by the level.</summary>
    public UIFeedbackController? UIFeedbackController { get => _uIFeedbackController; set => _uIFeedbackController = value; }

    /// <summary>Caches the other managers and the screens.</summary>
    public virtual void Initialize() { }

    /// <summary>Joins the events the screens follow.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Shows the screen named by the single <c>ScreenType</c> in <paramref name="list"/>.</summary>
    public virtual void ChangeScreen(object[] list) { }
}
