/*
 * Fills a caller-owned RawInput from raylib's state and queues, replacing what the previous poll
 * left there. Poll clears the object, copies mouse and wheel, drains the character and key queues,
 * then works out Ctrl and the pixel scale. It has to follow raylib's own event poll, once for
 * each, because draining empties the queues. Coordinates stay in screen units; InputMapper applies
 * the scale.
 */
using Raylib_cs;

namespace Quarn.Desktop.Input;

/// <summary>Reads what raylib gathered in its last event poll.</summary>
internal static class RaylibInputPoller
{
    /// <summary>
    /// A key repeats only if it is listed here and also accepted by InputMapper.Repeats, so change
    /// both together.
    /// </summary>
    private static readonly (KeyboardKey Key, RawKey Raw)[] s_repeating =
    [
        (KeyboardKey.Backspace, RawKey.Backspace),
        (KeyboardKey.Delete, RawKey.Delete),
        (KeyboardKey.Left, RawKey.Left),
        (KeyboardKey.Right, RawKey.Right),
        (KeyboardKey.Up, RawKey.Up),
        (KeyboardKey.Down, RawKey.Down),
    ];

    public static void Poll(RawInput raw)
    {
        // The lists below are only appended to, so old entries would be delivered again without
        // this. It also resets LostClick, which Poll does not set, so whoever sets it must do so
        // after this call.
        raw.Clear();
        var mouse = Raylib.GetMousePosition();
        raw.MouseX = mouse.X;
        raw.MouseY = mouse.Y;
        raw.MouseOnWindow = Raylib.IsCursorOnScreen();
        raw.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        raw.LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var wheel = Raylib.GetMouseWheelMoveV();
        raw.WheelX = wheel.X;
        raw.WheelY = wheel.Y;

        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            raw.Touches.Add((Raylib.GetTouchPointId(i), p.X, p.Y));
        }

        // Zero marks an empty queue. Reading until then keeps several characters or keys from one
        // poll, in typing order.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) raw.Chars.Add(cp);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) raw.Pressed.Add(Map((KeyboardKey)k));
        foreach (var (key, r) in s_repeating)
            if (Raylib.IsKeyPressedRepeat(key)) raw.Repeated.Add(r);

        // Released in this poll still counts: a quick chord can press and release Ctrl before the poll.
        raw.CtrlDown = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (Held(KeyboardKey.LeftSuper) || Held(KeyboardKey.RightSuper)));

        if (Raylib.IsFileDropped())
            raw.Dropped.AddRange(Raylib.GetDroppedFiles());

        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        // For example, 2560 render pixels over 1280 screen units give 2. A zero size falls back to
        // 1 rather than dividing by zero.
        raw.ScaleX = sw > 0 ? (float)Raylib.GetRenderWidth() / sw : 1;
        raw.ScaleY = sh > 0 ? (float)Raylib.GetRenderHeight() / sh : 1;
    }

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);

    /// <summary>
    /// Left and right Ctrl merge into Control, as does Cmd on macOS; elsewhere the Super keys
    /// become Other, which InputMapper ignores.
    /// </summary>
    public static RawKey Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => RawKey.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => RawKey.Enter,
        KeyboardKey.Backspace => RawKey.Backspace,
        KeyboardKey.Delete => RawKey.Delete,
        KeyboardKey.Left => RawKey.Left,
        KeyboardKey.Right => RawKey.Right,
        KeyboardKey.Up => RawKey.Up,
        KeyboardKey.Down => RawKey.Down,
        KeyboardKey.Home => RawKey.Home,
        KeyboardKey.End => RawKey.End,
        KeyboardKey.Tab => RawKey.Tab,
        KeyboardKey.F11 => RawKey.F11,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => RawKey.Control,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper when OperatingSystem.IsMacOS() => RawKey.Control,
        KeyboardKey.A => RawKey.A,
        KeyboardKey.C => RawKey.C,
        KeyboardKey.V => RawKey.V,
        KeyboardKey.X => RawKey.X,
        _ => RawKey.Other,
    };
}
