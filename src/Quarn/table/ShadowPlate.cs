using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>
/// The plate under a hand: a rounded tray, lit with a gold rim for the side to move and sunk in shade
/// for the other. Drawn as shapes, not a stretched picture, so it fits a row and a column alike.
/// </summary>
public sealed class ShadowPlate : Image
{
    private readonly bool lit;
    private readonly SKPaint fill = new() { IsAntialias = true };
    private readonly SKPaint rim = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint glow = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };

    public ShadowPlate(string name, bool lit) : base(name)
    {
        this.lit = lit;
        RaycastTarget = false;
        // Opaque trays: a cached plate is then mostly copied, not blended.
        Color = lit ? new SKColor(0x14, 0x46, 0x4E) : new SKColor(0x08, 0x1A, 0x22);
    }

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Color);
        hash.Add(lit);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = MathF.Min(40, MathF.Min(r.Width, r.Height) / 3);
        byte a = (byte)Math.Clamp(context.Alpha * 255, 0, 255);
        if (lit)
        {
            glow.StrokeWidth = 10;
            glow.Color = new SKColor(0xF4, 0xD0, 0x70, (byte)(a * 0.22f));
            canvas.DrawRoundRect(r, radius, radius, glow);
        }
        fill.Color = Color.WithAlpha((byte)(Color.Alpha * context.Alpha));
        canvas.DrawRoundRect(r, radius, radius, fill);
        var inner = r;
        inner.Inflate(-1.5f, -1.5f);
        rim.StrokeWidth = lit ? 3 : 1.5f;
        rim.Color = lit ? new SKColor(0xF4, 0xD0, 0x70, a) : new SKColor(0x60, 0x70, 0x78, (byte)(a * 0.35f));
        canvas.DrawRoundRect(inner, radius - 1.5f, radius - 1.5f, rim);
    }
}
