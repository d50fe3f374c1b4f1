namespace Varnhold.Platform.Desktop;

/// <summary>How the window smooths the edges of what it draws.</summary>
public enum AntialiasMethod
{
    /// <summary>
    /// The frame is drawn into a texture and copied to the window through a fast approximate
    /// antialiasing pass, which softens the steps along every edge it finds in the picture. It
    /// costs one pass over the pixels wherever the frame is drawn, so a software renderer keeps its
    /// speed; the default.
    /// </summary>
    Fxaa,

    /// <summary>
    /// Four samples a pixel, as graphics cards do it in hardware: the crispest edges, but a
    /// software renderer pays for every sample (about two and a half times the frame's fill).
    /// </summary>
    Msaa4x,
}
