namespace Framework.Enums;

/// <summary>The screens the screen switcher shows.</summary>
public enum ScreenType
{
    Win = 0,
    Lose = 1,
    Hud = 2,
}
