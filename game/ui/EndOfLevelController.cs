using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// What the win and lose screens share: they answer to one screen, come up when it is entered,
/// fade their group in, and their button loads a level through the level manager. Each screen
/// fills its own texts before and after it is shown.
/// </summary>
public abstract class EndOfLevelController : Behaviour
{
    private bool _isScreenActivated;
    private ScreenType _screenType;
    private CanvasGroup? _canvasGroup;
    private CanvasManager? _canvasManagerInstance;

    /// <summary>True while the screen fades in.</summary>
    public bool IsScreenActivated => _isScreenActivated;

    /// <summary>The screen's group, faded in; the level sets it.</summary>
    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    /// <summary>Answers to <paramref name="screenType"/> from now on, not yet fading.</summary>
    protected void AnswerTo(ScreenType screenType)
    {
        _screenType = screenType;
        _isScreenActivated = false;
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

    /// <summary>Shows the screen when its own screen is entered; any other screen is not its business.</summary>
    public void ManageScreen(ScreenType screenType)
    {
        if (screenType != _screenType) return;
        BeforeShown();
        GameObject.SetActive(true);
        _isScreenActivated = true;
        AfterShown();
    }

    /// <summary>Texts written before the screen comes up.</summary>
    protected virtual void BeforeShown() { }

    /// <summary>Texts written once the screen is up.</summary>
    protected virtual void AfterShown() { }

    /// <summary>Hands the level manager to <paramref name="load"/>, or logs <paramref name="missing"/> when there is none.</summary>
    protected void LoadThrough(string missing, Action<LevelManager> load)
    {
        LevelManager? levels = LevelManager.Instance;
        if (levels is null)
        {
            Engine.Log.Info(missing + this);
            return;
        }
        load(levels);
    }

    protected override void Update()
    {
        if (!_isScreenActivated || _canvasGroup is null) return;
        if (ScreenFade.FadeIn(_canvasGroup, Engine.Time.DeltaTime)) _isScreenActivated = false;
    }
}
