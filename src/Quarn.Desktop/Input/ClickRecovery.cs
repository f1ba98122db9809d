namespace Quarn.Desktop.Input;

/// <summary>
/// Matches presses counted at the X server against presses the window library saw, and marks a lost
/// click when the server has more. The server count read in one frame is compared in the next, after the
/// window library's next poll has certainly received the same events.
/// </summary>
internal sealed class ClickRecovery
{
    private long _serverPresses;
    private long _seenPresses;

    /// <param name="raw">This frame's raw input (already polled); may get <see cref="RawInput.LostClick"/>.</param>
    /// <param name="readServerPresses">Presses the server reported since the last read.</param>
    public void Apply(RawInput raw, Func<int> readServerPresses)
    {
        if (raw.LeftPressed) _seenPresses++;
        if (_serverPresses > _seenPresses && !raw.LeftDown && !raw.LeftPressed)
        {
            raw.LostClick = true;
            _seenPresses++;
        }
        var fresh = readServerPresses();
        // Presses elsewhere on the screen are not ours.
        if (raw.MouseOnWindow) _serverPresses += fresh;
        // Everything the window library saw had reached the server before this read.
        if (_serverPresses < _seenPresses) _serverPresses = _seenPresses;
    }
}
