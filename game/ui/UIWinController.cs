using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>The win screen: the level won, the next level's number, the coins won, a fade-in and the next-level button.</summary>
public class UIWinController : EndOfLevelController
{
    /// <summary>The caption over the next level's number, so that it does not read as the level just beaten.</summary>
    public const string UP_NEXT = "UP NEXT";

    private TextLabel? _wonLevelText;
    private string _levelName = "";
    private TextLabel? _nextLevelText;
    private Button? _nextLevelButton;
    private TextLabel? _moneyText;
    private CoinManager? _coinManagerInstance;
    private LevelManager? _levelManagerInstance;

    /// <summary>Shows the number of the level that comes next; the level sets it.</summary>
    public TextLabel? NextLevelText { get => _nextLevelText; set => _nextLevelText = value; }

    /// <summary>Names the level just won; the level sets it.</summary>
    public TextLabel? WonLevelText { get => _wonLevelText; set => _wonLevelText = value; }

    /// <summary>The name of the level being played, or empty; the level sets it.</summary>
    public string LevelName { get => _levelName; set => _levelName = value ?? ""; }

    /// <summary>The next-level button; the level sets it.</summary>
    public Button? NextLevelButton { get => _nextLevelButton; set => _nextLevelButton = value; }

    /// <summary>Opens the levels page; the level sets it.</summary>
    public Button? LevelsButton { get; set; }

    /// <summary>Shows the best run just set; shown only when the win set the level's best time and its run is kept. The level sets it.</summary>
    public Button? WatchButton { get; set; }

    /// <summary>Shows the coins won in the level; the level sets it.</summary>
    public TextLabel? MoneyText { get => _moneyText; set => _moneyText = value; }

    /// <summary>What the card says, in place of the coins won, after a level of the player's own.</summary>
    public const string COINS_NOT_KEPT = "Coins are not kept in your own levels";

    /// <summary>The caption under the "+N" coins, and the labels of the two buttons, changed for a level of the player's own; the level sets them.</summary>
    public TextLabel? UpNextText { get; set; }
    public GameObject? MoneyCoin { get; set; }
    public TextLabel? NextButtonLabel { get; set; }
    public TextLabel? LevelsButtonLabel { get; set; }

    private bool IsCustom => EngineObject.Exists(_levelManagerInstance) && _levelManagerInstance!.IsPlayingCustomLevel;

    /// <summary>Answers to <see cref="ScreenType.Win"/>, hooks the button and caches the coin and level managers.</summary>
    public void Initialize()
    {
        AnswerTo(ScreenType.Win);
        if (_nextLevelButton is not null) _nextLevelButton.OnClick += NextLevelButtonClick;
        // After a level of the player's own the page opens on their levels, where it came from.
        if (LevelsButton is not null) LevelsButton.OnClick += () => LevelsPage.Open().ShowCustomLevels(IsCustom);
        if (WatchButton is not null) WatchButton.OnClick += WatchButtonClick;
        _coinManagerInstance = CoinManager.Instance;
        _levelManagerInstance = LevelManager.Instance;
    }

    protected override void BeforeShown()
    {
        if (EngineObject.Exists(_levelManagerInstance))
        {
            if (_levelManagerInstance!.CustomLevelName is { } name)
            {
                // A level of the player's own leads to no next level and keeps no coins: the card says
                // so and offers it again, or the way back to the list it came from.
                if (_wonLevelText is not null) _wonLevelText.Text = name + " won";
                if (UpNextText is not null) UpNextText.GameObject.SetActive(false);
                if (_nextLevelText is not null)
                {
                    _nextLevelText.Text = COINS_NOT_KEPT;
                    _nextLevelText.FontSize = 20f;
                }
                MoneyCoin?.SetActive(false);
                _moneyText?.GameObject.SetActive(false);
                // A level of the player's own keeps no best run to watch.
                WatchButton?.GameObject.SetActive(false);
                if (NextButtonLabel is not null)
                {
                    NextButtonLabel.Text = PLAY_AGAIN;
                    NextButtonLabel.FontSize = 28f;
                }
                if (LevelsButtonLabel is not null)
                {
                    LevelsButtonLabel.Text = BACK_TO_LEVELS;
                    LevelsButtonLabel.FontSize = 17f;
                }
                return;
            }
            if (_nextLevelText is not null) _nextLevelText.Text = CanvasManager.LevelPrefix + _levelManagerInstance!.UpNextLevelText;
            if (_wonLevelText is not null) _wonLevelText.Text = WonLine(_levelManagerInstance!.LevelText, _levelName);
            WatchButton?.GameObject.SetActive(_levelManagerInstance!.LastWinKeptAsBest);
        }
        else
        {
            Engine.Log.Info("Level manager does not exist. UI might be seen wrong a bit.");
        }
    }

    protected override void AfterShown()
    {
        // Written once, with the coins still flying: they are the player's, and Next banks them.
        if (_moneyText is not null && _coinManagerInstance is not null && !IsCustom)
            _moneyText.Text = "+" + NumberFormat.General((float)_coinManagerInstance.EarnedLevelCoinAmount);
    }

    protected override void Update()
    {
        base.Update();
        // A fight won shows the card a moment before the win is recorded: the offer follows the record.
        if (WatchButton is not null && EngineObject.Exists(_levelManagerInstance) && WatchButton.GameObject.ActiveSelf != _levelManagerInstance!.LastWinKeptAsBest)
            WatchButton.GameObject.SetActive(_levelManagerInstance.LastWinKeptAsBest);
    }

    /// <summary>"Level 3 won: Crossroads", or without the name for a level that has none.</summary>
    public static string WonLine(int levelText, string levelName) =>
        "Level " + levelText + " won" + (levelName.Length > 0 ? ": " + levelName : "");

    /// <summary>Shows the best run this win has just set.</summary>
    public void WatchButtonClick()
    {
        if (EngineObject.Exists(_levelManagerInstance) && _levelManagerInstance!.BestRuns is { } bests)
            bests.Watch(Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>The buttons' labels after a level of the player's own.</summary>
    public const string PLAY_AGAIN = "PLAY AGAIN", BACK_TO_LEVELS = "BACK TO\nLEVELS";

    /// <summary>Goes on to the next level; after a level of the player's own, plays it again.</summary>
    public void NextLevelButtonClick()
    {
        if (IsCustom)
        {
            LoadThrough("Level manager does not exist. The level cannot be played again ", levels => levels.LoadCurrentScene());
            return;
        }
        LoadThrough("Level manager does not exist. Next level cannot be loaded ", levels => levels.LoadNextScene());
    }
}
