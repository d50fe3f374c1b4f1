namespace Varnhold.UI;

/// <summary>
/// The HUD's pause button asks here; the window's controls, which own the pause screen, listen.
/// Without a listener (a headless run) the press does nothing.
/// </summary>
public static class PauseRequests
{
    /// <summary>Raised when the player asks to pause.</summary>
    public static event Action? Requested;

    /// <summary>Asks whoever shows the pause screen to pause the game.</summary>
    public static void Request() => Requested?.Invoke();
}
