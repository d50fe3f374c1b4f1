using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>The lose screen: why the level was lost, a fade-in and the retry button.</summary>
public class UILoseController : EndOfLevelController
{
    /// <summary>The card's line when the player's army was wiped out.</summary>
    public const string ARMY_FELL = "Your army has fallen.";

    /// <summary>The card's line when the opponent took the player's base.</summary>
    public const string BASE_TAKEN = "Your base has been taken.";

    private TextLabel? _messageText;
    private Button? _retryButton;
    private Button? _relaxedButton;

    /// <summary>Says why the level was lost; the level sets it.</summary>
    public TextLabel? MessageText { get => _messageText; set => _messageText = value; }

    /// <summary>The retry button; the level sets it.</summary>
    public Button? RetryButton { get => _retryButton; set => _retryButton = value; }

    /// <summary>"Try it relaxed", shown only when the level offers the relaxed opponent; the level sets it.</summary>
    public Button? RelaxedButton { get => _relaxedButton; set => _relaxedButton = value; }

    /// <summary>Answers to <see cref="ScreenType.Lose"/> and hooks the button.</summary>
    public void Initialize()
    {
        AnswerTo(ScreenType.Lose);
        if (_retryButton is not null) _retryButton.OnClick += RetryButtonClick;
        if (_relaxedButton is not null) _relaxedButton.OnClick += RelaxedButtonClick;
    }

    protected override void BeforeShown()
    {
        if (_messageText is not null)
            _messageText.Text = GameManager.Instance.Ending == LevelEnding.BaseLost ? BASE_TAKEN : ARMY_FELL;
        _relaxedButton?.GameObject.SetActive(LevelManager.Instance?.OffersRelaxed == true);
    }

    /// <summary>Plays the level again after taking back the coins it brought.</summary>
    public void RetryButtonClick() =>
        LoadThrough("Level manager does not exist. Level cannot be reloaded ", levels =>
        {
            levels.DeclineRelaxed();
            levels.LoadCurrentScene();
        });

    /// <summary>Plays the level again against the relaxed opponent, until it is won.</summary>
    public void RelaxedButtonClick() =>
        LoadThrough("Level manager does not exist. Level cannot be reloaded ", levels => levels.RetryRelaxed());
}
