using System.Numerics;

namespace Quarn.Ui.Input;

/// <summary>
/// One pointer's event data. The event system keeps one instance per pointer and reuses it,
/// so handlers read it during the call and never keep it.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the left mouse button, 0, 1, … for touches.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The primary pointer: the first touch or the left mouse button.</summary>
    public bool IsPrimary => PointerId is 0 or -1;

    public bool IsMouse => PointerId < 0;

    /// <summary>Where the pointer is, in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The view that took the press, if any.</summary>
    public View? Pressed { get; internal set; }

    /// <summary>The view being dragged. A drag-begin handler may set it to null to refuse the drag.</summary>
    public View? Dragged { get; set; }

    /// <summary>A drag has started (even if it was refused).</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The topmost view under the pointer that can be hit, if any.</summary>
    public View? Hovered { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>The pointer position in <paramref name="view"/>'s local space.</summary>
    public Vector2 LocalPosition(View view) => view.WorldToLocal(Position);

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
