/*
 * Records the crown pictures shown for a result, each on the same 256 by 208 canvas through
 * ArtKit.Record. The gold, silver and broken crowns share DrawCrown, which takes its colours from
 * a Metal and its outline from CrownShape. The broken one runs DrawCrown twice, each time clipped
 * to one side of CrackPath, while the blank one strokes the bare outline. Nothing is kept between
 * calls apart from the fixed palettes and the Tips table.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Result crowns: gold for a win, silver for a draw, a broken one for a loss, and an empty place.</summary>
internal static class CrownArt
{
    /// <summary>
    /// The drawing code uses literal coordinates within these bounds, centred on x = 128. Changing
    /// the size alters the frame and the sheen rectangle but does not rescale the crown.
    /// </summary>
    public const float Width = 256f;
    public const float Height = 208f;

    /// <summary>
    /// The Jewel pair colours the large centre stone and the SideJewel pair the two beside it. Dark
    /// is kept for outlines and shading, so it has to stand out against the other three metal
    /// tones.
    /// </summary>
    sealed record Metal(SKColor Light, SKColor Mid, SKColor Deep, SKColor Dark, SKColor Jewel, SKColor JewelLight, SKColor SideJewel, SKColor SideJewelLight);

    static readonly Metal Gold = new(ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.GoldDark,
        new SKColor(0xC0, 0x10, 0x38), new SKColor(0xFF, 0x9A, 0xB0), new SKColor(0x10, 0x6A, 0xC0), new SKColor(0x9A, 0xE0, 0xFF));
    static readonly Metal Silver = new(ArtPalette.SilverLight, ArtPalette.Silver, ArtPalette.SilverDeep, new SKColor(0x34, 0x3C, 0x48),
        new SKColor(0x10, 0x5A, 0xB0), new SKColor(0xA0, 0xD8, 0xFF), new SKColor(0x1A, 0x8A, 0x7A), new SKColor(0xA8, 0xF4, 0xE0));
    static readonly Metal Tarnished = new(new SKColor(0xD8, 0xC8, 0x9A), new SKColor(0x9A, 0x84, 0x56), new SKColor(0x5E, 0x4C, 0x2C), new SKColor(0x2E, 0x24, 0x14),
        new SKColor(0x5A, 0x2A, 0x30), new SKColor(0x9A, 0x6A, 0x70), new SKColor(0x2A, 0x3A, 0x4A), new SKColor(0x6A, 0x7A, 0x8A));

    public static SKPicture GoldCrown() => ArtKit.Record(Width, Height, c => DrawCrown(c, Gold, glow: true));
    public static SKPicture SilverCrown() => ArtKit.Record(Width, Height, c => DrawCrown(c, Silver, glow: false));

    public static SKPicture BrokenCrown() => ArtKit.Record(Width, Height, c =>
    {
        using var crack = CrackPath();
        // Smaller than a whole crown, so the parted halves stay in the frame.
        c.Scale(0.84f, 0.84f, 128, 120);
        // Left half tips down and away from the crack; the right half slumps the other way.
        c.Save();
        // The clip is set after the move and the turn, so the crack edge travels with its half.
        // Clipping first would leave the cut upright while the metal tilted behind it.
        c.Translate(-10, 8);
        c.RotateDegrees(-9, 128, 170);
        c.ClipPath(crack, SKClipOperation.Intersect, antialias: true);
        DrawCrown(c, Tarnished, glow: false, shadowed: true);
        c.Restore();
        c.Save();
        c.Translate(12, 12);
        c.RotateDegrees(11, 128, 170);
        // Difference keeps what Intersect dropped from the same path, so the two torn edges match
        // tooth for tooth.
        c.ClipPath(crack, SKClipOperation.Difference, antialias: true);
        DrawCrown(c, Tarnished, glow: false, shadowed: true);
        c.Restore();
        // Chips on the ground.
        var rng = new Random(7);
        for (int i = 0; i < 4; i++)
        {
            // The fixed seed gives the same chips on each recording, as long as the order of these
            // draws stays the same. They fall at x 110 to 150 and y 190 to 200, before the 0.84
            // scale that is still in force here.
            float x = 110 + rng.NextSingle() * 40, y = 190 + rng.NextSingle() * 10, r = 3 + rng.NextSingle() * 4;
            using var chip = ArtKit.Star(new SKPoint(x, y), r, r * 0.55f, 3, rng.NextSingle() * 3);
            using var fill = ArtKit.Fill(Tarnished.Deep);
            c.DrawPath(chip, fill);
        }
    });

    /// <summary>No crown: a faint embossed outline where one would sit.</summary>
    public static SKPicture BlankCrown() => ArtKit.Record(Width, Height, c =>
    {
        using var shape = CrownShape();
        using var fill = ArtKit.Fill(SKColors.White.Fade(0.08f));
        c.DrawPath(shape, fill);
        using var line = ArtKit.Stroke(SKColors.White.Fade(0.35f), 3f);
        line.PathEffect = SKPathEffect.CreateDash([10f, 8f], 0);
        c.DrawPath(shape, line);
        using var dark = ArtKit.Stroke(new SKColor(0, 0, 0, 0x40), 3f);
        // Same dash pattern and phase as the light line, so each dark dash sits 2.5 units under
        // its light twin and the pair reads as a raised edge.
        dark.PathEffect = SKPathEffect.CreateDash([10f, 8f], 0);
        c.Save();
        c.Translate(0, 2.5f);
        c.DrawPath(shape, dark);
        c.Restore();
    });

    /// <summary>
    /// Covers all to the left of a zigzag. The other sides lie outside the picture, so only the
    /// zigzag ever cuts. At y = 152 it passes x = 128.4, which splits the centre jewel almost in
    /// half.
    /// </summary>
    static SKPath CrackPath()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-20, -20);
        b.LineTo(136, -20);
        b.LineTo(128, 40);
        b.LineTo(140, 80);
        b.LineTo(118, 112);
        b.LineTo(134, 140);
        b.LineTo(120, 170);
        b.LineTo(130, 230);
        b.LineTo(-20, 230);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Left to right and mirrored about x = 128, for example 34 + 222 = 256. CrownShape reads these
    /// by index while the pearls loop over the table, so an added entry would get a pearl but no
    /// point in the outline.
    /// </summary>
    static readonly (float X, float Y)[] Tips = [(34, 64), (80, 50), (128, 30), (176, 50), (222, 64)];

    /// <summary>
    /// Runs clockwise from the lower left corner. The closing curve pulls towards y = 186 but
    /// reaches only 178 at its middle, the height where the band's shading ends. The caller
    /// disposes the path.
    /// </summary>
    static SKPath CrownShape()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(50, 170);
        b.LineTo(Tips[0].X, Tips[0].Y);
        b.QuadTo(68, 104, 94, 112);
        b.LineTo(Tips[1].X, Tips[1].Y);
        b.QuadTo(108, 96, 114, 106);
        b.LineTo(Tips[2].X, Tips[2].Y);
        b.LineTo(142, 106);
        b.QuadTo(148, 96, Tips[3].X, Tips[3].Y);
        b.LineTo(162, 112);
        b.QuadTo(188, 104, Tips[4].X, Tips[4].Y);
        b.LineTo(206, 170);
        b.QuadTo(128, 186, 50, 170);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Paints from back to front: halo, shadow, metal, clipped surface detail, outline, then the
    /// pearls and stones that must lie on top.
    /// </summary>
    static void DrawCrown(SKCanvas c, Metal m, bool glow, bool shadowed = true)
    {
        using var shape = CrownShape();
        if (glow)
        {
            // The halo fades out before the picture's edge, so it never shows a cut.
            using var halo = ArtKit.Radial(new SKPoint(128, 108), 98, [ArtPalette.GoldLight.Fade(0.55f), ArtPalette.Gold.Fade(0.18f), ArtPalette.Gold.Fade(0f)], [0f, 0.55f, 1f]);
            // Reaches from y = 10 to y = 206 in a picture 208 high, so a larger radius would be
            // cut at the bottom.
            c.DrawCircle(128, 108, 98, halo);
        }
        if (shadowed) ArtKit.Shadow(c, shape, 0, 7, 6, new SKColor(0, 0, 0, 0x80));

        // Deep at 0.52 jumps back to Light at 0.62, which is roughly y = 111 to 126. That puts a
        // bright crease just above the band.
        using (var metal = ArtKit.Linear(new SKPoint(0, 30), new SKPoint(0, 185),
            [m.Light, m.Mid, m.Deep, m.Light, m.Mid, m.Deep], [0f, 0.3f, 0.52f, 0.62f, 0.8f, 1f]))
            c.DrawPath(shape, metal);

        c.Save();
        // The sheen and band are plain rectangles wider than the crown, so without this clip they
        // would paint the background too.
        c.ClipPath(shape, antialias: true);
        // Brushed sheen across the metal.
        using (var sheen = ArtKit.Linear(new SKPoint(30, 40), new SKPoint(220, 180),
            [SKColors.White.Fade(0f), SKColors.White.Fade(0.35f), SKColors.White.Fade(0f), SKColors.White.Fade(0.2f), SKColors.White.Fade(0f)], [0.1f, 0.3f, 0.45f, 0.7f, 0.85f]))
        {
            sheen.BlendMode = SKBlendMode.Screen;
            c.DrawRect(0, 0, Width, Height, sheen);
        }
        // The band: a darker strip with bright edges.
        using (var band = ArtKit.Linear(new SKPoint(0, 128), new SKPoint(0, 178), [m.Deep.Fade(0.35f), m.Mid.Fade(0f), m.Dark.Fade(0.35f)]))
            c.DrawRect(0, 128, Width, 52, band);
        using (var edge = ArtKit.Stroke(m.Light.Fade(0.9f), 2.5f))
        {
            // The ends at x = 40 and 216 overshoot the crown's sides, which are near 44 and 212 at
            // this height, and the clip trims them flush.
            using var top = ArtKit.SmoothOpen([new SKPoint(40, 130), new SKPoint(128, 126), new SKPoint(216, 130)]);
            c.DrawPath(top, edge);
            using var dark = ArtKit.Stroke(m.Dark.Fade(0.55f), 2f);
            c.Save();
            c.Translate(0, 3);
            c.DrawPath(top, dark);
            c.Restore();
        }
        // Inner bevel.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = m.Light.Fade(0.6f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
        {
            // The clip stays where it was while the stroke shifts right and down. More of the
            // light line therefore shows along the upper left edges than the lower right ones.
            c.Translate(1.5f, 2.5f);
            c.DrawPath(shape, inner);
        }
        c.Restore();
        // Drawn after the clip is lifted, otherwise the outer half of the stroke would be lost.
        using (var outline = ArtKit.Stroke(m.Dark, 2.2f))
            c.DrawPath(shape, outline);

        // Pearls on the tips.
        foreach (var (x, y) in Tips)
        {
            ArtKit.Shadow(c, ArtKit.Circle(x, y + 2, 9), 0, 2, 2, new SKColor(0, 0, 0, 0x70));
            using var pearl = ArtKit.Radial(new SKPoint(x - 3, y - 3), 12, [SKColors.White, m.Light, m.Mid, m.Deep], [0f, 0.3f, 0.7f, 1f]);
            c.DrawCircle(x, y, 9, pearl);
            using var ring = ArtKit.Stroke(m.Dark.Fade(0.8f), 1.2f);
            c.DrawCircle(x, y, 9, ring);
        }

        // Jewels set in the band.
        DrawJewel(c, new SKPoint(128, 152), 15, m.Jewel, m.JewelLight, m);
        DrawJewel(c, new SKPoint(84, 153), 9.5f, m.SideJewel, m.SideJewelLight, m);
        DrawJewel(c, new SKPoint(172, 153), 9.5f, m.SideJewel, m.SideJewelLight, m);
        // Placed in the gaps between settings: the stud at 106 ends at 109.4, and the centre
        // setting begins at 128 - 18 = 110.
        foreach (var x in new[] { 58f, 106f, 150f, 198f })
        {
            using var stud = ArtKit.Radial(new SKPoint(x - 1, 151), 4, [SKColors.White, m.Light, m.Deep]);
            c.DrawCircle(x, 152, 3.4f, stud);
        }

        if (glow)
        {
            // Twinkles.
            foreach (var (x, y, r) in new[] { (70f, 40f, 12f), (196f, 92f, 9f), (150f, 24f, 7f) })
            {
                using var star = ArtKit.Star(new SKPoint(x, y), r, r * 0.18f, 4);
                using var white = ArtKit.Fill(SKColors.White.Fade(0.95f));
                using var soft = ArtKit.Blurred(ArtPalette.GoldLight.Fade(0.8f), 3);
                c.DrawCircle(x, y, r * 0.35f, soft);
                c.DrawPath(star, white);
            }
        }
    }

    /// <summary>
    /// The setting disc is 3 units wider than the gem drawn over it, so only a metal rim stays
    /// visible. Allow for r + 3 when spacing stones.
    /// </summary>
    static void DrawJewel(SKCanvas c, SKPoint p, float r, SKColor deep, SKColor light, Metal m)
    {
        using var setting = ArtKit.Radial(new SKPoint(p.X - 2, p.Y - 2), r + 4, [m.Light, m.Deep]);
        c.DrawCircle(p.X, p.Y, r + 3, setting);
        using var gem = ArtKit.Radial(new SKPoint(p.X - r * 0.3f, p.Y - r * 0.35f), r * 1.3f, [light, deep, Palette.Lerp(deep, SKColors.Black, 0.5f)], [0f, 0.55f, 1f]);
        c.DrawCircle(p.X, p.Y, r, gem);
        // Facets.
        using var facet = ArtKit.Stroke(SKColors.White.Fade(0.25f), 1f);
        for (int i = 0; i < 6; i++)
        {
            // Six spokes 60 degrees apart, each from 0.45 r out to the rim. For r = 15 they start
            // 6.75 from the centre, leaving the middle plain.
            float a = i * MathF.PI / 3;
            c.DrawLine(p.X + r * 0.45f * MathF.Cos(a), p.Y + r * 0.45f * MathF.Sin(a), p.X + r * MathF.Cos(a), p.Y + r * MathF.Sin(a), facet);
        }
        using var glint = ArtKit.Fill(SKColors.White.Fade(0.85f));
        c.DrawOval(new SKRect(p.X - r * 0.55f, p.Y - r * 0.6f, p.X - r * 0.1f, p.Y - r * 0.3f), glint);
    }
}
