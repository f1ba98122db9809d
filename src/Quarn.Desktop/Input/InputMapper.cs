using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Input;

/// <summary>
/// Turns raw window input into the toolkit's <see cref="InputFrame"/>: pointer positions in framebuffer
/// pixels (the surface the frame draws on), text as Unicode, keys with shortcuts and auto-repeat.
/// </summary>
internal sealed class InputMapper
{
    private bool _leftDelivered;
    private bool _releaseOwed;
    private bool _pressOwed;

    public void Map(RawInput raw, InputFrame frame)
    {
        frame.Clear();
        frame.DroppedFiles.AddRange(raw.Dropped);
        var mx = raw.MouseX * raw.ScaleX;
        var my = raw.MouseY * raw.ScaleY;
        frame.MousePresent = raw.MouseOnWindow || raw.LeftDown;
        frame.MouseX = mx;
        frame.MouseY = my;

        // A press and release inside one poll leaves the button up (or down again after a fused
        // release and press); the toolkit still gets every press and release, one per frame.
        bool down;
        if (_pressOwed)
        {
            down = true;
            _pressOwed = false;
            _releaseOwed = !raw.LeftDown;
        }
        else if (_releaseOwed)
        {
            down = false;
            _releaseOwed = false;
            _pressOwed = (raw.LeftReleased || raw.LostClick) && !raw.LeftDown;
        }
        else if (raw.LeftDown && raw.LeftPressed && _leftDelivered)
        {
            down = false;
            _pressOwed = true;
        }
        else if (!raw.LeftDown && (raw.LeftReleased || raw.LostClick) && !_leftDelivered)
        {
            down = true;
            _releaseOwed = true;
        }
        else down = raw.LeftDown;
        _leftDelivered = down;
        frame.Pointers.Add(new PointerSample(-1, mx, my, down));

        // The window library mirrors the mouse as touch 0; only real touches elsewhere are reported.
        foreach (var (id, x, y) in raw.Touches)
        {
            if (raw.LeftDown && Math.Abs(x - raw.MouseX) < 0.5f && Math.Abs(y - raw.MouseY) < 0.5f) continue;
            frame.Pointers.Add(new PointerSample(Math.Max(0, id), x * raw.ScaleX, y * raw.ScaleY, true));
        }

        frame.WheelX = raw.WheelX;
        frame.WheelY = raw.WheelY;

        Span<char> utf16 = stackalloc char[2];
        foreach (var cp in raw.Chars)
        {
            // Control characters are keys, not text; lone surrogates and out-of-range values are dropped.
            if (!System.Text.Rune.TryCreate(cp, out var rune) || System.Text.Rune.IsControl(rune)) continue;
            frame.Text.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        }

        // Shortcuts: Ctrl counts when held now or pressed earlier in the same poll (fast synthetic chords).
        var ctrl = raw.CtrlDown;
        foreach (var key in raw.Pressed)
        {
            if (key == RawKey.Control) { ctrl = true; continue; }
            if (ctrl && Shortcut(key) is { } s) { frame.Keys.Add(s); continue; }
            if (Plain(key) is { } k) frame.Keys.Add(k);
        }
        foreach (var key in raw.Repeated)
            if (Repeats(key) && Plain(key) is { } k) frame.Keys.Add(k);
    }

    private static HostKey? Shortcut(RawKey key) => key switch
    {
        RawKey.V => HostKey.Paste,
        RawKey.C => HostKey.Copy,
        RawKey.X => HostKey.Cut,
        RawKey.A => HostKey.SelectAll,
        _ => null,
    };

    private static HostKey? Plain(RawKey key) => key switch
    {
        RawKey.Escape => HostKey.Back,
        RawKey.Enter => HostKey.Enter,
        RawKey.Backspace => HostKey.Backspace,
        RawKey.Delete => HostKey.Delete,
        RawKey.Left => HostKey.Left,
        RawKey.Right => HostKey.Right,
        RawKey.Up => HostKey.Up,
        RawKey.Down => HostKey.Down,
        RawKey.Home => HostKey.Home,
        RawKey.End => HostKey.End,
        RawKey.Tab => HostKey.Tab,
        RawKey.F11 => HostKey.FullScreen,
        _ => null,
    };

    // Editing keys repeat while held; Escape, Tab and F11 act once per press.
    private static bool Repeats(RawKey key) => key is RawKey.Backspace or RawKey.Delete
        or RawKey.Left or RawKey.Right or RawKey.Up or RawKey.Down;
}
