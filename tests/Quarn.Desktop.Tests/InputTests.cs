/*
 * Feeds hand-made polls to the two stages of desktop input. ClickRecovery compares the X server's
 * press count with what the window library reported and sets LostClick on a poll; InputMapper then
 * turns the poll into pointers, keys and text in an InputFrame. Both remember earlier polls, so
 * the order of the calls is part of each case. The mapper and the frame are fields, and xUnit
 * creates a new instance for each test case, so no held button carries over to the next.
 */
using Quarn.Desktop.Input;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Tests;

public sealed class InputTests
{
    private readonly InputMapper _mapper = new();
    private readonly InputFrame _frame = new();

    /// <summary>
    /// By default the pointer is on the window with no button activity, so a test names just what
    /// differs.
    /// </summary>
    private static RawInput Raw(bool down = false, bool pressed = false, bool released = false, bool lost = false,
        float x = 10, float y = 20) =>
        new() { MouseX = x, MouseY = y, MouseOnWindow = true, LeftDown = down, LeftPressed = pressed, LeftReleased = released, LostClick = lost };

    /// <summary>
    /// Maps one poll and returns the button state at once, as the next call overwrites the shared
    /// frame. The mouse must come first among the pointers, with id -1.
    /// </summary>
    private bool Mouse(RawInput raw)
    {
        _mapper.Map(raw, _frame);
        var p = _frame.Pointers[0];
        Assert.Equal(-1, p.Id);
        return p.Down;
    }

    [Fact]
    public void A_slow_click_is_down_while_held()
    {
        Assert.Equal([false, true, true, false, false],
            new[] { Raw(), Raw(down: true, pressed: true), Raw(down: true), Raw(released: true), Raw() }.Select(Mouse));
    }

    [Theory]
    // The button state misses a press and release inside one poll; each is still delivered, one frame apiece.
    [InlineData("released")]
    [InlineData("lost")]
    public void A_click_within_one_poll_becomes_a_press_then_a_release(string trace)
    {
        // Two signs of the same event: a release with no press before it, or a mark from
        // ClickRecovery. Either way the press shows in that frame and the release in the next.
        var quick = trace == "lost" ? Raw(lost: true) : Raw(released: true);
        Assert.Equal([false, true, false, false], new[] { Raw(), quick, Raw(), Raw() }.Select(Mouse));
    }

    [Fact]
    public void Back_to_back_quick_clicks_are_each_delivered()
    {
        // The second click arrives while the first is still down. Frame 1 has to show the first
        // release, so the second press waits for frame 2 and its release for frame 3; dropping the
        // wait would merge two clicks into one.
        Assert.Equal([true, false, true, false, false],
            new[] { Raw(lost: true), Raw(lost: true), Raw(), Raw(), Raw() }.Select(Mouse));
    }

    [Fact]
    public void A_release_and_press_in_one_poll_show_as_up_then_down()
    {
        // A new press while the button already counts as down means that it was let go in between.
        // Frame 1 shows that release and frame 2 the press, one poll late.
        Assert.Equal([true, false, true, true, false],
            new[] { Raw(down: true, pressed: true), Raw(down: true, pressed: true), Raw(down: true), Raw(down: true), Raw(released: true) }.Select(Mouse));
    }

    [Fact]
    public void Positions_are_in_framebuffer_pixels_and_mirrored_touches_are_dropped()
    {
        var raw = Raw(down: true, pressed: true, x: 100, y: 50);
        // With a scale of 2, window position 100, 50 becomes pixel 200, 100, and the second
        // finger's 300, 200 becomes 600, 400.
        raw.ScaleX = raw.ScaleY = 2;
        raw.Touches.Add((0, 100, 50));   // the window library's copy of the mouse
        raw.Touches.Add((1, 300, 200));  // a real second finger
        _mapper.Map(raw, _frame);
        Assert.Equal((200f, 100f), (_frame.MouseX, _frame.MouseY));
        Assert.Equal([new PointerSample(-1, 200, 100, true), new PointerSample(1, 600, 400, true)], _frame.Pointers);
    }

    [Fact]
    public void A_mouse_off_the_window_is_not_present_but_still_reports_its_button()
    {
        // The pointer entry stays even off the window, so that a button held while leaving can
        // still be seen to go up.
        var raw = Raw();
        raw.MouseOnWindow = false;
        _mapper.Map(raw, _frame);
        Assert.False(_frame.MousePresent);
        Assert.Single(_frame.Pointers);
    }

