using SkiaSharp;

namespace Quarn.Assets;

/// <summary>One continuous slab of veined ivory marble, cut into the 5 by 5 board tiles.</summary>
internal static class MarbleArt
{
    public const int Grid = 5;
    public const float Tile = 200f;
    public const float SlabSize = Grid * Tile;

    public static SKPicture Slab() => ArtKit.Record(SlabSize, SlabSize, c => DrawSlab(c, new SKRect(0, 0, SlabSize, SlabSize)));

    /// <summary>Tile k in reading order: the slab seen through a window, so veins run on into the neighbours.</summary>
    public static SKPicture TileOf(int k)
    {
        int row = k / Grid, col = k % Grid;
        var window = SKRect.Create(col * Tile, row * Tile, Tile, Tile);
        return ArtKit.Record(Tile, Tile, c =>
        {
            c.ClipRect(new SKRect(0, 0, Tile, Tile));
            c.Translate(-window.Left, -window.Top);
            DrawSlab(c, window);
        });
    }

    // Clouds and vein hazes hold no detail finer than a few pixels at half resolution; baking them
    // finer only costs start-up time (wide blurs over the whole slab are the slow part).
    static readonly Lazy<SKImage> Body = new(() => ArtKit.Bake(512, SlabSize, c =>
    {
        Clouds(c);
        DrawVeins(c, soft: true);
    }));

    static void Clouds(SKCanvas c)
    {
        var all = new SKRect(0, 0, SlabSize, SlabSize);
        using (var baseFill = ArtKit.Linear(new SKPoint(0, 0), new SKPoint(SlabSize, SlabSize),
            [ArtPalette.Ivory, new SKColor(0xF1, 0xE8, 0xD6), ArtPalette.Ivory, new SKColor(0xEE, 0xE4, 0xD0)],
            [0f, 0.35f, 0.7f, 1f]))
            c.DrawRect(all, baseFill);

        // Soft clouds of warmer and cooler stone, drawn out along the grain.
        var grainDir = SKMatrix.CreateScale(3.2f, 1f).PostConcat(SKMatrix.CreateRotation(0.42f));
        using (var warm = ArtKit.NoiseBand(0.0035f, 5, 11f, new SKColor(0xD6, 0xC2, 0xA0), 0.36f, 0.8f, 0.55f, local: grainDir, live: true))
            c.DrawRect(all, warm);
        using (var cool = ArtKit.NoiseBand(0.006f, 5, 29f, new SKColor(0xA8, 0xAA, 0xAC), 0.48f, 0.85f, 0.32f, turbulence: false, local: grainDir, live: true))
            c.DrawRect(all, cool);
        using (var smoke = ArtKit.NoiseBand(0.01f, 4, 17f, new SKColor(0x9A, 0x96, 0x92), 0.05f, 0.35f, 0.22f, turbulence: true, local: grainDir, live: true))
            c.DrawRect(all, smoke);
        using (var milk = ArtKit.NoiseBand(0.008f, 3, 5f, SKColors.White, 0.5f, 0.75f, 0.5f, local: grainDir, live: true))
            c.DrawRect(all, milk);
    }

    /// <summary>The sharp vein cores, as filled outlines in slab units.</summary>
    static readonly Lazy<List<(SKPath Path, SKColor Color)>> Cores = new(() =>
    {
        var cores = new List<(SKPath, SKColor)>();
        DrawVeins(null, soft: false, cores);
        return cores;
    });

    static readonly Lazy<SKShader> Grain = new(() =>
        ArtKit.GrainShader(0.09f, 2, 3f, new SKColor(0x80, 0x74, 0x66), 0.12f));

