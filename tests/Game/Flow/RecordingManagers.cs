/*
 * Lets tests see which managers GameManager calls, and in what order, without the real work being
 * done. The nested classes derive from the real managers and override the methods of interest
 * without calling the base, so those calls only add a line. LevelScene gives all of them the same
 * list, which turns separate calls into one sequence. Members that are not overridden keep their
 * inherited behaviour.
 */
using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.UI;

namespace Varnhold.Tests.Flow;

/// <summary>
/// Stand-ins for the managers the game manager drives: each writes the calls it receives into one
/// shared journal, and the opponent notes what it sees when it is asked for its first pick.
/// </summary>
public static class RecordingManagers
{
    public sealed class Camera : CameraManager
    {
        /// <summary>
        /// Starts as a list of its own, so a call before the shared one is assigned does not fail,
        /// but its line would be missing from the shared journal.
        /// </summary>
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Camera.RegisterEvents");
        public override void Initialize() => Journal.Add("Camera.Initialize");
        public override void ActivateGameplayCamera() => Journal.Add("Camera.ActivateGameplayCamera");
    }

    /// <summary>
    /// LevelScene puts this one on an object of its own, because the coin manager survives scene
    /// loads and would take the others with it.
    /// </summary>
    public sealed class Coin : CoinManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Coin.RegisterEvents");
        public override void Initialize() => Journal.Add("Coin.Initialize");
    }

    public sealed class Input : InputManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Input.RegisterEvents");
        public override void Initialize() => Journal.Add("Input.Initialize");
    }

    public sealed class Island : IslandManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Island.RegisterEvents");
        public override void Initialize() => Journal.Add("Island.Initialize");
        public override void DeactivateAllIslandDataUIs() => Journal.Add("Island.DeactivateAllIslandDataUIs");
        public override void ResetAllLightedIslands() => Journal.Add("Island.ResetAllLightedIslands");
    }

    public sealed class Road : RoadManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Road.RegisterEvents");
        public override void Initialize() => Journal.Add("Road.Initialize");
    }

    /// <summary>
    /// MainCharacter is inherited unchanged, so tests can still set the player's leader through
    /// ArmyManager.Instance.
    /// </summary>
    public sealed class Army : ArmyManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Army.RegisterEvents");
        public override void Initialize() => Journal.Add("Army.Initialize");
    }

    public sealed class Canvas : CanvasManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("Canvas.RegisterEvents");
        public override void Initialize() => Journal.Add("Canvas.Initialize");
        /// <summary>
        /// Writes the screens by name, joined by commas: a list holding ScreenType.Lose gives
        /// "Canvas.ChangeScreen Lose". Anything else gets a question mark, so a 5 shows as "?5" and
        /// a wrong argument is visible in the comparison.
        /// </summary>
        public override void ChangeScreen(object[] list) =>
            Journal.Add("Canvas.ChangeScreen " + string.Join(",", list.Select(x => x is ScreenType s ? s.ToString() : "?" + x)));
    }

    public sealed class AI : AIManager
    {
        public List<string> Journal = new();
        public override void RegisterEvents() => Journal.Add("AI.RegisterEvents");
        public override void Initialize() => Journal.Add("AI.Initialize");

        /// <summary>
        /// Notes the state at the moment of the call and starts no movement. Because the event
        /// count and both flags go into the line, a test can tell whether they were set before the
        /// opponent was asked or only afterwards.
        /// </summary>
        public override void PickIslandAndStartEnemyArmyMovement()
        {
            Engine engine = GameObject.Engine;
            Journal.Add("AI.Pick events=" + engine.Analytics.Events.Count
                + " started=" + GameManager.Instance.IsGameStarted + " active=" + IsAIActive);
        }
    }

    public sealed class Feedback : UIFeedbackController
    {
        public List<string> Journal = new();
        /// <summary>
        /// Leaves IsFeedbackActivated as the test set it, since the base method is not called.
        /// </summary>
        public override void CloseFeedback() => Journal.Add("Feedback.CloseFeedback");
    }
}
