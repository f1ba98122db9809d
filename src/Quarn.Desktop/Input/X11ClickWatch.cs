using System.Runtime.InteropServices;

namespace Quarn.Desktop.Input;

/// <summary>
/// Counts left-button presses straight from the X server (XInput2 raw events on a second connection).
/// The window library keeps only the button's state per poll, so a press and release that arrive
/// together (touchpad taps, synthetic clicks) leave no trace there; this count lets the host recover them.
/// </summary>
internal sealed unsafe class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<nint, int> _close;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent)

    private X11ClickWatch(nint display, int opcode, nint pending, nint next, nint getData, nint freeData, nint close)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)pending;
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)next;
        _getEventData = (delegate* unmanaged<nint, byte*, int>)getData;
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)freeData;
        _close = (delegate* unmanaged<nint, int>)close;
    }

    /// <summary>Null where there is no X display or no XInput2 (Wayland, other systems).</summary>
    public static X11ClickWatch? TryOpen(string? displayName)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        nint F(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        var open = F(x11, "XOpenDisplay");
        var close = F(x11, "XCloseDisplay");
        var queryExt = F(x11, "XQueryExtension");
        var root = F(x11, "XDefaultRootWindow");
        var flush = F(x11, "XFlush");
        var pending = F(x11, "XPending");
        var next = F(x11, "XNextEvent");
        var getData = F(x11, "XGetEventData");
        var freeData = F(x11, "XFreeEventData");
        var queryVersion = F(xi, "XIQueryVersion");
        var select = F(xi, "XISelectEvents");
        if (open == 0 || close == 0 || queryExt == 0 || root == 0 || flush == 0 || pending == 0 || next == 0 ||
            getData == 0 || freeData == 0 || queryVersion == 0 || select == 0) return null;

        var nameBytes = System.Text.Encoding.UTF8.GetBytes(displayName + "\0");
        nint display = 0;
        // A busy server may refuse one connection; this watch is worth a second try.
        for (var attempt = 0; attempt < 3 && display == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(50);
            fixed (byte* n = nameBytes) display = ((delegate* unmanaged<byte*, nint>)open)(n);
        }
        if (display == 0) return null;

        int opcode, firstEvent, firstError;
        var extName = "XInputExtension\0"u8;
        fixed (byte* e = extName)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)queryExt)(display, e, &opcode, &firstEvent, &firstError) == 0)
            {
                ((delegate* unmanaged<nint, int>)close)(display);
                return null;
            }
        }
        // 2.1 and later deliver raw events during grabs too.
        int major = 2, minor = 2;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(display, &major, &minor) != 0)
        {
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }

        // struct XIEventMask { int deviceid; int mask_len; unsigned char *mask; }
        var mask = stackalloc byte[4];
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var eventMask = stackalloc byte[16];
        *(int*)eventMask = XIAllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        var rootWindow = ((delegate* unmanaged<nint, nuint>)root)(display);
        ((delegate* unmanaged<nint, nuint, byte*, int, int>)select)(display, rootWindow, eventMask, 1);
        ((delegate* unmanaged<nint, int>)flush)(display);
        return new X11ClickWatch(display, opcode, pending, next, getData, freeData, close);
    }

    /// <summary>Left-button presses that reached the server since the last call (anywhere on the screen).</summary>
    public int ReadPresses()
    {
        var presses = 0;
        fixed (byte* ev = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                if (*(int*)ev != GenericEvent) continue;
                // XGenericEventCookie: extension at 32, evtype at 36, data at 48.
                if (*(int*)(ev + 32) != _opcode || _getEventData(_display, ev) == 0) continue;
                var data = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) at 56.
                if (*(int*)(ev + 36) == XI_RawButtonPress && data != null && *(int*)(data + 56) == 1) presses++;
                _freeEventData(_display, ev);
            }
        }
        return presses;
    }

    public void Dispose() => _close(_display);
}
