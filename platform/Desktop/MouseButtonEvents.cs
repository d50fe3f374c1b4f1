using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system delivers them.
/// raylib keeps only each button's state at the end of its event poll, so a click whose press
/// and release arrive between two frames (a touchpad tap, a quick click) leaves no trace there;
/// this listens one level lower, in GLFW's button callback, ahead of raylib's own (which still
/// runs). Where GLFW cannot be reached (see <see cref="NativeSymbols"/>) it is not installed and
/// the pointer falls back to raylib's per-frame state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>GLFW's numbers for the buttons.</summary>
    public const int LEFT = 0, RIGHT = 1;

    public const int MAX_EVENTS = 64;

    private static readonly (int button, bool down)[] _events = new (int, bool)[MAX_EVENTS];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>,
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> _setCallback;
    private static IntPtr _window;

    /// <summary>True while the events of the open window are being heard.</summary>
    public static bool IsInstalled => _window != IntPtr.Zero;

    /// <summary>Starts listening to the open window's buttons; false when GLFW cannot be reached.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (_setCallback == null)
        {
            Dictionary<string, IntPtr> f = NativeSymbols.Find("raylib", "InitWindow", "glfwSetMouseButtonCallback");
            if (!f.TryGetValue("glfwSetMouseButtonCallback", out IntPtr set)) return false;
            _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>,
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)set;
        }
        _count = 0;
        _previous = _setCallback(window, &OnButton);
        _window = window;
        return true;
    }

    /// <summary>Gives raylib back its callback, before the window closes.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled) return;
        _setCallback(_window, _previous);
        _window = IntPtr.Zero;
        _previous = null;
        _count = 0;
    }

    /// <summary>Copies the events heard since the last call into <paramref name="into"/>, oldest first, forgets them, and gives how many there were.</summary>
    public static int Take(Span<(int button, bool down)> into)
    {
        int n = Math.Min(_count, into.Length);
        _events.AsSpan(0, n).CopyTo(into);
        _count = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW calls back on the thread that polls, the game's, inside raylib's end of frame.
        if (_count < MAX_EVENTS && action is 0 or 1) _events[_count++] = (button, action == 1);
        if (_previous != null) _previous(window, button, action, mods);
    }
}
