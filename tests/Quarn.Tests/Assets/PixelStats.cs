/*
 * Condenses bitmaps into single numbers that art tests compare with limits. One group describes
 * one image, by brightness variance or extreme alpha. The other compares colours along a column, a
 * row or a whole image, and rests on the shared per-pixel Distance, so its results use one 0 to
 * 255 scale.
 */
using SkiaSharp;

namespace Quarn.Tests.Assets;

/// <summary>Simple measurements over rendered pixels.</summary>
internal static class PixelStats
{
    /// <summary>Variance of luminance weighted by coverage, over all pixels.</summary>
    public static double LumaVariance(SKBitmap bmp)
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                // GetPixel returns colour without alpha applied, so it is multiplied in here; a
                // transparent pixel counts as black whatever its colour.
                double l = (0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue) * c.Alpha / 255.0;
                sum += l; sq += l * l; n++;
            }
        double mean = sum / n;
        // Mean of the squares minus square of the mean: a flat image gives 0, half black and half
        // white about 16,256.
        return sq / n - mean * mean;
    }

    public static int MaxAlpha(SKBitmap bmp)
    {
        int max = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                max = Math.Max(max, bmp.GetPixel(x, y).Alpha);
        return max;
    }

    public static int MinAlpha(SKBitmap bmp)
    {
        // Starts at the highest possible alpha, so any less opaque pixel lowers it.
        int min = 255;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                min = Math.Min(min, bmp.GetPixel(x, y).Alpha);
        return min;
    }

    /// <summary>Mean absolute RGB difference between column <paramref name="xa"/> of a and column <paramref name="xb"/> of b.</summary>
    public static double ColumnDistance(SKBitmap a, int xa, SKBitmap b, int xb)
    {
        // The height comes from a, so b must be at least as tall. Both may be the same bitmap,
        // which is how steps inside one image are measured.
        double d = 0;
        for (int y = 0; y < a.Height; y++) d += Distance(a.GetPixel(xa, y), b.GetPixel(xb, y));
        return d / a.Height;
    }

    public static double RowDistance(SKBitmap a, int ya, SKBitmap b, int yb)
    {
        double d = 0;
        for (int x = 0; x < a.Width; x++) d += Distance(a.GetPixel(x, ya), b.GetPixel(x, yb));
        return d / a.Width;
    }

    /// <summary>Mean absolute RGB difference over the whole image.</summary>
    public static double ImageDistance(SKBitmap a, SKBitmap b)
    {
        double d = 0;
        // Walks a's dimensions and pairs pixels by position without scaling, so both images should
        // have the same size.
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++) d += Distance(a.GetPixel(x, y), b.GetPixel(x, y));
        return d / (a.Width * a.Height);
    }

    /// <summary>
    /// Alpha is ignored, so two pixels that differ only in opacity are at distance 0. A change of
    /// 30 in red alone gives 10.
    /// </summary>
    static double Distance(SKColor p, SKColor q) =>
        (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
}
