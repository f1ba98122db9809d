/*
 * Draws the main menu's option badges and the large face of a selector dial as recorded pictures.
 * The badges go through IconArt.Badge, which supplies rim, enamel, clip and gloss, so the methods
 * here paint only a motif around C. Records and Match also fetch pictures from ArtBook by name and
 * scale them into place, so those names have to match the ones ArtBook knows. Dial does not use
 * Badge: it records its own 800 unit canvas and handles its clip and layers itself.
 */
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Main menu pictures: the option badges and the face of a selector dial.</summary>
internal static class MenuArt
{
    /// <summary>
    /// Tied to IconArt.Size because the motifs are drawn on Badge's canvas and must share its
    /// centre.
    /// </summary>
    const float C = IconArt.Size / 2;
    public const float DialSize = 800f;

    public static SKPicture Records() => IconArt.Badge(new SKColor(0x3A, 0x2A, 0x5A), c =>
    {
        // A leather ledger with a gold crown on its cover and a ribbon marker.
        var cover = new SKRect(C - 30, C - 38, C + 30, C + 38);
        // The pages reach 5 units past the cover on the right and 4 below. The cover is painted
        // over them later, so only those strips stay visible, and the page lines fill the right
        // one.
        using (var pages = ArtKit.Fill(ArtPalette.Ivory))
            c.DrawRoundRect(new SKRect(cover.Left + 6, cover.Top + 4, cover.Right + 5, cover.Bottom + 4), 4, 4, pages);
        using var lines = ArtKit.Stroke(ArtPalette.Cream, 1);
        for (float y = cover.Top + 8; y < cover.Bottom + 2; y += 3) c.DrawLine(cover.Right, y, cover.Right + 4, y, lines);
        using var coverShape = ArtKit.RoundRect(cover, 6);
        ArtKit.Shadow(c, coverShape, 2, 4, 3, new SKColor(0, 0, 0, 0x90));
        using (var leather = ArtKit.Linear(new SKPoint(cover.Left, cover.Top), new SKPoint(cover.Right, cover.Bottom), [ArtPalette.OpLight, ArtPalette.Op, ArtPalette.OpDeep]))
            c.DrawPath(coverShape, leather);
        using (var grain = ArtKit.NoisePaint(0.3f, 2, 4f, SKColors.Black, 0.25f))
            c.DrawPath(coverShape, grain);
        using (var spine = ArtKit.Fill(ArtPalette.OpDeep))
            c.DrawRect(cover.Left, cover.Top, 9, cover.Height, spine);
        using (var trim = ArtKit.Stroke(ArtPalette.Gold, 2))
            c.DrawRoundRect(SKRect.Inflate(cover, -6, -6), 3, 3, trim);
        c.Save();
        // Translating before scaling keeps the offset in badge units; the scale then makes
        // CrownArt.Width come out 36 units wide.
        c.Translate(C - 16, C - 20);
        c.Scale(36f / CrownArt.Width);
        c.DrawPicture(ArtBook.Picture("Crown/Gold"));
        c.Restore();
        using var ribbon = new SKPathBuilder();
        // Starts 2 units above the cover's lower edge so that no gap shows. The middle point, 5
        // units higher than the two tips, cuts the notch in the ribbon's end.
        ribbon.MoveTo(C + 12, cover.Bottom - 2);
        ribbon.LineTo(C + 12, cover.Bottom + 16);
        ribbon.LineTo(C + 17, cover.Bottom + 11);
        ribbon.LineTo(C + 22, cover.Bottom + 16);
        ribbon.LineTo(C + 22, cover.Bottom - 2);
        ribbon.Close();
        using var ribbonPath = ribbon.Detach();
        using var gold = ArtKit.Fill(ArtPalette.Gold);
        c.DrawPath(ribbonPath, gold);
    });

    public static SKPicture Match() => IconArt.Badge(ArtPalette.Teal, c =>
    {
        // One piece of each side, facing off.
        var mine = ArtBook.Picture("Piece/My");
        var theirs = ArtBook.Picture("Piece/Op");
        // Both boxes are 60 units square and cross between x 72 and 88 and y 68 and 94. The second
        // piece drawn lies in front there, so the order of these two calls matters.
        DrawPic(c, theirs, new SKRect(C - 8, C - 46, C + 52, C + 14));
        DrawPic(c, mine, new SKRect(C - 52, C - 12, C + 8, C + 48));
        using var spark = ArtKit.Star(new SKPoint(C + 26, C + 28), 14, 3, 4);
        using var glow = ArtKit.Blurred(ArtPalette.GoldLight.Fade(0.9f), 4);
        c.DrawCircle(C + 26, C + 28, 5, glow);
        using var white = ArtKit.Fill(SKColors.White);
        c.DrawPath(spark, white);
    });

