/*
 * Draws the round opponent badges as vector pictures on a 160 unit square. The public badge
 * methods each hand Badge an enamel colour and a callback that paints the motif. Badge lays down
 * shadow, rim and face, runs the callback clipped to the face, then puts gloss and an edge line on
 * top. Motifs therefore draw around the centre C and lose whatever lies more than 66 units from
 * it. MenuArt builds its option badges through Badge too, so a change there shows in both places.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Small badges for the kind of opponent, and the empty picture.</summary>
internal static class IconArt
{
    /// <summary>
    /// Motif offsets are fixed units from the centre, so a new size would move the drawings but not
    /// scale them.
    /// </summary>
    public const float Size = 160f;
    const float C = Size / 2;

    /// <summary>A fully transparent picture, for image slots that show nothing.</summary>
    public static SKPicture Blank() => ArtKit.Record(16, 16, c =>
    {
        // An empty recording would lose its bounds; a clear rectangle keeps them.
        using var clear = ArtKit.Fill(SKColors.Transparent);
        c.DrawRect(0, 0, 16, 16, clear);
    });

    public static SKPicture FaceToFace() => Badge(ArtPalette.Teal, c =>
    {
        // Bodies reach 24 units to each side, so the figures centred on x 60 and 100 overlap from
        // 76 to 84, and the second one drawn stands in front.
        Person(c, new SKPoint(C - 20, C + 4), ArtPalette.MyLight, ArtPalette.My, flip: false);
        Person(c, new SKPoint(C + 20, C + 4), ArtPalette.OpLight, ArtPalette.Op, flip: true);
    });

    public static SKPicture Computer() => Badge(new SKColor(0x2A, 0x3A, 0x5A), c =>
    {
        // A friendly robot head.
        var head = new SKRect(C - 34, C - 22, C + 34, C + 30);
        using var headShape = ArtKit.RoundRect(head, 16);
        ArtKit.Shadow(c, headShape, 0, 4, 3, new SKColor(0, 0, 0, 0x80));
        using (var metal = ArtKit.Linear(new SKPoint(0, head.Top), new SKPoint(0, head.Bottom), [ArtPalette.SilverLight, ArtPalette.Silver, ArtPalette.SilverDeep]))
            c.DrawPath(headShape, metal);
        using (var edge = ArtKit.Stroke(new SKColor(0x2A, 0x32, 0x40), 2.5f))
            c.DrawPath(headShape, edge);
        using var antenna = ArtKit.Stroke(ArtPalette.SilverDeep, 4);
        // The antenna ends at y 42, where the bulb (centre 40, radius 6), drawn later, covers its
        // tip.
        c.DrawLine(C, head.Top, C, head.Top - 16, antenna);
        using (var bulb = ArtKit.Radial(new SKPoint(C - 2, head.Top - 20), 8, [SKColors.White, ArtPalette.OpLight, ArtPalette.Op]))
            c.DrawCircle(C, head.Top - 18, 6, bulb);
        var visor = new SKRect(head.Left + 8, head.Top + 10, head.Right - 8, head.Top + 32);
        using (var glass = ArtKit.Linear(new SKPoint(0, visor.Top), new SKPoint(0, visor.Bottom), [new SKColor(0x10, 0x24, 0x3A), new SKColor(0x04, 0x0A, 0x14)]))
            c.DrawRoundRect(visor, 10, 10, glass);
        foreach (var x in new[] { C - 13, C + 13 })
        {
            using var glow = ArtKit.Blurred(new SKColor(0x4A, 0xF0, 0xD0, 0xC0), 4);
            c.DrawCircle(x, visor.MidY, 6, glow);
            using var eye = ArtKit.Fill(new SKColor(0xC8, 0xFF, 0xF4));
            c.DrawCircle(x, visor.MidY, 4, eye);
        }
        using var grille = ArtKit.Stroke(new SKColor(0x2A, 0x32, 0x40), 2);
        for (int i = 0; i < 4; i++) c.DrawLine(C - 12 + i * 8, head.Bottom - 12, C - 12 + i * 8, head.Bottom - 6, grille);
    });

    public static SKPicture Remote() => Badge(new SKColor(0x12, 0x3C, 0x5A), c =>
    {
        // A globe with a signal orbit.
        const float r = 32;
        using var globe = ArtKit.Circle(C, C + 2, r);
        using (var sea = ArtKit.Radial(new SKPoint(C - 10, C - 8), r * 1.5f, [ArtPalette.MyLight, ArtPalette.My, ArtPalette.MyDeep]))
            c.DrawPath(globe, sea);
        // The clip must end before the orbit is drawn, since the orbit reaches 52 units out and
        // the globe only 32.
        c.Save();
        c.ClipPath(globe, antialias: true);
        using (var land = ArtKit.NoiseBand(0.05f, 3, 12f, new SKColor(0x7A, 0xE0, 0x9A), 0.5f, 0.56f, 0.9f))
            c.DrawCircle(C, C + 2, r, land);
        using var meridian = ArtKit.Stroke(SKColors.White.Fade(0.45f), 1.5f);
        c.DrawOval(new SKRect(C - r * 0.45f, C + 2 - r, C + r * 0.45f, C + 2 + r), meridian);
        c.DrawLine(C, C + 2 - r, C, C + 2 + r, meridian);
        c.DrawLine(C - r, C + 2, C + r, C + 2, meridian);
        // Centred 10 units above the globe's middle, where the globe is only about 30 wide to each
        // side, so the clip trims the oval's ends at 32.
        c.DrawOval(new SKRect(C - r, C + 2 - r * 0.5f - 10, C + r, C + 2 + r * 0.5f - 10), meridian);
        c.Restore();
        using (var gloss = ArtKit.Linear(new SKPoint(0, C - r), new SKPoint(0, C), [SKColors.White.Fade(0.5f), SKColors.White.Fade(0f)]))
            c.DrawOval(new SKRect(C - 22, C - r + 4, C + 16, C - 6), gloss);
        using var orbit = ArtKit.Stroke(ArtPalette.GoldLight, 3);
        c.Save();
        // The turn carries the orbit's right end from (52, 2) to about (48, -19), measured from
        // the centre. The satellite is placed by hand at (46, -20) to sit there, so a new angle
        // needs a new satellite position.
        c.RotateDegrees(-24, C, C);
        c.DrawOval(new SKRect(C - 52, C - 14, C + 52, C + 18), orbit);
        c.Restore();
        using var sat = ArtKit.Radial(new SKPoint(C + 44, C - 22), 8, [SKColors.White, ArtPalette.Gold]);
        c.DrawCircle(C + 46, C - 20, 6, sat);
    });

    /// <summary>
    /// The flip flag changes only the sign of one shadow number; the figure and its highlight are
    /// the same for both.
    /// </summary>
    static void Person(SKCanvas c, SKPoint at, SKColor light, SKColor deep, bool flip)
    {
        using var body = new SKPathBuilder();
        body.MoveTo(at.X - 24, at.Y + 34);
        body.QuadTo(at.X - 24, at.Y + 2, at.X, at.Y + 2);
        body.QuadTo(at.X + 24, at.Y + 2, at.X + 24, at.Y + 34);
        body.Close();
        using var bodyPath = body.Detach();
        using var head = ArtKit.Circle(at.X, at.Y - 16, 15);
        foreach (var part in new[] { bodyPath, head })
        {
            ArtKit.Shadow(c, part, flip ? -2 : 2, 3, 2.5f, new SKColor(0, 0, 0, 0x80));
            // Centred relative to the figure, not the part, so one light falls on both: the head
            // is near the bright middle, while the body's base, 58 units below it, is almost fully
            // deep.
            using var fill = ArtKit.Radial(new SKPoint(at.X - 8, at.Y - 24), 60, [SKColors.White, light, deep], [0f, 0.35f, 1f]);
            c.DrawPath(part, fill);
            using var edge = ArtKit.Stroke(Palette.Lerp(deep, SKColors.Black, 0.5f), 2);
            c.DrawPath(part, edge);
        }
    }

    /// <summary>The shared round badge: a gold rim around an enamel face, with a glass cover.</summary>
    internal static SKPicture Badge(SKColor enamel, Action<SKCanvas> motif) => ArtKit.Record(Size, Size, c =>
    {
        // Painted over a gold circle of radius 70, this leaves a 4 unit ring showing as the rim.
        using var disc = ArtKit.Circle(C, C, 66);
        ArtKit.Shadow(c, disc, 0, 5, 5, new SKColor(0, 0, 0, 0x80));
        using (var rim = ArtKit.Linear(new SKPoint(0, C - 70), new SKPoint(0, C + 70), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]))
            c.DrawCircle(C, C, 70, rim);
        using (var face = ArtKit.Radial(new SKPoint(C, C - 30), 100, [Palette.Lerp(enamel, SKColors.White, 0.25f), enamel, ArtPalette.NavyDeep], [0f, 0.55f, 1f]))
            c.DrawPath(disc, face);
        // Restore has to come before the final edge line, which runs at radius 70 and would be
        // clipped away entirely.
        c.Save();
        c.ClipPath(disc, antialias: true);
        motif(c);
        c.Restore();
        using var gloss = ArtKit.Linear(new SKPoint(0, C - 66), new SKPoint(0, C), [SKColors.White.Fade(0.28f), SKColors.White.Fade(0f)]);
        c.DrawOval(new SKRect(C - 50, C - 64, C + 50, C - 8), gloss);
        using var edge = ArtKit.Stroke(ArtPalette.GoldDark, 2);
        c.DrawCircle(C, C, 70, edge);
    });
}
