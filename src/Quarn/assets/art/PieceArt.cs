using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Playing pieces: a bevelled jewel rim around a pale face that carries the number.</summary>
internal static class PieceArt
{
    public const float Size = 256f;
    const float C = Size / 2f;
    const float Rim = 108f;
    const float Bezel = 86f;
    const float FaceR = 80f;

    public static SKPicture Piece(bool mine, bool joker) => ArtKit.Record(Size, Size, c => Draw(c, mine, joker));

    /// <summary>An empty socket, for a stack that is used up.</summary>
    public static SKPicture Empty() => ArtKit.Record(Size, Size, c =>
    {
        using var well = ArtKit.Circle(C, C, Rim);
        using (var fill = ArtKit.Radial(new SKPoint(C, C - 20), Rim * 1.1f,
            [new SKColor(0, 0, 0, 0x30), new SKColor(0, 0, 0, 0x55)]))
            c.DrawPath(well, fill);
        // Inner shadow at the top, a lit lip at the bottom: a shallow recess.
        c.Save();
        c.ClipPath(well, antialias: true);
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, Color = new SKColor(0, 0, 0, 0x70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
        {
            c.Translate(0, 6);
            c.DrawCircle(C, C, Rim + 4, inner);
        }
        c.Restore();
        using (var lip = ArtKit.Linear(new SKPoint(C, C - Rim), new SKPoint(C, C + Rim),
            [SKColors.White.Fade(0f), SKColors.White.Fade(0.05f), SKColors.White.Fade(0.35f)], [0f, 0.6f, 1f]))
        {
            lip.Style = SKPaintStyle.Stroke;
            lip.StrokeWidth = 2.5f;
            c.DrawCircle(C, C, Rim - 1, lip);
        }
        using var ring = ArtKit.Stroke(Palette.Gold.Fade(0.25f), 1.5f);
        ring.PathEffect = SKPathEffect.CreateDash([6f, 7f], 0);
        c.DrawCircle(C, C, FaceR, ring);
    });

    static void Draw(SKCanvas c, bool mine, bool joker)
    {
        SKColor light = mine ? Palette.MyLight : Palette.OpLight;
        SKColor mid = mine ? Palette.My : Palette.Op;
        SKColor deep = mine ? Palette.MyDeep : Palette.OpDeep;
        SKColor face = mine ? Palette.MyFace : Palette.OpFace;

        using var rim = ArtKit.Circle(C, C, Rim);
        // Contact shadow and a softer cast shadow below.
        ArtKit.Shadow(c, rim, 0, 7, 6, new SKColor(0, 0, 0, 0x70));
        ArtKit.Shadow(c, rim, 0, 3, 2.5f, new SKColor(0, 0, 0, 0x60));

        // Jewel body: lit from the upper left.
        using (var body = ArtKit.Radial(new SKPoint(C - 38, C - 46), Rim * 1.55f, [light, mid, deep], [0f, 0.45f, 1f]))
            c.DrawPath(rim, body);
        c.Save();
        c.ClipPath(rim, antialias: true);
        // Facet-like sparkle through the stone.
        using (var sparkle = ArtKit.NoiseBand(0.045f, 2, mine ? 7f : 13f, SKColors.White, 0.55f, 0.9f, 0.22f))
            c.DrawCircle(C, C, Rim, sparkle);
        if (joker)
        {
            // Iridescent rim: a pearly rainbow laid over the body.
            using var iris = new SKPaint
            {
                IsAntialias = true,
                Color = SKColors.White.Fade(0.65f),
                BlendMode = SKBlendMode.Overlay,
                Shader = SKShader.CreateSweepGradient(new SKPoint(C, C),
                    [new SKColor(0xFF, 0x7A, 0xD9), new SKColor(0xFF, 0xE0, 0x6A), new SKColor(0x6A, 0xFF, 0xB0),
                     new SKColor(0x6A, 0xC8, 0xFF), new SKColor(0xB0, 0x7A, 0xFF), new SKColor(0xFF, 0x7A, 0xD9)]),
            };
            c.DrawCircle(C, C, Rim, iris);
            using var irisSoft = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateSweepGradient(new SKPoint(C, C),
                    [new SKColor(0xFF, 0x9A, 0xE0, 0x50), new SKColor(0xFF, 0xF0, 0x9A, 0x50), new SKColor(0x9A, 0xFF, 0xD0, 0x50),
                     new SKColor(0x9A, 0xD8, 0xFF, 0x50), new SKColor(0xD0, 0x9A, 0xFF, 0x50), new SKColor(0xFF, 0x9A, 0xE0, 0x50)],
                    null, SKMatrix.CreateRotationDegrees(40, C, C)),
            };
            c.DrawCircle(C, C, Rim, irisSoft);
        }
        // Bevel: bright upper edge, dark lower edge.
        using (var bevel = ArtKit.Linear(new SKPoint(C, C - Rim), new SKPoint(C, C + Rim),
            [SKColors.White.Fade(0.75f), SKColors.White.Fade(0.0f), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0x80)], [0f, 0.35f, 0.6f, 1f]))
        {
            bevel.Style = SKPaintStyle.Stroke;
            bevel.StrokeWidth = 5;
            c.DrawCircle(C, C, Rim - 2.5f, bevel);
        }
        // The dome of the jewel: a broad soft highlight arc, and shade on the far side.
        using (var arcPath = new SKPathBuilder())
        {
            arcPath.AddArc(new SKRect(C - Rim + 11, C - Rim + 11, C + Rim - 11, C + Rim - 11), 195, 100);
            using var arc = arcPath.Detach();
            using var hi = ArtKit.Stroke(SKColors.White.Fade(0.5f), 9);
            hi.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.DrawPath(arc, hi);
        }
        using (var arcPath = new SKPathBuilder())
        {
            arcPath.AddArc(new SKRect(C - Rim + 10, C - Rim + 10, C + Rim - 10, C + Rim - 10), 20, 120);
            using var arc = arcPath.Detach();
            using var lo = ArtKit.Stroke(deep.Fade(0.55f), 12);
            lo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(arc, lo);
        }
        c.Restore();
        using (var edge = ArtKit.Stroke(deep.Fade(0.9f), 1.6f))
            c.DrawPath(rim, edge);

