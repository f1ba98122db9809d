using Quarn.Ui.Drawing;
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

    /// <summary>A golden halo to lay under a piece that is lifted or selected.</summary>
    public static SKPicture Halo() => ArtKit.Record(Size, Size, c =>
    {
        using var glow = ArtKit.Radial(new SKPoint(C, C), C - 2,
            [ArtPalette.GoldLight.Fade(0f), ArtPalette.GoldLight.Fade(0f), ArtPalette.GoldLight.Fade(0.85f), ArtPalette.Gold.Fade(0.35f), ArtPalette.Gold.Fade(0f)],
            [0f, 0.72f, 0.84f, 0.92f, 1f]);
        c.DrawCircle(C, C, C - 2, glow);
        using var ring = ArtKit.Stroke(SKColors.White.Fade(0.8f), 2.5f);
        c.DrawCircle(C, C, (C - 2) * 0.84f, ring);
    });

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
        using var ring = ArtKit.Stroke(ArtPalette.Gold.Fade(0.25f), 1.5f);
        ring.PathEffect = SKPathEffect.CreateDash([6f, 7f], 0);
        c.DrawCircle(C, C, FaceR, ring);
    });

    static void Draw(SKCanvas c, bool mine, bool joker)
    {
        SKColor light = mine ? ArtPalette.MyLight : ArtPalette.OpLight;
        SKColor mid = mine ? ArtPalette.My : ArtPalette.Op;
        SKColor deep = mine ? ArtPalette.MyDeep : ArtPalette.OpDeep;
        SKColor face = mine ? ArtPalette.MyFace : ArtPalette.OpFace;

        // The two sides differ in outline as well as colour: a round jewel against a cut hexagon,
        // so that they tell apart in greyscale and for colour-blind players.
        using var rim = mine ? ArtKit.Circle(C, C, Rim) : Hexagon(Rim * 1.05f, 14f);
        // Contact shadow and a softer cast shadow below.
        ArtKit.SoftDisc(c, new SKPoint(C, C + 7), Rim, 6, new SKColor(0, 0, 0, 0x70));
        ArtKit.SoftDisc(c, new SKPoint(C, C + 3), Rim, 2.5f, new SKColor(0, 0, 0, 0x60));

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
            if (mine) c.DrawCircle(C, C, Rim - 2.5f, bevel);
            else
            {
                bevel.StrokeWidth = 10;
                c.DrawPath(rim, bevel);
                // The facets between the corners and the bezel catch the light one by one.
                for (int i = 0; i < 6; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 3;
                    using var facet = ArtKit.Stroke(i is 0 or 5 or 4 ? SKColors.White.Fade(0.35f) : new SKColor(0, 0, 0, 0x40), 2f);
                    c.DrawLine(C + Bezel * MathF.Cos(a), C + Bezel * MathF.Sin(a), C + Rim * 1.0f * MathF.Cos(a), C + Rim * 1.0f * MathF.Sin(a), facet);
                }
            }
        }
        // The dome of the jewel: a broad soft highlight on the upper left of the rim and shade on
        // the lower right, each a radial band masked by an angular one.
        DomeLight(c, 245, 50, SKColors.White.Fade(0.5f), Rim - 11, 6);
        DomeLight(c, 80, 60, deep.Fade(0.55f), Rim - 10, 8);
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
                using var gold = ArtKit.Radial(new SKPoint(p.X - 2, p.Y - 2), 9, [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]);
                c.DrawPath(stud, gold);
            }
        }

        // Gold bezel between rim and face.
        using (var bezel = ArtKit.Circle(C, C, Bezel))
        {
            ArtKit.SoftDisc(c, new SKPoint(C, C + 2), Bezel, 3, new SKColor(0, 0, 0, 0x90));
            using var gold = ArtKit.Linear(new SKPoint(C - Bezel, C - Bezel), new SKPoint(C + Bezel, C + Bezel),
                [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep, ArtPalette.Gold, ArtPalette.GoldLight], [0f, 0.3f, 0.55f, 0.8f, 1f]);
            c.DrawPath(bezel, gold);
        }

        // The face: pale, softly domed, so black and red numbers read on it.
        using var faceShape = ArtKit.Circle(C, C, FaceR);
        using (var facePaint = ArtKit.Radial(new SKPoint(C - 14, C - 20), FaceR * 1.35f,
            [SKColors.White, face, Palette.Lerp(face, mid, 0.22f)], [0f, 0.55f, 1f]))
            c.DrawPath(faceShape, facePaint);
        c.Save();
        c.ClipPath(faceShape, antialias: true);
        using (var pearl = ArtKit.NoiseBand(0.02f, 3, mine ? 3f : 9f, Palette.Lerp(face, mid, 0.5f), 0.45f, 0.85f, 0.12f))
            c.DrawPath(faceShape, pearl);
        if (joker)
        {
            // A watermark star and crown, kept faint behind the number.
            using var star = ArtKit.Star(new SKPoint(C, C + 4), FaceR * 0.86f, FaceR * 0.36f, 5);
            using var starFill = ArtKit.Radial(new SKPoint(C, C), FaceR, [ArtPalette.Gold.Fade(0.30f), ArtPalette.Gold.Fade(0.16f)]);
            c.DrawPath(star, starFill);
            // Embossed: a lit lower edge and a shaded upper one, as if pressed into the face.
            using var starLight = ArtKit.Stroke(SKColors.White.Fade(0.8f), 1.6f);
            c.Save();
            c.Translate(0, 1.4f);
            c.DrawPath(star, starLight);
            c.Restore();
            using var starEdge = ArtKit.Stroke(ArtPalette.GoldDeep.Fade(0.45f), 1.4f);
            c.DrawPath(star, starEdge);
        }
        // Inner shadow below the bezel lip.
        ArtKit.InnerRim(c, new SKPoint(C, C + 2), FaceR + 2, 12, new SKColor(0, 0, 0, 0x60));
        c.Restore();

        if (joker) DrawCrownBadge(c, new SKPoint(C, C - Rim + 6));

        // Specular glints on the jewel rim, kept on the stone.
        c.Save();
        c.ClipPath(rim, antialias: true);
        c.RotateDegrees(-38, C, C);
        c.Translate(C, C - Rim + 11);
        c.Scale(1f, 0.28f);
        ArtKit.SoftDisc(c, SKPoint.Empty, 22, 7, SKColors.White.Fade(0.6f));
        c.Restore();
        ArtKit.SoftDisc(c, new SKPoint(C - 60, C - 74), 3.5f, 2f, SKColors.White.Fade(0.85f));
    }

    /// <summary>A hexagon with a point at the top and softened corners, centred on the piece.</summary>
    static SKPath Hexagon(float radius, float corner)
    {
        var pts = new SKPoint[6];
        for (int i = 0; i < 6; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 3;
            pts[i] = new SKPoint(C + radius * MathF.Cos(a), C + radius * MathF.Sin(a));
        }
        using var b = new SKPathBuilder();
        for (int i = 0; i < 6; i++)
        {
            var p = pts[i];
            var prev = pts[(i + 5) % 6];
            var next = pts[(i + 1) % 6];
            var from = Toward(p, prev, corner);
            var to = Toward(p, next, corner);
            if (i == 0) b.MoveTo(from);
            else b.LineTo(from);
            b.QuadTo(p, to);
        }
        b.Close();
        return b.Detach();
    }

    static SKPoint Toward(SKPoint from, SKPoint to, float distance)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        return new SKPoint(from.X + dx / len * distance, from.Y + dy / len * distance);
    }

    /// <summary>A soft band of light or shade around the rim, centred on an angle (degrees, clockwise from +x).</summary>
    static void DomeLight(SKCanvas c, float centreAngle, float halfSpan, SKColor color, float radius, float halfWidth)
    {
        float outer = radius + halfWidth * 1.6f;
        using var radial = SKShader.CreateRadialGradient(new SKPoint(C, C), outer,
            [SKColors.Transparent, SKColors.White, SKColors.Transparent],
            [(radius - halfWidth * 1.6f) / outer, radius / outer, 1f], SKShaderTileMode.Clamp);
        float a0 = (centreAngle - halfSpan) / 360f, a1 = centreAngle / 360f, a2 = (centreAngle + halfSpan) / 360f;
        // The sweep runs from 0 to 360 degrees; wrap the band into that range.
        var stops = new List<(float, SKColor)>();
        void Add(float t, SKColor col) => stops.Add((((t % 1f) + 1f) % 1f, col));
        Add(a0, color.Fade(0f)); Add(a1, color); Add(a2, color.Fade(0f));
        var sorted = stops.OrderBy(x => x.Item1).ToList();
        var ts = new List<float> { 0f };
        var cs = new List<SKColor> { AngularAt(0f, a0, a1, a2, color) };
        foreach (var (t, col) in sorted) { ts.Add(t); cs.Add(col); }
        ts.Add(1f); cs.Add(AngularAt(1f, a0, a1, a2, color));
        using var sweep = SKShader.CreateSweepGradient(new SKPoint(C, C), cs.ToArray(), ts.ToArray());
        using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateCompose(sweep, radial, SKBlendMode.DstIn) };
        c.DrawCircle(C, C, outer, paint);
    }

    /// <summary>The band's colour at sweep position t, for the ends of the gradient.</summary>
    static SKColor AngularAt(float t, float a0, float a1, float a2, SKColor color)
    {
        float Wrap(float x) => ((x % 1f) + 1f) % 1f;
        // Distance (in turns) from the band's middle, the short way round.
        float d = MathF.Abs(Wrap(t - Wrap(a1) + 0.5f) - 0.5f);
        float half = a2 - a1;
        return color.Fade(color.Alpha / 255f * Math.Max(0f, 1f - d / half));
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
        using (var gold = ArtKit.Linear(new SKPoint(0, y - 4), new SKPoint(0, y + h), [ArtPalette.GoldLight, ArtPalette.Gold, ArtPalette.GoldDeep]))
            c.DrawPath(crown, gold);
        using (var edge = ArtKit.Stroke(ArtPalette.GoldDark, 1.4f))
            c.DrawPath(crown, edge);
        foreach (var (px, py) in new[] { (x - 2, y + 4), (top.X, y - 4), (x + w + 2, y + 4) })
        {
            using var pearl = ArtKit.Radial(new SKPoint(px - 1, py - 1), 4.5f, [SKColors.White, ArtPalette.GoldLight, ArtPalette.Gold]);
            c.DrawCircle(px, py, 3.8f, pearl);
        }
        using var jewel = ArtKit.Radial(new SKPoint(top.X - 1, y + h * 0.62f - 1), 5, [new SKColor(0xFF, 0xB0, 0xC8), new SKColor(0xC0, 0x10, 0x40)]);
        c.DrawCircle(top.X, y + h * 0.66f, 4.2f, jewel);
    }
}