    public static SKPicture Options() => IconArt.Badge(new SKColor(0x24, 0x40, 0x5A), c =>
    {
        // A gold gear with a jewel at its hub.
        using var gear = new SKPathBuilder();
        const int teeth = 10;
        for (int i = 0; i < teeth * 4; i++)
        {
            // Each tooth uses four of the 40 points, 9 degrees apart: two at radius 40 for its
            // top, two at 31 for the gap. So 0 and 9 degrees lie at 40, 18 and 27 at 31, and 36
            // starts the next tooth.
            float a = i * MathF.Tau / (teeth * 4);
            float r = (i % 4) is 0 or 1 ? 40 : 31;
            var p = new SKPoint(C + r * MathF.Cos(a), C + r * MathF.Sin(a));
            if (i == 0) gear.MoveTo(p); else gear.LineTo(p);
        }
        gear.Close();
        // The teeth run clockwise on screen, because y grows downwards. Running the circle the
        // other way cancels the winding inside it and leaves a hole; in the same direction it
        // would be filled. The jewel of radius 9 sits in this hole of 13.
        gear.AddCircle(C, C, 13, SKPathDirection.CounterClockwise);
        using var gearPath = gear.Detach();
        ArtKit.Shadow(c, gearPath, 1, 4, 3, new SKColor(0, 0, 0, 0x90));
        using (var gold = ArtKit.Linear(new SKPoint(C - 40, C - 40), new SKPoint(C + 40, C + 40), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]))
            c.DrawPath(gearPath, gold);
        using (var edge = ArtKit.Stroke(ArtPalette.GoldDark, 1.6f))
            c.DrawPath(gearPath, edge);
        using (var ring = ArtKit.Stroke(ArtPalette.GoldLight.Fade(0.8f), 2))
            c.DrawCircle(C, C, 24, ring);
        using var gem = ArtKit.Radial(new SKPoint(C - 3, C - 3), 12, [ArtPalette.MyLight, ArtPalette.My, ArtPalette.MyDeep]);
        c.DrawCircle(C, C, 9, gem);
    });

    public static SKPicture Manual() => IconArt.Badge(new SKColor(0x1A, 0x4A, 0x40), c =>
    {
        // An open book with a question mark floating over it.
        foreach (var side in new[] { -1f, 1f })
        {
            // The side factor mirrors the x offsets, so both pages share the spine edge from y 68
            // to 110 and need only one set of numbers.
            using var page = new SKPathBuilder();
            page.MoveTo(C, C - 12);
            page.QuadTo(C + side * 20, C - 22, C + side * 42, C - 16);
            page.LineTo(C + side * 42, C + 26);
            page.QuadTo(C + side * 20, C + 20, C, C + 30);
            page.Close();
            using var pagePath = page.Detach();
            ArtKit.Shadow(c, pagePath, 0, 4, 3, new SKColor(0, 0, 0, 0x80));
            using var paper = ArtKit.Linear(new SKPoint(C, 0), new SKPoint(C + side * 42, 0), [ArtPalette.Cream, ArtPalette.Ivory]);
            c.DrawPath(pagePath, paper);
            using var line = ArtKit.Stroke(ArtPalette.MarbleVeinSoft, 1.5f);
            for (int i = 0; i < 4; i++)
            {
                float y = C - 4 + i * 7;
                c.DrawLine(C + side * 8, y - 2, C + side * 34, y, line);
            }
            using var edge = ArtKit.Stroke(ArtPalette.GoldDeep, 1.5f);
            c.DrawPath(pagePath, edge);
        }
        // Taken as an outline, the mark can be given a shadow and a gradient like other shapes.
        // The gradient below spans the same heights as this box, so change them together.
        using var mark = ArtKit.TextPath("?", ArtKit.Serif, new SKRect(C - 14, C - 58, C + 14, C - 18));
        ArtKit.Shadow(c, mark, 0, 3, 2, new SKColor(0, 0, 0, 0x90));
        using var gold = ArtKit.Linear(new SKPoint(0, C - 58), new SKPoint(0, C - 18), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]);
        c.DrawPath(mark, gold);
    });

    /// <summary>The face of a selector dial: a gold rim with ticks over dark enamel, and a hub.</summary>
    public static SKPicture Dial() => ArtKit.Record(DialSize, DialSize, c =>
    {
        // One centre value serves both axes, as the canvas is square. The scaling below shrinks
        // the rim from 380 to about 350 units, which widens the margin from 20 to about 50; the
        // other measures here are all before that scaling.
        const float cx = DialSize / 2, R = 380;
        // Room for the shadow inside the bounds.
        c.Scale(0.92f, 0.92f, cx, cx);
        using var rim = ArtKit.Circle(cx, cx, R);
        ArtKit.Shadow(c, rim, 0, 14, 14, new SKColor(0, 0, 0, 0xA0));
        using (var gold = ArtKit.Linear(new SKPoint(cx - R, cx - R), new SKPoint(cx + R, cx + R),
            [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.Gold, ArtPalette.GoldLight, ArtPalette.GoldDeep], [0f, 0.2f, 0.45f, 0.6f, 0.8f, 1f]))
            c.DrawPath(rim, gold);
        using (var ticks = ArtKit.Stroke(ArtPalette.GoldDark.Fade(0.7f), 3))
            for (int i = 0; i < 72; i++)
            {
                float a = i * MathF.Tau / 72;
                // Ticks stand 5 degrees apart, and every sixth, at each 30 degrees, starts further
                // in to be longer. They stay on the gold between the face's edge at 330 and the
                // rim's at 380.
                float r0 = i % 6 == 0 ? 338 : 350;
                c.DrawLine(cx + r0 * MathF.Cos(a), cx + r0 * MathF.Sin(a), cx + 368 * MathF.Cos(a), cx + 368 * MathF.Sin(a), ticks);
            }
        using var face = ArtKit.Circle(cx, cx, 330);
        using (var enamel = ArtKit.Radial(new SKPoint(cx - 80, cx - 120), 520, [ArtPalette.TealLight, ArtPalette.Teal, ArtPalette.NavyDeep], [0f, 0.4f, 1f]))
            c.DrawPath(face, enamel);
        c.Save();
        c.ClipPath(face, antialias: true);
        using (var guilloche = ArtKit.Stroke(SKColors.White.Fade(0.05f), 1.5f))
            for (int i = 0; i < 36; i++)
            {
                // Each oval needs its own Save and Restore, or the turns would add up: 0, 10, 30,
                // 60 degrees instead of 0, 10, 20, 30. The ovals all touch the centre, where the
                // hub later hides the crossing.
                c.Save();
                c.RotateDegrees(i * 10, cx, cx);
                c.DrawOval(new SKRect(cx - 120, cx - 320, cx + 120, cx), guilloche);
                c.Restore();
            }
        using (var inner = ArtKit.Stroke(new SKColor(0, 0, 0, 0x90), 30))
        {
            // The blurred ring lies mostly beyond the face, and the clip keeps just what spills
            // inwards. Shifted 10 units down, it darkens the top of the face more than the bottom,
            // like a recess lit from above.
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            c.DrawCircle(cx, cx + 10, 340, inner);
        }
        c.Restore();
        // Drawn after the clip is gone, since the outer half of this stroke lies outside the face.
        using (var bezel = ArtKit.Stroke(ArtPalette.GoldLight, 5))
            c.DrawPath(face, bezel);
        using var hub = ArtKit.Circle(cx, cx, 70);
        ArtKit.Shadow(c, hub, 0, 8, 8, new SKColor(0, 0, 0, 0xA0));
        using (var hubFill = ArtKit.Radial(new SKPoint(cx - 20, cx - 24), 90, [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep], [0f, 0.2f, 0.6f, 1f]))
            c.DrawPath(hub, hubFill);
        using (var gem = ArtKit.Radial(new SKPoint(cx - 8, cx - 10), 36, [ArtPalette.OpLight, ArtPalette.Op, ArtPalette.OpDeep]))
            c.DrawCircle(cx, cx, 28, gem);
        using var gloss = ArtKit.Linear(new SKPoint(0, cx - 330), new SKPoint(0, cx), [SKColors.White.Fade(0.18f), SKColors.White.Fade(0f)]);
        c.DrawOval(new SKRect(cx - 260, cx - 320, cx + 260, cx - 40), gloss);
    });

    /// <summary>
    /// Stretches a picture to fill the box: one 256 units wide is scaled by 60/256 for a 60 unit
    /// box. Width and height scale separately, so unequal proportions distort it. The picture's
    /// bounds must start at 0, 0 and must not be empty, as only their size is used, as a divisor.
    /// </summary>
    static void DrawPic(SKCanvas c, SKPicture pic, SKRect r)
    {
        var b = pic.CullRect;
        var m = SKMatrix.CreateScale(r.Width / b.Width, r.Height / b.Height).PostConcat(SKMatrix.CreateTranslation(r.Left, r.Top));
        c.DrawPicture(pic, in m);
    }
}