        if (joker)
        {
            // Gold studs around the rim.
            for (int i = 0; i < 8; i++)
            {
                float a = -MathF.PI / 2 + i * MathF.PI / 4;
                var p = new SKPoint(C + (Rim + Bezel) / 2 * MathF.Cos(a), C + (Rim + Bezel) / 2 * MathF.Sin(a));
                using var stud = ArtKit.Star(p, 8.5f, 3.6f, 4, a);
                ArtKit.Shadow(c, stud, 0, 1.5f, 1.2f, new SKColor(0, 0, 0, 0x80));
                using var gold = ArtKit.Radial(new SKPoint(p.X - 2, p.Y - 2), 9, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]);
                c.DrawPath(stud, gold);
            }
        }

        // Gold bezel between rim and face.
        using (var bezel = ArtKit.Circle(C, C, Bezel))
        {
            ArtKit.Shadow(c, bezel, 0, 2, 3, new SKColor(0, 0, 0, 0x90));
            using var gold = ArtKit.Linear(new SKPoint(C - Bezel, C - Bezel), new SKPoint(C + Bezel, C + Bezel),
                [Palette.GoldLight, Palette.Gold, Palette.GoldDeep, Palette.Gold, Palette.GoldLight], [0f, 0.3f, 0.55f, 0.8f, 1f]);
            c.DrawPath(bezel, gold);
        }

        // The face: pale, softly domed, so black and red numbers read on it.
        using var faceShape = ArtKit.Circle(C, C, FaceR);
        using (var facePaint = ArtKit.Radial(new SKPoint(C - 14, C - 20), FaceR * 1.35f,
            [SKColors.White, face, Palette.Mix(face, mid, 0.22f)], [0f, 0.55f, 1f]))
            c.DrawPath(faceShape, facePaint);
        c.Save();
        c.ClipPath(faceShape, antialias: true);
        using (var pearl = ArtKit.NoiseBand(0.02f, 3, mine ? 3f : 9f, Palette.Mix(face, mid, 0.5f), 0.45f, 0.85f, 0.12f))
            c.DrawPath(faceShape, pearl);
        if (joker)
        {
            // A watermark star and crown, kept faint behind the number.
            using var star = ArtKit.Star(new SKPoint(C, C + 4), FaceR * 0.86f, FaceR * 0.36f, 5);
            using var starFill = ArtKit.Radial(new SKPoint(C, C), FaceR, [Palette.Gold.Fade(0.30f), Palette.Gold.Fade(0.16f)]);
            c.DrawPath(star, starFill);
            // Embossed: a lit lower edge and a shaded upper one, as if pressed into the face.
            using var starLight = ArtKit.Stroke(SKColors.White.Fade(0.8f), 1.6f);
            c.Save();
            c.Translate(0, 1.4f);
            c.DrawPath(star, starLight);
            c.Restore();
            using var starEdge = ArtKit.Stroke(Palette.GoldDeep.Fade(0.45f), 1.4f);
            c.DrawPath(star, starEdge);
        }
        // Inner shadow below the bezel lip.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(0, 0, 0, 0x55), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            c.Translate(0, 3);
            c.DrawCircle(C, C, FaceR + 4, inner);
        }
        c.Restore();

        if (joker) DrawCrownBadge(c, new SKPoint(C, C - Rim + 6));

        // Specular glints on the jewel rim, kept on the stone.
        c.Save();
        c.ClipPath(rim, antialias: true);
        c.RotateDegrees(-38, C, C);
        using (var glint = ArtKit.Blurred(SKColors.White.Fade(0.6f), 5))
            c.DrawOval(new SKRect(C - 30, C - Rim + 4, C + 30, C - Rim + 18), glint);
        c.Restore();
        using (var dot = ArtKit.Blurred(SKColors.White.Fade(0.85f), 2.5f))
            c.DrawCircle(C - 60, C - 74, 4.5f, dot);
    }

    /// <summary>The small gold crown that caps a joker.</summary>
    static void DrawCrownBadge(SKCanvas c, SKPoint top)
    {
        using var b = new SKPathBuilder();
        float w = 44, h = 26, x = top.X - w / 2, y = top.Y - 12;
        b.MoveTo(x, y + h);
        b.LineTo(x - 2, y + 4);
        b.LineTo(x + w * 0.27f, y + h * 0.55f);
        b.LineTo(top.X, y - 4);
        b.LineTo(x + w * 0.73f, y + h * 0.55f);
        b.LineTo(x + w + 2, y + 4);
        b.LineTo(x + w, y + h);
        b.Close();
        using var crown = b.Detach();
        ArtKit.Shadow(c, crown, 0, 3, 2.5f, new SKColor(0, 0, 0, 0x90));
        using (var gold = ArtKit.Linear(new SKPoint(0, y - 4), new SKPoint(0, y + h), [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]))
            c.DrawPath(crown, gold);
        using (var edge = ArtKit.Stroke(Palette.GoldDark, 1.4f))
            c.DrawPath(crown, edge);
        foreach (var (px, py) in new[] { (x - 2, y + 4), (top.X, y - 4), (x + w + 2, y + 4) })
        {
            using var pearl = ArtKit.Radial(new SKPoint(px - 1, py - 1), 4.5f, [SKColors.White, Palette.GoldLight, Palette.Gold]);
            c.DrawCircle(px, py, 3.8f, pearl);
        }
        using var jewel = ArtKit.Radial(new SKPoint(top.X - 1, y + h * 0.62f - 1), 5, [new SKColor(0xFF, 0xB0, 0xC8), new SKColor(0xC0, 0x10, 0x40)]);
        c.DrawCircle(top.X, y + h * 0.66f, 4.2f, jewel);
    }
}
