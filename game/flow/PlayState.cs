using Varnhold.Platform.Core;
using Framework.Enums;
using Varnhold.Managers;
using Varnhold.UI;
using Zorvane;

namespace States;

/// <summary>Playing: input, the opponent, captures and fights are live.</summary>
public class PlayState : State
{
    public PlayState(StateType stateType)
    {
        this.stateType = stateType;
    }

    /// <summary>
    /// Reports the level start, opens the game, wakes the opponent and makes the gameplay camera
    /// live. The order matters: the opponent's first pick must already see the game started.
    /// </summary>
    public override void Begin(object[] list)
    {
        if (GameManager.TryGetCurrentLevel(out int level)) EventManager.Instance.SendLevelStartEvent(level);
        GameManager.Instance.IsGameStarted = true;
        GameManager.Instance.PlayStartedAt ??= Engine.Current.Time.TimeAsDouble;
        AIManager.Instance.IsAIActive = true;
        AIManager.Instance.PickIslandAndStartEnemyArmyMovement();
        CameraManager.Instance.ActivateGameplayCamera();
    }

    /// <summary>Closes the game, stops the opponent, hides the island counters and glows and closes an open hint.</summary>
    public override void End()
    {
        GameManager.Instance.IsGameStarted = false;
        AIManager.Instance.IsAIActive = false;
        IslandManager.Instance.DeactivateAllIslandDataUIs();
        IslandManager.Instance.ResetAllLightedIslands();
        UIFeedbackController? feedback = CanvasManager.Instance.UIFeedbackController;
        if (feedback is not null && feedback.IsAlive && feedback.IsFeedbackActivated) feedback.CloseFeedback();
    }
}
