using Extensions;
using Framework.Enums;
using States;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Zorvane;

namespace Varnhold.Managers;

/// <summary>
/// The entry point of every level scene: brings the level's managers up in a fixed order, owns
/// the menu/play state machine and ends the level with <see cref="Win"/> or <see cref="Lose"/>.
/// </summary>
public class GameManager : SingletonDestroyable<GameManager>
{
    private bool _isGameStarted;
    private GameState? _gameState;
    private LevelEnding _ending;
    private bool _isEndingReported;

    /// <summary>True while the play state is active; every gameplay rule reads it before it reacts.</summary>
    public bool IsGameStarted { get => _isGameStarted; set => _isGameStarted = value; }

    /// <summary>Game time at which play first started in this level, or null before; a record's time counts from it.</summary>
    public double? PlayStartedAt { get; set; }

    /// <summary>The state machine, made at start-up.</summary>
    public GameState? GameState { get => _gameState; set => _gameState = value; }

    /// <summary>How the level ended, or <see cref="LevelEnding.None"/> while it is being played.</summary>
    public LevelEnding Ending => _ending;

    /// <summary>True for the two endings the player wins.</summary>
    public static bool IsWon(LevelEnding ending) => ending is LevelEnding.FightWon or LevelEnding.BaseTaken;

    /// <summary>
    /// Records how the level ends and returns true for the first ending only. A fight can empty
    /// both armies at once and a base can fall while soldiers still die elsewhere; whichever
    /// comes first decides the level, and everything after it is only the show that follows.
    /// </summary>
    public bool ClaimEnding(LevelEnding ending)
    {
        if (_ending != LevelEnding.None || ending == LevelEnding.None) return false;
        _ending = ending;
        // Counted as the ending is settled, before the lose card is shown: it asks the count whether to offer the relaxed opponent.
        if (!IsWon(ending)) LevelManager.Instance?.NoteLoss();
        return true;
    }

    /// <summary>
    /// Brings the managers up before the first frame. The island registry must exist before the
    /// roads, armies, screens and opponent initialise, hence the fixed order.
    /// </summary>
    protected override void Start()
    {
        RegisterManagers();
        InitializeManagers();
        Initialize();
    }

    private void RegisterManagers()
    {
        CameraManager.Instance.RegisterEvents();
        CoinManager.Instance.RegisterEvents();
        InputManager.Instance.RegisterEvents();
        IslandManager.Instance.RegisterEvents();
        RoadManager.Instance.RegisterEvents();
        ArmyManager.Instance.RegisterEvents();
        CanvasManager.Instance.RegisterEvents();
        AIManager.Instance.RegisterEvents();
    }

    private void InitializeManagers()
    {
        CameraManager.Instance.Initialize();
        CoinManager.Instance.Initialize();
        InputManager.Instance.Initialize();
        IslandManager.Instance.Initialize();
        RoadManager.Instance.Initialize();
        ArmyManager.Instance.Initialize();
        CanvasManager.Instance.Initialize();
        AIManager.Instance.Initialize();
    }

    private void Initialize()
    {
        _isGameStarted = false;
        _gameState = new GameState();
        _gameState.SwitchState(StateType.Menu, new object[] { ScreenType.Hud });
    }

    private void RegisterEvents() { }

    /// <summary>Switches the state machine; a request for the current state is logged and ignored.</summary>
    public void SwitchState(StateType stateType, object[] list)
    {
        if (_gameState is null)
        {
            Log.Info("State machine not made yet; switch to " + stateType + " ignored " + this);
            return;
        }
        _gameState.SwitchState(stateType, list);
    }

    /// <summary>
    /// The player won: the win screen, the completion event and the leader's rigid body taken
    /// away. After a fight the game is already in the menu state; the event is sent all the same.
    /// A level reports one result: a second call, or a win after the level was lost, does nothing.
    /// </summary>
    public void Win()
    {
        ClaimEnding(LevelEnding.BaseTaken);
        if (!BeginReport(won: true)) return;
        SwitchState(StateType.Menu, new object[] { ScreenType.Win });
        if (TryGetCurrentLevel(out int level)) EventManager.Instance.SendLevelCompleteEvent(level);
        RemoveRigidbody(ArmyManager.Instance.MainCharacter);
    }

    /// <summary>The player lost: the lose screen, the fail event and the enemy leader's rigid body taken away. Reported once, like a win.</summary>
    public void Lose()
    {
        ClaimEnding(LevelEnding.BaseLost);
        if (!BeginReport(won: false)) return;
        SwitchState(StateType.Menu, new object[] { ScreenType.Lose });
        if (TryGetCurrentLevel(out int level)) EventManager.Instance.SendLevelFailEvent(level);
        RemoveRigidbody(AIManager.Instance.MainEnemy);
    }

    private bool BeginReport(bool won)
    {
        if (_isEndingReported || IsWon(_ending) != won)
        {
            Log.Info("Level already ended (" + _ending + "); " + (won ? "win" : "loss") + " not reported again " + this);
            return false;
        }
        _isEndingReported = true;
        return true;
    }

    /// <summary>The winning leader stops being pushed about by the physics once the level is over.</summary>
    private static void RemoveRigidbody(GameObject? leader)
    {
        if (!EngineObject.Exists(leader)) return;
        Rigidbody? body = leader!.GetComponent<Rigidbody>();
        if (body is not null) Destroy(body);
    }

    /// <summary>
    /// The level's build index for the analytics events, from the level manager, which lives from
    /// the start scene on. A level opened without it (a tool, a test scene) has no level number
    /// to report: that is logged and the event is left out, and the rest of the step goes on.
    /// </summary>
    internal static bool TryGetCurrentLevel(out int level)
    {
        LevelManager? levels = LevelManager.Instance;
        if (levels is null)
        {
            level = 0;
            Log.Info("LevelManager is missing; no level event sent");
            return false;
        }
        level = levels.CurrentLevel;
        return true;
    }
}
