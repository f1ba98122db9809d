using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// How a widget is drawn, kept apart from the widget's state: the widget holds the value, the hover
/// and press state and the input handling; its look reads them and paints. Give a widget another look
/// by setting its <c>Look</c>; a look can be shared by any number of widgets, so it keeps no
/// per-widget state of its own.
/// </summary>
public abstract class WidgetLook<TWidget> where TWidget : View
{
    /// <summary>Paints the widget in its local space (its rectangle is <see cref="DrawContext.Rect"/>).</summary>
    public abstract void Draw(SKCanvas canvas, TWidget widget, DrawContext context);

    /// <summary>Runs in the widget's update, before drawing: restyle the widget's own parts here (a caption's colour).</summary>
    public virtual void Update(TWidget widget, float dt) { }

    /// <summary>
    /// For widgets that a cached subtree may keep: adds everything <see cref="Draw"/> reads besides the
    /// widget's rectangle and alpha. Return false when the drawing changes by itself (the default).
    /// </summary>
    public virtual bool AddDrawState(TWidget widget, ref HashCode hash) => false;
}
