using System.Numerics;
using Quarn.Ui.Input;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>The title's horizontal scroll view: it can be locked, and its mouse wheel steps whole stages.</summary>
public sealed class CarouselScrollView : ScrollView
{
    public CarouselScrollView(string? name = null) : base(name, horizontal: true, vertical: false)
    {
        ShowIndicator = false;
    }

    /// <summary>Refuses drags and wheel turns (the carousel stands still under the title).</summary>
    public bool Locked { get; set; }

    /// <summary>Raised with −1 or +1 for each notch of the mouse wheel.</summary>
    public event Action<int>? Stepped;

    protected override void OnBeginDrag(PointerEvent e)
    {
        if (Locked)
        {
            e.Dragged = null;
            return;
        }
        base.OnBeginDrag(e);
    }

    protected override bool OnScroll(PointerEvent e, Vector2 delta)
    {
        if (Locked) return false;
        var d = delta.X != 0 ? delta.X : delta.Y;
        if (d == 0) return false;
        // Wheel down (negative) moves on to the next stage.
        Stepped?.Invoke(d < 0 ? 1 : -1);
        return true;
    }
}
