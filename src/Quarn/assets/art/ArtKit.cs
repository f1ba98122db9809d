using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Small drawing helpers shared by the picture builders.</summary>
internal static class ArtKit
{
    public static SKPicture Record(float width, float height, Action<SKCanvas> draw)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
        draw(canvas);
        return recorder.EndRecording();
    }

    static readonly Lock FontLock = new();
    static readonly Dictionary<string, SKTypeface> Faces = new();

    /// <summary>A system typeface by family, falling back to the default sans so lettering never vanishes.</summary>
    public static SKTypeface Typeface(string family, SKFontStyle style)
    {
        var key = $"{family}/{style.Weight}/{style.Slant}";
        lock (FontLock)
        {
            if (!Faces.TryGetValue(key, out var face))
            {
                face = SKFontManager.Default.MatchFamily(family, style)
                    ?? SKFontManager.Default.MatchFamily("DejaVu Sans", style)
                    ?? SKTypeface.Default;
                Faces[key] = face;
            }
            return face;
        }
    }

    public static SKTypeface Bold => Typeface("DejaVu Sans", SKFontStyle.Bold);
    public static SKTypeface Heavy => Typeface("DejaVu Sans", SKFontStyle.Bold);
    public static SKTypeface Display => Typeface("C059", SKFontStyle.Bold);

    /// <summary>Outline of a line of text, scaled to fit <paramref name="box"/> and centred in it.</summary>
    public static SKPath TextPath(string text, SKTypeface face, SKRect box, float letterSpacing = 0f)
    {
        using var font = new SKFont(face, 100f) { Subpixel = true };
        using var raw = new SKPathBuilder();
        float x = 0;
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            raw.AddPath(glyph);
            x += font.MeasureText(s) + letterSpacing * 100f;
        }
        using var unscaled = raw.Detach();
        var b = unscaled.TightBounds;
        if (b.Width <= 0 || b.Height <= 0) return new SKPath(unscaled);
        float k = Math.Min(box.Width / b.Width, box.Height / b.Height);
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(k, k))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        return Transformed(unscaled, m);
    }

    /// <summary>Outline of a line of capitals whose ink is <paramref name="height"/> tall, centred on a point.</summary>
    public static SKPath TextPathAt(string text, SKTypeface face, float height, SKPoint centre, float letterSpacing = 0f)
    {
        using var sized = TextPath(text, face, new SKRect(0, 0, 100000, height), letterSpacing);
        var b = sized.TightBounds;
        return Transformed(sized, SKMatrix.CreateTranslation(centre.X - b.MidX, centre.Y - b.MidY));
    }

    /// <summary>A noise paint tinted with one colour, its alpha following the noise.</summary>
    public static SKPaint NoisePaint(float frequency, int octaves, float seed, SKColor tint, float strength, bool turbulence = false, float bias = 0f, SKMatrix? local = null)
    {
        var shader = turbulence
            ? SKShader.CreatePerlinNoiseTurbulence(frequency, frequency, octaves, seed)
            : SKShader.CreatePerlinNoiseFractalNoise(frequency, frequency, octaves, seed);
        if (local is { } m) shader = shader.WithLocalMatrix(m);
        float r = tint.Red / 255f, g = tint.Green / 255f, b = tint.Blue / 255f;
        // The red channel of the noise drives alpha; colour is the flat tint.
        float[] matrix =
        [
            0, 0, 0, 0, r,
            0, 0, 0, 0, g,
            0, 0, 0, 0, b,
            strength, 0, 0, 0, bias,
        ];
        return new SKPaint
        {
            IsAntialias = true,
            Shader = shader,
            ColorFilter = SKColorFilter.CreateColorMatrix(matrix),
        };
    }

    /// <summary>Contrast-stretched noise: values below <paramref name="low"/> vanish, above <paramref name="high"/> are full.</summary>
    public static SKPaint NoiseBand(float frequency, int octaves, float seed, SKColor tint, float low, float high, float alpha, bool turbulence = false, SKMatrix? local = null)
    {
        float k = alpha / Math.Max(0.001f, high - low);
        return NoisePaint(frequency, octaves, seed, tint, k, turbulence, -low * k, local);
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>Soft shadow of a shape, drawn below it.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float dx, float dy, float sigma, SKColor color)
    {
        using var p = Blurred(color, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(shape, p);
        c.Restore();
    }

    /// <summary>Glossy highlight: a white-to-clear gradient inside the upper part of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath shape, SKRect area, float alpha)
    {
        c.Save();
        c.ClipPath(shape, antialias: true);
        using var p = Linear(new SKPoint(area.MidX, area.Top), new SKPoint(area.MidX, area.Bottom),
            [SKColors.White.Fade(alpha), SKColors.White.Fade(0f)]);
        c.DrawOval(area, p);
        c.Restore();
    }

    public static SKPath Star(SKPoint c, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = rotation + i * MathF.PI / points;
            var pt = new SKPoint(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        using var b = new SKPathBuilder();
        b.AddPath(path, in m);
        b.FillType = path.FillType;
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        return p.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(r, radius, radius);
        return p.Detach();
    }

    /// <summary>Smooth closed blob through points at the given radii around a centre.</summary>
    public static SKPath Blob(SKPoint c, float[] radii, float rotation = 0f, float squashY = 1f)
    {
        int n = radii.Length;
        var pts = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            float a = rotation + i * 2 * MathF.PI / n;
            pts[i] = new SKPoint(c.X + radii[i] * MathF.Cos(a), c.Y + radii[i] * MathF.Sin(a) * squashY);
        }
        return SmoothClosed(pts);
    }

    /// <summary>Catmull-Rom curve through closed points, as cubic Béziers.</summary>
    public static SKPath SmoothClosed(IReadOnlyList<SKPoint> pts)
    {
        using var p = new SKPathBuilder();
        int n = pts.Count;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>Catmull-Rom curve through open points.</summary>
    public static SKPath SmoothOpen(IReadOnlyList<SKPoint> pts)
    {
        using var p = new SKPathBuilder();
        int n = pts.Count;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = pts[Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(i + 2, n - 1)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        return p.Detach();
    }
}
