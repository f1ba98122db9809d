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
        if (string.IsNullOrEmpty(x11))
            return null; // Wayland only: let the window library decide.
        return CanOpenX(x11) ? null : $"cannot open the X display '{x11}' (use --headless to run without a window)";
    }

    private static bool CanOpenX(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // cannot tell; the window library will say
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            nint display;
            fixed (byte* n = bytes) display = ((delegate* unmanaged<byte*, nint>)open)(n);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
