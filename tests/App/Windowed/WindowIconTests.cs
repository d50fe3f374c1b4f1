/*
 * Opens a real window under a unique title, reads its icon property back over a separate X
 * connection, and checks the sizes and the share of opaque pixels. The reading is done from the
 * engine's input step, because host.Run returns only once the window is closing. IconsOf uses Find
 * to walk the window tree from the root, then unpacks the property; a null from it fails the test
 * after the run.
 */
using System.Runtime.InteropServices;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

public class WindowIconTests
{
    /// <summary>The open window carries the game's icon in every size it paints, as the X window property desktops read (_NET_WM_ICON).</summary>
    [WindowedFact]
    public void The_window_has_the_game_s_icon_in_every_size()
    {
        // The imports below name Linux's libX11.so.6, so elsewhere the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string title = "varnhold-icon-" + Guid.NewGuid().ToString("N")[..8];
        using var t = new EngineFixture(width: 200, height: 200);
        List<(int w, int h, int opaque)>? icons = null;
        // Declared ahead of the callback that captures it and assigned before Run.
        DesktopHost host = null!;
        int frame = 0;
        t.Engine.InputRead += () =>
        {
            if (++frame < 3) return;
            icons = IconsOf(title);
            host.RequestClose();
        };
        host = new DesktopHost(t.Engine, new DesktopOptions { Size = new WindowSize(200, 200), Antialias = false, Title = title });

        host.Run();

        Assert.NotNull(icons);
        // The icons found are sorted by width, then height, so their order in the property is
        // free, but SIZES itself has to be ascending.
        Assert.Equal(WindowIcon.SIZES.Select(s => (s, s)), icons!.Select(i => (i.w, i.h)).Order());
        // Painted, not blank: the round sea covers well over half of each.
        Assert.All(icons, i => Assert.True(i.opaque > i.w * i.h / 2, i.w + "px icon has " + i.opaque + " opaque pixels"));
    }

    /// <summary>The icons of the top-level window with that name: each one's size and how many of its pixels are opaque.</summary>
    private static List<(int, int, int)>? IconsOf(string title)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            ulong window = Find(display, XDefaultRootWindow(display), title);
            // Zero is Find's answer for no match; X gives no window that id.
            if (window == 0) return null;
            ulong atom = XInternAtom(display, "_NET_WM_ICON", false);
            // The length is counted in 32-bit units, so 1 << 22 allows 16 MiB; a return of 0 means
            // success.
            if (XGetWindowProperty(display, window, atom, 0, 1 << 22, false, 6 /* CARDINAL */, out _, out int format, out ulong count, out _, out IntPtr data) != 0 ||
                data == IntPtr.Zero || format != 32)
                return null;
            // Format 32 comes as C longs: the width, the height, then that many ARGB pixels, icon after icon.
            var values = new long[count];
            Marshal.Copy(data, values, 0, (int)count);
            XFree(data);
            var icons = new List<(int, int, int)>();
            // A 16x16 icon takes 2 + 256 values, so the one after it starts 258 further on.
            for (long i = 0; i + 2 <= values.Length;)
            {
                int w = (int)values[i], h = (int)values[i + 1];
                int opaque = 0;
                // Alpha is the top byte of the 32-bit pixel; the mask drops any sign extension,
                // and only full alpha counts.
                for (long p = i + 2; p < i + 2 + (long)w * h; p++)
                    if (((values[p] >> 24) & 0xFF) == 0xFF) opaque++;
                icons.Add((w, h, opaque));
                i += 2 + (long)w * h;
            }
            return icons;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Depth first, the window itself before its children, since a window manager may put the
    /// titled window inside a frame of its own.
    /// </summary>
    private static ulong Find(IntPtr display, ulong window, string title)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? n = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (n == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux.
                ulong found = Find(display, (ulong)Marshal.ReadInt64(children, i * 8), title);
                if (found != 0) return found;
            }
        }
        finally
        {
            // Xlib allocated the list, so it is freed here even when a match returns early.
            if (children != IntPtr.Zero) XFree(children);
        }
        return 0;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
