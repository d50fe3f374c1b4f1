using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>
/// What a refused player order gives besides its log line: a haptic pulse (and, once the hint
/// panel is in, a hint message).
/// </summary>
public static class NotificationManager
{
    public const string ARMY_STILL_MOVING = "Cannot move your army. Your army is still moving!";
    public const string ROAD_IS_BEING_USED = "Road is being used. Cannot use this road!";

    /// <summary>The army is still walking.</summary>
    public static void ArmyStillMovingFeedback() => Vibration();

    /// <summary>Soldiers are walking the road asked for.</summary>
    public static void RoadIsBeingUsedFeedback() => Vibration();

    private static void Vibration()
    {
        Engine engine = Engine.Current;
        engine.Haptics.Pulse(engine.Time.TimeAsDouble);
    }
}
