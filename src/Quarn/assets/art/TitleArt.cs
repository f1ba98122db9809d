/*
 * Draws the logotype and the medallion emblem and composes them into title pictures and matching
 * white masks. DrawLogo and DrawEmblem do the painting for all of these, and DrawTitle2 adds a
 * line of text under the pair. Each mask repeats the layout of its picture with the outer shadows
 * turned off, then turns what was painted white. DrawEmblem also takes marble, piece, stone and
 * crown pictures from ArtBook, so they must be available when an emblem is recorded.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>The QUARN logotype, its medallion emblem, and the two composed as the title picture.</summary>
internal static class TitleArt
{
    public const float LogoWidth = 1600f;
    public const float LogoHeight = 420f;
    public const float EmblemSize = 512f;
    public const float TitleWidth = 1600f;
    public const float TitleHeight = 900f;

    /// <summary>
    /// The word sits 10 units above the middle, as DrawLogo hangs a rule and diamond 44 units below
    /// the letters.
    /// </summary>
    public static SKPicture Logo() => ArtKit.Record(LogoWidth, LogoHeight, c => DrawLogo(c, new SKPoint(LogoWidth / 2, LogoHeight / 2 - 10)));

    public static SKPicture Emblem() => ArtKit.Record(EmblemSize, EmblemSize, c => DrawEmblem(c, new SKPoint(EmblemSize / 2, EmblemSize / 2), 1f));

    public static SKPicture Title() => ArtKit.Record(TitleWidth, TitleHeight, c =>
    {
        // Mask repeats these positions and this scale by hand, so a change here has to be made
        // there too or the mask no longer lines up.
        DrawEmblem(c, new SKPoint(TitleWidth / 2, 250), 0.86f);
        DrawLogo(c, new SKPoint(TitleWidth / 2, 650));
    });

    /// <summary>The line under the logotype in the third language's title, in its own script.</summary>
    public const string Subtitle = "数字对弈";

    /// <summary>The third language's title: the logotype raised a little over a line in that language's script.</summary>
    public static SKPicture Title2() => ArtKit.Record(TitleWidth, TitleHeight, c => DrawTitle2(c, shadows: true));

    /// <summary>The silhouette of <see cref="Title2"/>, full size or raised and shrunk for the menu.</summary>
    public static SKPicture Mask2(bool menu) => ArtKit.Record(TitleWidth, TitleHeight, c =>
    {
        // SrcIn replaces each colour with white but keeps the alpha, so soft edges stay soft in
        // the silhouette.
        using var white = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) };
        // The filter acts when the layer is restored, on the finished drawing as a whole, so
        // overlapping parts merge into one shape.
        c.SaveLayer(white);
        if (menu)
        {
            // Scales about the middle of the top edge: x moves towards 800 and y is multiplied by
            // 0.55. The logotype centre at y = 620 ends at 341, which both shrinks and raises the
            // title.
            c.Translate(TitleWidth / 2, 0);
            c.Scale(0.55f);
            c.Translate(-TitleWidth / 2, 0);
        }
        DrawTitle2(c, shadows: false);
        c.Restore();
    });

    /// <summary>
    /// Shared by Title2 and Mask2, so picture and mask cannot drift apart in layout.
    /// </summary>
    static void DrawTitle2(SKCanvas c, bool shadows)
    {
        DrawEmblem(c, new SKPoint(TitleWidth / 2, 240), 0.82f, shadows);
        DrawLogo(c, new SKPoint(TitleWidth / 2, 620), shadows);
        // Asks the system for a bold face that has the first character of Subtitle, and that one
        // face then sets the whole line. The outcome depends on the installed fonts.
        var face = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Bold, ["zh-CN"], Subtitle[0]);
        // Without a matching font the line is left out, and the picture still holds the emblem and
        // logotype.
        if (face == null) return;
        using var text = ArtKit.TextPathAt(Subtitle, face, 56, new SKPoint(TitleWidth / 2, 846), letterSpacing: 0.5f);
        var b = text.TightBounds;
        if (shadows) ArtKit.Shadow(c, text, 0, 5, 5, new SKColor(0, 0, 0, 0xA0));
        using (var outline = ArtKit.Stroke(ArtPalette.GoldDark, 5))
            c.DrawPath(text, outline);
        using var fill = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold]);
        c.DrawPath(text, fill);
    }

    /// <summary>
    /// The title as a white silhouette, for a mask that lets light play through the letters;
    /// <paramref name="menu"/> gives the smaller, raised layout used while the main menu is open.
    /// </summary>
    public static SKPicture Mask(bool menu) => ArtKit.Record(TitleWidth, TitleHeight, c =>
    {
        using var white = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) };
        c.SaveLayer(white);
        if (menu)
        {
            // The same scaling about the top middle as in Mask2; here the emblem centre moves from
            // y = 250 to 137.5 and the logotype centre from 650 to 357.5.
            c.Translate(TitleWidth / 2, 0);
            c.Scale(0.55f);
            c.Translate(-TitleWidth / 2, 0);
        }
        // A shadow has alpha of its own and would turn into a white haze around the shape, so
        // shadows are off for both parts.
        DrawEmblem(c, new SKPoint(TitleWidth / 2, 250), 0.86f, shadows: false);
        DrawLogo(c, new SKPoint(TitleWidth / 2, 650), shadows: false);
        c.Restore();
    });

    static SKTypeface LogoFace => ArtKit.Serif;

    /// <summary>
    /// Builds the word from back to front out of a single text path. With shadows off, only the
    /// glow and the shadows behind the letters are dropped; the extruded side stays and so counts
    /// towards the silhouette.
    /// </summary>
    static void DrawLogo(SKCanvas c, SKPoint centre, bool shadows = true)
    {
        using var text = ArtKit.TextPathAt("QUARN", LogoFace, 230, centre, letterSpacing: 0.12f);
        var b = text.TightBounds;

        // Soft glow behind, then a deep shadow and an extruded navy side.
        if (shadows)
        {
            using var glow = ArtKit.Blurred(ArtPalette.Gold.Fade(0.35f), 40);
            c.DrawOval(SKRect.Inflate(b, 60, 10), glow);
            ArtKit.Shadow(c, text, 0, 26, 18, new SKColor(0, 0, 0, 0xB0));
        }
        // Runs from the farthest copy to the nearest, so each one covers the one behind. Offsets
        // go from 14 units down to 1.4, and the colour moves from mostly navy at 10/12 to nearly
        // dark gold at 1/12.
        for (int i = 10; i >= 1; i--)
        {
            c.Save();
            c.Translate(0, i * 1.4f);
            using var side = ArtKit.Fill(Palette.Lerp(ArtPalette.GoldDark, ArtPalette.NavyDeep, i / 12f));
            c.DrawPath(text, side);
            c.Restore();
        }
        using (var outline = ArtKit.Stroke(ArtPalette.GoldDark, 10))
            c.DrawPath(text, outline);
        using (var fill = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
            [new SKColor(0xFF, 0xF8, 0xD8), ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.Gold, ArtPalette.GoldLight],
            [0f, 0.2f, 0.45f, 0.55f, 0.8f, 1f]))
            c.DrawPath(text, fill);

        c.Save();
        // Everything up to the matching Restore shows only inside the letters. The inner Save and
        // Restore pairs move the strokes without moving this clip.
        c.ClipPath(text, antialias: true);
        // Bevel light on the upper edges, shade on the lower.
        using (var shade = ArtKit.Stroke(ArtPalette.GoldDark.Fade(0.7f), 10))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.Save();
            // Shifted up, the blurred outline enters the letters along their lower edges; the
            // light below is shifted down and enters along the upper ones.
            c.Translate(0, -8);
            c.DrawPath(text, shade);
            c.Restore();
        }
        using (var light = ArtKit.Stroke(SKColors.White.Fade(0.9f), 7))
        {
            light.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.Save();
            c.Translate(0, 7);
            c.DrawPath(text, light);
            c.Restore();
        }
        // Brushed-metal streaks and a diagonal sheen.
        using (var brushed = ArtKit.NoisePaint(0.004f, 3, 2f, SKColors.White, 0.35f, local: SKMatrix.CreateScale(1f, 0.05f)))
        {
            // Overlay mixes with the colours already there, so the streaks need the gold fill and
            // bevel beneath them.
            brushed.BlendMode = SKBlendMode.Overlay;
            c.DrawRect(b, brushed);
        }
        // The stops at 0.3, 0.42 and 0.54 keep the sheen to a narrow band left of the middle of
        // the diagonal.
        using (var sheen = ArtKit.Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [SKColors.White.Fade(0f), SKColors.White.Fade(0.55f), SKColors.White.Fade(0f)], [0.3f, 0.42f, 0.54f]))
            c.DrawRect(b, sheen);
        c.Restore();
        // Drawn after the clip is lifted, so the full width of this fine line shows on both sides
        // of the edge.
        using (var edge = ArtKit.Stroke(new SKColor(0xFF, 0xF4, 0xC8, 0xB0), 1.6f))
            c.DrawPath(text, edge);

        // A rule with a centre diamond under the word.
        float y = b.Bottom + 44;
        using (var rule = ArtKit.Linear(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0),
            [ArtPalette.Gold.Fade(0f), ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldLight, ArtPalette.Gold.Fade(0f)], [0f, 0.3f, 0.5f, 0.7f, 1f]))
        {
            rule.StrokeWidth = 3;
            rule.Style = SKPaintStyle.Stroke;
            // The two halves stop 40 units short of the centre, which leaves clear space around
            // the diamond with its reach of 22. The dots at 80 units sit on the rule itself.
            c.DrawLine(b.Left - 40, y, centre.X - 40, y, rule);
            c.DrawLine(centre.X + 40, y, b.Right + 40, y, rule);
        }
        using var diamond = ArtKit.Star(new SKPoint(centre.X, y), 22, 8, 4);
        ArtKit.Shadow(c, diamond, 0, 3, 3, new SKColor(0, 0, 0, 0x90));
        using (var gold = ArtKit.Radial(new SKPoint(centre.X - 4, y - 6), 24, [SKColors.White, ArtPalette.GoldLight, ArtPalette.GoldDeep]))
            c.DrawPath(diamond, gold);
        foreach (var dx in new[] { -80f, 80f })
        {
            using var dot = ArtKit.Radial(new SKPoint(centre.X + dx - 1, y - 1), 6, [SKColors.White, ArtPalette.Gold]);
            c.DrawCircle(centre.X + dx, y, 5, dot);
        }
        // Glints.
        foreach (var (x, yy, r) in new[] { (b.Left + 40, b.Top + 20, 34f), (b.Right - 120, b.Top + 40, 22f) })
        {
            // Each glint is a soft round glow with a sharp star on top, and both are sized from r:
            // 34 gives a glow radius of about 10 and an inner star radius of about 4.8.
            using var soft = ArtKit.Blurred(SKColors.White.Fade(0.8f), r * 0.3f);
            c.DrawCircle(x, yy, r * 0.3f, soft);
            using var star = ArtKit.Star(new SKPoint(x, yy), r, r * 0.14f, 4);
            using var white = ArtKit.Fill(SKColors.White);
            c.DrawPath(star, white);
        }
    }

    /// <summary>A gold medallion framing a small marble board with one piece of each side, crowned, between laurels.</summary>
    static void DrawEmblem(SKCanvas c, SKPoint o, float k, bool shadows = true)
    {
        // From here the origin is the centre of the medallion and lengths are unscaled. With k =
        // 0.86 and a centre at y = 250, the crown's top at -262 comes out near y = 25.
        c.Save();
        c.Translate(o.X, o.Y);
        c.Scale(k);

        // The branches come first so that the ring and its shadow lie over them.
        DrawLaurel(c, -1);
        DrawLaurel(c, 1);

        using var outer = ArtKit.Circle(0, 0, 176);
        if (shadows) ArtKit.Shadow(c, outer, 0, 14, 14, new SKColor(0, 0, 0, 0xA0));
        using (var ring = ArtKit.Linear(new SKPoint(-176, -176), new SKPoint(176, 176),
            [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.Gold, ArtPalette.GoldLight, ArtPalette.GoldDeep], [0f, 0.2f, 0.45f, 0.6f, 0.8f, 1f]))
            c.DrawPath(outer, ring);
        using (var edge = ArtKit.Stroke(ArtPalette.GoldDark, 3))
            c.DrawPath(outer, edge);
        // Engraved ticks around the ring.
        using (var tick = ArtKit.Stroke(ArtPalette.GoldDark.Fade(0.6f), 2.5f))
            for (int i = 0; i < 60; i++)
            {
                float a = i * MathF.Tau / 60;
                // The ticks are 6 degrees apart, and every fifth starts further in, at 150 instead
                // of 156. All end at 166, inside the ring between radius 144 and 176.
                float r0 = i % 5 == 0 ? 150 : 156;
                c.DrawLine(r0 * MathF.Cos(a), r0 * MathF.Sin(a), 166 * MathF.Cos(a), 166 * MathF.Sin(a), tick);
            }
        using var enamel = ArtKit.Circle(0, 0, 144);
        // The enamel fill that follows covers the inner half of this stroke, leaving a thin bright
        // line against the ring.
        using (var inner = ArtKit.Stroke(ArtPalette.GoldLight, 5))
            c.DrawPath(enamel, inner);
        using (var blue = ArtKit.Radial(new SKPoint(-30, -50), 200, [ArtPalette.TealLight, ArtPalette.Teal, ArtPalette.NavyDeep], [0f, 0.45f, 1f]))
            c.DrawPath(enamel, blue);
        c.Save();
        c.ClipPath(enamel, antialias: true);
        using (var rays = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateSweepGradient(SKPoint.Empty,
                Enumerable.Range(0, 33).Select(i => i % 2 == 0 ? SKColors.White.Fade(0.07f) : SKColors.White.Fade(0f)).ToArray()),
        })
            c.DrawCircle(0, 0, 144, rays);

        // The board: a 3 by 3 marble diamond.
        c.Save();
        // Turned by 45 degrees, the corners of the board reach about 110 units from the centre,
        // well within the enamel radius of 144.
        c.RotateDegrees(45);
        var board = new SKRect(-78, -78, 78, 78);
        using var boardShape = ArtKit.RoundRect(board, 8);
        // This shadow ignores the flag, but the enamel clip holds it within the medallion, so it
        // does not widen the silhouette.
        ArtKit.Shadow(c, boardShape, 8, 8, 8, new SKColor(0, 0, 0, 0x90));
        c.Save();
        c.ClipPath(boardShape, antialias: true);
        c.Translate(-78, -78);
        // The slab is drawn 2.2 times as wide as the board, about 343 units, so the clip shows a
        // little under half of its width and the veining looks larger.
        c.Scale(156f / MarbleArt.SlabSize * 2.2f);
        c.DrawPicture(ArtBook.Picture("MarbleSlab"));
        c.Restore();
        using (var grid = ArtKit.Stroke(ArtPalette.GoldDeep.Fade(0.8f), 2))
        {
            for (int i = 1; i < 3; i++)
            {
                // The lines fall at -26 and 26. The board is square and centred on the origin, so
                // the same value serves for x and y.
                float t = board.Left + i * board.Width / 3;
                c.DrawLine(t, board.Top, t, board.Bottom, grid);
                c.DrawLine(board.Left, t, board.Right, t, grid);
            }
        }
        using (var frame = ArtKit.Stroke(ArtPalette.GoldLight, 4))
            c.DrawPath(boardShape, frame);
        // The first Restore undoes the 45 degree turn and the second lifts the enamel clip, so the
        // pieces below are drawn upright and unclipped.
        c.Restore();
        c.Restore();

        // One piece of each side on the board.
        // Cell centres of the turned board, seen unturned, so the pieces keep their light from above.
        float d = 52f / MathF.Sqrt(2);
        DrawPic(c, ArtBook.Picture("Piece/MyJoker"), CellRect(0, 0));
        DrawPic(c, ArtBook.Picture("Piece/Op"), CellRect(d, -d));
        DrawPic(c, ArtBook.Picture("Piece/My"), CellRect(-d, d));
        DrawPic(c, ArtBook.Picture("Stones/1"), CellRect(d, d));

        // Glass dome over the enamel.
        using (var gloss = ArtKit.Linear(new SKPoint(0, -144), new SKPoint(0, 0), [SKColors.White.Fade(0.16f), SKColors.White.Fade(0f)]))
            c.DrawOval(new SKRect(-110, -140, 110, -10), gloss);

        // Crown on top.
        c.Save();
        c.Translate(-80, -262);
        // The crown is made 160 units wide and its height follows in proportion. The shift of -80
        // centres it, and it is drawn late so that it lies over the ring.
        c.Scale(160f / CrownArt.Width);
        c.DrawPicture(ArtBook.Picture("Crown/Gold"));
        c.Restore();

        c.Restore();
    }

    /// <summary>
    /// Gives a box of 60 units around a centre. It is wider than a cell's 52 but fits the turned
    /// cell, whose diagonal is about 73.5.
    /// </summary>
    static SKRect CellRect(float x, float y) => new(x - 30, y - 30, x + 30, y + 30);

    static void DrawPic(SKCanvas c, SKPicture pic, SKRect r)
    {
        var b = pic.CullRect;
        // Scaling comes first and the move second, so the offset is not scaled. A 200 by 200
        // picture in a box starting at (-30, -30) is scaled by 0.3 and ends at (30, 30). Only the
        // size of the cull rectangle is used, so the picture has to start at (0, 0).
        var m = SKMatrix.CreateScale(r.Width / b.Width, r.Height / b.Height).PostConcat(SKMatrix.CreateTranslation(r.Left, r.Top));
        c.DrawPicture(pic, in m);
    }

    /// <summary>A laurel branch curving up one side of the medallion.</summary>
    static void DrawLaurel(SKCanvas c, int side)
    {
        using var stem = new SKPathBuilder();
        for (int i = 0; i <= 40; i++)
        {
            // The stem starts 0.25 radians from the bottom, which leaves a gap between the two
            // branches, and ends at 2.15 radians, above the middle of the medallion.
            float a = MathF.PI / 2 + side * (0.25f + i / 40f * 1.9f);
            var p = new SKPoint(-side * 0 + 200 * MathF.Cos(a), 200 * MathF.Sin(a) + 10);
            if (i == 0) stem.MoveTo(p); else stem.LineTo(p);
        }
        using var stemPath = stem.Detach();
        using (var line = ArtKit.Stroke(ArtPalette.GoldDeep, 5))
            c.DrawPath(stemPath, line);
        for (int i = 0; i < 11; i++)
        {
            // The eleven leaf pairs sit at the middle of equal steps, from about 0.33 to 2.02
            // radians, so none lies beyond either end of the stem.
            float t = 0.25f + (i + 0.5f) / 11f * 1.85f;
            float a = MathF.PI / 2 + side * t;
            var p = new SKPoint(200 * MathF.Cos(a), 200 * MathF.Sin(a) + 10);
            float tangent = a + side * MathF.PI / 2;
            // The leaves taper from 30 at the bottom to 18 at the tip.
            float size = 30 - i * 1.2f;
            foreach (var lean in new[] { -0.55f, 0.55f })
            {
                c.Save();
                c.Translate(p.X, p.Y);
                // The two leaves of a pair lean 0.55 radians, about 31 degrees, to either side of
                // the stem's line. Multiplying by side keeps the branches mirrored.
                c.RotateRadians(tangent + lean * side + MathF.PI);
                var leaf = new SKRect(0, -size * 0.28f, size * 1.6f, size * 0.28f);
                // The shift runs along the leaf's own axis, as it comes after the rotation, and
                // its two values keep the pair from being an exact reflection.
                c.Translate(lean > 0 ? 6 : 2, 0);
                using var leafPath = new SKPathBuilder();
                leafPath.MoveTo(0, 0);
                // A quadratic curve reaches half the height of its control point. At size 30 the
                // leaf is 48 long and its control points lie about 18.5 off the axis, so it bulges
                // about 9.2 to each side.
                leafPath.QuadTo(leaf.Width * 0.5f, -leaf.Height * 1.1f, leaf.Width, 0);
                leafPath.QuadTo(leaf.Width * 0.5f, leaf.Height * 1.1f, 0, 0);
                leafPath.Close();
                using var lp = leafPath.Detach();
                using var fill = ArtKit.Linear(new SKPoint(0, -leaf.Height), new SKPoint(0, leaf.Height), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]);
                c.DrawPath(lp, fill);
                using var vein = ArtKit.Stroke(ArtPalette.GoldDark.Fade(0.6f), 1.4f);
                c.DrawLine(2, 0, leaf.Width * 0.8f, 0, vein);
                using var rim = ArtKit.Stroke(ArtPalette.GoldDark.Fade(0.8f), 1.2f);
                c.DrawPath(lp, rim);
                c.Restore();
            }
        }
    }
}
