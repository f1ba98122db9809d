/*
 * Relays the owner view's pointer presses and releases as two events without arguments. Attaching
 * stores the owner and subscribes to it; detaching unsubscribes from that stored view, so the
 * handlers come off the same view they were put on.
 */
using Quarn.Ui;
using Quarn.Ui.Input;

namespace Quarn.Menus;

/// <summary>Raises plain press and release events for a view, for widgets that react to holding rather than clicking.</summary>
public sealed class OnClick : Behaviour
{
    public event Action? onDownAction;
    public event Action? onUpAction;

    private View? _bound;

    protected override void OnAttach()
    {
        _bound = Owner;
        if (_bound == null) return;
        _bound.RaycastTarget = true;
        _bound.PointerDown += OnDown;
        _bound.PointerUp += OnUp;
    }

    protected override void OnDetach()
    {
        if (_bound == null) return;
        _bound.PointerDown -= OnDown;
        _bound.PointerUp -= OnUp;
        _bound = null;
    }

    private void OnDown(PointerEvent e)
    {
        // The log lines bracket the subscribers: a "down" without its "down done" means that one
        // of them threw.
        UiLog.Write(_bound, "OnClick down " + _bound?.Name);
        onDownAction?.Invoke();
        UiLog.Write(_bound, "OnClick down done " + _bound?.Name);
    }

    private void OnUp(PointerEvent e)
    {
        UiLog.Write(_bound, "OnClick up " + _bound?.Name);
        onUpAction?.Invoke();
        UiLog.Write(_bound, "OnClick up done " + _bound?.Name);
    }
}
