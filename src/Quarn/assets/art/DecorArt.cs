using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Panel decorations: the reflection masks for each kind of match and the turn shadows behind the hands.</summary>
internal static class DecorArt
{
    public const float MaskSize = 512f;
    public const float ShadowWidth = 1000f;
    public const float ShadowHeight = 240f;

    /// <summary>Reflection mask for face-to-face play: two overlapping soft discs, one per player.</summary>
    public static SKPicture FaceToFaceMask() => Mask(c =>
    {
        foreach (var (x, y) in new[] { (190f, 230f), (322f, 282f) })
        {
            using var disc = ArtKit.Radial(new SKPoint(x, y), 200, [SKColors.White.Fade(0.9f), SKColors.White.Fade(0.35f), SKColors.White.Fade(0f)], [0f, 0.6f, 1f]);
            c.DrawCircle(x, y, 200, disc);
        }
    });

    /// <summary>Reflection mask against the computer: diagonal bands like light on a circuit screen.</summary>
    public static SKPicture ComputerMask() => Mask(c =>
    {
        c.Save();
        c.RotateDegrees(-30, MaskSize / 2, MaskSize / 2);
        var rng = new Random(5);
        for (float x = -200; x < MaskSize + 200; x += 40 + rng.NextSingle() * 50)
        {
            float w = 10 + rng.NextSingle() * 50;
            using var band = ArtKit.Linear(new SKPoint(x, 0), new SKPoint(x + w, 0), [SKColors.White.Fade(0f), SKColors.White.Fade(0.4f + rng.NextSingle() * 0.5f), SKColors.White.Fade(0f)]);
            c.DrawRect(x, -200, w, MaskSize + 400, band);
        }
        c.Restore();
    });

    /// <summary>Reflection mask for remote play: rings spreading like a signal.</summary>
    public static SKPicture RemoteMask() => Mask(c =>
    {
        for (int i = 1; i <= 8; i++)
        {
            float r = i * 34;
            using var ring = ArtKit.Stroke(SKColors.White.Fade(0.95f - i * 0.1f), 14 - i);
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 + i * 0.6f);
            c.DrawCircle(MaskSize * 0.3f, MaskSize * 0.7f, r, ring);
        }
    });

    static SKPicture Mask(Action<SKCanvas> motif) => ArtKit.Record(MaskSize, MaskSize, c =>
    {
        // The motif fades out towards the edges so the reflection never shows a hard border.
        var all = new SKRect(0, 0, MaskSize, MaskSize);
        c.SaveLayer(all, null);
        motif(c);
        using var fade = new SKPaint
        {
            BlendMode = SKBlendMode.DstIn,
            Shader = SKShader.CreateRadialGradient(new SKPoint(MaskSize / 2, MaskSize / 2), MaskSize * 0.56f,
                [SKColors.White, SKColors.White, SKColors.White.Fade(0f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(all, fade);
        c.Restore();
    });

    /// <summary>Behind the hand of the side to move: a warm glow with a gold edge.</summary>
    public static SKPicture ActiveHandShadow() => ArtKit.Record(ShadowWidth, ShadowHeight, c =>
    {
        var r = new SKRect(24, 24, ShadowWidth - 24, ShadowHeight - 24);
        using var glow = ArtKit.Blurred(ArtPalette.Gold.Fade(0.55f), 16);
        c.DrawRoundRect(r, 60, 60, glow);
        using var shape = ArtKit.RoundRect(r, 56);
        using (var fill = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [new SKColor(0x1A, 0x5E, 0x6A, 0xE0), new SKColor(0x08, 0x24, 0x30, 0xE8)]))
            c.DrawPath(shape, fill);
        using (var sheen = ArtKit.Radial(new SKPoint(r.MidX, r.Top), r.Width * 0.5f, [ArtPalette.GoldLight.Fade(0.25f), ArtPalette.GoldLight.Fade(0f)]))
            c.DrawPath(shape, sheen);
        using var edge = ArtKit.Stroke(ArtPalette.GoldLight.Fade(0.9f), 4);
        c.DrawPath(shape, edge);
        using var inner = ArtKit.Stroke(ArtPalette.Gold.Fade(0.35f), 1.5f);
        c.DrawRoundRect(SKRect.Inflate(r, -10, -10), 46, 46, inner);
    });

    /// <summary>Behind the hand of the side waiting: a dim recess.</summary>
    public static SKPicture IdleHandShadow() => ArtKit.Record(ShadowWidth, ShadowHeight, c =>
    {
        var r = new SKRect(24, 24, ShadowWidth - 24, ShadowHeight - 24);
        using var shape = ArtKit.RoundRect(r, 56);
        using (var fill = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [new SKColor(0x02, 0x08, 0x12, 0xB0), new SKColor(0x04, 0x10, 0x1C, 0x80)]))
            c.DrawPath(shape, fill);
        c.Save();
        c.ClipPath(shape, antialias: true);
        using var inner = ArtKit.Stroke(new SKColor(0, 0, 0, 0xA0), 20);
        inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
        c.Translate(0, 6);
        c.DrawPath(shape, inner);
        c.Restore();
        using var lip = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [SKColors.White.Fade(0f), SKColors.White.Fade(0.18f)]);
        lip.Style = SKPaintStyle.Stroke;
        lip.StrokeWidth = 2;
        c.DrawPath(shape, lip);
    });
}
