namespace Framework.Enums;

/// <summary>The two game states. The names appear in log lines.</summary>
public enum StateType
{
    Play = 0,
    Menu = 1,
}
