using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The heads-up display: the coin counter with its coin, the level number and a bar showing the
/// enemy's share of all soldiers on the map. It hides itself when the level's end leaves the HUD.
/// </summary>
public class UIHudController : Behaviour
{
    /// <summary>The bar moves at most this much of its length per second.</summary>
    public const float FILL_RATE = 0.5f;

    private ScreenType _screenType;
    private float _fillTarget;
    private Animator? _coinAnimator;
    private CanvasGroup? _canvasGroup;
    private GameObject? _coinImageGO;
    private GameObject? _coinTextGO;
    private TextLabel? _coinText;
    private Image? _fillImage;
    private TextLabel? _levelText;
    private ArmyManager? _armyManagerInstance;
    private AIManager? _aIManagerInstance;
    private GameManager? _gameManagerInstance;

    /// <summary>The bar's target fill, 0..1.</summary>
    public float FillTarget => _fillTarget;

    /// <summary>The HUD's group; the screen manager fades it out when a base falls. The level sets it.</summary>
    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    /// <summary>The coin icon; the level sets it.</summary>
    public GameObject? CoinImageGO { get => _coinImageGO; set => _coinImageGO = value; }

    /// <summary>The coin counter's text object; the level sets it.</summary>
    public GameObject? CoinTextGO { get => _coinTextGO; set => _coinTextGO = value; }

    /// <summary>The bar's fill; the level sets it.</summary>
    public Image? FillImage { get => _fillImage; set => _fillImage = value; }

    /// <summary>The level number; the level sets it.</summary>
    public TextLabel? LevelText { get => _levelText; set => _levelText = value; }

    /// <summary>Joins the screen-left event and the coin-arrived callbacks.</summary>
    public void RegisterEvents()
    {
        CanvasManager canvas = CanvasManager.Instance;
        canvas.DeactivateScreen += ManageScreen;
        canvas.UpdateCoinText += UpdateCoinText;
    }

    /// <summary>Leaves what <see cref="RegisterEvents"/> joined.</summary>
    public void UnRegisterEvents()
    {
        CanvasManager canvas = CanvasManager.Instance;
        canvas.DeactivateScreen -= ManageScreen;
        canvas.UpdateCoinText -= UpdateCoinText;
    }

    /// <summary>Finds its pieces and the managers it reads, then writes the coin total and the level number.</summary>
    public void Initialize()
    {
        _screenType = ScreenType.Hud;
        _coinText = _coinTextGO?.GetComponent<TextLabel>();
        _coinAnimator = _coinImageGO?.GetComponent<Animator>();
        _armyManagerInstance = ArmyManager.Instance;
        _aIManagerInstance = AIManager.Instance;
        _gameManagerInstance = GameManager.Instance;
        UpdateCoinText();
        UpdateLevelText();
    }

    /// <summary>Hides the HUD when the HUD screen is left; other screens are not its business.</summary>
    public void ManageScreen(ScreenType screenType)
    {
        if (screenType == _screenType) GameObject.SetActive(false);
    }

    /// <summary>Writes the coin total in the general numeric format.</summary>
    public void UpdateCoinText()
    {
        if (_coinText is not null) _coinText.Text = NumberFormat.General((float)CoinManager.Instance.CoinAmount);
    }

    /// <summary>The "LEVEL" caption beside the number; the level sets it.</summary>
    public TextLabel? LevelCaption { get; set; }

    /// <summary>Width of the level badge holding a level's name instead of its number, in design pixels.</summary>
    public const float NAME_BADGE_WIDTH = 220f;

    /// <summary>
    /// Writes the level number, or for a level of the player's own its name (the campaign's
    /// number would be a wrong one), in a badge widened for it; without a level manager the
    /// scene's text stays.
    /// </summary>
    public void UpdateLevelText()
    {
        LevelManager? levels = LevelManager.Instance;
        if (levels is null || _levelText is null) return;
        if (levels.CustomLevelName is not { } name)
        {
            _levelText.Text = levels.LevelText.ToString();
            return;
        }
        _levelText.Text = name;
        if (LevelCaption is not null) LevelCaption.GameObject.SetActive(false);
        if (_levelText.GameObject.GetComponent<UiRect>() is not { } text || _levelText.Transform.Parent?.GameObject.GetComponent<UiRect>() is not { } badge) return;
        float grow = NAME_BADGE_WIDTH - badge.Size.X;
        badge.Size = new System.Numerics.Vector2(NAME_BADGE_WIDTH, badge.Size.Y);
        text.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f));
        text.Pivot = new(0.5f, 0.5f);
        text.Size = new System.Numerics.Vector2(NAME_BADGE_WIDTH - 32f, text.Size.Y);
        _levelText.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _levelText.Alignment = TextAlignment.Center;
        _levelText.FontSize = 22f;
        // The pause button keeps its place beside the badge.
        if (ViewLayout.Current?.PauseButton is { } pause)
            pause.Transform.LocalPosition -= new System.Numerics.Vector3(grow, 0f, 0f);
    }

    /// <summary>Squeezes the coin icon as a coin arrives.</summary>
    public void PlayCoinImageSqueezeAnimation()
    {
        _coinAnimator?.SetTrigger("Squeeze");
    }

    protected override void Update()
    {
        SetProgressBar();
    }

    /// <summary>
    /// While the game runs, the bar heads for the enemy's share of all soldiers at half its length a
    /// second. With no soldier left on either side the share means nothing and the bar stays put.
    /// </summary>
    private void SetProgressBar()
    {
        if (_gameManagerInstance is null || !_gameManagerInstance.IsGameStarted) return;
        if (_armyManagerInstance is null || _aIManagerInstance is null || _fillImage is null) return;
        int enemies = _aIManagerInstance.EnemyControlList.Count;
        int allies = _armyManagerInstance.AllyControlList.Count;
        if (allies + enemies == 0) return;
        _fillTarget = (float)enemies / (allies + enemies);
        _fillImage.FillAmount = EngineMath.MoveTowards(_fillImage.FillAmount, _fillTarget, FILL_RATE * Engine.Time.DeltaTime);
    }
}
