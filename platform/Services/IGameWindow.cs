namespace Varnhold.Platform.Services;

/// <summary>What the game may ask of the window it runs in; headless runs and tests give a stand-in.</summary>
public interface IGameWindow
{
    /// <summary>True while the window covers its monitor.</summary>
    bool IsFullscreen { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>Switches between the window and the whole monitor.</summary>
    void ToggleFullscreen();

    /// <summary>Ends the run after the current frame, as the close button does.</summary>
    void RequestClose();
}
