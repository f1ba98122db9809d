using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// The tilting backdrop: a deep teal felt table under a pool of light, with a faint
/// gold lattice and drifting motes. Square and larger than any screen, so it can be
/// drawn to cover the window and shifted for parallax; the middle half holds the detail.
/// </summary>
internal static class BackgroundArt
{
    public const float Size = 2400f;
    const float C = Size / 2;

    static readonly Lazy<SKImage> Felt = new(() => ArtKit.Bake(512, Size, c =>
    {
        var all = new SKRect(0, 0, Size, Size);
        using (var baseFill = ArtKit.Radial(new SKPoint(C, C * 0.85f), Size * 0.75f,
            [new SKColor(0x14, 0x5E, 0x6C), ArtPalette.Teal, ArtPalette.TealDeep, ArtPalette.Navy, ArtPalette.NavyDeep], [0f, 0.25f, 0.55f, 0.8f, 1f]))
            c.DrawRect(all, baseFill);

        // Broad, slow cloudiness in the felt.
        using (var clouds = ArtKit.NoiseBand(0.0018f, 4, 31f, new SKColor(0x3A, 0xA0, 0xA8), 0.4f, 0.8f, 0.22f, live: true))
            c.DrawRect(all, clouds);
        using (var shade = ArtKit.NoiseBand(0.0025f, 3, 47f, ArtPalette.NavyDeep, 0.45f, 0.85f, 0.3f, live: true))
            c.DrawRect(all, shade);

    }));

    static readonly Lazy<SKShader> Fibres = new(() =>
        ArtKit.GrainShader(0.35f, 2, 5f, SKColors.White, 0.09f, bias: -0.03f));

    public static SKPicture Background() => ArtKit.Record(Size, Size, c =>
    {
        var all = new SKRect(0, 0, Size, Size);
        // The felt's colour and clouds are soft: baked once, drawn as a texture.
        c.DrawImage(Felt.Value, all, ArtKit.Smooth);

        DrawLattice(c);
        DrawRings(c);

        // Felt fibres: a fine grain tile repeated over the table.
        using (var fibres = new SKPaint { Shader = Fibres.Value })
            c.DrawRect(all, fibres);

        // The pool of light from the lamp above the table.
        using (var pool = ArtKit.Radial(new SKPoint(C, C * 0.8f), Size * 0.42f,
            [new SKColor(0xB8, 0xF0, 0xE8, 0x48), new SKColor(0x80, 0xD8, 0xD0, 0x18), new SKColor(0x80, 0xD8, 0xD0, 0)], [0f, 0.5f, 1f]))
        {
            pool.BlendMode = SKBlendMode.Screen;
            c.DrawRect(all, pool);
        }

        DrawMotes(c);

        using (var vignette = ArtKit.Radial(new SKPoint(C, C), Size * 0.72f,
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0x02, 0x06, 0x0E, 0xC8)], [0f, 0.5f, 1f]))
            c.DrawRect(all, vignette);
    });

    /// <summary>A faint diamond lattice, like the inlay of a games table.</summary>
    static void DrawLattice(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(45, C, C);
        using var line = ArtKit.Stroke(ArtPalette.Gold.Fade(0.07f), 2f);
        using var fine = ArtKit.Stroke(ArtPalette.Gold.Fade(0.04f), 1f);
        const float step = 160f;
        for (float t = -Size; t <= Size * 2; t += step)
        {
            c.DrawLine(t, -Size, t, Size * 2, line);
            c.DrawLine(-Size, t, Size * 2, t, line);
            c.DrawLine(t + step / 2, -Size, t + step / 2, Size * 2, fine);
            c.DrawLine(-Size, t + step / 2, Size * 2, t + step / 2, fine);
        }
        // Small studs where the main lines cross.
        using var stud = ArtKit.Fill(ArtPalette.GoldLight.Fade(0.09f));
        for (float x = -Size; x <= Size * 2; x += step)
            for (float y = -Size; y <= Size * 2; y += step)
                c.DrawCircle(x, y, 4, stud);
        c.Restore();
    }

    /// <summary>Concentric gold rings and rays behind where the board sits.</summary>
    static void DrawRings(SKCanvas c)
    {
        var centre = new SKPoint(C, C);
        foreach (var (r, w, a) in new[] { (520f, 3f, 0.10f), (560f, 1.5f, 0.08f), (760f, 2f, 0.07f), (1000f, 6f, 0.05f), (1040f, 1.5f, 0.06f) })
        {
            using var ring = ArtKit.Stroke(ArtPalette.Gold.Fade(a), w);
            c.DrawCircle(centre, r, ring);
        }
        using var dash = ArtKit.Stroke(ArtPalette.GoldLight.Fade(0.08f), 3f);
        dash.PathEffect = SKPathEffect.CreateDash([2f, 24f], 0);
        c.DrawCircle(centre, 660, dash);
        using var rays = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateSweepGradient(centre,
                Enumerable.Range(0, 49).Select(i => i % 2 == 0 ? ArtPalette.GoldLight.Fade(0.035f) : ArtPalette.GoldLight.Fade(0f)).ToArray()),
        };
        using var ringMask = new SKPathBuilder();
        ringMask.AddCircle(C, C, 1000);
        ringMask.AddCircle(C, C, 560, SKPathDirection.CounterClockwise);
        using var band = ringMask.Detach();
        c.DrawPath(band, rays);
    }

    /// <summary>Soft out-of-focus specks of light drifting over the table.</summary>
    static void DrawMotes(SKCanvas c)
    {
        var rng = new Random(977);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.NextSingle() * Size, y = rng.NextSingle() * Size;
            float r = 6 + MathF.Pow(rng.NextSingle(), 2.5f) * 46;
            var tint = rng.Next(3) == 0 ? ArtPalette.GoldLight : new SKColor(0xA8, 0xF4, 0xEC);
            float alpha = 0.05f + rng.NextSingle() * 0.12f;
            using var mote = ArtKit.Radial(new SKPoint(x, y), r, [tint.Fade(alpha), tint.Fade(alpha * 0.6f), tint.Fade(0f)], [0f, 0.7f, 1f]);
            c.DrawCircle(x, y, r, mote);
            if (r > 24)
            {
                using var rim = ArtKit.Stroke(tint.Fade(alpha * 0.7f), 1.5f);
                c.DrawCircle(x, y, r * 0.92f, rim);
            }
        }
    }
}
