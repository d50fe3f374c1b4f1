using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>The lose screen: why the level was lost, a fade-in and the retry button.</summary>
public class UILoseController : Behaviour
{
    /// <summary>The card's line when the player's army was wiped out.</summary>
    public const string ARMY_FELL = "Your army has fallen.";

    /// <summary>The card's line when the opponent took the player's base.</summary>
    public const string BASE_TAKEN = "Your base has been taken.";

    private bool _isScreenActivated;
    private TextLabel? _messageText;
    private ScreenType _screenType;
    private CanvasGroup? _canvasGroup;
    private Button? _retryButton;
    private CanvasManager? _canvasManagerInstance;

    /// <summary>True while the screen fades in.</summary>
    public bool IsScreenActivated => _isScreenActivated;

    /// <summary>The screen's group, faded in; the level sets it.</summary>
    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    /// <summary>Says why the level was lost; the level sets it.</summary>
    public TextLabel? MessageText { get => _messageText; set => _messageText = value; }

    /// <summary>The retry button; the level sets it.</summary>
    public Button? RetryButton { get => _retryButton; set => _retryButton = value; }

    /// <summary>Answers to <see cref="ScreenType.Lose"/> and hooks the button.</summary>
    public void Initialize()
    {
        _screenType = ScreenType.Lose;
        _isScreenActivated = false;
        if (_retryButton is not null) _retryButton.OnClick += RetryButtonClick;
    }

    /// <summary>Joins the screen manager's screen-entered event.</summary>
    public void RegisterEvents()
    {
        _canvasManagerInstance = CanvasManager.Instance;
        _canvasManagerInstance.ActivateScreen += ManageScreen;
    }

    /// <summary>Leaves the screen-entered event.</summary>
    public void UnRegisterEvents()
    {
        if (_canvasManagerInstance is not null) _canvasManagerInstance.ActivateScreen -= ManageScreen;
    }

    /// <summary>Shows the screen when the lose screen is entered; any other screen is not its business.</summary>
    public void ManageScreen(ScreenType screenType)
    {
        if (screenType != _screenType) return;
        if (_messageText is not null)
            _messageText.Text = GameManager.Instance.Ending == LevelEnding.BaseLost ? BASE_TAKEN : ARMY_FELL;
        GameObject.SetActive(true);
        _isScreenActivated = true;
    }

    /// <summary>Plays the level again after taking back the coins it brought.</summary>
    public void RetryButtonClick()
    {
        LevelManager? levels = LevelManager.Instance;
        if (levels is null)
        {
            Engine.Log.Info("Level manager does not exist. Level cannot be reloaded " + this);
            return;
        }
        levels.LoadCurrentScene();
    }

    protected override void Update()
    {
        if (!_isScreenActivated || _canvasGroup is null) return;
        if (ScreenFade.FadeIn(_canvasGroup, Engine.Time.DeltaTime)) _isScreenActivated = false;
    }
}
