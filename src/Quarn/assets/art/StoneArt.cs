/*
 * Records the blocking stones as square pictures: one pebble for each entry of Rocks, and a cairn
 * of two pebbles as the last kind. Stone picks the rock, size and squash and hands a seeded Random
 * to DrawPebble, which shapes the outline and paints it in layers from the shadow up to the
 * highlight. The seeds are fixed, so a kind gets the same outline each time it is recorded.
 */
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>Stones that block board cells: polished pebbles of a few kinds of rock.</summary>
internal static class StoneArt
{
    public const float Size = 200f;

    /// <summary>
    /// Light, Mid and Deep are the body gradient from the lit spot outward. Seed drives both the
    /// outline and the noise, so changing it alters shape and texture together.
    /// </summary>
    sealed record Rock(SKColor Light, SKColor Mid, SKColor Deep, SKColor Fleck, float FleckAmount, bool Band, int Seed);

    /// <summary>
    /// The position in this array is the stone's index, and the cairn takes entries 0 and 2 by
    /// position, so reordering changes both.
    /// </summary>
    static readonly Rock[] Rocks =
    [
        new(new SKColor(0xB4, 0xC0, 0xCA), new SKColor(0x6A, 0x78, 0x86), new SKColor(0x26, 0x2E, 0x3A), SKColors.White, 0.25f, false, 3),
        new(new SKColor(0x7A, 0x7E, 0x86), new SKColor(0x36, 0x3A, 0x42), new SKColor(0x10, 0x12, 0x18), new SKColor(0xD8, 0xD8, 0xE0), 0.55f, false, 8),
        new(new SKColor(0xE6, 0xCC, 0xA4), new SKColor(0xA8, 0x84, 0x5C), new SKColor(0x4E, 0x36, 0x22), new SKColor(0x3A, 0x2A, 0x1C), 0.5f, false, 15),
        new(new SKColor(0x9C, 0xC4, 0xBC), new SKColor(0x3E, 0x6E, 0x6A), new SKColor(0x12, 0x2C, 0x2E), SKColors.White, 0.2f, true, 21),
    ];

    /// <summary>
    /// The extra one is the cairn, which has no entry in Rocks.
    /// </summary>
    public static int Count => Rocks.Length + 1;

    /// <summary>
    /// Indexes 0 to 3 select a rock, and 4 or more gives the cairn. A negative index fails at the
    /// array lookup.
    /// </summary>
    public static SKPicture Stone(int index) => ArtKit.Record(Size, Size, c =>
    {
        if (index < Rocks.Length)
        {
            var rng = new Random(Rocks[index].Seed);
            DrawPebble(c, Rocks[index], rng, new SKPoint(Size / 2, Size / 2 + 6), 74, index % 2 == 0 ? 0.74f : 0.84f);
        }
        else
        {
            // A small cairn: a wide base stone with a smaller one on top.
            var rng = new Random(42);
            // The base goes first so that the upper stone overlaps it. Both share one generator:
            // the base uses ten values, nine radii and an angle, so the second outline differs,
            // and swapping the calls would change both shapes.
            DrawPebble(c, Rocks[0], rng, new SKPoint(Size / 2, Size / 2 + 30), 76, 0.55f);
            DrawPebble(c, Rocks[2], rng, new SKPoint(Size / 2 + 4, Size / 2 - 24), 48, 0.68f);
        }
    });

    static void DrawPebble(SKCanvas c, Rock rock, Random rng, SKPoint centre, float radius, float squash)
    {
        var radii = new float[9];
        // Each radius falls between 0.86 and 1.04 times the nominal one, so 74 gives about 64 to
        // 77. The order of the random draws is part of the shape.
        for (int i = 0; i < radii.Length; i++) radii[i] = radius * (0.86f + 0.18f * rng.NextSingle());
        using var shape = ArtKit.Blob(centre, radii, rng.NextSingle() * MathF.PI, squash);
        // The layers below are placed from these bounds, so they follow the irregular outline
        // rather than the nominal radius.
        var b = shape.TightBounds;

        // Cast shadow on the board and the dark contact line.
        using (var shadow = ArtKit.Blurred(new SKColor(0, 0, 0, 0x78), 10))
            c.DrawOval(new SKRect(b.Left + 6, b.Bottom - b.Height * 0.28f, b.Right + 8, b.Bottom + 12), shadow);
        ArtKit.Shadow(c, shape, 2, 4, 3, new SKColor(0, 0, 0, 0x90));

        // The gradient starts up and to the left of the middle, in line with the polished
        // highlight painted at the end.
        using (var body = ArtKit.Radial(new SKPoint(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.28f), Math.Max(b.Width, b.Height) * 0.95f,
            [rock.Light, rock.Mid, rock.Deep], [0f, 0.5f, 1f]))
            c.DrawPath(shape, body);

        c.Save();
        // The texture, band and shading are drawn as rectangles or oversized strokes, and this
        // clip trims them to the pebble.
        c.ClipPath(shape, antialias: true);
        using (var mottle = ArtKit.NoiseBand(0.03f, 4, rock.Seed, rock.Deep, 0.4f, 0.8f, 0.45f))
            c.DrawRect(b, mottle);
        // The seed is one higher than for the mottling, so the flecks do not repeat its noise.
        using (var fleck = ArtKit.NoiseBand(0.42f, 1, rock.Seed + 1, rock.Fleck, 0.64f, 0.72f, rock.FleckAmount))
            c.DrawRect(b, fleck);
        if (rock.Band)
        {
            // A quartz band running through the stone.
            using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = SKColors.White.Fade(0.55f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) };
            // The ends lie 10 units beyond the bounds, so the clip cuts the band at the stone's
            // edge and no stroke ends show.
            using var bandPath = ArtKit.SmoothOpen([new SKPoint(b.Left - 10, b.MidY + 14), new SKPoint(b.MidX - 20, b.MidY - 2), new SKPoint(b.MidX + 30, b.MidY + 6), new SKPoint(b.Right + 10, b.MidY - 16)]);
            c.DrawPath(bandPath, band);
            // The same paint is reused for a thin, sharp core over the wide, soft band, so the
            // blur has to be removed first.
            band.StrokeWidth = 2.5f;
            band.Color = SKColors.White.Fade(0.8f);
            band.MaskFilter = null;
            c.DrawPath(bandPath, band);
        }
        // Occlusion underneath and a rim of bounced light at the lower edge.
        using (var occl = ArtKit.Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0x70)], [0f, 0.55f, 1f]))
            c.DrawRect(b, occl);
        using (var bounce = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = ArtPalette.Ivory.Fade(0.25f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
        {
            // Raising the outline 3 units moves its lower edge into the pebble, where it shows,
            // and pushes its upper edge out of the clip.
            c.Translate(0, -3);
            c.DrawPath(shape, bounce);
            c.Translate(0, 3);
        }
        c.Restore();

        // Polished highlight.
        using (var hi = ArtKit.Blurred(SKColors.White.Fade(0.5f), b.Width * 0.06f))
            c.DrawOval(new SKRect(b.Left + b.Width * 0.2f, b.Top + b.Height * 0.12f, b.Left + b.Width * 0.52f, b.Top + b.Height * 0.32f), hi);
        using (var spot = ArtKit.Blurred(SKColors.White.Fade(0.75f), 2.5f))
            c.DrawOval(new SKRect(b.Left + b.Width * 0.28f, b.Top + b.Height * 0.16f, b.Left + b.Width * 0.38f, b.Top + b.Height * 0.22f), spot);
    }
}
