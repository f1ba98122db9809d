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
    /// <summary>
    /// The body: one colour between the two, with the shading from the upper colour only in a band along
    /// the top. A gradient over a whole large panel costs several milliseconds a frame on a CPU surface.
    /// </summary>
    private void Body(SKCanvas canvas, SKRect r, float cr, float a, SKColor top, SKColor bottom)
    {
        var body = Palette.Lerp(top, bottom, 0.45f);
        canvas.DrawRoundRect(r, cr, cr, Paints.Fill(body, a));
        var band = MathF.Min(r.Height, MathF.Max(cr * 2, MathF.Min(160, r.Height * 0.35f)));
        var top2 = new SKRect(r.Left, r.Top, r.Right, r.Top + band);
        canvas.Save();
        canvas.ClipRect(top2, SKClipOperation.Intersect, false);
        canvas.DrawRoundRect(r, cr, cr, Paints.Fill(_gradient.Get(top2, top, body.WithAlpha((byte)0)), a));
        canvas.Restore();
    }

    private readonly GradientCache _gradient = new();
    private readonly ChromeCache _chrome = new();
    private readonly Action<SKCanvas, SKRect> _paint;

    public Panel(string? name = null, PanelStyle style = PanelStyle.Ivory) : base(name)
    {
        Style = style;
        RaycastTarget = true;
        _paint = Paint;
    }

    public PanelStyle Style { get; set; }
    public float CornerRadius { get; set; } = 22;
    public bool Shadow { get; set; } = true;

    /// <summary>Draw the gold rim.</summary>
    public bool Rim { get; set; } = true;

    /// <summary>Room around the rectangle the shadow reaches into.</summary>
    private const float ShadowRoom = 48;

    protected internal override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Style);
        hash.Add(CornerRadius);
        hash.Add(Shadow);
        hash.Add(Rim);
        return true;
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (Style == PanelStyle.Veil)
        {
            // A flat fill is cheaper drawn than copied.
            canvas.DrawRect(context.Rect, Paints.Fill(new SKColor(0x05, 0x0C, 0x14, 0xA0), context.Alpha));
            return;
        }
        // Shadow, shaded body and rims are kept as a bitmap; every setting they read is in the key.
        var key = (long)Style | (Shadow ? 4L : 0) | (Rim ? 8L : 0) | ((long)BitConverter.SingleToInt32Bits(CornerRadius) << 8);
        _chrome.Draw(canvas, context.Rect, Shadow ? ShadowRoom : 2, null, key, _paint, context.Alpha);
    }

    protected override void OnDestroy() => _chrome.Dispose();

    private void Paint(SKCanvas canvas, SKRect r)
    {
        const float a = 1f;
        var cr = CornerRadius;
        switch (Style)
        {
            case PanelStyle.Teal:
                if (Shadow) Paints.DropShadow(canvas, r, cr, 10, 6, Palette.Shadow, a);
                Body(canvas, r, cr, a, Palette.Teal, Palette.DeepTeal);
                break;
            default:
                if (Shadow) Paints.DropShadow(canvas, r, cr, 12, 8, Palette.Shadow, a);
                Body(canvas, r, cr, a, new SKColor(0xFB, 0xF6, 0xE8), Palette.IvoryShade);
                break;
        }
        if (!Rim) return;
        Paints.RoundRectStroke(canvas, r, cr, Palette.Gold, 3f, a);
        var inner = r;
        inner.Inflate(-7, -7);
        Paints.RoundRectStroke(canvas, inner, MathF.Max(0, cr - 7), Style == PanelStyle.Teal ? Palette.GoldDark : Palette.Parchment, 1.25f, a * 0.8f);
    }
}
