using Varnhold.Desktop;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// Where refused player orders end up: one haptic pulse each, and a hint on the canvas for the
/// two kinds a player can learn from, until the hint of that kind is learned.
/// </summary>
public static class NotificationManager
{
    /// <summary>The hint for an order given while the army still walks.</summary>
    public const string ARMY_STILL_MOVING = "Cannot move your army. Your army is still moving!";

    /// <summary>The hint for an order over a road that soldiers are walking on.</summary>
    public const string ROAD_IS_BEING_USED = "Road is being used. Cannot use this road!";

    /// <summary>The player ordered the army while it still walks.</summary>
    public static void ArmyStillMovingFeedback()
    {
        Vibration();
        LevelManager? levels = LevelManager.Instance;
        if (levels is not null && !levels.DidArmyMovingFeedbackIsShown)
            CanvasManager.Instance.UIFeedbackController?.ActivateFeedback(ARMY_STILL_MOVING);
    }

    /// <summary>The player ordered the army over a road that soldiers are walking on.</summary>
    public static void RoadIsBeingUsedFeedback()
    {
        Vibration();
        LevelManager? levels = LevelManager.Instance;
        if (levels is not null && !levels.DidRoadIsBeingUsedFeedbackIsShown)
            CanvasManager.Instance.UIFeedbackController?.ActivateFeedback(ROAD_IS_BEING_USED);
    }

    /// <summary>One pulse of the success notification type; no plain vibration instead where there are no haptics.</summary>
    private static void Vibration()
    {
        Engine engine = Engine.Current;
        engine.Haptics.Pulse(engine.Time.TimeAsDouble);
        engine.Sounds.Play(GameSounds.Refused);
    }
}
