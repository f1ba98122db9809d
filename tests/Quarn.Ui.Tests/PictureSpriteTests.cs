using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class PictureSpriteTests
{
    // A hard vertical edge at the middle: blurry if the raster behind the picture were made too small.
    private static Sprite Edge() => Sprite.Record("edge", 10, 10, c =>
    {
        using var p = new SKPaint { Color = SKColors.Black, IsAntialias = false };
        c.DrawRect(new SKRect(0, 0, 4.3f, 10), p);
    });

    private static SKBitmap Render(Sprite sprite, float scale, SKRect dest)
    {
        var bmp = new SKBitmap(new SKImageInfo(400, 400, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        canvas.Scale(scale);
        sprite.Draw(canvas, dest, null);
        canvas.Flush();
        return bmp;
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 100f)]
    [InlineData(3f, 10f, 20f, 120f)]
    [InlineData(0.5f, 0f, 0f, 700f)]
    public void Cached_drawing_matches_the_vector_picture_at_every_scale(float scale, float x, float y, float size)
    {
        var dest = new SKRect(x, y, x + size, y + size);
        using var cached = Render(Edge(), scale, dest);
        var grey = 0;
        var rows = new HashSet<int>();
        for (var py = 0; py < 400; py++)
        for (var px = 0; px < 400; px++)
        {
            // Inside the drawn square, away from the edge, the pixel must be pure black or white.
            var ux = px / scale - x;
            var uy = py / scale - y;
            if (ux < 1 || uy < 1 || ux > size - 1 || uy > size - 1) continue;
            var d = (ux - size * 0.43f) * scale; // distance from the edge in device pixels
            var c = cached.GetPixel(px, py);
            if (d < -1.5) Assert.True(c.Red < 10, $"({px},{py}) should be black");
            else if (d > 1.5) Assert.True(c.Red > 245, $"({px},{py}) should be white");
            else if (c.Red is > 40 and < 215) grey++;
            rows.Add(py);
        }
        // A crisp edge has at most one or two grey pixels per row, not a smear.
        Assert.InRange(grey, 0, rows.Count * 3 / 2);
    }
}
