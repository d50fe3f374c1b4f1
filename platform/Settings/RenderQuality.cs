namespace Varnhold.Platform.Settings;

/// <summary>How much the window's picture may give up to keep the frame rate.</summary>
public enum RenderQuality
{
    /// <summary>The full picture while the frames keep up; steps down while they miss the frame cap, and back up when they have room.</summary>
    Auto,

    /// <summary>Always the full picture.</summary>
    High,

    /// <summary>Always the cheapest picture: no antialiasing at large windows, drawn at 70 % and scaled up.</summary>
    Low,
}
