using SkiaSharp;

namespace Quarn.Assets;

/// <summary>One continuous slab of veined ivory marble, cut into the 5 by 5 board tiles.</summary>
internal static class MarbleArt
{
    public const int Grid = 5;
    public const float Tile = 200f;
    public const float SlabSize = Grid * Tile;

    public static SKPicture Slab() => ArtKit.Record(SlabSize, SlabSize, DrawSlab);

    /// <summary>Tile k in reading order: the slab seen through a window, so veins run on into the neighbours.</summary>
    public static SKPicture TileOf(SKPicture slab, int k)
    {
        int row = k / Grid, col = k % Grid;
        return ArtKit.Record(Tile, Tile, c =>
        {
            c.ClipRect(new SKRect(0, 0, Tile, Tile));
            c.Translate(-col * Tile, -row * Tile);
            c.DrawPicture(slab);
        });
    }

    static void DrawSlab(SKCanvas c)
    {
        var all = new SKRect(0, 0, SlabSize, SlabSize);
        c.ClipRect(all);

        using (var baseFill = ArtKit.Linear(new SKPoint(0, 0), new SKPoint(SlabSize, SlabSize),
            [Palette.Ivory, new SKColor(0xF1, 0xE8, 0xD6), Palette.Ivory, new SKColor(0xEE, 0xE4, 0xD0)],
            [0f, 0.35f, 0.7f, 1f]))
            c.DrawRect(all, baseFill);

        // Soft clouds of warmer and cooler stone, drawn out along the grain.
        var grainDir = SKMatrix.CreateScale(3.2f, 1f).PostConcat(SKMatrix.CreateRotation(0.42f));
        using (var warm = ArtKit.NoiseBand(0.0035f, 5, 11f, new SKColor(0xD6, 0xC2, 0xA0), 0.36f, 0.8f, 0.55f, local: grainDir))
            c.DrawRect(all, warm);
        using (var cool = ArtKit.NoiseBand(0.006f, 5, 29f, new SKColor(0xA8, 0xAA, 0xAC), 0.48f, 0.85f, 0.32f, turbulence: false, local: grainDir))
            c.DrawRect(all, cool);
        using (var smoke = ArtKit.NoiseBand(0.01f, 4, 17f, new SKColor(0x9A, 0x96, 0x92), 0.05f, 0.35f, 0.22f, turbulence: true, local: grainDir))
            c.DrawRect(all, smoke);
        using (var milk = ArtKit.NoiseBand(0.008f, 3, 5f, SKColors.White, 0.5f, 0.75f, 0.5f, local: grainDir))
            c.DrawRect(all, milk);

        var rng = new Random(20251);
        // Broad grey drifts that the veins gather in.
        for (int i = 0; i < 3; i++)
        {
            var drift = Walk(rng, new SKPoint(-100, 60 + i * 380 + rng.NextSingle() * 100), 0.45f + (rng.NextSingle() - 0.5f) * 0.2f, 1700, 0.6f);
            using var driftPath = ArtKit.SmoothOpen(drift);
            using var haze = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 110 + rng.NextSingle() * 60, Color = new SKColor(0x8C, 0x8A, 0x88, 0x1C), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 45) };
            c.DrawPath(driftPath, haze);
        }
        // Main veins sweep diagonally across the slab, as they would in a real cut.
        for (int i = 0; i < 6; i++)
        {
            var start = new SKPoint(-80, -300 + i * 230 + rng.NextSingle() * 120);
            float angle = 0.42f + (rng.NextSingle() - 0.5f) * 0.35f;
            DrawVein(c, rng, start, angle, length: 1900, width: 2.6f + rng.NextSingle() * 1.8f, strength: 0.75f, branches: 4);
        }
        // Fainter cross veins.
        for (int i = 0; i < 5; i++)
        {
            var start = new SKPoint(120 + i * 220 + rng.NextSingle() * 80, -60);
            float angle = 1.85f + (rng.NextSingle() - 0.5f) * 0.5f;
            DrawVein(c, rng, start, angle, length: 1300, width: 1.2f, strength: 0.35f, branches: 2);
        }
        // A few thin golden threads for warmth.
        for (int i = 0; i < 3; i++)
        {
            var start = new SKPoint(-60, 100 + i * 330 + rng.NextSingle() * 80);
            float angle = 0.3f + rng.NextSingle() * 0.3f;
            DrawGoldVein(c, rng, start, angle, 1700);
        }

        // Fine grain and a polished sheen.
        using (var grain = ArtKit.NoisePaint(0.09f, 2, 3f, new SKColor(0x80, 0x74, 0x66), 0.12f))
            c.DrawRect(all, grain);
        using (var sheen = ArtKit.Linear(new SKPoint(0, 0), new SKPoint(SlabSize, SlabSize),
            [SKColors.White.Fade(0.18f), SKColors.White.Fade(0f), SKColors.White.Fade(0.10f), SKColors.White.Fade(0f)],
            [0f, 0.4f, 0.62f, 1f]))
            c.DrawRect(all, sheen);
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

    static void DrawVein(SKCanvas c, Random rng, SKPoint start, float angle, float length, float width, float strength, int branches)
    {
        var pts = Walk(rng, start, angle, length, 0.9f);
        var pulse = new Wobble(rng, 3, 0.02f);
        using var line = ArtKit.SmoothOpen(pts);

        using (var haze = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 16, Color = Palette.MarbleVeinSoft.Fade(0.16f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 7) })
            c.DrawPath(line, haze);
        using (var mid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 4, Color = Palette.MarbleVeinSoft.Fade(0.35f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.5f) })
            c.DrawPath(line, mid);

        using var core = Ribbon(pts, t => width * MathF.Max(0.08f, 0.5f + 1.1f * pulse.At(t * length)));
        using (var ink = new SKPaint { IsAntialias = true, Color = Palette.MarbleVein.Fade(0.8f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.7f) })
            c.DrawPath(core, ink);

        for (int b = 0; b < branches; b++)
        {
            int at = rng.Next(pts.Count / 8, pts.Count - pts.Count / 8);
            float side = rng.Next(2) == 0 ? -1 : 1;
            var sub = Walk(rng, pts[at], angle + side * (0.5f + rng.NextSingle() * 0.5f), 120 + rng.NextSingle() * 260, 1.4f);
            var subPulse = new Wobble(rng, 3, 0.04f);
            using var subLine = ArtKit.SmoothOpen(sub);
            using (var mid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 3, Color = Palette.MarbleVeinSoft.Fade(0.25f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.5f) })
                c.DrawPath(subLine, mid);
            using var subCore = Ribbon(sub, t => width * 0.6f * (1 - t) * MathF.Max(0.2f, 0.6f + 0.8f * subPulse.At(t * 300)));
            using var ink = new SKPaint { IsAntialias = true, Color = Palette.MarbleVein.Fade(0.65f * strength), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.5f) };
            c.DrawPath(subCore, ink);
        }
    }

    static void DrawGoldVein(SKCanvas c, Random rng, SKPoint start, float angle, float length)
    {
        var pts = Walk(rng, start, angle, length, 0.7f);
        var pulse = new Wobble(rng, 3, 0.03f);
        using var line = ArtKit.SmoothOpen(pts);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = Palette.Gold.Fade(0.18f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawPath(line, glow);
        using var core = Ribbon(pts, t => MathF.Max(0.2f, 1.1f + 1.0f * pulse.At(t * length)));
        using var gold = new SKPaint { IsAntialias = true, Color = Palette.GoldDeep.Fade(0.75f) };
        c.DrawPath(core, gold);
    }
}
