using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

public enum PanelStyle
{
    /// <summary>An ivory card with a gold rim: dialogs and menus.</summary>
    Ivory,
    /// <summary>A deep teal plate with a gold rim: boards, headers, dark areas.</summary>
    Teal,
    /// <summary>A translucent navy veil behind a dialog.</summary>
    Veil,
}

/// <summary>A decorative background card with rounded corners and a soft shadow. It takes hits, so it blocks what lies below.</summary>
public class Panel : View
{
    private readonly GradientCache _gradient = new();

    public Panel(string? name = null, PanelStyle style = PanelStyle.Ivory) : base(name)
    {
        Style = style;
        RaycastTarget = true;
    }

    public PanelStyle Style { get; set; }
    public float CornerRadius { get; set; } = 22;
    public bool Shadow { get; set; } = true;

    /// <summary>Draw the gold rim.</summary>
    public bool Rim { get; set; } = true;

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        var a = context.Alpha;
        var cr = CornerRadius;
        switch (Style)
        {
            case PanelStyle.Veil:
                canvas.DrawRect(r, Paints.Fill(new SKColor(0x05, 0x0C, 0x14, 0xA0), a));
                return;
            case PanelStyle.Teal:
                if (Shadow) Paints.DropShadow(canvas, r, cr, 10, 6, Palette.Shadow, a);
                canvas.DrawRoundRect(r, cr, cr, Paints.Fill(_gradient.Get(r, Palette.Teal, Palette.DeepTeal), a));
                break;
            default:
                if (Shadow) Paints.DropShadow(canvas, r, cr, 12, 8, Palette.Shadow, a);
                canvas.DrawRoundRect(r, cr, cr, Paints.Fill(_gradient.Get(r, new SKColor(0xFB, 0xF6, 0xE8), Palette.IvoryShade), a));
                break;
        }
        if (!Rim) return;
        Paints.RoundRectStroke(canvas, r, cr, Palette.Gold, 3f, a);
        var inner = r;
        inner.Inflate(-7, -7);
        Paints.RoundRectStroke(canvas, inner, MathF.Max(0, cr - 7), Style == PanelStyle.Teal ? Palette.GoldDark : Palette.Parchment, 1.25f, a * 0.8f);
    }
}
