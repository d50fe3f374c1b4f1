using Varnhold.Platform.Services;

namespace Varnhold.Tests.Desktop;

/// <summary>A window stand-in that records what the game asked of it; its focus is set by the test.</summary>
public sealed class FakeWindow : IGameWindow
{
    public bool IsFullscreen { get; private set; }
    public bool IsFocused { get; set; } = true;
    public int Toggles { get; private set; }
    public int CloseRequests { get; private set; }

    public void ToggleFullscreen()
    {
        IsFullscreen = !IsFullscreen;
        Toggles++;
    }

    public void RequestClose() => CloseRequests++;
}
