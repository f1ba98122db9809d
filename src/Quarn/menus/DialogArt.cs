using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// The three mask textures of the match look's reflection, one per kind of match: two facing
/// circles (face to face), a chip grid (the computer) and signal arcs (remote). White where the
/// reflection shows, fading towards the edges.
/// </summary>
internal static class DialogArt
{
    public const float W = 360, H = 180;


    public static Sprite F2fMask => s_f2f.Value;
    public static Sprite ComMask => s_com.Value;
    public static Sprite RmtMask => s_rmt.Value;
    public static Sprite GlassMask => s_glass.Value;

    private static void Draw(SKCanvas c, Action<SKCanvas, SKPaint> motif)
    {
        var bounds = new SKRect(0, 0, W, H);
        c.SaveLayer(bounds, null);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        motif(c, paint);
        // Fade the motif out towards the top and the sides, as a reflection on a polished plate does.
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn };
        fade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            new[] { new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 255) }, null, SKShaderTileMode.Clamp);
        c.DrawRect(bounds, fade);
        using var sides = new SKPaint { BlendMode = SKBlendMode.DstIn };
        sides.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, 0),
            new[] { SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent }, new[] { 0f, 0.18f, 0.82f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(bounds, sides);
        c.Restore();
    }

    private static void DrawFaces(SKCanvas c, SKPaint p)
    {
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        c.DrawCircle(W * 0.36f, H * 0.62f, H * 0.42f, p);
        c.DrawCircle(W * 0.64f, H * 0.62f, H * 0.42f, p);
        p.MaskFilter = null;
    }

    private static void DrawChip(SKCanvas c, SKPaint p)
    {
        // A screen and its keys: the computer's side of the table.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawRoundRect(SKRect.Create(W * 0.2f, H * 0.12f, W * 0.6f, H * 0.5f), 14, 14, p);
        for (var x = 0; x < 6; x++)
            c.DrawRoundRect(SKRect.Create(W * 0.14f + x * W * 0.12f, H * 0.72f, W * 0.09f, H * 0.16f), 5, 5, p);
        p.MaskFilter = null;
    }

    private static void DrawWaves(SKCanvas c, SKPaint p)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 12;
        p.StrokeCap = SKStrokeCap.Round;
        for (var i = 1; i <= 5; i++)
        {
            var r = i * 34f;
            c.DrawArc(new SKRect(W / 2 - r, H + 10 - r, W / 2 + r, H + 10 + r), 200, 140, false, p);
        }
        p.Style = SKPaintStyle.Fill;
        c.DrawCircle(W / 2, H + 4, 16, p);
    }

    private static void DrawGlint(SKCanvas c, SKPaint p)
    {
        // Two slanted bands of light, as a window shows in polished glass.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        foreach (var (x, w) in new[] { (0.22f, 0.2f), (0.5f, 0.08f) })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(W * x, 0);
            b.LineTo(W * (x + w), 0);
            b.LineTo(W * (x + w - 0.16f), H);
            b.LineTo(W * (x - 0.16f), H);
            b.Close();
            using var band = b.Detach();
            c.DrawPath(band, p);
        }
        p.MaskFilter = null;
    }

    // Drawn once, on first use.
    private static readonly Lazy<Sprite> s_f2f = new(() => Sprite.Record("ModalDialog/f2fMask", W, H, c => Draw(c, DrawFaces)));

    private static readonly Lazy<Sprite> s_com = new(() => Sprite.Record("ModalDialog/comMask", W, H, c => Draw(c, DrawChip)));

    private static readonly Lazy<Sprite> s_glass = new(() => Sprite.Record("ModalDialog/glassMask", W, H, c => Draw(c, DrawGlint)));

    private static readonly Lazy<Sprite> s_rmt = new(() => Sprite.Record("ModalDialog/rmtMask", W, H, c => Draw(c, DrawWaves)));
}
