using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Every press and release of the keyboard's keys, in order, as the window system delivers them.
/// raylib keeps each key's state at the end of its event poll and a queue of presses, so a key
/// struck twice between two frames reads as one press, and a chord whose modifier went up before
/// the frame looked reads as the key alone; this listens in GLFW's key callback, ahead of raylib's
/// own (which still runs), as <see cref="MouseButtonEvents"/> does for the buttons. Where GLFW
/// cannot be reached it is not installed and the keys fall back to raylib's per-frame state.
/// </summary>
internal static unsafe class KeyEvents
{
    public const int MAX_EVENTS = 64;

    private static readonly (int key, bool down)[] _events = new (int, bool)[MAX_EVENTS];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>,
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>> _setCallback;
    private static IntPtr _window;

    /// <summary>True while the events of the open window are being heard.</summary>
    public static bool IsInstalled => _window != IntPtr.Zero;

    /// <summary>Starts listening to the open window's keys; false when GLFW cannot be reached.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (_setCallback == null)
        {
            Dictionary<string, IntPtr> f = NativeSymbols.Find("raylib", "InitWindow", "glfwSetKeyCallback");
            if (!f.TryGetValue("glfwSetKeyCallback", out IntPtr set)) return false;
            _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>,
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)set;
        }
        _count = 0;
        _previous = _setCallback(window, &OnKey);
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

    /// <summary>Hands the events heard since the last call to <paramref name="into"/>, oldest first, and forgets them.</summary>
    public static void Take(KeySequence into)
    {
        for (int i = 0; i < _count; i++) into.Heard(_events[i].key, _events[i].down);
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // GLFW calls back on the thread that polls, the game's, inside raylib's end of frame.
        // A held key's repeats (action 2) are no new press.
        if (_count < MAX_EVENTS && key >= 0 && action is 0 or 1) _events[_count++] = (key, action == 1);
        if (_previous != null) _previous(window, key, scancode, action, mods);
    }
}