    /// <summary>The part of the slab inside <paramref name="window"/> (slab units).</summary>
    static void DrawSlab(SKCanvas c, SKRect window)
    {
        var all = new SKRect(0, 0, SlabSize, SlabSize);
        c.ClipRect(window);

        // The stone's body and clouds are soft, so they are baked once; the veins stay vector.
        c.DrawImage(Body.Value, all, ArtKit.Smooth);

        // Each tile keeps only the vein outlines inside it, so a board of tiles redraws no more than one slab.
        bool whole = window.Contains(all);
        using var windowBuilder = new SKPathBuilder();
        windowBuilder.AddRect(SKRect.Inflate(window, 2, 2));
        using var windowPath = windowBuilder.Detach();
        using (var ink = new SKPaint { IsAntialias = true })
            foreach (var (path, color) in Cores.Value)
            {
                if (!path.Bounds.IntersectsWith(window)) continue;
                using var part = whole ? new SKPath(path) : path.Op(windowPath, SKPathOp.Intersect);
                if (part is null || part.IsEmpty) continue;
                ink.Color = color;
                c.DrawPath(part, ink);
            }

        // Fine grain and a polished sheen.
        using (var grain = new SKPaint { Shader = Grain.Value })
            c.DrawRect(all, grain);
        using (var sheen = ArtKit.Linear(new SKPoint(0, 0), new SKPoint(SlabSize, SlabSize),
            [SKColors.White.Fade(0.18f), SKColors.White.Fade(0f), SKColors.White.Fade(0.10f), SKColors.White.Fade(0f)],
            [0f, 0.4f, 0.62f, 1f]))
            c.DrawRect(all, sheen);
    }

