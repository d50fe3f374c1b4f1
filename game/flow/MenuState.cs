using Framework.Enums;
using Varnhold.Managers;

namespace States;

/// <summary>Waiting on a screen: the HUD at the start, the win or lose screen at the end.</summary>
public class MenuState : State
{
    public MenuState(StateType stateType)
    {
        this.stateType = stateType;
    }

    /// <summary>Shows the screen named by the list's single <see cref="ScreenType"/>.</summary>
    public override void Begin(object[] list)
    {
        base.Begin(list);
        CanvasManager.Instance.ChangeScreen(list);
    }

    public override void End() { }
}
