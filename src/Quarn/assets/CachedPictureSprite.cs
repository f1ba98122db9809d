using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// A vector picture drawn through a bitmap made at the size it is shown. The art book's pictures
/// are rich recordings (noise shaders, many layers); replaying them every frame costs far more than
/// drawing one image, so each picture is rasterised once per shown size and kept.
/// </summary>
/// <remarks>
/// A bitmap made at the exact pixel size is copied without filtering, which is much cheaper than a
/// filtered draw. A size seen only briefly (a piece in a zoom animation) borrows the nearest bitmap
/// kept, drawn filtered; only a size that holds for a few frames gets a bitmap of its own. A few
/// sizes are kept per picture, so a tile in a small swatch and on the board do not evict each other.
/// </remarks>
public sealed class CachedPictureSprite : Sprite
{
    private const int MaxSizes = 4;
    private const int MaxSide = 2048;
    private const int SettleFrames = 3;
    private static readonly SKSamplingOptions Filtered = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest, SKMipmapMode.None);

    private readonly SKPicture _picture;
    private readonly SKRect _bounds;
    private readonly List<(int W, int H, SKImage Image, long Used)> _cache = new(MaxSizes);
    private long _clock;
    // How often each size without a bitmap was asked for: the same picture may be shown at two sizes in one frame.
    private readonly Dictionary<(int W, int H), int> _pending = new();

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
        var w = (int)MathF.Ceiling(dest.Width * sx - 0.01f);
        var h = (int)MathF.Ceiling(dest.Height * sy - 0.01f);
        // Perspective or absurd sizes: replay the recording itself.
        if (m.Persp0 != 0 || m.Persp1 != 0 || w > MaxSide || h > MaxSide)
        {
            DrawPicture(canvas, _bounds, dest, paint);
            return;
        }
        var (image, exact) = ImageFor(Math.Max(1, w), Math.Max(1, h));
        if (image == null) DrawPicture(canvas, _bounds, dest, paint);
        else canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), dest, exact && m.SkewX == 0 && m.SkewY == 0 ? Exact : Filtered, paint);
    }

    private (SKImage? Image, bool Exact) ImageFor(int w, int h)
    {
        _clock++;
        var nearest = -1;
        var best = double.MaxValue;
        for (var i = 0; i < _cache.Count; i++)
        {
            var c = _cache[i];
            if (c.W == w && c.H == h)
            {
                _cache[i] = (c.W, c.H, c.Image, _clock);
                return (c.Image, true);
            }
            var d = Math.Abs(Math.Log((double)c.W * c.H / ((double)w * h)));
            if (d < best) { best = d; nearest = i; }
        }
        if (_pending.Count > 16) _pending.Clear();
        _pending.TryGetValue((w, h), out var seen);
        _pending[(w, h)] = ++seen;
        // A passing size borrows the nearest bitmap; a size that stays gets its own.
        if (nearest >= 0 && seen < SettleFrames) return (_cache[nearest].Image, false);
        _pending.Remove((w, h));
        var made = Rasterise(w, h);
        return (made, made != null);
    }

    public override void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        // Slices are rare for these pictures; the recording draws them exactly.
        DrawPicture(canvas, source, dest, paint);
    }

    private SKImage? Rasterise(int w, int h)
    {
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
