using Varnhold.Desktop;
using System.Numerics;
using Extensions;
using Framework.Enums;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;
using Varnhold.UI;
using Varnhold.Platform.Services;

namespace Varnhold.Managers;

/// <summary>
/// The hub of the level's interface: starts the screen controllers up, switches screens by
/// telling them which screen type is left and which entered (each decides whether that concerns
/// it), and flies the coins a capture brings from the army's island to the HUD's counter, banking
/// each one as it arrives.
/// </summary>
public class CanvasManager : SingletonDestroyable<CanvasManager>
{
    /// <summary>A screen controller's answer to a screen type being entered or left.</summary>
    public delegate void UIController(ScreenType screenType);

    /// <summary>A flying coin closer than this (in screen pixels) to the counter has arrived.</summary>
    public const float COIN_ARRIVAL_DISTANCE = 10f;

    /// <summary>At most this many coin images fly at once; a larger capture shares its coins among them.</summary>
    public const int STREAM_IMAGES = 8;

    /// <summary>Seconds between two coins of a stream setting off, for a short stream.</summary>
    private const float STREAM_GAP = 0.1f;

    /// <summary>A long stream is squeezed so that its last coin sets off this many seconds after the first.</summary>
    private const float STREAM_SPREAD = 0.4f;

    private const string _levelPrefix = "Level: ";

    private ScreenType _activeScreen;
    private CoinManager? _coinManagerInstance;
    private UIWinController? _uIWinController;
    private UIHudController? _uIHudController;
    private UILoseController? _uILoseController;
    private UITTPController? _uITTPController;
    private UITutorialController? _uITutorialController;
    private UIFeedbackController? _uIFeedbackController;
    private int _collectedCoinAmount;
    private float _coinSpeed;
    private readonly List<CoinFlight> _flights = new();
    private bool _isEndScreenEntered;
    private readonly List<GameObject> _coinImages = new();
    private Vector3 _coinInitializePosition;
    private GameObject? _coinToMove;
    private GameObject? _coinMovePosition;

    /// <summary>Fired with the screen type being entered.</summary>
    public event UIController? ActivateScreen;

    /// <summary>Fired with the screen type being left.</summary>
    public event UIController? DeactivateScreen;

    /// <summary>Called after each coin that arrives; the HUD rewrites its counter.</summary>
    public Action? UpdateCoinText;

    /// <summary>"Level: ", put before the level number on the tap-to-play and win screens.</summary>
    public static string LevelPrefix => _levelPrefix;

    /// <summary>The win or the lose screen has been entered: the level is over.</summary>
    public bool IsEndScreenEntered => _isEndScreenEntered;

    /// <summary>The screen type last entered.</summary>
    public ScreenType ActiveScreen => _activeScreen;

    /// <summary>The hint panel.</summary>
    public UIFeedbackController? UIFeedbackController { get => _uIFeedbackController; set => _uIFeedbackController = value; }

    /// <summary>The win screen; the level sets it.</summary>
    public UIWinController? UIWinController { get => _uIWinController; set => _uIWinController = value; }

    /// <summary>The HUD; the level sets it.</summary>
    public UIHudController? UIHudController { get => _uIHudController; set => _uIHudController = value; }

    /// <summary>The lose screen; the level sets it.</summary>
    public UILoseController? UILoseController { get => _uILoseController; set => _uILoseController = value; }

    /// <summary>The tap-to-play screen; the level sets it.</summary>
    public UITTPController? UITTPController { get => _uITTPController; set => _uITTPController = value; }

    /// <summary>The tutorial screen; the level sets it.</summary>
    public UITutorialController? UITutorialController { get => _uITutorialController; set => _uITutorialController = value; }

    /// <summary>Coins still to fly.</summary>
    public int CollectedCoinAmount => _collectedCoinAmount;

    /// <summary>Smooth time of one coin's flight in seconds (a flight takes about three of them); the level sets it.</summary>
    public float CoinSpeed { get => _coinSpeed; set => _coinSpeed = value; }

    /// <summary>The flying coin image; the level sets it.</summary>
    public GameObject? CoinToMove { get => _coinToMove; set => _coinToMove = value; }

