namespace Quarn.Ui.Hosting;

/// <summary>One pointer as the host sees it this frame, in window pixels.</summary>
/// <remarks>Id is -1 for the left mouse button and 0, 1, … for touches.</remarks>
public readonly record struct PointerSample(int Id, float X, float Y, bool Down);

/// <summary>Keys the toolkit reacts to; text itself arrives as Unicode in <see cref="InputFrame.Text"/>.</summary>
public enum HostKey
{
    Back,        // Escape on the desktop: the device's back key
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
    Paste,       // Ctrl+V
    Copy,        // Ctrl+C
    Cut,         // Ctrl+X
    SelectAll,   // Ctrl+A
    FullScreen,  // F11
}

/// <summary>
/// Everything the host polled for one frame. The host refills one instance per frame,
/// so steady-state frames allocate nothing.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointers currently known: the mouse (always, with its button state) and every touch down.</summary>
    public List<PointerSample> Pointers { get; } = new(8);

    /// <summary>Whether a mouse exists; its hover position is then in <see cref="MouseX"/>, <see cref="MouseY"/>.</summary>
    public bool MousePresent { get; set; }
    public float MouseX { get; set; }
    public float MouseY { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive is up / right).</summary>
    public float WheelX { get; set; }
    public float WheelY { get; set; }

    /// <summary>Unicode text typed this frame.</summary>
    public System.Text.StringBuilder Text { get; } = new(16);

    /// <summary>Keys pressed (or auto-repeated) this frame, in order.</summary>
    public List<HostKey> Keys { get; } = new(8);

    /// <summary>Paths of files dropped on the window in this frame.</summary>
    public List<string> DroppedFiles { get; } = new(2);

    /// <summary>The window is being closed by the user.</summary>
    public bool QuitRequested { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        Text.Clear();
        Keys.Clear();
        DroppedFiles.Clear();
        WheelX = WheelY = 0;
        QuitRequested = false;
    }
}
