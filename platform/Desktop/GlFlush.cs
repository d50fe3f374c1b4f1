using System.Runtime.InteropServices;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// OpenGL's glFlush, which raylib does not offer: it hands what has been drawn so far to the
/// driver to work on while the game goes on issuing the rest of the frame. Taken from the
/// system's OpenGL library (glFlush is part of OpenGL 1.0, exported by every one of them); where
/// none is found the flush does nothing and the frame is only started at the swap, as before.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    /// <summary>True when glFlush was found.</summary>
    public static bool Available => Flush != null;

    /// <summary>Sends the work queued so far to the driver; call with raylib's own batch already drawn.</summary>
    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
