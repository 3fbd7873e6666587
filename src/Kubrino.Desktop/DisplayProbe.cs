using System.Runtime.InteropServices;

namespace Kubrino.Desktop;

/// <summary>
/// Asks the X server whether a GL window could open before raylib tries: raylib carries on after
/// a failed window and crashes, so on Linux the answer must come first. The probe's connection is
/// held until the window is open (<see cref="Release"/>): closing the display's last connection
/// unloads the GL driver it loaded, and the window would load it all over again (about 30 ms with
/// a software renderer).
/// </summary>
internal static partial class DisplayProbe
{
    private const int ConnectAttempts = 10;

    private static IntPtr _held;

    /// <summary>Closes the probe's connection, once the window holds its own (or will not open).</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // raylib's Linux build speaks X11 only (a Wayland session provides it through DISPLAY).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            // A display can refuse a connection for a moment (a killed game's connection still being
            // torn down, seen when one game follows another at once): ask again for about a second
            // before saying there is none.
            var display = XOpenDisplay(IntPtr.Zero);
            for (int attempt = 1; display == IntPtr.Zero && attempt < ConnectAttempts; attempt++)
            {
                Thread.Sleep(100);
                display = XOpenDisplay(IntPtr.Zero);
            }
            if (display == IntPtr.Zero)
            {
                Debug.Log($"Kubrino: the display {Environment.GetEnvironmentVariable("DISPLAY")} refused {ConnectAttempts} connections");
                return false;
            }
            try
            {
                // The window system needs GLX 1.3 or later.
                bool gl = glXQueryExtension(display, out _, out _) != 0
                    && glXQueryVersion(display, out int major, out int minor) != 0
                    && (major > 1 || minor >= 3);
                if (!gl) Debug.Log("Kubrino: the display has no GLX 1.3");
                if (gl)
                {
                    Release();
                    _held = display;
                    display = IntPtr.Zero;
                }
                return gl;
            }
            finally
            {
                if (display != IntPtr.Zero) XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);
}
