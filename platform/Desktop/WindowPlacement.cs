using Varnhold.Platform.Settings;

namespace Varnhold.Platform.Desktop;

/// <summary>A monitor's place and size on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where a window opens from what was saved: the saved size when some monitor holds it, else the
/// default (made smaller when even that does not fit); the saved place only when the window's
/// top edge would be on a monitor, so a window is never reopened out of sight.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top edge must be on a monitor to keep the saved place.</summary>
    public const int VISIBLE_GRIP = 64;

    /// <summary>A first run's window: this share of the monitor's height.</summary>
    public const float FIRST_RUN_HEIGHT_SHARE = 2f / 3f;

    /// <summary>
    /// The monitor's share that stands for its work area (raylib does not report the panels and
    /// task bars round it), so that a first run's window never reaches under them.
    /// </summary>
    public const float WORK_AREA_SHARE = 0.9f;

    /// <summary>
    /// A first run's window on <paramref name="monitor"/>: landscape, 16:9, about two thirds of
    /// the monitor's height, never larger than its work area, and centred on it.
    /// </summary>
    public static (WindowSize size, (int x, int y) position) FirstRun(MonitorArea monitor)
    {
        float h = monitor.Height * FIRST_RUN_HEIGHT_SHARE;
        float w = h * 16f / 9f;
        float fit = MathF.Min(1f, MathF.Min(monitor.Width * WORK_AREA_SHARE / w, monitor.Height * WORK_AREA_SHARE / h));
        int width = Math.Clamp((int)MathF.Round(w * fit), WindowSize.MIN_SIDE, WindowSize.MAX_SIDE);
        int height = Math.Clamp((int)MathF.Round(h * fit), WindowSize.MIN_SIDE, WindowSize.MAX_SIDE);
        return (new WindowSize(width, height), (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2));
    }

    /// <summary>True for settings that no closed window has written back yet: no place and the default size.</summary>
    public static bool IsFirstRun(GameSettings s) =>
        s.WindowX is null && s.WindowY is null &&
        s.WindowWidth == GameSettings.DEFAULT_WINDOW_WIDTH && s.WindowHeight == GameSettings.DEFAULT_WINDOW_HEIGHT;

    /// <summary>The size and place to open with.</summary>
    public static (WindowSize size, (int x, int y)? position) Fit(WindowSize saved, (int x, int y)? savedPosition,
        IReadOnlyList<MonitorArea> monitors)
    {
        // With no monitor to measure against, nothing can be judged: keep what was asked.
        if (monitors.Count == 0) return (saved, savedPosition);

        WindowSize size = saved;
        if (!monitors.Any(m => saved.Width <= m.Width && saved.Height <= m.Height))
        {
            size = WindowSize.Default;
            if (!monitors.Any(m => size.Width <= m.Width && size.Height <= m.Height))
            {
                // A monitor smaller than the default: the default's shape at nine tenths of the largest one.
                MonitorArea big = monitors.MaxBy(m => (long)m.Width * m.Height);
                float scale = MathF.Min(big.Width * 0.9f / size.Width, big.Height * 0.9f / size.Height);
                size = new WindowSize(Math.Max(WindowSize.MIN_SIDE, (int)(size.Width * scale)), Math.Max(WindowSize.MIN_SIDE, (int)(size.Height * scale)));
            }
        }

        (int x, int y)? position = savedPosition;
        if (position is (int x, int y))
        {
            int grip = Math.Min(VISIBLE_GRIP, size.Width);
            int width = size.Width;
            // The top edge must cross a monitor by a grip's width, low enough above its bottom to be taken hold of.
            bool seen = monitors.Any(m => y >= m.Y && y <= m.Y + m.Height - grip &&
                                          Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X) >= grip);
            if (!seen) position = null;
        }
        return (size, position);
    }
}
