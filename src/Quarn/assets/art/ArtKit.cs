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

    /// <summary>
    /// Renders soft, shader-heavy layers once into an image of <paramref name="pixels"/> square, drawn in
    /// nominal units of <paramref name="nominal"/>. Noise replayed per pixel every frame is slow on a CPU
    /// surface; clouds and grain look the same from a texture, while paths stay vector.
    /// </summary>
    public static SKImage Bake(int pixels, float nominal, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Could not make a surface to bake a texture.");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Scale(pixels / nominal);
        draw(c);
        return surface.Snapshot();
    }

    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The baked noise of <see cref="NoisePaint"/> as a shader, for paints built elsewhere.</summary>
    public static SKShader GrainShader(float frequency, int octaves, float seed, SKColor tint, float strength, float bias = 0f)
    {
        using var paint = NoisePaint(frequency, octaves, seed, tint, strength, bias: bias);
        return paint.Shader!.WithLocalMatrix(SKMatrix.Identity);
    }

    static readonly Lock FontLock = new();
    static readonly Dictionary<string, SKTypeface> Faces = new();

    /// <summary>The first of the families the system has, in the given style; never null, so lettering never vanishes.</summary>
    public static SKTypeface Typeface(SKFontStyle style, params string[] families)
    {
        var key = $"{string.Join(",", families)}/{style.Weight}/{style.Slant}";
        lock (FontLock)
        {
            if (!Faces.TryGetValue(key, out var face))
            {
                face = families.Select(f => SKFontManager.Default.MatchFamily(f, style)).FirstOrDefault(f => f is not null)
                    ?? SKFontManager.Default.MatchFamily(null, style)
                    ?? SKTypeface.Default;
                Faces[key] = face;
            }
            return face;
        }
    }

    /// <summary>The sans for numbers and captions.</summary>
    public static SKTypeface Bold => Typeface(SKFontStyle.Bold, "DejaVu Sans", "Verdana", "Arial", "Liberation Sans");

    /// <summary>The classic serif of the logotype and stage names.</summary>
    public static SKTypeface Serif => Typeface(SKFontStyle.Bold, "C059", "Century Schoolbook", "P052", "Palatino Linotype", "Georgia", "DejaVu Serif");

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

    static readonly Dictionary<string, SKShader> NoiseTiles = new();
    static readonly Lock NoiseLock = new();

    /// <summary>
    /// A noise paint tinted with one colour, its alpha following the noise. Unless <paramref name="live"/>,
    /// the noise comes from a seamless baked tile: Perlin noise evaluated per pixel on every frame is slow
    /// on a CPU surface, and a tile with several cycles of the pattern looks the same.
    /// </summary>
    public static SKPaint NoisePaint(float frequency, int octaves, float seed, SKColor tint, float strength, bool turbulence = false, float bias = 0f, SKMatrix? local = null, bool live = false)
    {
        if (live) return LiveNoise(frequency, octaves, seed, tint, strength, turbulence, bias, local, null);
        int tile = TileFor(frequency);
        var key = FormattableString.Invariant($"{frequency}/{octaves}/{seed}/{tint}/{strength}/{turbulence}/{bias}/{tile}");
        SKShader baked;
        lock (NoiseLock)
        {
            if (!NoiseTiles.TryGetValue(key, out baked!))
            {
                using var image = Bake(tile, tile, c =>
                {
                    using var noise = LiveNoise(frequency, octaves, seed, tint, strength, turbulence, bias, null, new SKSizeI(tile, tile));
                    c.DrawRect(0, 0, tile, tile, noise);
                });
                baked = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, Smooth);
                NoiseTiles[key] = baked;
            }
        }
        // A fresh wrapper each time: the paint's owner may dispose it, the cached tile stays.
        return new SKPaint { IsAntialias = true, Shader = baked.WithLocalMatrix(local ?? SKMatrix.Identity) };
    }

    /// <summary>A power-of-two tile holding about six cycles of the base frequency.</summary>
    static int TileFor(float frequency)
    {
        int tile = 64;
        while (tile < 1024 && tile * frequency < 6f) tile *= 2;
        return tile;
    }

    static SKPaint LiveNoise(float frequency, int octaves, float seed, SKColor tint, float strength, bool turbulence, float bias, SKMatrix? local, SKSizeI? stitch)
    {
        var shader = (turbulence, stitch) switch
        {
            (true, { } t) => SKShader.CreatePerlinNoiseTurbulence(frequency, frequency, octaves, seed, t),
            (true, null) => SKShader.CreatePerlinNoiseTurbulence(frequency, frequency, octaves, seed),
            (false, { } t) => SKShader.CreatePerlinNoiseFractalNoise(frequency, frequency, octaves, seed, t),
            (false, null) => SKShader.CreatePerlinNoiseFractalNoise(frequency, frequency, octaves, seed),
        };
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
    public static SKPaint NoiseBand(float frequency, int octaves, float seed, SKColor tint, float low, float high, float alpha, bool turbulence = false, SKMatrix? local = null, bool live = false)
    {
        float k = alpha / Math.Max(0.001f, high - low);
        return NoisePaint(frequency, octaves, seed, tint, k, turbulence, -low * k, local, live);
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

    /// <summary>
    /// A blurred disc drawn as a radial gradient following the blur's profile: it looks like a
    /// Gaussian-blurred circle but costs no mask filter, which matters for pieces drawn by the dozen.
    /// </summary>
    public static void SoftDisc(SKCanvas c, SKPoint centre, float radius, float sigma, SKColor color)
    {
        float outer = radius + 3 * sigma;
        var stops = new float[9];
        var colors = new SKColor[9];
        for (int i = 0; i < 9; i++)
        {
            float r = Math.Max(0, radius - 3 * sigma) + i / 8f * (outer - Math.Max(0, radius - 3 * sigma));
            stops[i] = r / outer;
            colors[i] = color.Fade(color.Alpha / 255f * 0.5f * Erfc((r - radius) / (sigma * MathF.Sqrt(2))));
        }
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, outer, colors, stops, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(centre, outer, paint);
    }

    /// <summary>Shade inside a circle's rim, fading inwards over <paramref name="depth"/>; a cheap inner shadow.</summary>
    public static void InnerRim(SKCanvas c, SKPoint centre, float radius, float depth, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, radius,
                [color.Fade(0f), color.Fade(color.Alpha / 255f * 0.35f), color],
                [Math.Max(0f, 1 - depth / radius), Math.Max(0f, 1 - depth * 0.4f / radius), 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(centre, radius, paint);
    }

    /// <summary>Complementary error function (Abramowitz and Stegun 7.1.26), enough for shading.</summary>
    static float Erfc(float x)
    {
        float z = MathF.Abs(x);
        float t = 1 / (1 + 0.3275911f * z);
        float y = t * (0.254829592f + t * (-0.284496736f + t * (1.421413741f + t * (-1.453152027f + t * 1.061405429f)))) * MathF.Exp(-z * z);
        return x >= 0 ? y : 2 - y;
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
