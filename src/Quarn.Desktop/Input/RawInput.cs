namespace Quarn.Desktop.Input;

/// <summary>One frame of raw window input, as polled from the window library, in screen units.</summary>
internal sealed class RawInput
{
    public float MouseX, MouseY;
    public bool MouseOnWindow;
    public bool LeftDown, LeftPressed, LeftReleased;

    /// <summary>
    /// A press and release that both arrived in one poll, which the button state cannot show
    /// (found by <see cref="ClickRecovery"/>).
    /// </summary>
    public bool LostClick;
    public float WheelX, WheelY;

    /// <summary>Touch points; on a desktop without touch the window library mirrors the mouse here.</summary>
    public readonly List<(int Id, float X, float Y)> Touches = new(4);

    /// <summary>Unicode code points typed, in order.</summary>
    public readonly List<int> Chars = new(16);

    /// <summary>Keys pressed, in order (presses released within the same frame included).</summary>
    public readonly List<RawKey> Pressed = new(16);

    /// <summary>Keys auto-repeating this frame.</summary>
    public readonly List<RawKey> Repeated = new(4);

    /// <summary>Paths of files dropped on the window since the last poll.</summary>
    public readonly List<string> Dropped = new(2);

    /// <summary>Ctrl (Cmd on macOS) is held now or was let go during this poll.</summary>
    public bool CtrlDown;

    /// <summary>Framebuffer pixels per screen unit (above 1 on HiDPI screens).</summary>
    public float ScaleX = 1, ScaleY = 1;

    public void Clear()
    {
        Touches.Clear();
        Chars.Clear();
        Pressed.Clear();
        Repeated.Clear();
        Dropped.Clear();
        LeftPressed = LeftReleased = LostClick = false;
        WheelX = WheelY = 0;
    }
}

/// <summary>The keys the host maps, independent of the window library.</summary>
internal enum RawKey
{
    Other,
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    F11,
    Control,
    A,
    C,
    V,
    X,
}
