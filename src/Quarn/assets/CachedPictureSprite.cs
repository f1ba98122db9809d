using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// A vector picture drawn through a bitmap made at the size it is shown. The art book's pictures
/// are rich recordings (noise shaders, many layers); replaying them every frame costs far more than
/// drawing one image, so each picture is rasterised once per shown size and kept.
/// </summary>
/// <remarks>
/// A few sizes are kept per picture, so the same tile shown in a small gallery swatch and on the
/// board does not rasterise on every frame. Sizes are rounded up to steps of 8 pixels so that a
/// view that grows by a pixel does not rasterise again.
/// </remarks>
public sealed class CachedPictureSprite : Sprite
{
    private const int MaxSizes = 3;
    private const int MaxSide = 2048;
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    private readonly SKPicture _picture;
    private readonly SKRect _bounds;
    private readonly List<(int W, int H, SKImage Image, long Used)> _cache = new(MaxSizes);
    private long _clock;

    public CachedPictureSprite(string name, SKPicture picture, SKRect bounds) : base(name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new ArgumentOutOfRangeException(nameof(bounds), "A picture sprite needs a non-empty rectangle.");
        _picture = picture;
        _bounds = bounds;
    }

    public SKPicture Picture => _picture;
    public override SKSize Size => _bounds.Size;
    public override SKRect Bounds => _bounds;

    /// <summary>Bitmaps currently kept (for tests and memory checks).</summary>
    public int CachedSizes => _cache.Count;

    public override void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var m = canvas.TotalMatrix;
        var sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var sy = MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY);
        var w = Step(dest.Width * sx);
        var h = Step(dest.Height * sy);
        // Perspective or absurd sizes: replay the recording itself.
        if (m.Persp0 != 0 || m.Persp1 != 0 || w > MaxSide || h > MaxSide)
        {
            DrawPicture(canvas, _bounds, dest, paint);
            return;
        }
        var image = ImageAt(w, h);
        if (image == null) DrawPicture(canvas, _bounds, dest, paint);
        else canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), dest, Sampling, paint);
    }

    public override void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        // Slices are rare for these pictures; the recording draws them exactly.
        DrawPicture(canvas, source, dest, paint);
    }

    private static int Step(float pixels) => Math.Max(8, (int)MathF.Ceiling(pixels / 8f) * 8);

    private SKImage? ImageAt(int w, int h)
    {
        _clock++;
        for (var i = 0; i < _cache.Count; i++)
        {
            var c = _cache[i];
            if (c.W == w && c.H == h)
            {
                _cache[i] = (c.W, c.H, c.Image, _clock);
                return c.Image;
            }
        }
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return null;
        surface.Canvas.Clear(SKColors.Transparent);
        DrawPicture(surface.Canvas, _bounds, new SKRect(0, 0, w, h), null);
        var image = surface.Snapshot();
        if (_cache.Count >= MaxSizes)
        {
            var oldest = 0;
            for (var i = 1; i < _cache.Count; i++)
                if (_cache[i].Used < _cache[oldest].Used) oldest = i;
            _cache[oldest].Image.Dispose();
            _cache.RemoveAt(oldest);
        }
        _cache.Add((w, h, image, _clock));
        return image;
    }

    private void DrawPicture(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, true);
        var m = SKMatrix.CreateTranslation(dest.Left, dest.Top)
            .PreConcat(SKMatrix.CreateScale(dest.Width / source.Width, dest.Height / source.Height))
            .PreConcat(SKMatrix.CreateTranslation(-source.Left, -source.Top));
        canvas.DrawPicture(_picture, in m, paint);
        canvas.Restore();
    }
}
