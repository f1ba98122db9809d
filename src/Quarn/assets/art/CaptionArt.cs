/*
 * Records the win, lose and draw captions and the matching row panels as vector pictures. Each
 * outcome is only a set of colours, plus text and tilt for a caption; Caption and RowPanel hold
 * the shared drawing. Caption turns the text into a path, leans it and passes it to DrawLettering,
 * which builds the letters up in layers from the shadow to the gloss. The layers depend on their
 * order, since later ones cover parts of earlier ones.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Bold result captions and the record-row panels behind them.</summary>
internal static class CaptionArt
{
    /// <summary>
    /// Captions and row panels share this width, while their heights differ.
    /// </summary>
    public const float Width = 1024f;
    public const float Height = 256f;
    public const float RowHeight = 160f;

    /// <summary>
    /// Top, Mid and Bottom colour the letter faces, Outline also tints the shaded bevel, and Tilt
    /// is in degrees, where a negative value raises the right end.
    /// </summary>
    sealed record Look(string Text, SKColor Top, SKColor Mid, SKColor Bottom, SKColor Outline, SKColor Trim, float Tilt);

    static readonly Look Win = new("YOU WIN!", ArtPalette.GoldLight, ArtPalette.Gold, new SKColor(0xC0, 0x6A, 0x10), new SKColor(0x3A, 0x1C, 0x04), new SKColor(0xFF, 0xF6, 0xD0), -4f);
    static readonly Look Lose = new("YOU LOSE", new SKColor(0xC8, 0xD8, 0xF0), new SKColor(0x70, 0x88, 0xB8), new SKColor(0x3A, 0x4A, 0x7A), new SKColor(0x0C, 0x12, 0x26), new SKColor(0xD8, 0xE4, 0xF8), 0f);
    static readonly Look Draw = new("DRAW", SKColors.White, ArtPalette.Silver, ArtPalette.SilverDeep, new SKColor(0x1C, 0x24, 0x30), SKColors.White, 0f);

    public static SKPicture WinCaption() => Caption(Win, sparkle: true);
    public static SKPicture LoseCaption() => Caption(Lose, sparkle: false);
    public static SKPicture DrawCaption() => Caption(Draw, sparkle: false);

    static SKPicture Caption(Look look, bool sparkle) => ArtKit.Record(Width, Height, c =>
    {
        // One letter height for every caption, so they match side by side.
        using var raw = ArtKit.TextPathAt(look.Text, ArtKit.Bold, 118, new SKPoint(Width / 2, Height / 2 - 4), letterSpacing: 0.02f);
        // A slight forward lean gives the lettering energy.
        var lean = SKMatrix.CreateSkew(-0.14f, 0).PostConcat(SKMatrix.CreateTranslation(0.14f * Height / 2, 0))
            .PostConcat(SKMatrix.CreateRotationDegrees(look.Tilt, Width / 2, Height / 2));
        // The skew moves each point left by 0.14 of its y, and the translation adds back 0.14 *
        // 128 = 17.92. The middle line therefore stays put while the top leans right and the
        // bottom left; the tilt then turns the result about the centre.
        using var text = ArtKit.Transformed(raw, lean);
        DrawLettering(c, text, look);
        if (sparkle)
        {
            // Fixed places around the lettering, given as x, y and radius. The blurred disc goes
            // down first so that the white star stays crisp on top of it.
            foreach (var (x, y, r) in new[] { (118f, 58f, 26f), (902f, 70f, 20f), (860f, 214f, 14f), (176f, 214f, 12f), (520f, 24f, 12f) })
            {
                using var glow = ArtKit.Blurred(ArtPalette.GoldLight.Fade(0.8f), r * 0.35f);
                c.DrawCircle(x, y, r * 0.45f, glow);
                using var star = ArtKit.Star(new SKPoint(x, y), r, r * 0.2f, 4);
                using var white = ArtKit.Fill(SKColors.White);
                c.DrawPath(star, white);
            }
        }
    });

    static void DrawLettering(SKCanvas c, SKPath text, Look look)
    {
        // Measured after lean and tilt, so the vertical gradients below span the letters as they
        // are finally placed.
        var b = text.TightBounds;
        // Shadow, then a heavy outline with a bright inner trim.
        ArtKit.Shadow(c, text, 0, 12, 10, new SKColor(0, 0, 0, 0x90));
        using (var outline = ArtKit.Stroke(look.Outline, 26))
            c.DrawPath(text, outline);
        using (var trim = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [look.Trim, look.Mid, look.Trim]))
        {
            // Strokes are centred on the letter edge: the outline reaches 13 units out and the
            // trim 5.5, which leaves 7.5 of outline showing. The fill drawn next hides the inner
            // halves of both.
            trim.Style = SKPaintStyle.Stroke;
            trim.StrokeWidth = 11;
            trim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(text, trim);
        }
        using (var fill = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [look.Top, look.Mid, look.Bottom, look.Mid], [0f, 0.45f, 0.8f, 1f]))
            c.DrawPath(text, fill);

        // From here to the matching Restore, paint lands only on the letter faces, so shifted
        // strokes show on one side of each shape.
        c.Save();
        c.ClipPath(text, antialias: true);
        // Bevel: light falls on the upper edges, the lower edges fall into shade.
        using (var dark = ArtKit.Stroke(look.Outline.Fade(0.55f), 8))
        {
            dark.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.Save();
            // Shifted up by 6, the 8-wide stroke lies 2 to 10 units inside the lower edges, while
            // along the upper edges it falls outside the clip.
            c.Translate(0, -6);
            c.DrawPath(text, dark);
            c.Restore();
        }
        using (var light = ArtKit.Stroke(SKColors.White.Fade(0.8f), 6))
        {
            light.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.Save();
            // The mirror case: shifted down by 5, the 6-wide stroke lies 2 to 8 units inside the
            // upper edges and is clipped away at the lower ones.
            c.Translate(0, 5);
            c.DrawPath(text, light);
            c.Restore();
        }
        // Glossy band over the upper half.
        using (var gloss = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.MidY), [SKColors.White.Fade(0.55f), SKColors.White.Fade(0.15f)]))
            c.DrawRect(new SKRect(b.Left - 20, b.Top - 10, b.Right + 20, b.MidY - 4), gloss);
        using (var grain = ArtKit.NoisePaint(0.05f, 2, 4f, SKColors.White, 0.18f))
            c.DrawRect(b, grain);
        c.Restore();
    }

    /// <summary>
    /// Top and Bottom fill the panel. Accent tints the wash, the border's top, the inner line and
    /// the stars, and Border carries the rest of the edge.
    /// </summary>
    sealed record Row(SKColor Top, SKColor Bottom, SKColor Border, SKColor Accent);

    public static SKPicture WinRow() => RowPanel(new Row(new SKColor(0x1E, 0x6A, 0x72), new SKColor(0x0C, 0x34, 0x44), ArtPalette.Gold, ArtPalette.GoldLight));
    public static SKPicture LoseRow() => RowPanel(new Row(new SKColor(0x4A, 0x26, 0x3A), new SKColor(0x22, 0x12, 0x22), new SKColor(0x9A, 0x6A, 0x6A), ArtPalette.OpLight));
    public static SKPicture DrawRow() => RowPanel(new Row(new SKColor(0x3E, 0x4C, 0x5E), new SKColor(0x1C, 0x24, 0x32), ArtPalette.Silver, ArtPalette.SilverLight));

    static SKPicture RowPanel(Row row) => ArtKit.Record(Width, RowHeight, c =>
    {
        // The gap is 14 below but only 8 above, as the shadow is offset 5 units downwards.
        var r = new SKRect(10, 8, Width - 10, RowHeight - 14);
        using var shape = ArtKit.RoundRect(r, 26);
        ArtKit.Shadow(c, shape, 0, 5, 5, new SKColor(0, 0, 0, 0x80));
        using (var fill = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [row.Top, row.Bottom]))
            c.DrawPath(shape, fill);
        c.Save();
        // Felt, wash and gloss are drawn as plain rectangles, and this clip gives them the panel's
        // rounded corners.
        c.ClipPath(shape, antialias: true);
        using (var felt = ArtKit.NoisePaint(0.6f, 2, 9f, SKColors.Black, 0.18f))
            c.DrawRect(r, felt);
        // A wash of light from the left, where the result sits.
        using (var wash = ArtKit.Radial(new SKPoint(r.Left + 140, r.Top), 420, [row.Accent.Fade(0.28f), row.Accent.Fade(0f)]))
            c.DrawRect(r, wash);
        // The gloss reaches zero opacity at the middle, where its rectangle ends, so no seam
        // shows.
        using (var gloss = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.MidY), [SKColors.White.Fade(0.16f), SKColors.White.Fade(0f)]))
            c.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.MidY), gloss);
        c.Restore();
        // Drawn after the clip is dropped, or the outer half of the 4-unit border would be cut
        // off.
        using (var border = ArtKit.Linear(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [row.Accent, row.Border, Palette.Lerp(row.Border, SKColors.Black, 0.4f)]))
        {
            border.Style = SKPaintStyle.Stroke;
            border.StrokeWidth = 4;
            c.DrawPath(shape, border);
        }
        using var inner = ArtKit.Stroke(row.Accent.Fade(0.25f), 1.5f);
        c.DrawRoundRect(SKRect.Inflate(r, -8, -8), 20, 20, inner);
        // Corner flourishes.
        foreach (var x in new[] { r.Left + 34, r.Right - 34 })
        {
            using var star = ArtKit.Star(new SKPoint(x, r.MidY), 10, 3.5f, 4);
            using var gold = ArtKit.Fill(row.Accent.Fade(0.8f));
            c.DrawPath(star, gold);
        }
    });
}
