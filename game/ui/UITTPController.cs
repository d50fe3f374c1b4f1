using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>The tap-to-play screen: the level number and the button that starts play.</summary>
public class UITTPController : Behaviour
{
    private GameObject? _tutorialTemp;
    private Button? _tTPButton;
    private TextLabel? _currentLevelText;

    /// <summary>A tutorial hint shown once play starts; optional, the level sets it.</summary>
    public GameObject? TutorialTemp { get => _tutorialTemp; set => _tutorialTemp = value; }

    /// <summary>The tap-to-play button; the level sets it.</summary>
    public Button? TTPButton { get => _tTPButton; set => _tTPButton = value; }

    /// <summary>What the card says over the name of today's island.</summary>
    public const string DAILY_TITLE = "Today's island";

    /// <summary>What the card says over the name of another level of the player's own.</summary>
    public const string CUSTOM_TITLE = "Your own level";

    /// <summary>The level number; the level sets it.</summary>
    public TextLabel? CurrentLevelText { get => _currentLevelText; set => _currentLevelText = value; }

    /// <summary>Hooks the button and writes the level number; without a level manager the scene's text stays.</summary>
    public void Initialize()
    {
        if (_tTPButton is not null) _tTPButton.OnClick += OnTTPButtonClick;
        LevelManager? levels = LevelManager.Instance;
        if (levels is not null && _currentLevelText is not null)
            // A level of the player's own has no number in the campaign: the card says what it is.
            _currentLevelText.Text = !levels.IsPlayingCustomLevel ? CanvasManager.LevelPrefix + levels.LevelText
                : levels.DailyKey is not null ? DAILY_TITLE : CUSTOM_TITLE;
    }

    public void RegisterEvents() { }

    /// <summary>Starts play, hides this screen and shows the tutorial hint if the level has one.</summary>
    public void OnTTPButtonClick()
    {
        GameManager.Instance.SwitchState(StateType.Play, Array.Empty<object>());
        GameObject.SetActive(false);
        _tutorialTemp?.SetActive(true);
    }
}
