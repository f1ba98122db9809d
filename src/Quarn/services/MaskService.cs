using Quarn.Ui;

namespace Quarn.Services;

/// <summary>The veils behind the dialogs of one game: the drawing surface they cover.</summary>
public sealed class MaskService
{
    /// <summary>The root canvas of the screen the latest veil was made on.</summary>
    public View? CanvasRect { get; internal set; }

    public bool inited { get; internal set; }

    /// <summary>Notes the canvas of <paramref name="ui"/>; the canvas of another (earlier) root is no use.</summary>
    public View Cover(UiRoot ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (!inited || CanvasRect == null || CanvasRect.Ui != ui)
        {
            CanvasRect = ui.Canvas;
            inited = true;
        }
        return CanvasRect;
    }
}
