/*
 * Draws the fixed parts of the board as vector pictures: the framed border, a sheen of light, the
 * cell grooves and two marks for single cells. The picture methods record at fixed design sizes,
 * and Frame and Grid pass the drawing on to DrawFrame and DrawGrid, which accept a board rectangle
 * of another size and scale their line widths and offsets to it. DrawFrame paints only outside the
 * board rectangle and DrawGrid only inside it, so both can be laid over the same board. The only
 * state kept between calls is the pair of grain shaders, which all four rails share.
 */
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>The lacquered, gold-trimmed frame around the marble board, the cell grooves and the last-move mark.</summary>
internal static class BoardArt
{
    /// <summary>The frame picture is this many times the board's width; the board fills its middle.</summary>
    public const float FrameRatio = 1.24f;
    /// <summary>
    /// DrawFrame and DrawGrid divide the real board width by this to get their scale, so the plain
    /// numbers in them read as thousandths of the board's width.
    /// </summary>
    public const float BoardSize = 1000f;
    public const float FrameSize = BoardSize * FrameRatio;
    /// <summary>
    /// Side of the square that Hover and LastMark draw in. Their numbers are in these units, not in
    /// the board's, so the two scales must not be mixed.
    /// </summary>
    public const float CellMark = 200f;

    public static SKPicture Frame() => ArtKit.Record(FrameSize, FrameSize, c =>
    {
        // The margin is (1240 - 1000) / 2 = 120 units on each side, which centres the board and
        // makes the scale in DrawFrame come out as 1.
        float m = (FrameSize - BoardSize) / 2;
        DrawFrame(c, new SKRect(m, m, m + BoardSize, m + BoardSize));
    });

    /// <summary>The light that drifts over the board with the tilt: a soft sheen, brightest up and to the left.</summary>
    public static SKPicture Light() => ArtKit.Record(FrameSize, FrameSize, c =>
    {
        // The centre lies at about (446, 397), up and left of the middle at 620. The last colour
        // stop has zero alpha, so the sheen fades out without a visible rim.
        var centre = new SKPoint(FrameSize * 0.36f, FrameSize * 0.32f);
        using var sheen = ArtKit.Radial(centre, FrameSize * 0.62f,
            [SKColors.White.WithAlpha(0x30), new SKColor(0xFF, 0xF4, 0xDC, 0x18), new SKColor(0xFF, 0xF4, 0xDC, 0)], [0f, 0.45f, 1f]);
        c.DrawRect(0, 0, FrameSize, FrameSize, sheen);
    });

    /// <summary>
    /// Unlike Frame, this picture has no margin: its edges are the board's edges. The groove
    /// positions depend on the cell count, so a picture fits only boards of that size.
    /// </summary>
    public static SKPicture Grid(int cells) => ArtKit.Record(BoardSize, BoardSize, c => DrawGrid(c, new SKRect(0, 0, BoardSize, BoardSize), cells));

    /// <summary>
    /// The broad wood figure, built on first use and then reused, as making the grain is separate
    /// from placing it on a rail.
    /// </summary>
    static readonly Lazy<SKShader> Figure = new(() =>
        ArtKit.GrainShader(0.01f, 4, 61f, new SKColor(0x3A, 0x6A, 0x9A), 0.74f, -0.31f));

    /// <summary>
    /// A finer, near-black grain laid over the figure with the same matrix, so both run the same
    /// way along a rail.
    /// </summary>
    static readonly Lazy<SKShader> FineGrain = new(() =>
        ArtKit.GrainShader(0.06f, 2, 7f, new SKColor(0x02, 0x06, 0x10), 1.2f, -0.54f));

