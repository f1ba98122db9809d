/*
 * Draws two vector pictures for a preset stage, the gold lettered name and the thumbnail card,
 * each recorded through ArtKit from the shared Stages table. Both take a zero-based index into
 * that table and mark entries from SecretFrom on with a star. Card builds its board from Marble
 * and Stones pictures looked up by name in ArtBook, so those names must resolve when a card is
 * recorded. Later layers cover earlier ones, so the order of drawing is part of the result.
 */
using Quarn.Model;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Stage pictures: the lettered name for the title carousel and the thumbnail cards of the match setup panel.</summary>
internal static class StageArt
{
    public const float NameWidth = 900f;
    public const float NameHeight = 200f;
    public const float CardWidth = 240f;
    public const float CardHeight = 284f;

    /// <summary>The preset stages in table order: name, board size and stones as (row, column), from the model's table.</summary>
    public static readonly (string Name, int Size, (int Row, int Col)[] Stones)[] Stages =
        Array.ConvertAll(QuarnStage.Presets, static s => (s.name ?? "", s.size, Array.ConvertAll(s.stones, static p => (p.y, p.x))));

    /// <summary>The last four stages open only later; their art carries a star.</summary>
    public const int SecretFrom = 9;

    /// <summary>
    /// The index must lie within Stages, otherwise the lookup throws. The size of the lettering is
    /// settled first, because the flourishes and the star are placed from its final bounds.
    /// </summary>
    public static SKPicture Name(int index) => ArtKit.Record(NameWidth, NameHeight, c =>
    {
        var name = Stages[index].Name;
        using var raw = ArtKit.TextPathAt(name.ToUpperInvariant(), ArtKit.Serif, 86, new SKPoint(NameWidth / 2, NameHeight / 2 - 6), 0.08f);
        var b = raw.TightBounds;
        // Long names shrink to 700 units and short ones keep their size: a raw width of 1000 gives
        // k = 0.7, while 500 would give 1.4 and is held at 1. The 100 units left on each side are
        // for the flourishes.
        float k = Math.Min(1f, (NameWidth - 200) / b.Width);
        // The pivot is the point the text was set at, so shrinking does not move the name off
        // centre.
        using var text = ArtKit.Transformed(raw, SKMatrix.CreateScale(k, k, NameWidth / 2, NameHeight / 2 - 6));
        b = text.TightBounds;

        ArtKit.Shadow(c, text, 0, 8, 7, new SKColor(0, 0, 0, 0xA0));
        // The stroke straddles the edge of the letters and the fill then covers its inner half,
        // leaving about 3.5 units of dark rim outside.
        using (var outline = ArtKit.Stroke(ArtPalette.GoldDark, 7))
            c.DrawPath(text, outline);
        using (var fill = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [SKColors.White, ArtPalette.Ivory, ArtPalette.GoldLight, ArtPalette.Gold], [0f, 0.4f, 0.7f, 1f]))
            c.DrawPath(text, fill);
        c.Save();
        // The clip is set before the shift below, so it stays on the letters while the blurred
        // stroke moves down 4 units. Light from upper edges then falls inside the letters, and
        // light from lower edges falls outside and is cut off.
        c.ClipPath(text, antialias: true);
        using (var light = ArtKit.Stroke(SKColors.White.Fade(0.9f), 4))
        {
            light.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.Translate(0, 4);
            c.DrawPath(text, light);
        }
        c.Restore();

        // Flourishes either side of the name.
        float y = b.MidY;
        foreach (var side in new[] { -1f, 1f })
        {
            float x0 = side < 0 ? b.Left - 24 : b.Right + 24;
            // The gradient uses absolute x and runs outward from x0, so with side = -1 it fades to
            // the left and with side = 1 to the right.
            using var rule = ArtKit.Linear(new SKPoint(x0, 0), new SKPoint(x0 + side * 80, 0), [ArtPalette.GoldLight, ArtPalette.Gold.Fade(0f)]);
            rule.Style = SKPaintStyle.Stroke;
            rule.StrokeWidth = 3;
            c.DrawLine(x0, y, x0 + side * 80, y, rule);
            using var diamond = ArtKit.Star(new SKPoint(x0, y), 11, 4, 4);
            using var gold = ArtKit.Radial(new SKPoint(x0 - 2, y - 3), 12, [SKColors.White, ArtPalette.Gold, ArtPalette.GoldDeep]);
            c.DrawPath(diamond, gold);
        }
        if (index >= SecretFrom)
        {
            // Placed from the scaled bounds, so the star stays at the top right corner of the name
            // whatever its length.
            using var star = ArtKit.Star(new SKPoint(b.Right + 8, b.Top - 16), 16, 6.5f, 5);
            using var glow = ArtKit.Blurred(ArtPalette.GoldLight.Fade(0.8f), 6);
            c.DrawPath(star, glow);
            using var gold = ArtKit.Radial(new SKPoint(b.Right + 6, b.Top - 19), 16, [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold]);
            c.DrawPath(star, gold);
        }
    });

    /// <summary>
    /// Paints from back to front: glow, card, board, stones, name, star, border. The flag "on"
    /// picks the brighter colours, the outer glow and the thicker border, and leaves out the
    /// dimming of the board; the layout is the same in both states.
    /// </summary>
    public static SKPicture Card(int index, bool on) => ArtKit.Record(CardWidth, CardHeight, c =>
    {
        var (name, size, stones) = Stages[index];
        // The inset of 10 to 12 units leaves room inside the picture for the glow, the shadow and
        // the outer half of the border.
        var card = new SKRect(10, 10, CardWidth - 10, CardHeight - 12);
        using var shape = ArtKit.RoundRect(card, 22);
        if (on)
        {
            using var glow = ArtKit.Blurred(ArtPalette.GoldLight.Fade(0.75f), 9);
            c.DrawRoundRect(SKRect.Inflate(card, 2, 2), 24, 24, glow);
        }
        ArtKit.Shadow(c, shape, 0, on ? 7 : 4, on ? 6 : 4, new SKColor(0, 0, 0, 0x90));
        using (var enamel = ArtKit.Linear(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom),
            on ? [new SKColor(0x1E, 0x6E, 0x7A), ArtPalette.Teal, ArtPalette.TealDeep] : [new SKColor(0x1A, 0x30, 0x46), ArtPalette.Navy, ArtPalette.NavyDeep]))
            c.DrawPath(shape, enamel);
        c.Save();
        // Noise and gloss are painted as plain rectangles, and this clip is what keeps them within
        // the rounded corners.
        c.ClipPath(shape, antialias: true);
        using (var felt = ArtKit.NoisePaint(0.5f, 2, 3f, SKColors.Black, 0.2f))
            c.DrawRect(card, felt);
        using (var gloss = ArtKit.Linear(new SKPoint(0, card.Top), new SKPoint(0, card.Top + 90), [SKColors.White.Fade(on ? 0.22f : 0.12f), SKColors.White.Fade(0f)]))
            c.DrawRect(card, gloss);
        c.Restore();

        // The thumbnail board, cut from the same slab as the real one.
        const float boardSide = 168;
        // The board spans x 36 to 204 and y 30 to 198, and the frame adds 7 units on each side.
        var board = SKRect.Create(CardWidth / 2 - boardSide / 2, 30, boardSide, boardSide);
        using (var frame = ArtKit.RoundRect(SKRect.Inflate(board, 7, 7), 6))
        {
            ArtKit.Shadow(c, frame, 0, 3, 3, new SKColor(0, 0, 0, 0xA0));
            using var gold = ArtKit.Linear(new SKPoint(board.Left, board.Top), new SKPoint(board.Right, board.Bottom), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]);
            c.DrawPath(frame, gold);
        }
        // Cells shrink as the board grows, so a size of 4 gives 42 units a cell and the board
        // keeps its outer measure.
        float step = boardSide / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                ArtBook.Draw(c, $"Marble/{5 * y + x}", SKRect.Create(board.Left + x * step, board.Top + y * step, step, step));
        BoardArt.DrawGrid(c, board, size);
        int stoneIndex = 0;
        foreach (var (row, col) in stones)
        {
            // Column gives x and row gives y. Positions come from multiplication alone with no
            // clip, so both must be from 0 to size - 1 for the stone to land on the board.
            var cell = SKRect.Create(board.Left + col * step, board.Top + row * step, step, step);
            // The kind follows the order of the list, not the cell, and starts over after
            // StoneArt.Count stones. Reordering a preset's stones therefore changes how its card
            // looks.
            ArtBook.Draw(c, $"Stones/{stoneIndex++ % StoneArt.Count}", cell);
        }
        if (!on)
        {
            // Drawn after the stones so that it darkens them too; the gold frame around the board
            // is left as it is.
            using var dim = ArtKit.Fill(new SKColor(0x06, 0x10, 0x20, 0x50));
            c.DrawRect(board, dim);
        }

        // The name plate.
        var plate = new SKRect(card.Left + 14, card.Bottom - 50, card.Right - 14, card.Bottom - 14);
        // The plate is 192 by 36 units, and the inset leaves 172 by 20 for the letters. It only
        // places the text and is not painted itself.
        using var label = ArtKit.TextPath(name, ArtKit.Serif, SKRect.Inflate(plate, -10, -8));
        using (var ink = ArtKit.Fill(on ? ArtPalette.GoldLight : new SKColor(0xC8, 0xD0, 0xD8)))
        {
            ArtKit.Shadow(c, label, 0, 2, 1.5f, new SKColor(0, 0, 0, 0xC0));
            c.DrawPath(label, ink);
        }
        if (index >= SecretFrom)
        {
            using var star = ArtKit.Star(new SKPoint(card.Right - 20, card.Top + 20), 11, 4.5f, 5);
            using var gold = ArtKit.Radial(new SKPoint(card.Right - 22, card.Top + 18), 12, [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold]);
            c.DrawPath(star, gold);
        }

        using (var border = ArtKit.Linear(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom),
            on ? [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep] : [new SKColor(0x8A, 0x9A, 0xAC), new SKColor(0x4A, 0x5A, 0x6C), new SKColor(0x2A, 0x34, 0x42)]))
        {
            // The paint comes as a gradient fill and must be switched to stroke, or drawing the
            // shape would cover the whole card.
            border.Style = SKPaintStyle.Stroke;
            border.StrokeWidth = on ? 4.5f : 2.5f;
            c.DrawPath(shape, border);
        }
    });
}
