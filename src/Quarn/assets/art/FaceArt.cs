/*
 * Records one emote face per mood as a 256 by 256 picture. Face turns an index into a name from
 * Moods, draws the shared head, then picks eyes, brows, mouth and extras for that name in a
 * switch. The feature helpers paint straight onto the canvas in call order, so later ones cover
 * earlier ones. Most line work goes through Ink, which keeps its colour the same across the moods.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Emote faces for remote matches: one round, sunny character with many moods.</summary>
internal static class FaceArt
{
    public const float Size = 256f;
    /// <summary>
    /// Centre and radius of the head, which spans 24 to 232 on both axes. Many features use literal
    /// coordinates laid out around this centre, so changing these two alone would pull the face
    /// apart.
    /// </summary>
    const float C = 128f;
    const float R = 104f;

    /// <summary>Face moods in their fixed order; a face type is an index into this list.</summary>
    public static readonly string[] Moods = ["Smile", "Laugh", "Wink", "Wow", "Think", "Sad", "Angry", "Cool", "Love", "Sweat"];

    /// <summary>
    /// An index outside the Moods array throws when the name is looked up. The switch has no
    /// default, so a name added to Moods without a matching case gives a bare head.
    /// </summary>
    public static SKPicture Face(int mood) => ArtKit.Record(Size, Size, c =>
    {
        var name = Moods[mood];
        DrawHead(c, angry: name == "Angry");
        switch (name)
        {
            case "Smile":
                Eye(c, 96, 112); Eye(c, 160, 112);
                Cheeks(c, 0.45f);
                SmileMouth(c, 46, 24);
                break;
            case "Laugh":
                HappyEye(c, 94, 108); HappyEye(c, 162, 108);
                Cheeks(c, 0.6f);
                OpenMouth(c, 150, 64, 46, tongue: true);
                break;
            case "Wink":
                Eye(c, 96, 110); HappyEye(c, 162, 110);
                Brow(c, 96, 78, -0.15f, 0);
                Cheeks(c, 0.5f);
                SmileMouth(c, 44, 20);
                // Has to follow SmileMouth, and it draws that mouth again with the same 44 and 20.
                // Change both places together or two different lips will show.
                Tongue(c, 140, 166);
                break;
            case "Wow":
                Brow(c, 94, 72, -0.22f, -6); Brow(c, 162, 72, 0.22f, -6);
                Eye(c, 96, 108, 1.2f); Eye(c, 160, 108, 1.2f);
                OMouth(c, 128, 170, 18, 24);
                break;
            case "Think":
                Brow(c, 94, 84, 0.0f, 0); Brow(c, 162, 72, -0.3f, -6);
                // Both eyes glance right and up, towards the thought bubble.
                Eye(c, 98, 112, 1f, lookX: 6, lookY: -7); Eye(c, 162, 112, 1f, lookX: 6, lookY: -7);
                Squiggle(c);
                Bubble(c);
                break;
            case "Sad":
                Brow(c, 92, 82, -0.35f, 0); Brow(c, 164, 82, 0.35f, 0);
                Eye(c, 96, 114, 0.9f, lookY: 4); Eye(c, 160, 114, 0.9f, lookY: 4);
                FrownMouth(c, 36, 14);
                Drop(c, new SKPoint(84, 146), 13, new SKColor(0x5A, 0xC8, 0xFF));
                break;
            case "Angry":
                Brow(c, 96, 86, 0.45f, 4, 10); Brow(c, 160, 86, -0.45f, 4, 10);
                Eye(c, 98, 116, 0.85f); Eye(c, 158, 116, 0.85f);
                GritMouth(c);
                Steam(c);
                break;
            case "Cool":
                // No eyes are drawn for this mood, because the lenses cover the place where they
                // would be.
                Shades(c);
                Cheeks(c, 0.3f);
                Smirk(c);
                break;
            case "Love":
                Heart(c, new SKPoint(94, 110), 30); Heart(c, new SKPoint(162, 110), 30);
                Cheeks(c, 0.7f);
                SmileMouth(c, 40, 26);
                FloatingHeart(c);
                break;
            case "Sweat":
                Brow(c, 94, 80, -0.2f, 0); Brow(c, 162, 80, 0.2f, 0);
                Eye(c, 96, 112); Eye(c, 160, 112);
                NervousMouth(c);
                Drop(c, new SKPoint(196, 70), 16, new SKColor(0x6A, 0xD0, 0xFF));
                break;
        }
    });

    /// <summary>
    /// Lays down the shadow, skin, inner light, edge and gloss. The features come afterwards, so
    /// the gloss never veils them.
    /// </summary>
    static void DrawHead(SKCanvas c, bool angry)
    {
        using var head = ArtKit.Circle(C, C, R);
        ArtKit.Shadow(c, head, 0, 8, 8, new SKColor(0, 0, 0, 0x60));
        SKColor light = angry ? new SKColor(0xFF, 0xC0, 0x8A) : new SKColor(0xFF, 0xF2, 0xA6);
        SKColor mid = angry ? new SKColor(0xFF, 0x7A, 0x4A) : ArtPalette.Sun;
        SKColor deep = angry ? new SKColor(0xD0, 0x30, 0x22) : ArtPalette.SunDeep;
        // The light sits 50 units up and left of centre, so the far rim is 154 away. The radius of
        // about 151 brings the deepest colour in right at that lower right edge.
        using (var skin = ArtKit.Radial(new SKPoint(C - 30, C - 40), R * 1.45f, [light, mid, deep], [0f, 0.5f, 1f]))
            c.DrawPath(head, skin);
        c.Save();
        // Keeps the flush rectangle and the blurred rim light inside the head. It is lifted before
        // the edge is stroked so that line keeps its full width.
        c.ClipPath(head, antialias: true);
        if (angry)
        {
            // Anger rises from the chin.
            using var flush = ArtKit.Linear(new SKPoint(0, C + R), new SKPoint(0, C - 20), [new SKColor(0xE0, 0x10, 0x10, 0x90), new SKColor(0xE0, 0x10, 0x10, 0)]);
            c.DrawRect(0, 0, Size, Size, flush);
        }
        using (var rimLight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = SKColors.White.Fade(0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            c.Save();
            c.Translate(0, -6);
            // With the shift of -6 the circle sits 6 units below the head. Its top arc falls
            // inside at y = 30, while the bottom arc at 238 is mostly clipped away, so the light
            // shows mainly along the top.
            c.DrawCircle(C, C + 12, R, rimLight);
            c.Restore();
        }
        c.Restore();
        using (var edge = ArtKit.Stroke(Palette.Lerp(deep, ArtPalette.Feature, 0.45f), 3.5f))
            c.DrawPath(head, edge);
        using var gloss = ArtKit.Linear(new SKPoint(0, C - R + 8), new SKPoint(0, C - 20), [SKColors.White.Fade(0.75f), SKColors.White.Fade(0f)]);
        c.DrawOval(new SKRect(C - 62, C - R + 10, C + 40, C - 30), gloss);
    }

    /// <summary>
    /// Returns a new paint on each call, which the caller must dispose.
    /// </summary>
    static SKPaint Ink(float width) => ArtKit.Stroke(ArtPalette.Feature, width);

    /// <summary>
    /// The eye is one dark oval with no separate pupil. A glance comes from moving the brown centre
    /// by the full look offset and the two glints by half of it, while the oval stays put.
    /// </summary>
    static void Eye(SKCanvas c, float x, float y, float scale = 1f, float lookX = 0, float lookY = 0)
    {
        float w = 15 * scale, h = 22 * scale;
        using var white = ArtKit.Fill(SKColors.White);
        using var dark = ArtKit.Radial(new SKPoint(x + lookX, y + lookY - 4), h, [new SKColor(0x6A, 0x40, 0x1E), ArtPalette.Feature]);
        c.DrawOval(new SKRect(x - w, y - h, x + w, y + h), dark);
        c.DrawCircle(x - w * 0.3f + lookX * 0.5f, y - h * 0.4f + lookY * 0.5f, w * 0.36f, white);
        using var small = ArtKit.Fill(SKColors.White.Fade(0.7f));
        c.DrawCircle(x + w * 0.35f + lookX * 0.5f, y + h * 0.3f + lookY * 0.5f, w * 0.16f, small);
    }

    static void HappyEye(SKCanvas c, float x, float y)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x - 18, y + 8);
        // A quadratic curve rises only halfway to its control point, so the arch peaks at y - 5,
        // which is 13 above its ends.
        b.QuadTo(x, y - 18, x + 18, y + 8);
        using var p = b.Detach();
        using var ink = Ink(9);
        c.DrawPath(p, ink);
    }

    /// <summary>
    /// Tilt is in radians and turns the brow about its middle; as y grows downwards, a positive
    /// tilt lowers the right end. Angry gives the left brow 0.45, dropping its inner end by about
    /// 7.8, and the right brow the opposite sign. Sad swaps the signs to raise the inner ends. A
    /// negative lift moves the brow up.
    /// </summary>
    static void Brow(SKCanvas c, float x, float y, float tilt, float lift, float width = 7)
    {
        using var b = new SKPathBuilder();
        float dx = 18 * MathF.Cos(tilt), dy = 18 * MathF.Sin(tilt);
        b.MoveTo(x - dx, y - dy + lift);
        b.QuadTo(x, y - 6 + lift, x + dx, y + dy + lift);
        using var p = b.Detach();
        using var ink = Ink(width);
        c.DrawPath(p, ink);
    }

    /// <summary>
    /// The two ovals mirror each other about x = 128. Strength sets only how solid the blush is,
    /// from 0.3 for Cool to 0.7 for Love.
    /// </summary>
    static void Cheeks(SKCanvas c, float strength)
    {
        using var blush = ArtKit.Blurred(ArtPalette.Blush.Fade(strength), 8);
        c.DrawOval(new SKRect(56, 132, 90, 152), blush);
        c.DrawOval(new SKRect(166, 132, 200, 152), blush);
    }

    static void SmileMouth(SKCanvas c, float half, float depth)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(C - half, 152);
        // Doubling the depth makes the curve's lowest point land exactly depth below the corners.
        // For Smile that is 152 + 24 = 176. FrownMouth uses the same rule upwards from 180.
        b.QuadTo(C, 152 + depth * 2, C + half, 152);
        using var p = b.Detach();
        using var ink = Ink(8);
        c.DrawPath(p, ink);
    }

    static void FrownMouth(SKCanvas c, float half, float depth)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(C - half, 180);
        b.QuadTo(C, 180 - depth * 2, C + half, 180);
        using var p = b.Detach();
        using var ink = Ink(8);
        c.DrawPath(p, ink);
    }

    /// <summary>
    /// Top is the height of the mouth corners, and depth is measured down from there to the middle
    /// of the lower lip.
    /// </summary>
    static void OpenMouth(SKCanvas c, float top, float width, float depth, bool tongue)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(C - width / 2, top);
        b.QuadTo(C, top - 6, C + width / 2, top);
        b.QuadTo(C + width / 2, top + depth * 1.2f, C, top + depth);
        b.QuadTo(C - width / 2, top + depth * 1.2f - 10, C - width / 2, top);
        b.Close();
        using var mouth = b.Detach();
        using var inside = ArtKit.Linear(new SKPoint(0, top), new SKPoint(0, top + depth), [new SKColor(0x5A, 0x16, 0x10), new SKColor(0x2A, 0x08, 0x06)]);
        c.DrawPath(mouth, inside);
        c.Save();
        // The teeth are a plain 20-unit bar and the tongue an oval reaching below the lip. The
        // clip trims both to the mouth, and the lip line is inked after it is lifted.
        c.ClipPath(mouth, antialias: true);
        using var teeth = ArtKit.Fill(SKColors.White);
        c.DrawRect(C - width / 2, top - 10, width, 20, teeth);
        if (tongue)
        {
            using var t = ArtKit.Radial(new SKPoint(C, top + depth), width * 0.5f, [new SKColor(0xFF, 0x80, 0x80), new SKColor(0xE0, 0x40, 0x50)]);
            c.DrawOval(new SKRect(C - width * 0.32f, top + depth * 0.55f, C + width * 0.32f, top + depth * 1.3f), t);
        }
        c.Restore();
        using var ink = Ink(5);
        c.DrawPath(mouth, ink);
    }

    static void Tongue(SKCanvas c, float x, float y)
    {
        using var t = ArtKit.Radial(new SKPoint(x, y), 18, [new SKColor(0xFF, 0x90, 0x90), new SKColor(0xE0, 0x40, 0x50)]);
        var r = new SKRect(x - 13, y - 12, x + 13, y + 16);
        c.DrawRoundRect(r, 13, 13, t);
        using var ink = Ink(4);
        c.DrawRoundRect(r, 13, 13, ink);
        c.DrawLine(x, y - 6, x, y + 4, ink);
        // Redraw the lip over the tongue root.
        SmileMouth(c, 44, 20);
    }

    static void OMouth(SKCanvas c, float x, float y, float rx, float ry)
    {
        using var inside = ArtKit.Linear(new SKPoint(0, y - ry), new SKPoint(0, y + ry), [new SKColor(0x5A, 0x16, 0x10), new SKColor(0x2A, 0x08, 0x06)]);
        var r = new SKRect(x - rx, y - ry, x + rx, y + ry);
        c.DrawOval(r, inside);
        using var ink = Ink(5);
        c.DrawOval(r, ink);
    }

    static void Squiggle(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(104, 166);
        b.CubicTo(116, 156, 124, 176, 136, 164);
        // Starts in the same direction as the first curve ends, up and to the right at 45 degrees,
        // so the join at (136, 164) has no kink.
        b.CubicTo(144, 156, 150, 164, 156, 160);
        using var p = b.Detach();
        using var ink = Ink(7);
        c.DrawPath(p, ink);
    }

    static void Bubble(SKCanvas c)
    {
        // A little thought bubble with an ellipsis, at the upper right.
        using var fill = ArtKit.Fill(SKColors.White);
        using var line = ArtKit.Stroke(Palette.Lerp(ArtPalette.Feature, SKColors.White, 0.3f), 3);
        // The puffs grow towards the cloud. The upper one reaches y = 36, just past the cloud's
        // lower edge at 38, so the cloud is painted afterwards to cover the overlap.
        foreach (var (x, y, r) in new[] { (200f, 60f, 5f), (212f, 44f, 8f) })
        {
            c.DrawCircle(x, y, r, fill);
            c.DrawCircle(x, y, r, line);
        }
        var cloud = new SKRect(196, 6, 252, 38);
        c.DrawRoundRect(cloud, 16, 16, fill);
        c.DrawRoundRect(cloud, 16, 16, line);
        using var dot = ArtKit.Fill(ArtPalette.Feature);
        // Dots at x = 210, 224 and 238, centred on the cloud's middle at 224.
        for (int i = 0; i < 3; i++) c.DrawCircle(210 + i * 14, 22, 3.5f, dot);
    }

    static void GritMouth(SKCanvas c)
    {
        var r = new SKRect(C - 34, 156, C + 34, 182);
        using var teeth = ArtKit.Fill(SKColors.White);
        c.DrawRoundRect(r, 10, 10, teeth);
        using var ink = Ink(5);
        c.DrawLine(r.Left + 4, r.MidY, r.Right - 4, r.MidY, ink);
        // The mouth is 68 wide, so the gaps fall every 17 units at x = 111, 128 and 145. With the
        // middle line they make two rows of four teeth, and the outline drawn last covers the line
        // ends.
        for (int i = 1; i < 4; i++) c.DrawLine(r.Left + i * r.Width / 4, r.Top + 2, r.Left + i * r.Width / 4, r.Bottom - 2, ink);
        c.DrawRoundRect(r, 10, 10, ink);
    }

    static void Steam(SKCanvas c)
    {
        // The comic anger mark.
        using var mark = ArtKit.Stroke(new SKColor(0xE0, 0x14, 0x20), 6);
        float x = 192, y = 56;
        // Each sign pair mirrors one corner stroke into its quarter. For (1, -1) it runs from
        // (196, 40) to (208, 52), bending in towards the centre at (192, 56).
        foreach (var (ax, ay) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x + ax * 4, y + ay * 16);
            b.QuadTo(x + ax * 5, y + ay * 5, x + ax * 16, y + ay * 4);
            using var p = b.Detach();
            c.DrawPath(p, mark);
        }
    }

    static void Shades(SKCanvas c)
    {
        using var frame = ArtKit.Fill(new SKColor(0x14, 0x14, 0x1C));
        using var lens = ArtKit.Linear(new SKPoint(0, 90), new SKPoint(0, 134), [new SKColor(0x2A, 0x4A, 0x6A), new SKColor(0x0A, 0x0E, 0x18)]);
        c.DrawRect(40, 96, 176, 8, frame);
        // Each lens is 68 wide, so the two meet exactly at x = 128 and need no separate bridge.
        foreach (var x in new[] { 94f, 162f })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x - 34, 96);
            b.LineTo(x + 34, 96);
            b.QuadTo(x + 34, 138, x, 138);
            b.QuadTo(x - 34, 138, x - 34, 96);
            b.Close();
            using var p = b.Detach();
            c.DrawPath(p, frame);
            c.Save();
            // Reuses the frame's path, shrunk about a point near its top. The sides keep a rim of
            // about 4.8 and the bottom about 6.8, while the top stays nearly flush under the bar.
            c.Scale(0.86f, 0.82f, x, 100);
            c.DrawPath(p, lens);
            c.Restore();
            using var gleam = ArtKit.Stroke(SKColors.White.Fade(0.7f), 4);
            c.DrawLine(x - 18, 106, x - 6, 100, gleam);
        }
    }

    static void Smirk(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(100, 166);
        b.QuadTo(134, 180, 164, 156);
        using var p = b.Detach();
        using var ink = Ink(8);
        c.DrawPath(p, ink);
    }

    /// <summary>
    /// The point p lies between the notch at 0.35 s above and the tip at 0.55 s below. With s = 30
    /// at y = 110 those are 99.5 and 126.5. The caller disposes the path.
    /// </summary>
    static SKPath HeartPath(SKPoint p, float s)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(p.X, p.Y + s * 0.55f);
        b.CubicTo(p.X - s * 1.1f, p.Y - s * 0.1f, p.X - s * 0.55f, p.Y - s * 0.85f, p.X, p.Y - s * 0.35f);
        b.CubicTo(p.X + s * 0.55f, p.Y - s * 0.85f, p.X + s * 1.1f, p.Y - s * 0.1f, p.X, p.Y + s * 0.55f);
        b.Close();
        return b.Detach();
    }

    static void Heart(SKCanvas c, SKPoint p, float s)
    {
        using var heart = HeartPath(p, s);
        ArtKit.Shadow(c, heart, 0, 2, 2, new SKColor(0x80, 0, 0, 0x60));
        using var fill = ArtKit.Radial(new SKPoint(p.X - s * 0.3f, p.Y - s * 0.3f), s * 1.2f, [new SKColor(0xFF, 0x8A, 0x9A), new SKColor(0xE8, 0x14, 0x44), new SKColor(0xA0, 0x06, 0x2A)], [0f, 0.6f, 1f]);
        c.DrawPath(heart, fill);
        using var shine = ArtKit.Fill(SKColors.White.Fade(0.8f));
        c.DrawOval(new SKRect(p.X - s * 0.55f, p.Y - s * 0.45f, p.X - s * 0.25f, p.Y - s * 0.22f), shine);
    }

    static void FloatingHeart(SKCanvas c)
    {
        c.Save();
        // Turns about the heart's own position, so it leans in place instead of swinging across
        // the picture.
        c.RotateDegrees(18, 212, 44);
        Heart(c, new SKPoint(212, 44), 20);
        c.Restore();
    }

    static void NervousMouth(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(96, 164);
        for (int i = 0; i < 4; i++)
            b.QuadTo(104 + i * 16, 154 + (i % 2) * 20, 112 + i * 16, 164);
        using var p = b.Detach();
        using var ink = Ink(7);
        c.DrawPath(p, ink);
    }

    /// <summary>
    /// Despite its name, tip is a point inside the drop's body. The sharp end lies 1.4 r above it
    /// and the round end about 0.9 r below, so the Sad tear at y = 146 with r = 13 covers roughly
    /// 128 to 158.
    /// </summary>
    static void Drop(SKCanvas c, SKPoint tip, float r, SKColor color)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(tip.X, tip.Y - r * 1.4f);
        b.CubicTo(tip.X + r * 0.3f, tip.Y - r * 0.6f, tip.X + r, tip.Y - r * 0.2f, tip.X + r, tip.Y + r * 0.4f);
        b.CubicTo(tip.X + r, tip.Y + r * 1.1f, tip.X - r, tip.Y + r * 1.1f, tip.X - r, tip.Y + r * 0.4f);
        b.CubicTo(tip.X - r, tip.Y - r * 0.2f, tip.X - r * 0.3f, tip.Y - r * 0.6f, tip.X, tip.Y - r * 1.4f);
        b.Close();
        using var drop = b.Detach();
        using var fill = ArtKit.Radial(new SKPoint(tip.X - r * 0.3f, tip.Y), r * 1.4f, [SKColors.White, color, Palette.Lerp(color, ArtPalette.MyDeep, 0.5f)], [0f, 0.5f, 1f]);
        c.DrawPath(drop, fill);
        using var edge = ArtKit.Stroke(Palette.Lerp(color, ArtPalette.MyDeep, 0.6f), 2);
        c.DrawPath(drop, edge);
        using var shine = ArtKit.Fill(SKColors.White.Fade(0.85f));
        c.DrawOval(new SKRect(tip.X - r * 0.55f, tip.Y, tip.X - r * 0.2f, tip.Y + r * 0.5f), shine);
    }
}
