using System.Runtime.InteropServices;

namespace Quarn.Desktop.Window;

/// <summary>
/// Checks for a display before the window library is started: on a machine without one it may
/// abort the process instead of failing politely.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <returns>Null when a window can be tried, else the reason it cannot.</returns>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)";
        // The window library is built for X11 only (XWayland serves Wayland desktops) and crashes when it cannot start.
        if (string.IsNullOrEmpty(x11))
            return "no X display: DISPLAY is not set (on Wayland, enable XWayland; or use --headless to run without a window)";
        return ProbeX(x11);
    }

    private static string? ProbeX(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null; // cannot tell; the window library will say
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            nint display;
            fixed (byte* n = bytes) display = ((delegate* unmanaged<byte*, nint>)open)(n);
            if (display == 0) return $"cannot open the X display '{name}' (use --headless to run without a window)";
            try
            {
                return HasGlx(display) ? null : $"the X display '{name}' has no OpenGL (GLX); install Mesa's GL drivers or use --headless";
            }
            finally
            {
                ((delegate* unmanaged<nint, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static bool HasGlx(nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return false;
        int error, ev;
        return ((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &ev) != 0;
    }
}
