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
