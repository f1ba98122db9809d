using SkiaSharp;

namespace Quarn.Ui.Resources;

/// <summary>A picture an image view draws: a raster image or a vector picture (crisp at any scale).</summary>
public abstract class Sprite
{
    protected Sprite(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>The picture's natural size in canvas units.</summary>
    public abstract SKSize Size { get; }

    /// <summary>The picture's own rectangle (for vector pictures, the part of the recording that is the picture).</summary>
    public abstract SKRect Bounds { get; }

    /// <summary>Nine-slice borders (left, top, right, bottom) in the picture's units; empty for a plain stretch.</summary>
    public SKRect Border { get; init; }

    /// <summary>Draws the whole picture stretched into <paramref name="dest"/>.</summary>
    public abstract void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint);

    /// <summary>Draws the part <paramref name="source"/> (in <see cref="Bounds"/> coordinates) into <paramref name="dest"/>.</summary>
    public abstract void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint);

    public static Sprite FromImage(SKImage image, string? name = null, SKRect border = default)
    {
        ArgumentNullException.ThrowIfNull(image);
        return new ImageSprite(name ?? "image", image) { Border = border };
    }

    public static Sprite FromPicture(SKPicture picture, SKRect bounds, string? name = null, SKRect border = default)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new ArgumentOutOfRangeException(nameof(bounds), "A picture sprite needs a non-empty rectangle.");
        return new PictureSprite(name ?? "picture", picture, bounds) { Border = border };
    }

    /// <summary>Records a vector sprite by drawing into a picture recorder.</summary>
    public static Sprite Record(string name, float width, float height, Action<SKCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var bounds = new SKRect(0, 0, width, height);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(bounds);
        draw(c);
        return FromPicture(recorder.EndRecording(), bounds, name);
    }

    public override string ToString() => $"{Name} ({Size.Width}x{Size.Height})";
}

internal sealed class ImageSprite : Sprite
{
    private readonly SKImage _image;
    private static readonly SKSamplingOptions s_sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public ImageSprite(string name, SKImage image) : base(name) => _image = image;

    public SKImage Image => _image;
    public override SKSize Size => new(_image.Width, _image.Height);
    public override SKRect Bounds => new(0, 0, _image.Width, _image.Height);

    public override void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
        => canvas.DrawImage(_image, Bounds, dest, s_sampling, paint);

    public override void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
        => canvas.DrawImage(_image, source, dest, s_sampling, paint);
}

internal sealed class PictureSprite : Sprite
{
    // Replaying a picture with blurs and noise each frame is far too slow, so a picture is drawn
    // from a raster made at (about) the size it appears on screen; scale steps of 1/8 keep it crisp.
    private const double ScaleStep = 1.125;
    private const int MaxCachePixels = 4096 * 4096;
    private const int CachedScales = 3;
    private static readonly SKSamplingOptions s_sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    private readonly SKPicture _picture;
    private readonly SKRect _bounds;
    private readonly object _gate = new();
    private readonly (int Bucket, SKImage Image)[] _cache = new (int, SKImage)[CachedScales];
    private int _cacheNext;

    public PictureSprite(string name, SKPicture picture, SKRect bounds) : base(name)
    {
        _picture = picture;
        _bounds = bounds;
    }

    public SKPicture Picture => _picture;
    public override SKSize Size => _bounds.Size;
    public override SKRect Bounds => _bounds;

    /// <summary>Turns the raster cache off (for drawing straight into a recorder or a vector target).</summary>
    public static bool CacheEnabled { get; set; } = true;

    public override void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint) => DrawPart(canvas, _bounds, dest, paint);

    public override void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var m = canvas.TotalMatrix;
        var deviceScale = Math.Max(Math.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY), Math.Sqrt(m.ScaleY * m.ScaleY + m.SkewX * m.SkewX));
        var scale = deviceScale * Math.Max(dest.Width / source.Width, dest.Height / source.Height);
        var image = CacheEnabled && scale > 0 && m.Persp0 == 0 && m.Persp1 == 0 ? Raster(scale) : null;
        if (image is not null)
        {
            var k = image.Width / _bounds.Width;
            var src = new SKRect((source.Left - _bounds.Left) * k, (source.Top - _bounds.Top) * k,
                (source.Right - _bounds.Left) * k, (source.Bottom - _bounds.Top) * k);
            canvas.DrawImage(image, src, dest, s_sampling, paint);
            return;
        }
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, false);
        var pm = SKMatrix.CreateTranslation(dest.Left, dest.Top)
            .PreConcat(SKMatrix.CreateScale(dest.Width / source.Width, dest.Height / source.Height))
            .PreConcat(SKMatrix.CreateTranslation(-source.Left, -source.Top));
        canvas.DrawPicture(_picture, in pm, paint);
        canvas.Restore();
    }

    private SKImage? Raster(double scale)
    {
        var bucket = (int)Math.Ceiling(Math.Log(scale) / Math.Log(ScaleStep));
        lock (_gate)
        {
            foreach (var (b, img) in _cache)
                if (img is not null && b == bucket) return img;
            var s = Math.Pow(ScaleStep, bucket);
            var w = (int)Math.Ceiling(_bounds.Width * s);
            var h = (int)Math.Ceiling(_bounds.Height * s);
            if (w <= 0 || h <= 0 || (long)w * h > MaxCachePixels) return null;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (surface is null) return null;
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            c.Scale(w / _bounds.Width, h / _bounds.Height);
            c.Translate(-_bounds.Left, -_bounds.Top);
            c.DrawPicture(_picture);
            var image = surface.Snapshot();
            var slot = _cacheNext;
            _cache[slot].Image?.Dispose();
            _cache[slot] = (bucket, image);
            _cacheNext = (slot + 1) % CachedScales;
            return image;
        }
    }
}