    /// <summary>
    /// The veins, from one seeded sequence: the soft pass draws their hazes (baked with the body),
    /// the sharp pass their cores. Both passes draw the same random numbers, so they line up.
    /// </summary>
    static void DrawVeins(SKCanvas? c, bool soft, List<(SKPath, SKColor)>? cores = null)
    {
        var rng = new Random(20251);
        // Broad grey drifts that the veins gather in.
        for (int i = 0; i < 3; i++)
        {
            var drift = Walk(rng, new SKPoint(-100, 60 + i * 380 + rng.NextSingle() * 100), 0.45f + (rng.NextSingle() - 0.5f) * 0.2f, 1700, 0.6f);
            float driftWidth = 110 + rng.NextSingle() * 60;
            if (!soft) continue;
            using var driftPath = ArtKit.SmoothOpen(drift);
            using var haze = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = driftWidth, Color = new SKColor(0x8C, 0x8A, 0x88, 0x1C), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 45) };
            c!.DrawPath(driftPath, haze);
        }
        // Main veins sweep diagonally across the slab, as they would in a real cut.
        for (int i = 0; i < 6; i++)
        {
            var start = new SKPoint(-80, -300 + i * 230 + rng.NextSingle() * 120);
            float angle = 0.42f + (rng.NextSingle() - 0.5f) * 0.35f;
            DrawVein(c, cores, rng, start, angle, length: 1900, width: 2.6f + rng.NextSingle() * 1.8f, strength: 0.75f, branches: 4, soft);
        }
        // Fainter cross veins.
        for (int i = 0; i < 5; i++)
        {
            var start = new SKPoint(120 + i * 220 + rng.NextSingle() * 80, -60);
            float angle = 1.85f + (rng.NextSingle() - 0.5f) * 0.5f;
            DrawVein(c, cores, rng, start, angle, length: 1300, width: 1.2f, strength: 0.35f, branches: 2, soft);
        }
        // A few thin golden threads for warmth.
        for (int i = 0; i < 3; i++)
        {
            var start = new SKPoint(-60, 100 + i * 330 + rng.NextSingle() * 80);
            float angle = 0.3f + rng.NextSingle() * 0.3f;
            DrawGoldVein(c, cores, rng, start, angle, 1700, soft);
        }
    }

    static List<SKPoint> Walk(Random rng, SKPoint start, float angle, float length, float wander)
    {
        var turn = new Wobble(rng, 4, 0.004f);
        var pts = new List<SKPoint> { start };
        var p = start;
        const float step = 8f;
        float jitter = 0;
        for (float d = 0; d < length; d += step)
        {
            // Slow meander plus a quick random kink, as in natural veining.
            jitter = jitter * 0.8f + (rng.NextSingle() - 0.5f) * 0.22f * wander;
            float a = angle + turn.At(d) * wander + jitter;
            p = new SKPoint(p.X + step * MathF.Cos(a), p.Y + step * MathF.Sin(a));
            pts.Add(p);
        }
        return pts;
    }

    /// <summary>Ribbon of varying width along a polyline, so a vein swells and pinches.</summary>
    static SKPath Ribbon(List<SKPoint> pts, Func<float, float> width)
    {
        int n = pts.Count;
        var left = new SKPoint[n];
        var right = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            var a = pts[Math.Max(i - 1, 0)];
            var b = pts[Math.Min(i + 1, n - 1)];
            float dx = b.X - a.X, dy = b.Y - a.Y;
            float len = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
            float w = width(i / (float)(n - 1)) * 0.5f;
            var nrm = new SKPoint(-dy / len * w, dx / len * w);
            left[i] = pts[i] + nrm;
            right[i] = pts[i] - nrm;
        }
        var outline = new List<SKPoint>(2 * n);
        outline.AddRange(left);
        for (int i = n - 1; i >= 0; i--) outline.Add(right[i]);
        using var path = new SKPathBuilder();
        path.AddPoly(outline.ToArray(), close: true);
        return path.Detach();
    }

    static void DrawVein(SKCanvas? c, List<(SKPath, SKColor)>? cores, Random rng, SKPoint start, float angle, float length, float width, float strength, int branches, bool soft)
    {
        var pts = Walk(rng, start, angle, length, 0.9f);
        var pulse = new Wobble(rng, 3, 0.02f);
        if (soft)
        {
            using var line = ArtKit.SmoothOpen(pts);
            using (var haze = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 16, Color = ArtPalette.MarbleVeinSoft.Fade(0.16f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 7) })
                c!.DrawPath(line, haze);
            using (var mid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 4, Color = ArtPalette.MarbleVeinSoft.Fade(0.35f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.5f) })
                c.DrawPath(line, mid);
        }
        else
        {
            cores!.Add((Ribbon(pts, t => width * MathF.Max(0.08f, 0.5f + 1.1f * pulse.At(t * length))), ArtPalette.MarbleVein.Fade(0.8f * strength)));
        }

        for (int b = 0; b < branches; b++)
        {
            int at = rng.Next(pts.Count / 8, pts.Count - pts.Count / 8);
            float side = rng.Next(2) == 0 ? -1 : 1;
            var sub = Walk(rng, pts[at], angle + side * (0.5f + rng.NextSingle() * 0.5f), 120 + rng.NextSingle() * 260, 1.4f);
            var subPulse = new Wobble(rng, 3, 0.04f);
            if (soft)
            {
                using var subLine = ArtKit.SmoothOpen(sub);
                using var mid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 3, Color = ArtPalette.MarbleVeinSoft.Fade(0.25f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.5f) };
                c!.DrawPath(subLine, mid);
                continue;
            }
            cores!.Add((Ribbon(sub, t => width * 0.6f * (1 - t) * MathF.Max(0.2f, 0.6f + 0.8f * subPulse.At(t * 300))), ArtPalette.MarbleVein.Fade(0.65f * strength)));
        }
    }

    static void DrawGoldVein(SKCanvas? c, List<(SKPath, SKColor)>? cores, Random rng, SKPoint start, float angle, float length, bool soft)
    {
        var pts = Walk(rng, start, angle, length, 0.7f);
        var pulse = new Wobble(rng, 3, 0.03f);
        if (soft)
        {
            using var line = ArtKit.SmoothOpen(pts);
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = ArtPalette.Gold.Fade(0.18f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c!.DrawPath(line, glow);
            return;
        }
        cores!.Add((Ribbon(pts, t => MathF.Max(0.2f, 1.1f + 1.0f * pulse.At(t * length))), ArtPalette.GoldDeep.Fade(0.75f)));
    }
}
