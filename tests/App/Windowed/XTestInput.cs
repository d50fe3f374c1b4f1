using System.Runtime.InteropServices;

namespace Varnhold.Tests.Windowed;

/// <summary>
/// Real key and button events on an X display, through the XTest extension: the X server
/// delivers them to the window under the pointer exactly as it delivers a keyboard's and a
/// mouse's, so the window's own input handling (GLFW inside raylib) is what reads them.
/// </summary>
public sealed class XTestInput : IDisposable
{
    public const ulong XK_ESCAPE = 0xFF1B;
    public const ulong XK_F11 = 0xFFC8;
    public const ulong XK_F4 = 0xFFC1;
    public const ulong XK_TAB = 0xFF09;
    public const ulong XK_RETURN = 0xFF0D;
    public const ulong XK_LEFT = 0xFF51, XK_UP = 0xFF52, XK_RIGHT = 0xFF53, XK_DOWN = 0xFF54;
    public const ulong XK_ALT_L = 0xFFE9;
    public const ulong XK_W = 0x77, XK_D = 0x64, XK_A = 0x61, XK_Q = 0x71, XK_E = 0x65, XK_N = 0x6E;

    private readonly IntPtr _display;

    private XTestInput(IntPtr display) => _display = display;

    /// <summary>A connection to the display named by DISPLAY with XTest on it, or null with the reason.</summary>
    public static XTestInput? Open(out string? why)
    {
        why = null;
        try
        {
            // A connection can be refused for a moment while the server resets after its last
            // client left (other windowed tests come and go on the same display), so a refusal is
            // tried again for a few seconds before it counts.
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            for (int tries = 0; display == IntPtr.Zero && tries < 50; tries++)
            {
                Thread.Sleep(100);
                display = XOpenDisplay(IntPtr.Zero);
            }
            if (display == IntPtr.Zero)
            {
                why = "the X display cannot be opened";
                return null;
            }
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                why = "the X server has no XTest extension";
                return null;
            }
            return new XTestInput(display);
        }
        catch (DllNotFoundException e)
        {
            why = "libX11 or libXtst is missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Puts the pointer at a point of the screen, so that the window there takes the keys.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        // Without a window manager nobody hands out the focus: let it follow the pointer.
        XSetInputFocus(_display, POINTER_ROOT, REVERT_TO_POINTER_ROOT, 0);
        XFlush(_display);
    }

    /// <summary>Presses and lets go of the key with the keysym.</summary>
    public void Stroke(ulong keysym)
    {
        byte code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        XFlush(_display);
    }

    /// <summary>
    /// Strikes the keys one after another in one burst, each <paramref name="apartMs"/> after the
    /// last, as `xdotool key Tab Tab` does (12 ms). Strokes of one key within the same millisecond
    /// are taken for an input method's doubled event and dropped by GLFW, so they are not sent so.
    /// </summary>
    public void Strokes(uint apartMs, params ulong[] keysyms)
    {
        for (int i = 0; i < keysyms.Length; i++)
        {
            byte code = XKeysymToKeycode(_display, keysyms[i]);
            XTestFakeKeyEvent(_display, code, true, i == 0 ? 0 : apartMs);
            XTestFakeKeyEvent(_display, code, false, 0);
        }
        XFlush(_display);
    }

    /// <summary>Presses all the keys in order and lets them go in reverse, in one burst, as a quick chord such as Alt+F4 comes.</summary>
    public void Chord(params ulong[] keysyms)
    {
        foreach (ulong k in keysyms) XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, k), true, 0);
        for (int i = keysyms.Length - 1; i >= 0; i--) XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysyms[i]), false, 0);
        XFlush(_display);
    }

    /// <summary>Presses and lets go of a mouse button (1 left, 3 right) in one burst: a click quicker than any frame.</summary>
    public void Click(uint button)
    {
        XTestFakeButtonEvent(_display, button, true, 0);
        XTestFakeButtonEvent(_display, button, false, 0);
        XFlush(_display);
    }

    /// <summary>Presses (or lets go of) a mouse button alone, for a drag that spans frames.</summary>
    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(_display, button, down, 0);
        XFlush(_display);
    }

    /// <summary>Presses (or lets go of) a key alone, for a key held over frames.</summary>
    public void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    private const ulong POINTER_ROOT = 1;
    private const int REVERT_TO_POINTER_ROOT = 1;

    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
