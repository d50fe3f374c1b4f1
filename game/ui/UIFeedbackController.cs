using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The hint panel of the canvas. It slides in with a refused order's hint and out at the next
/// press, after three seconds, or when play ends. A hint kind shown twice in one level is marked as learned in the
/// level manager and is not shown again.
/// </summary>
public class UIFeedbackController : Behaviour
{
    /// <summary>A kind shown this many times in one level is learned.</summary>
    public const int LEARNED_AFTER = 2;

    /// <summary>An open hint closes by itself after this many seconds of play, so that it never lingers over what comes next.</summary>
    public const float HINT_SECONDS = 3f;

    private double _openedAt;

    private int _armyIsMovingFeedbackCount;
    private int _roadIsBeingUsedFeedbackCount;
    private bool _isFeedbackActivated;
    private Animator? _animator;
    private TextLabel? _feedbackText;

    /// <summary>How often the army hint was shown in this level.</summary>
    public int ArmyIsMovingFeedbackCount { get => _armyIsMovingFeedbackCount; set => _armyIsMovingFeedbackCount = value; }

    /// <summary>How often the road hint was shown in this level.</summary>
    public int RoadIsBeingUsedFeedbackCount { get => _roadIsBeingUsedFeedbackCount; set => _roadIsBeingUsedFeedbackCount = value; }

    /// <summary>True while a hint is open.</summary>
    public bool IsFeedbackActivated { get => _isFeedbackActivated; set => _isFeedbackActivated = value; }

    /// <summary>The hint's text; the level sets it.</summary>
    public TextLabel? FeedbackText { get => _feedbackText; set => _feedbackText = value; }

    /// <summary>A new level: no hint shown yet, the panel closed, its animator found on this object or below.</summary>
    public void Initialize()
    {
        _armyIsMovingFeedbackCount = 0;
        _roadIsBeingUsedFeedbackCount = 0;
        _animator = GetComponentInChildren<Animator>();
        _isFeedbackActivated = false;
    }

    public void RegisterEvents() { }

    /// <summary>Opens the panel with <paramref name="feedbackText"/> (an open panel takes the new text and opens again) and counts the kind.</summary>
    public void ActivateFeedback(string feedbackText)
    {
        if (_feedbackText is not null) _feedbackText.Text = feedbackText;
        _isFeedbackActivated = true;
        _openedAt = Engine.Time.TimeAsDouble;
        _animator?.SetTrigger("Open");
        LevelManager? levels = LevelManager.Instance;
        if (feedbackText == NotificationManager.ARMY_STILL_MOVING)
        {
            _armyIsMovingFeedbackCount++;
            if (_armyIsMovingFeedbackCount >= LEARNED_AFTER && levels is not null) levels.DidArmyMovingFeedbackIsShown = true;
        }
        else if (feedbackText == NotificationManager.ROAD_IS_BEING_USED)
        {
            _roadIsBeingUsedFeedbackCount++;
            if (_roadIsBeingUsedFeedbackCount >= LEARNED_AFTER && levels is not null) levels.DidRoadIsBeingUsedFeedbackIsShown = true;
        }
    }

    /// <summary>Closes the panel: play ended, or the player pressed.</summary>
    public virtual void CloseFeedback()
    {
        _isFeedbackActivated = false;
        _animator?.SetTrigger("Close");
    }

    protected override void Update()
    {
        DeactivateFeedback();
    }

    /// <summary>The next press anywhere closes an open hint, and so do three seconds without one.</summary>
    private void DeactivateFeedback()
    {
        if (!_isFeedbackActivated) return;
        if (Engine.Pointer.PressedThisFrame || Engine.Time.TimeAsDouble - _openedAt >= HINT_SECONDS) CloseFeedback();
    }
}
