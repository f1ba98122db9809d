using Quarn.Ui.Drawing;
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

/// <summary>
/// A vector picture drawn through bitmaps made at the pixel size it is shown. Replaying a rich
/// recording (noise shaders, blurs, many layers) every frame costs far more than copying one
/// bitmap, so each shown size is rasterised once and kept.
/// </summary>
/// <remarks>
/// A bitmap made at the exact pixel size is copied on whole pixels without filtering (see
/// <see cref="PixelImage"/>). A size seen only briefly (a piece in a zoom animation) borrows the
/// nearest bitmap kept, drawn filtered; only a size that holds for a few frames gets a bitmap of its
/// own. A few sizes are kept, so a tile in a small swatch and on the board do not evict each other.
/// The picture itself may be built on first use: registering many pictures then costs nothing.
/// </remarks>
public class PictureSprite : Sprite
{
    private const int MaxSizes = 4;
    private const int SettleFrames = 3;

    private readonly Lock _gate = new();
    private Func<SKPicture>? _build;
    private SKPicture? _picture;
    private SKRect _bounds;
    private readonly List<(int W, int H, PixelImage Image, long Used)> _cache = new(MaxSizes);
    private long _clock;
    // How often each size without a bitmap was asked for: the same picture may be shown at two sizes in one frame.
    private readonly Dictionary<(int W, int H), int> _pending = new();

    public PictureSprite(string name, SKPicture picture, SKRect bounds) : base(name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new ArgumentOutOfRangeException(nameof(bounds), "A picture sprite needs a non-empty rectangle.");
        _picture = picture;
        _bounds = bounds;
    }

    /// <summary>A picture built by <paramref name="build"/> the first time it is drawn or measured; its cull rectangle is its bounds.</summary>
    public PictureSprite(string name, Func<SKPicture> build) : base(name)
        => _build = build ?? throw new ArgumentNullException(nameof(build));

    /// <summary>Whether the picture has been built yet.</summary>
    public bool IsBuilt => _picture != null;

    public SKPicture Picture
    {
        get
        {
            if (_picture != null) return _picture;
            lock (_gate)
            {
                if (_picture != null) return _picture;
                var pic = _build!();
                var b = pic.CullRect;
                // A picture that draws nothing (an empty slot) still needs a size to be laid out by.
                _bounds = b.Width > 0 && b.Height > 0 ? b : new SKRect(0, 0, 1, 1);
                _build = null;
                _picture = pic;
                return pic;
            }
        }
    }

    public override SKSize Size => Bounds.Size;

    public override SKRect Bounds
    {
        get
        {
            _ = Picture;
            return _bounds;
        }
    }

    /// <summary>Bitmaps currently kept (for tests and memory checks).</summary>
    public int CachedSizes
    {
        get { lock (_gate) return _cache.Count; }
    }

    /// <summary>Turns the raster cache off (for drawing straight into a recorder or a vector target).</summary>
    public static bool CacheEnabled { get; set; } = true;

    public override void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var picture = Picture;
        var (w, h) = CacheEnabled ? PixelImage.DeviceSize(canvas, dest) : (0, 0);
        if (w == 0)
        {
            Replay(canvas, picture, _bounds, dest, paint);
            return;
        }
        // Sprites made once for the whole program may be drawn by roots on several threads.
        lock (_gate)
        {
            var image = ImageFor(w, h);
            if (image == null) Replay(canvas, picture, _bounds, dest, paint);
            else image.Draw(canvas, dest, paint);
        }
    }

    private PixelImage? ImageFor(int w, int h)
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
                return c.Image;
            }
            var d = Math.Abs(Math.Log((double)c.W * c.H / ((double)w * h)));
            if (d < best) { best = d; nearest = i; }
        }
        if (_pending.Count > 16) _pending.Clear();
        _pending.TryGetValue((w, h), out var seen);
        _pending[(w, h)] = ++seen;
        // A passing size borrows the nearest bitmap; a size that stays gets its own.
        if (nearest >= 0 && seen < SettleFrames)
        {
            Provisional.Mark();
            return _cache[nearest].Image;
        }
        _pending.Remove((w, h));
        return Rasterise(w, h);
    }

    private PixelImage? Rasterise(int w, int h)
    {
        var picture = _picture!;
        var bounds = _bounds;
        var made = PixelImage.Render(w, h, bounds, c => c.DrawPicture(picture));
        if (made == null) return null;
        if (_cache.Count >= MaxSizes)
        {
            var oldest = 0;
            for (var i = 1; i < _cache.Count; i++)
                if (_cache[i].Used < _cache[oldest].Used) oldest = i;
            _cache[oldest].Image.Dispose();
            _cache.RemoveAt(oldest);
        }
        _cache.Add((w, h, made, _clock));
        return made;
    }

    public override void DrawPart(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        // Slices are rare for pictures; the recording draws them exactly.
        Replay(canvas, Picture, source, dest, paint);
    }

    private static void Replay(SKCanvas canvas, SKPicture picture, SKRect source, SKRect dest, SKPaint? paint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, true);
        var m = SKMatrix.CreateTranslation(dest.Left, dest.Top)
            .PreConcat(SKMatrix.CreateScale(dest.Width / source.Width, dest.Height / source.Height))
            .PreConcat(SKMatrix.CreateTranslation(-source.Left, -source.Top));
        canvas.DrawPicture(picture, in m, paint);
        canvas.Restore();
    }
}
