using Varnhold.Platform.Core;

namespace Varnhold.UI;

/// <summary>The hint message panel on the level's canvas.</summary>
public class UIFeedbackController : Behaviour
{
    private bool _isFeedbackActivated;

    /// <summary>True while a hint message is open.</summary>
    public bool IsFeedbackActivated { get => _isFeedbackActivated; set => _isFeedbackActivated = value; }

    /// <summary>Closes the open hint message.</summary>
    public virtual void CloseFeedback() { }
}
