using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Settings;

namespace Varnhold.Platform.Desktop;

// The window as a desktop player expects it: back where it was left, switched to and from
// fullscreen on request, and remembered when it closes.
public sealed partial class DesktopHost
{
    private WindowSize _windowedSize;
    private (int x, int y)? _windowedPosition;

    /// <summary>True while the window covers its monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool IsFocused => Raylib.IsWindowReady() && Raylib.IsWindowFocused();

    /// <summary>True while the window is minimised (iconified).</summary>
    public bool IsMinimised => Raylib.IsWindowReady() && Raylib.IsWindowMinimized();

    /// <summary>Minimises the window, as its title bar's button does (a display without a window manager may not).</summary>
    public void Minimise()
    {
        if (Raylib.IsWindowReady()) Raylib.MinimizeWindow();
    }

    /// <summary>Brings a minimised window back.</summary>
    public void Restore()
    {
        if (Raylib.IsWindowReady()) Raylib.RestoreWindow();
    }

    /// <summary>Times the window was switched to or from fullscreen.</summary>
    public int FullscreenToggles { get; private set; }

    /// <summary>Switches between the window and a borderless window over the whole monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowReady()) return;
        // The windowed size and place are what is remembered, not the monitor's.
        if (!IsFullscreen) KeepWindowed();
        Raylib.ToggleBorderlessWindowed();
        FullscreenToggles++;
        _engine.Log.Info(IsFullscreen ? "Fullscreen" : "Windowed");
    }

    /// <summary>The monitors as raylib sees them now.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    private void PlaceWindow()
    {
        GameSettings? s = _options.Settings;
        if (s is null)
        {
            KeepWindowed();
            return;
        }
        WindowSize wanted = _options.SizeAsked ? _options.Size : new WindowSize(s.WindowWidth, s.WindowHeight);
        (int, int)? place = s.WindowX is int x && s.WindowY is int y ? (x, y) : null;
        List<MonitorArea> monitors = Monitors();
        if (!_options.SizeAsked && WindowPlacement.IsFirstRun(s) && monitors.Count > 0)
        {
            // Nothing saved yet: a landscape window sized to the monitor the window opened on.
            int current = Raylib.GetCurrentMonitor();
            (WindowSize first, (int, int) centred) = WindowPlacement.FirstRun(monitors[current >= 0 && current < monitors.Count ? current : 0]);
            wanted = first;
            place = centred;
        }
        (WindowSize size, (int x, int y)? position) = WindowPlacement.Fit(wanted, place, monitors);
        if (size != wanted)
            _engine.Log.Info("The saved window size " + wanted + " fits no monitor; opening at " + size);
        if (size != _options.Size) Raylib.SetWindowSize(size.Width, size.Height);
        if (position is (int px, int py)) Raylib.SetWindowPosition(px, py);
        KeepWindowed();
        if (s.Fullscreen && !_options.Fullscreen && !_options.SizeAsked) ToggleFullscreen();
    }

    private void KeepWindowed()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= WindowSize.MIN_SIDE && h >= WindowSize.MIN_SIDE) _windowedSize = new WindowSize(w, h);
        Vector2 at = Raylib.GetWindowPosition();
        _windowedPosition = ((int)at.X, (int)at.Y);
    }

    private void RecordWindow()
    {
        GameSettings? s = _options.Settings;
        if (s is null || !Raylib.IsWindowReady()) return;
        bool full = IsFullscreen;
        if (!full && !Raylib.IsWindowMinimized()) KeepWindowed();
        s.Fullscreen = full;
        if (_windowedSize.Width > 0)
        {
            s.WindowWidth = _windowedSize.Width;
            s.WindowHeight = _windowedSize.Height;
        }
        if (_windowedPosition is (int x, int y))
        {
            s.WindowX = x;
            s.WindowY = y;
        }
    }
}
