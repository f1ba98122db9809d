/*
 * Paints a drum switch in two passes that read the drum's state and keep none of their own, so the
 * one Gold instance can serve many drums. The drum calls Update from its own per-frame update to
 * colour its two words, and Draw when it is painted, for the frame and barrel. Greying comes from
 * the drum's MaskColor in Draw, but from its interactable flag in Update.
 */
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>How a drum switch is painted: a shaded barrel in a gold frame, lit a little warmer when on.</summary>
public class DrumToggleLook : WidgetLook<DrumToggle>
{
    public SKColor Frame { get; init; } = Palette.Gold;
    public SKColor FrameDark { get; init; } = Palette.GoldDark;
    public SKColor BarrelOff { get; init; } = Palette.Navy;
    public SKColor BarrelOn { get; init; } = Palette.Teal;
    public SKColor OnText { get; init; } = Palette.GoldLight;
    public SKColor OffText { get; init; } = Palette.Ivory;
    public float CornerRadius { get; init; } = 12;

    public static DrumToggleLook Gold { get; } = new();

    public override void Update(DrumToggle drum, float dt)
    {
        var a = drum.interactable ? 1f : 0.55f;
        drum.OnLabel.Color = OnText.WithAlpha(a);
        drum.OffLabel.Color = OffText.WithAlpha(a);
    }

    public override void Draw(SKCanvas canvas, DrumToggle drum, DrawContext context)
    {
        var r = context.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var a = context.Alpha;
        var tint = drum.MaskColor;
        // Only red is read, so the tint acts as a grey level; white gives 1 and leaves the colours
        // unchanged.
        var k = tint.Red / 255f;
        Paints.DropShadow(canvas, r, CornerRadius, 6, 3, Palette.Shadow, a);
        using (var frame = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
            [Palette.GoldLight.Scaled(k), Frame.Scaled(k), FrameDark.Scaled(k)], SKShaderTileMode.Clamp))
            canvas.DrawRoundRect(r, CornerRadius, CornerRadius, Paints.Fill(frame, a));
        var inner = SKRect.Inflate(r, -3, -3);
        // Roll, not IsOn, drives the blend, so the colour shifts gradually while the drum turns.
        var body = Palette.Lerp(BarrelOff, BarrelOn, drum.Roll).Scaled(k);
        // Dark at the top and bottom edges, light across the middle: a turning barrel.
        using (var barrel = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
            [Palette.Night, body, Palette.Lerp(body, SKColors.White, 0.18f), body, Palette.Night], [0f, 0.28f, 0.45f, 0.72f, 1f], SKShaderTileMode.Clamp))
            canvas.DrawRoundRect(inner, CornerRadius - 3, CornerRadius - 3, Paints.Fill(barrel, a));
        canvas.DrawRoundRect(inner, CornerRadius - 3, CornerRadius - 3, Paints.Stroke(FrameDark, 1, a));
    }
}

internal static class ColorScale
{
    /// <summary>
    /// Blends each channel towards 128 rather than black, keeping alpha: at k = 0.5, 255 becomes
    /// 191 and 0 becomes 64.
    /// </summary>
    public static SKColor Scaled(this SKColor c, float k) =>
        k >= 1 ? c : new SKColor((byte)(c.Red * k + 128 * (1 - k)), (byte)(c.Green * k + 128 * (1 - k)), (byte)(c.Blue * k + 128 * (1 - k)), c.Alpha);
}