    /// <summary>The element each flight ends at; the level sets it.</summary>
    public GameObject? CoinMovePosition { get => _coinMovePosition; set => _coinMovePosition = value; }

    /// <summary>The screen point of the army's island where each flight starts.</summary>
    public Vector3 CoinInitializePosition => _coinInitializePosition;

    /// <summary>Lets every screen controller join its events, in a fixed order.</summary>
    public virtual void RegisterEvents()
    {
        _uIWinController?.RegisterEvents();
        _uIHudController?.RegisterEvents();
        _uILoseController?.RegisterEvents();
        _uITTPController?.RegisterEvents();
        _uITutorialController?.RegisterEvents();
        _uIFeedbackController?.RegisterEvents();
    }

    /// <summary>Starts every screen controller up, puts the coin at the army's island and caches the coin manager.</summary>
    public virtual void Initialize()
    {
        _uIWinController?.Initialize();
        _uIHudController?.Initialize();
        _uILoseController?.Initialize();
        _uITTPController?.Initialize();
        _uITutorialController?.Initialize();
        _uIFeedbackController?.Initialize();
        SetCoinToMovePosition();
        _coinManagerInstance = CoinManager.Instance;
    }

    /// <summary>
    /// Enters the screen type that is the first element of <paramref name="list"/>: the old one is
    /// left, the new one entered. Anything else in that place, or the type already entered, changes nothing.
    /// </summary>
    public virtual void ChangeScreen(object[] list)
    {
        if (list is null || list.Length == 0 || list[0] is not ScreenType next) return;
        if (next == _activeScreen) return;
        DeactivateScreen?.Invoke(_activeScreen);
        _activeScreen = next;
        // Coins still flying go on behind an end screen, hidden with the HUD.
        if (next is ScreenType.Win or ScreenType.Lose) _isEndScreenEntered = true;
        if (next == ScreenType.Win) Engine.Sounds.Play(GameSounds.Win);
        else if (next == ScreenType.Lose) Engine.Sounds.Play(GameSounds.Loss);
        ActivateScreen?.Invoke(next);
    }

    /// <summary>A base fell and the level ends: the HUD fades out over half a second.</summary>
    public void DeactivateHudScreen()
    {
        if (_uIHudController?.CanvasGroup is { } group) group.DoFade(0f, 0.5f);
    }

    /// <summary>
    /// The player's army took an island that held <paramref name="coinCount"/> neutral soldiers:
    /// that many coins fly to the counter as one stream, on top of any still in the air, and the
    /// whole stream starts over from the army's new island. The coins belong to the player from
    /// now on; they are banked as they land.
    /// </summary>
    public void CoinHasBeenCollected(int coinCount)
    {
        SetCoinToMovePosition();
        if (coinCount > 0)
        {
            (_coinManagerInstance ?? CoinManager.Instance).AddFlyingCoins(coinCount);
            _collectedCoinAmount += coinCount;
        }
        LaunchStream();
        Activate2DGO();
    }

    /// <summary>Squeezes the HUD's coin.</summary>
    public void PlayCoinImageSqueezeAnimation()
    {
        _uIHudController?.PlayCoinImageSqueezeAnimation();
    }

    protected override void Update()
    {
        MoveCoin();
    }

    /// <summary>
    /// Shares the coins still to fly among up to <see cref="STREAM_IMAGES"/> coin images that set
    /// off from the army's island one after another, so that a capture's coins land together
    /// within about a flight time and a half instead of one flight after another.
    /// </summary>
    private void LaunchStream()
    {
        if (_coinToMove is null) return;
        int images = Math.Min(_collectedCoinAmount, STREAM_IMAGES);
        float gap = images > 1 ? MathF.Min(STREAM_GAP, STREAM_SPREAD / (images - 1)) : 0f;
        double now = Engine.Time.TimeAsDouble;
        _flights.Clear();
        for (int k = 0; k < images; k++)
        {
            GameObject image = CoinImage(k);
            PlaceOnScreen(image, _coinInitializePosition);
            int coins = _collectedCoinAmount / images + (k < _collectedCoinAmount % images ? 1 : 0);
            _flights.Add(new CoinFlight(image, now + k * gap, coins));
            if (k > 0) image.SetActive(false);
        }
        for (int k = images; k < _coinImages.Count; k++) _coinImages[k].SetActive(false);
    }