    [Fact]
    public void Typed_code_points_become_unicode_text_without_control_characters()
    {
        var raw = Raw();
        // Dropped are the controls 0x08, 0x7F and 0x9B, the lone surrogate 0xD800, and 0x110000,
        // which is past the last code point 0x10FFFF. 0x1F600 lies above 0xFFFF and takes two
        // chars in the text.
        raw.Chars.AddRange(['G', 'ü', 0x3042 /* あ */, 0x1F600 /* 😀 */, 0x08, 0x7F, 0x9B, 0xD800, 0x110000, 'x']);
        _mapper.Map(raw, _frame);
        Assert.Equal("Güあ😀x", _frame.Text.ToString());
    }

    [Fact]
    public void Keys_map_with_shortcuts_and_only_editing_keys_repeat()
    {
        var raw = Raw();
        // V without Ctrl and Other produce no key. Of the repeated keys, Backspace and Left come
        // through after the pressed ones, while Escape and Tab are dropped.
        raw.Pressed.AddRange([RawKey.Escape, RawKey.Enter, RawKey.F11, RawKey.Tab, RawKey.V, RawKey.Other, RawKey.Home]);
        raw.Repeated.AddRange([RawKey.Backspace, RawKey.Left, RawKey.Escape, RawKey.Tab]);
        _mapper.Map(raw, _frame);
        Assert.Equal([HostKey.Back, HostKey.Enter, HostKey.FullScreen, HostKey.Tab, HostKey.Home, HostKey.Backspace, HostKey.Left], _frame.Keys);

        var chord = Raw();
        chord.CtrlDown = true;
        chord.Pressed.AddRange([RawKey.V, RawKey.C, RawKey.X, RawKey.A, RawKey.Escape]);
        // The same frame is used again, so this also checks that Map replaces the earlier keys and
        // does not add to them.
        _mapper.Map(chord, _frame);
        Assert.Equal([HostKey.Paste, HostKey.Copy, HostKey.Cut, HostKey.SelectAll, HostKey.Back], _frame.Keys);

        // Ctrl pressed and let go within the poll, before V: still a paste; a V before Ctrl is not.
        var quick = Raw();
        quick.Pressed.AddRange([RawKey.A, RawKey.Control, RawKey.V]);
        _mapper.Map(quick, _frame);
        Assert.Equal([HostKey.Paste], _frame.Keys);
    }

    [Fact]
    public void Click_recovery_marks_a_press_the_server_saw_and_the_window_library_lost()
    {
        var recovery = new ClickRecovery();
        var server = new Queue<int>([1, 0, 0]);
        var frames = new[] { Raw(), Raw(), Raw() };
        // Dequeue stands in for the server query: its number is the presses since the last query,
        // not a running total. The mark waits one poll because the window library may still report
        // the press itself.
        foreach (var f in frames) recovery.Apply(f, server.Dequeue);
        // Read in frame 0, marked in frame 1 (after the next poll), once.
        Assert.Equal([false, true, false], frames.Select(f => f.LostClick));
    }

    [Fact]
    public void Click_recovery_does_not_double_presses_the_window_library_saw()
    {
        var recovery = new ClickRecovery();
        // The press reaches the window library in frame 1 and the server count in frame 1 or 2.
        var server = new Queue<int>([0, 1, 0, 0, 1, 0, 0]);
        // The library's presses in frames 1 and 4 pair with the server's counts in the same
        // frames, so no press is left over to mark.
        var frames = new[]
        {
            Raw(), Raw(down: true, pressed: true), Raw(down: true), Raw(released: true),
            Raw(down: true, pressed: true), Raw(released: true), Raw(),
        };
        foreach (var f in frames) recovery.Apply(f, server.Dequeue);
        Assert.All(frames, f => Assert.False(f.LostClick));
    }

    [Fact]
    public void Click_recovery_ignores_presses_while_the_pointer_is_elsewhere()
    {
        var recovery = new ClickRecovery();
        var away = Raw();
        away.MouseOnWindow = false;
        // The press is counted while the pointer is off the window; it must not be held over and
        // marked once the pointer is back.
        var server = new Queue<int>([1, 0]);
        var next = Raw();
        recovery.Apply(away, server.Dequeue);
        recovery.Apply(next, server.Dequeue);
        Assert.False(next.LostClick);
    }
}
