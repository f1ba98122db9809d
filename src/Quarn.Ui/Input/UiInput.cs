using System.Numerics;
using Quarn.Ui.Hosting;

namespace Quarn.Ui.Input;

/// <summary>Input as screens poll it: the pointers and keys of the current frame.</summary>
public sealed class UiInput
{
    private readonly List<PointerSample> _touches = new(10);
    private readonly List<HostKey> _keys = new(8);

    /// <summary>Touches down this frame, in the host's order (the first is "the first touch").</summary>
    public int TouchCount => _touches.Count;
    public PointerSample GetTouch(int index) => _touches[index];

    public bool MousePresent { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public bool MouseDown { get; private set; }

    /// <summary>Any touch or the left mouse button is down.</summary>
    public bool AnyDown => _touches.Count > 0 || MouseDown;

    /// <summary>The first touch when a touch is down, else the mouse, in window pixels.</summary>
    public Vector2 PrimaryPosition => _touches.Count > 0 ? new Vector2(_touches[0].X, _touches[0].Y) : MousePosition;

    /// <summary>The first touch is down, or (with no touch) the left mouse button is.</summary>
    public bool PrimaryDown => _touches.Count > 0 || MouseDown;

    /// <summary>Wheel notches this frame (positive is up / right).</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public bool BackPressed { get; private set; }

    public IReadOnlyList<HostKey> Keys => _keys;

    public bool WasPressed(HostKey key) => _keys.Contains(key);

    internal void Poll(InputFrame frame)
    {
        _touches.Clear();
        MouseDown = false;
        MousePresent = frame.MousePresent;
        if (frame.MousePresent) MousePosition = new Vector2(frame.MouseX, frame.MouseY);
        foreach (var p in frame.Pointers)
        {
            if (p.Id < 0)
            {
                MousePresent = true;
                MousePosition = new Vector2(p.X, p.Y);
                MouseDown = p.Down;
            }
            else if (p.Down) _touches.Add(p);
        }
        Wheel = new Vector2(frame.WheelX, frame.WheelY);
        _keys.Clear();
        _keys.AddRange(frame.Keys);
        BackPressed = _keys.Contains(HostKey.Back);
    }
}