    /// <summary>The k-th coin image of a stream: the level's own first, copies of it after that, made once and reused.</summary>
    private GameObject CoinImage(int k)
    {
        if (_coinImages.Count == 0) _coinImages.Add(_coinToMove!);
        while (_coinImages.Count <= k)
        {
            GameObject copy = GameObject.Instantiate(_coinToMove!, _coinToMove!.Transform.Parent);
            copy.Name = _coinToMove!.Name + _coinImages.Count;
            copy.SetActive(false);
            _coinImages.Add(copy);
        }
        return _coinImages[k];
    }

    /// <summary>
    /// One frame of the coins' flight to the counter. Each coin of the stream smooths toward the
    /// counter with its own velocity; an arriving coin banks the coins it carries, the counter is
    /// rewritten and squeezed. The flight goes on behind the end screens, where the coins are
    /// hidden with the HUD but still bank as they land.
    /// </summary>
    private void MoveCoin()
    {
        if (_collectedCoinAmount < 1 || _coinToMove is null || _coinMovePosition is null) return;
        Vector3 target = ScreenPointOf(_coinMovePosition);
        double now = Engine.Time.TimeAsDouble;
        bool shown = !_isEndScreenEntered;
        for (int i = 0; i < _flights.Count; i++)
        {
            CoinFlight flight = _flights[i];
            if (flight.LaunchAt > now) continue;
            if (flight.Image.ActiveSelf != shown) flight.Image.SetActive(shown);
            Vector3 moved = EngineMath.SmoothDamp(ScreenPointOf(flight.Image), target, ref flight.Velocity, _coinSpeed, Engine.Time.DeltaTime);
            PlaceOnScreen(flight.Image, moved);
            if (Vector3.Distance(moved, target) >= COIN_ARRIVAL_DISTANCE) continue;

            _flights.RemoveAt(i--);
            _collectedCoinAmount = Math.Max(0, _collectedCoinAmount - flight.Coins);
            flight.Image.SetActive(false);
            PlaceOnScreen(flight.Image, _coinInitializePosition);
            _coinManagerInstance?.AddCoin(flight.Coins);
            Engine.Sounds.Play(GameSounds.Coin);
            UpdateCoinText?.Invoke();
            _uIHudController?.PlayCoinImageSqueezeAnimation();
        }
        if (_flights.Count == 0) _collectedCoinAmount = 0;
    }

    /// <summary>Shows the stream's first coin while coins remain to fly and the HUD is up.</summary>
    private void Activate2DGO()
    {
        if (_coinToMove is not null && !_coinToMove.ActiveSelf && _collectedCoinAmount > 0 && !_isEndScreenEntered) _coinToMove.SetActive(true);
    }

    /// <summary>One coin image of a stream on its way to the counter.</summary>
    private sealed class CoinFlight
    {
        public readonly GameObject Image;
        public readonly double LaunchAt;
        public readonly int Coins;
        public Vector3 Velocity;

        public CoinFlight(GameObject image, double launchAt, int coins)
        {
            Image = image;
            LaunchAt = launchAt;
            Coins = coins;
        }
    }

    /// <summary>Puts the coin on the screen point of the army's island.</summary>
    private void SetCoinToMovePosition()
    {
        GameObject? island = ArmyManager.Instance.CurrentIsland;
        var camera = CameraManager.Instance.MainCamera;
        if (island is null || camera is null) return;
        _coinInitializePosition = camera.WorldToScreenPoint(island.Transform.Position);
        if (_coinToMove is not null) PlaceOnScreen(_coinToMove, _coinInitializePosition);
    }

    // The flight runs in screen pixels, as the projection of the island gives them; an element
    // without a layout of its own has no screen point and stays where it is.
    private static Vector3 ScreenPointOf(GameObject element)
    {
        UiRect? rect = element.GetComponent<UiRect>();
        if (rect is null) return Vector3.Zero;
        Vector2 p = rect.ScreenPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void PlaceOnScreen(GameObject element, Vector3 screenPoint)
    {
        UiRect? rect = element.GetComponent<UiRect>();
        if (rect is not null) rect.ScreenPosition = new Vector2(screenPoint.X, screenPoint.Y);
    }
}
