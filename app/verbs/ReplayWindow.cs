using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>
/// The window as a replay saw it, for the desktop controls that play the recorded keys: its
/// focus as recorded; switching to fullscreen and closing change nothing the game keeps (the
/// recording ends where the window closed).
/// </summary>
public sealed class ReplayWindow : IGameWindow
{
    private readonly ReplayPointer _input;

    public ReplayWindow(ReplayPointer input) => _input = input;

    public bool IsFullscreen { get; private set; }
    public bool IsFocused => _input.IsFocused;
    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    public void RequestClose() { }
}
