/*
 * Turns pointer events into a hover count and one tracked press, from which the state is worked
 * out on each read rather than stored. Pointer down records the press, enter and exit update
 * whether it is inside, and pointer up, disabling or going inactive clears it.
 */
using Quarn.Ui.Input;

namespace Quarn.Ui.Widgets;

public enum SelectState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// The shared state of pressable widgets: hover, press, interactable. "Pressed" shows only while the
/// pointer that pressed is still over the widget, so leaving it clears the look and a release outside does nothing.
/// </summary>
public abstract class Selectable : View
{
    /// <summary>
    /// Counts pointers, so one leaving does not end another's hover.
    /// </summary>
    private int _hoverCount;
    /// <summary>
    /// int.MinValue means no press is held.
    /// </summary>
    private int _pressPointer = int.MinValue;
    private bool _pressInside;

    protected Selectable(string? name) : base(name) => RaycastTarget = true;

    private bool _interactable = true;
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The hover count is kept, so enabling again under a resting pointer gives Hover at
            // once.
            if (!value) { _pressPointer = int.MinValue; _pressInside = false; }
        }
    }

    public bool IsHovered => _hoverCount > 0;
    public bool IsPressed => _pressPointer != int.MinValue && _pressInside;

    public SelectState State => !_interactable ? SelectState.Disabled : IsPressed ? SelectState.Pressed : IsHovered ? SelectState.Hover : SelectState.Normal;

    protected internal override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // A disabled widget still returns true but records no press.
        if (!_interactable) return true;
        _pressPointer = e.PointerId;
        _pressInside = true;
        return true;
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (e.PointerId == _pressPointer) { _pressPointer = int.MinValue; _pressInside = false; }
    }

    protected internal override void OnPointerEnter(PointerEvent e)
    {
        base.OnPointerEnter(e);
        _hoverCount++;
        if (e.PointerId == _pressPointer) _pressInside = true;
    }

    protected internal override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        if (_hoverCount > 0) _hoverCount--;
        // The pointer id is kept, so coming back in before release shows Pressed again.
        if (e.PointerId == _pressPointer) _pressInside = false;
    }

    protected override void OnActiveChanged(bool active)
    {
        if (!active) { _hoverCount = 0; _pressPointer = int.MinValue; _pressInside = false; }
    }
}