    /// <summary>The frame around <paramref name="board"/>, drawn only outside it.</summary>
    public static void DrawFrame(SKCanvas c, SKRect board)
    {
        // Scale and band both come from the width alone, so the board is expected to be square. A
        // board 500 wide gives a scale of 0.5 and a band of 42.
        float s = board.Width / BoardSize;
        // The wood takes 70 percent of the margin: 120 * 0.7 = 84 units. The remaining 36 are left
        // for the shadow, which falls 12 units down and is blurred.
        float band = board.Width * (FrameRatio - 1) / 2 * 0.7f;
        var outer = SKRect.Inflate(board, band, band);
        using var outerShape = ArtKit.RoundRect(outer, 28 * s);
        using var ringBuilder = new SKPathBuilder();
        ringBuilder.AddRoundRect(outer, 28 * s, 28 * s);
        // The rectangle winds against the rounded one, so the winding fill leaves a hole where the
        // board goes. With the same direction the ring would be a solid slab.
        ringBuilder.AddRect(board, SKPathDirection.CounterClockwise);
        using var ring = ringBuilder.Detach();

        // Shadow on the table, kept out of the board opening.
        c.Save();
        // This clip holds until the last Restore and keeps the blurred strokes and ornaments below
        // out of the opening as well.
        c.ClipRect(board, SKClipOperation.Difference, antialias: true);
        ArtKit.Shadow(c, outerShape, 0, 12 * s, 10 * s, new SKColor(0, 0, 0, 0xB0));

        using (var lacquer = ArtKit.Linear(new SKPoint(outer.Left, outer.Top), new SKPoint(outer.Right, outer.Bottom),
            [new SKColor(0x1C, 0x3A, 0x58), ArtPalette.Navy, new SKColor(0x06, 0x10, 0x20)], [0f, 0.5f, 1f]))
            c.DrawPath(ring, lacquer);
        c.Save();
        // A second, nested clip confines grain, gloss and bevel to the wood. It needs its own Save
        // so that it can end before the rim is drawn.
        c.ClipPath(ring, antialias: true);
        // Four mitred rails, each with its grain running along it.
        SKPoint[] o = [new(outer.Left, outer.Top), new(outer.Right, outer.Top), new(outer.Right, outer.Bottom), new(outer.Left, outer.Bottom)];
        // Inner corners in the same clockwise order as the outer ones, so equal indexes pair up
        // across each mitre.
        SKPoint[] i4 = [new(board.Left, board.Top), new(board.Right, board.Top), new(board.Right, board.Bottom), new(board.Left, board.Bottom)];
        for (int side = 0; side < 4; side++)
        {
            using var rail = new SKPathBuilder();
            // Side 0 is the top rail, then right, bottom and left. The modulo closes the loop:
            // side 3 joins corner 3 back to corner 0.
            rail.AddPoly([o[side], o[(side + 1) % 4], i4[(side + 1) % 4], i4[side]], close: true);
            using var railPath = rail.Detach();
            // Even sides are the top and bottom rails. Their grain is squeezed to 0.22 vertically,
            // which leaves it long horizontally; odd sides swap the axes.
            bool across = side % 2 == 0;
            // Clips only ever narrow, so each rail needs its own Save and Restore; otherwise the
            // next rail would be cut down to its overlap with this one.
            c.Save();
            c.ClipPath(railPath, antialias: true);
            // Baked grain tiles, stretched along the rail and shifted per side so no two rails match.
            var grain = (across ? SKMatrix.CreateScale(s, 0.22f * s) : SKMatrix.CreateScale(0.22f * s, s))
                .PostConcat(SKMatrix.CreateTranslation(side * 173f * s, side * 97f * s));
            // WithLocalMatrix gives a new shader around the shared one, so the cached grain keeps
            // its own placement for the next rail.
            using (var figure = new SKPaint { Shader = Figure.Value.WithLocalMatrix(grain) })
                c.DrawRect(outer, figure);
            using (var fine = new SKPaint { Shader = FineGrain.Value.WithLocalMatrix(grain) })
                c.DrawRect(outer, fine);
            c.Restore();
        }
        using (var mitre = ArtKit.Stroke(new SKColor(0x02, 0x06, 0x0E, 0xC0), 1.6f * s))
            for (int k = 0; k < 4; k++) c.DrawLine(o[k], i4[k], mitre);
        using (var gloss = ArtKit.Linear(new SKPoint(outer.Left, outer.Top), new SKPoint(outer.Right, outer.Bottom),
            [SKColors.White.Fade(0.22f), SKColors.White.Fade(0f), SKColors.White.Fade(0.08f), SKColors.White.Fade(0f)], [0f, 0.3f, 0.55f, 0.8f]))
            c.DrawRect(outer, gloss);
        // Bevel of the outer edge.
        using (var bevelLight = ArtKit.Stroke(SKColors.White.Fade(0.35f), 4 * s))
        {
            // The blur spreads to both sides of the stroke, and the ring clip cuts off what would
            // spill past the outer edge.
            bevelLight.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2 * s);
            c.DrawRoundRect(SKRect.Inflate(outer, -3 * s, -3 * s), 26 * s, 26 * s, bevelLight);
        }
        // Drops the ring clip but keeps the board one, so the rim can straddle the outer edge at
        // its full width.
        c.Restore();
        using (var rim = ArtKit.Stroke(new SKColor(0x02, 0x06, 0x0E), 2.5f * s))
            c.DrawPath(outerShape, rim);

