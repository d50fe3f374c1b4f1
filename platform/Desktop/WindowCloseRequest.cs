namespace Varnhold.Platform.Desktop;

/// <summary>
/// Takes back a request to close the window (its close button, the window manager's Alt+F4),
/// so that a program with unsaved work can ask first. raylib reports the request but has no
/// call to withdraw it; GLFW's own, which raylib carries, does it.
/// </summary>
public static unsafe class WindowCloseRequest
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, void> _set;
    private static bool _looked;

    /// <summary>True when a close request can be taken back here (the GLFW call was found).</summary>
    public static bool CanWithdraw
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                Dictionary<string, IntPtr> f = NativeSymbols.Find("raylib", "InitWindow", "glfwSetWindowShouldClose");
                if (f.TryGetValue("glfwSetWindowShouldClose", out IntPtr set)) _set = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)set;
            }
            return _set != null;
        }
    }

    /// <summary>Withdraws the request, so that the window stays open; false when that cannot be done here.</summary>
    public static bool Withdraw()
    {
        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero || !CanWithdraw) return false;
        _set(window, 0);
        return true;
    }
}
