namespace Varnhold.Platform.Desktop;

/// <summary>Whether a window can be had here at all.</summary>
public static class Display
{
    /// <summary>
    /// True on Windows and macOS, and on Linux when DISPLAY or WAYLAND_DISPLAY names a display;
    /// opening the window can still fail, but without these it surely does.
    /// </summary>
    public static bool IsAvailable => Why is null;

    /// <summary>Why no display can be had, or null when one may be.</summary>
    public static string? Why
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run -a for a virtual one)";
        }
    }
}
