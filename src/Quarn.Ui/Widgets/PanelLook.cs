using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// How a panel is drawn: a soft shadow, a body shaded from <see cref="Top"/> along its upper band into
/// <see cref="Bottom"/>, and a double rim. The painting is kept as a bitmap per size, so it may be rich.
/// </summary>
public class PanelLook : WidgetLook<Panel>
{
    /// <summary>An ivory card with a gold rim: dialogs and menus.</summary>
    public static PanelLook Ivory { get; } = new();

    /// <summary>A deep teal plate with a gold rim: boards, headers, dark areas.</summary>
    public static PanelLook Teal { get; } = new()
    {
        Top = Palette.Teal, Bottom = Palette.DeepTeal, InnerRim = Palette.GoldDark, ShadowBlur = 10, ShadowOffset = 6,
    };

    /// <summary>A translucent navy veil behind a dialog.</summary>
    public static PanelLook Veil { get; } = new VeilLook();

    /// <summary>The look that stands for a <see cref="PanelStyle"/>.</summary>
    public static PanelLook For(PanelStyle style) => style switch
    {
        PanelStyle.Teal => Teal,
        PanelStyle.Veil => Veil,
        _ => Ivory,
    };

    public SKColor Top { get; init; } = Palette.IvoryBright;
    public SKColor Bottom { get; init; } = Palette.IvoryShade;
    public SKColor Rim { get; init; } = Palette.Gold;
    public SKColor InnerRim { get; init; } = Palette.Parchment;
    public SKColor Shadow { get; init; } = Palette.Shadow;
    public float ShadowBlur { get; init; } = 12;
    public float ShadowOffset { get; init; } = 8;

    /// <summary>Room around the rectangle the shadow reaches into.</summary>
    private const float ShadowRoom = 48;

    public override bool AddDrawState(Panel p, ref HashCode hash)
    {
        hash.Add(this);
        hash.Add(p.CornerRadius);
        hash.Add(p.Shadow);
        hash.Add(p.Rim);
        return true;
    }

    public override void Draw(SKCanvas canvas, Panel p, DrawContext context)
    {
        // Shadow, shaded body and rims are kept as a bitmap; every setting they read is in the key.
        var key = (p.Shadow ? 4L : 0) | (p.Rim ? 8L : 0) | ((long)BitConverter.SingleToInt32Bits(p.CornerRadius) << 8);
        p.Chrome.Draw(canvas, context.Rect, p.Shadow ? ShadowRoom : 2, this, key, p.ChromePainter, context.Alpha);
    }

    /// <summary>Paints the whole panel at full opacity (kept as a bitmap by the panel).</summary>
    protected internal virtual void PaintBody(SKCanvas canvas, Panel p, SKRect r)
    {
        const float a = 1f;
        var cr = p.CornerRadius;
        if (p.Shadow) Paints.DropShadow(canvas, r, cr, ShadowBlur, ShadowOffset, Shadow, a);
        // One colour between the two, with the shading from the upper colour only in a band along the
        // top: a gradient over a whole large panel costs several milliseconds a frame on a CPU surface.
        var body = Palette.Lerp(Top, Bottom, 0.45f);
        canvas.DrawRoundRect(r, cr, cr, Paints.Fill(body, a));
        var band = MathF.Min(r.Height, MathF.Max(cr * 2, MathF.Min(160, r.Height * 0.35f)));
        var top = new SKRect(r.Left, r.Top, r.Right, r.Top + band);
        canvas.Save();
        canvas.ClipRect(top, SKClipOperation.Intersect, false);
        canvas.DrawRoundRect(r, cr, cr, Paints.Fill(p.Gradient.Get(top, Top, body.WithAlpha((byte)0)), a));
        canvas.Restore();
        if (!p.Rim) return;
        Paints.RoundRectStroke(canvas, r, cr, Rim, 3f, a);
        var inner = r;
        inner.Inflate(-7, -7);
        Paints.RoundRectStroke(canvas, inner, MathF.Max(0, cr - 7), InnerRim, 1.25f, a * 0.8f);
    }

    private sealed class VeilLook : PanelLook
    {
        public override bool AddDrawState(Panel p, ref HashCode hash)
        {
            hash.Add(this);
            return true;
        }

        // A flat fill is cheaper drawn than copied.
        public override void Draw(SKCanvas canvas, Panel p, DrawContext context) =>
            canvas.DrawRect(context.Rect, Paints.Fill(Palette.Veil, context.Alpha));
    }
}