        // Gold inlay line in the middle of the band.
        var inlay = SKRect.Inflate(board, band * 0.55f, band * 0.55f);
        using (var gold = GoldStroke(inlay, 3.5f * s))
            c.DrawRoundRect(inlay, 14 * s, 14 * s, gold);
        using (var fine = ArtKit.Stroke(ArtPalette.Gold.Fade(0.4f), 1.2f * s))
            c.DrawRoundRect(SKRect.Inflate(inlay, 8 * s, 8 * s), 20 * s, 20 * s, fine);

        // Gold fillet right around the opening.
        var fillet = SKRect.Inflate(board, 9 * s, 9 * s);
        using (var shade = ArtKit.Stroke(new SKColor(0, 0, 0, 0x90), 14 * s))
        {
            // Miter joins keep the corners square, like the opening they surround.
            shade.StrokeJoin = SKStrokeJoin.Miter;
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4 * s);
            c.DrawRect(SKRect.Inflate(fillet, 4 * s, 4 * s), shade);
        }
        using (var gold = GoldStroke(fillet, 16 * s))
        {
            // The stroke is 16 wide and centred 9 units out, so the gold covers 1 to 17 units from
            // the opening. The two dark edges below sit on exactly those limits.
            gold.StrokeJoin = SKStrokeJoin.Miter;
            c.DrawRect(fillet, gold);
        }
        using (var edge = ArtKit.Stroke(ArtPalette.GoldDark, 1.5f * s))
        {
            edge.StrokeJoin = SKStrokeJoin.Miter;
            c.DrawRect(SKRect.Inflate(fillet, 8 * s, 8 * s), edge);
            c.DrawRect(SKRect.Inflate(fillet, -8 * s, -8 * s), edge);
        }

        // Corner ornaments and studs at the middle of each side.
        foreach (var (x, y) in new[] { (outer.Left, outer.Top), (outer.Right, outer.Top), (outer.Left, outer.Bottom), (outer.Right, outer.Bottom) })
        {
            // The signs point from each outer corner towards the board, so half a band along both
            // axes lands the star in the middle of the corner block.
            float dx = x < board.MidX ? 1 : -1, dy = y < board.MidY ? 1 : -1;
            var p = new SKPoint(x + dx * band * 0.5f, y + dy * band * 0.5f);
            using var star = ArtKit.Star(p, band * 0.36f, band * 0.12f, 4, MathF.PI / 4);
            ArtKit.Shadow(c, star, 0, 3 * s, 3 * s, new SKColor(0, 0, 0, 0xA0));
            // The gradient's centre is shifted up and left of the star, so the highlight agrees
            // with light from that side. The gem and studs do the same.
            using var fill = ArtKit.Radial(new SKPoint(p.X - 4 * s, p.Y - 4 * s), band * 0.4f, [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep], [0f, 0.2f, 0.6f, 1f]);
            c.DrawPath(star, fill);
            using var gem = ArtKit.Radial(new SKPoint(p.X - 2 * s, p.Y - 2 * s), 9 * s, [ArtPalette.MyLight, ArtPalette.MyDeep]);
            c.DrawCircle(p, 7 * s, gem);
        }
        foreach (var p in new[] { new SKPoint(board.MidX, outer.Top + band * 0.5f), new SKPoint(board.MidX, outer.Bottom - band * 0.5f), new SKPoint(outer.Left + band * 0.5f, board.MidY), new SKPoint(outer.Right - band * 0.5f, board.MidY) })
        {
            using var stud = ArtKit.Radial(new SKPoint(p.X - 3 * s, p.Y - 3 * s), 12 * s, [SKColors.White, ArtPalette.Gold, ArtPalette.GoldDeep]);
            c.DrawCircle(p, 9 * s, stud);
        }
        c.Restore();
    }

    /// <summary>
    /// The gradient runs twice from light to deep gold across the rectangle's diagonal, which makes
    /// the line glint like metal. The caller owns the paint and must dispose it.
    /// </summary>
    static SKPaint GoldStroke(SKRect r, float width)
    {
        var p = ArtKit.Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
            [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep], [0f, 0.2f, 0.4f, 0.55f, 0.8f, 1f]);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        return p;
    }

    /// <summary>Fine grooves between the cells and a soft shade at the opening's edge, laid over the tiles.</summary>
    public static void DrawGrid(SKCanvas c, SKRect board, int cells)
    {
        float s = board.Width / BoardSize;
        // With 5 cells on a 1000-unit board the step is 200 and grooves fall at 200, 400, 600 and
        // 800. One cell gives no grooves.
        float step = board.Width / cells;
        using var dark = ArtKit.Stroke(new SKColor(0x3A, 0x30, 0x24, 0x70), 3f * s);
        using var light = ArtKit.Stroke(SKColors.White.Fade(0.7f), 1.6f * s);
        // Butt caps end the lines flush with the board's edge instead of reaching over the frame.
        dark.StrokeCap = light.StrokeCap = SKStrokeCap.Butt;
        for (int i = 1; i < cells; i++)
        {
            float t = i * step;
            c.DrawLine(board.Left + t, board.Top, board.Left + t, board.Bottom, dark);
            c.DrawLine(board.Left, board.Top + t, board.Right, board.Top + t, dark);
            // The light line sits 2.2 units right of or below the dark one, so the two just touch:
            // dark ends at 1.5 and light begins at 1.4. Together they read as a cut groove.
            c.DrawLine(board.Left + t + 2.2f * s, board.Top, board.Left + t + 2.2f * s, board.Bottom, light);
            c.DrawLine(board.Left, board.Top + t + 2.2f * s, board.Right, board.Top + t + 2.2f * s, light);
        }
        c.Save();
        c.ClipRect(board);
        using var inner = ArtKit.Stroke(new SKColor(0, 0, 0, 0x60), 16 * s);
        inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8 * s);
        inner.StrokeJoin = SKStrokeJoin.Miter;
        // The stroke is centred 4 units outside the board, so only its inner edge and blur survive
        // the clip, as a shade that fades inwards.
        c.DrawRect(SKRect.Inflate(board, 4 * s, 4 * s), inner);
        c.Restore();
    }

    /// <summary>A soft glow inside a cell, for the cell a dragged piece is over.</summary>
    public static SKPicture Hover() => ArtKit.Record(CellMark, CellMark, c =>
    {
        // The inset of 10 leaves room for the edge stroke, which reaches 2 units beyond this
        // rectangle.
        var r = new SKRect(10, 10, CellMark - 10, CellMark - 10);
        using (var wash = ArtKit.Radial(new SKPoint(CellMark / 2, CellMark / 2), CellMark * 0.62f,
            [ArtPalette.GoldLight.Fade(0.05f), ArtPalette.GoldLight.Fade(0.22f), ArtPalette.Gold.Fade(0.5f)], [0f, 0.6f, 1f]))
            c.DrawRoundRect(r, 14, 14, wash);
        using var edge = ArtKit.Stroke(ArtPalette.GoldLight.Fade(0.9f), 4);
        c.DrawRoundRect(r, 14, 14, edge);
        using var inner = ArtKit.Stroke(SKColors.White.Fade(0.45f), 1.5f);
        c.DrawRoundRect(SKRect.Inflate(r, -6, -6), 10, 10, inner);
    });

    /// <summary>The mark on the cell of the current move: glowing gold corner brackets that leave the middle clear.</summary>
    public static SKPicture LastMark() => ArtKit.Record(CellMark, CellMark, c =>
    {
        const float inset = 22, len = 42;
        using var b = new SKPathBuilder();
        // Each entry is a corner and the directions from it towards the cell's middle. The first
        // runs from (22, 64) up to (22, 30), curves to (30, 22) and ends at (64, 22); the signs
        // mirror it for the others.
        foreach (var (x, y, dx, dy) in new[] { (inset, inset, 1f, 1f), (CellMark - inset, inset, -1f, 1f), (inset, CellMark - inset, 1f, -1f), (CellMark - inset, CellMark - inset, -1f, -1f) })
        {
            b.MoveTo(x, y + dy * len);
            b.LineTo(x, y + dy * 8);
            b.QuadTo(x, y, x + dx * 8, y);
            b.LineTo(x + dx * len, y);
        }
        using var brackets = b.Detach();
        // The strokes go from widest to narrowest over one path: 14 for the glow, 11 dark, 7 gold.
        // Each leaves a margin of the one beneath, so the order matters; the gold shows a 2-unit
        // dark rim.
        using (var glow = ArtKit.Stroke(ArtPalette.GoldLight.Fade(0.9f), 14))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(brackets, glow);
        }
        using (var dark = ArtKit.Stroke(ArtPalette.GoldDark, 11))
            c.DrawPath(brackets, dark);
        using (var gold = ArtKit.Linear(new SKPoint(0, 0), new SKPoint(CellMark, CellMark), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.GoldLight]))
        {
            gold.Style = SKPaintStyle.Stroke;
            gold.StrokeWidth = 7;
            gold.StrokeCap = SKStrokeCap.Round;
            gold.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(brackets, gold);
        }
        using var shine = ArtKit.Stroke(SKColors.White.Fade(0.7f), 2);
        c.Save();
        // Moved up and left by 1.5, the 2-unit shine still lies within the gold's half width of
        // 3.5.
        c.Translate(-1.5f, -1.5f);
        c.DrawPath(brackets, shine);
        c.Restore();
    });
}
