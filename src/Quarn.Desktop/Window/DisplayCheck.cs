using System.Runtime.InteropServices;

namespace Quarn.Desktop.Window;

/// <summary>
/// Checks for a display before the window library is started: on a machine without one (or without
/// OpenGL on it) the window library crashes instead of failing politely.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>
    /// Null when a window can be tried, else the reason it cannot. <paramref name="hold"/> keeps the probe's
    /// connection open until the window exists: an X server may drop a connection opened right after
    /// another one closed, and the window library's own connection must not be that one.
    /// </summary>
    public static string? Problem(Func<string, string?> env, out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)";
        // The window library is built for X11 only (XWayland serves Wayland desktops).
        if (string.IsNullOrEmpty(x11))
            return "no X display: DISPLAY is not set (on Wayland, enable XWayland; or use --headless to run without a window)";
        return ProbeX(x11, out hold);
    }

    private static string? ProbeX(string name, out IDisposable? hold)
    {
        hold = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null; // cannot tell; the window library will say
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        nint display = 0;
        // A busy server sometimes refuses a connection outright; a few tries tell that from no server.
        for (var attempt = 0; attempt < 5 && display == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100);
            fixed (byte* n = bytes) display = ((delegate* unmanaged<byte*, nint>)open)(n);
        }
        if (display == 0) return $"cannot open the X display '{name}' (use --headless to run without a window)";
        var connection = new Connection(display, close);
        if (!HasGlx(display))
        {
            connection.Dispose();
            return $"the X display '{name}' has no OpenGL (GLX); install Mesa's GL drivers or use --headless";
        }
        hold = connection;
        return null;
    }

    private static bool HasGlx(nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return false;
        int error, ev;
        return ((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &ev) != 0;
    }

    private sealed class Connection(nint display, nint close) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display == 0) return;
            ((delegate* unmanaged<nint, int>)close)(_display);
            _display = 0;
        }
    }
}
