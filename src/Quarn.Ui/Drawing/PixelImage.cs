using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// A painting rasterised at the exact pixel size it is shown, drawn pixel for pixel. On a CPU
/// surface blending a translucent bitmap costs about twenty times as much per pixel as copying an
/// opaque one, so the bitmap is also kept cut in two: the largest opaque rectangle around its centre
/// (copied) and the four strips around it (blended).
/// </summary>
internal sealed class PixelImage : IDisposable
{
    private static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private static readonly SKSamplingOptions Filtered = new(SKFilterMode.Linear, SKMipmapMode.None);

    private readonly SKImage _image;
    // The opaque core and the strips around it, at their pixel offsets in the whole bitmap.
    private readonly (SKImage Image, int X, int Y)[] _parts;

    private PixelImage(SKImage image, (SKImage, int, int)[] parts)
    {
        _image = image;
        _parts = parts;
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The whole bitmap.</summary>
    public SKImage Image => _image;

    /// <summary>The opaque rectangle copied without blending, in pixels (empty when there is none).</summary>
    public SKRectI OpaqueCore { get; private set; }

    /// <summary>Largest side a cached bitmap may have; beyond it callers draw directly.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Paints <paramref name="source"/> (in the painter's units) into a <paramref name="width"/> x
    /// <paramref name="height"/> bitmap; null when the size is impossible.
    /// </summary>
    public static PixelImage? Render(int width, int height, SKRect source, Action<SKCanvas> paint)
        => Render(width, height, source, width / source.Width, height / source.Height, paint);

    /// <summary>
    /// Paints at exactly <paramref name="scaleX"/> x <paramref name="scaleY"/> pixels per unit from the
    /// top-left of <paramref name="source"/>; the bitmap's last column and row may be partly empty.
    /// </summary>
    public static PixelImage? Render(int width, int height, SKRect source, float scaleX, float scaleY, Action<SKCanvas> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide || source.Width <= 0 || source.Height <= 0) return null;
        using var surface = Raster.CreateSurface(width, height);
        if (surface == null) return null;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Scale(scaleX, scaleY);
        c.Translate(-source.Left, -source.Top);
        paint(c);
        c.Flush();
        var image = surface.Snapshot();
        using var pixmap = surface.PeekPixels();
        return FromPixels(image, pixmap);
    }

    private static PixelImage FromPixels(SKImage image, SKPixmap pixmap)
    {
        var core = FindOpaqueCore(pixmap);
        var w = pixmap.Width;
        var h = pixmap.Height;
        var ink = InkBounds(pixmap);
        // A small core is not worth five draws instead of one.
        if (core.IsEmpty || (long)core.Width * core.Height * 4 < (long)w * h)
        {
            // Blended whole, but not its fully transparent margins (room left for a shadow or a glow).
            if (ink.IsEmpty) return new PixelImage(image, Array.Empty<(SKImage, int, int)>()) { OpaqueCore = SKRectI.Empty };
            if ((long)ink.Width * ink.Height * 10 > (long)w * h * 9 || image.Subset(ink) is not { } inked)
                return new PixelImage(image, new[] { (image, 0, 0) }) { OpaqueCore = SKRectI.Empty };
            return new PixelImage(image, new[] { (inked, ink.Left, ink.Top) }) { OpaqueCore = SKRectI.Empty };
        }
        var parts = new List<(SKImage, int, int)>(5);
        var opaqueInfo = new SKImageInfo(core.Width, core.Height, Raster.ColorType, SKAlphaType.Opaque);
        using (var sub = new SKPixmap())
        {
            if (!pixmap.ExtractSubset(sub, core)) return new PixelImage(image, new[] { (image, 0, 0) });
            using var copy = new SKPixmap(opaqueInfo, sub.GetPixels(), sub.RowBytes);
            parts.Add((SKImage.FromPixelCopy(copy), core.Left, core.Top));
        }
        // Fully transparent margins (room left for a shadow that fades early) are not drawn at all.
        Strip(parts, image, pixmap, SKRectI.Intersect(ink, new SKRectI(0, 0, w, core.Top)));
        Strip(parts, image, pixmap, SKRectI.Intersect(ink, new SKRectI(0, core.Bottom, w, h)));
        Strip(parts, image, pixmap, SKRectI.Intersect(ink, new SKRectI(0, core.Top, core.Left, core.Bottom)));
        Strip(parts, image, pixmap, SKRectI.Intersect(ink, new SKRectI(core.Right, core.Top, w, core.Bottom)));
        return new PixelImage(image, parts.ToArray()) { OpaqueCore = core };
    }

    private static void Strip(List<(SKImage, int, int)> parts, SKImage image, SKPixmap pixmap, SKRectI r)
    {
        if (r.Width <= 0 || r.Height <= 0 || Clear(pixmap, r)) return;
        var sub = image.Subset(r);
        if (sub != null) parts.Add((sub, r.Left, r.Top));
    }

    private static unsafe bool Clear(SKPixmap pixmap, SKRectI r)
    {
        var basePtr = (byte*)pixmap.GetPixels();
        var stride = pixmap.RowBytes;
        for (var y = r.Top; y < r.Bottom; y++)
        {
            var row = (uint*)(basePtr + y * stride);
            for (var x = r.Left; x < r.Right; x++)
                if (row[x] != 0) return false;
        }
        return true;
    }

    /// <summary>The bounds of the pixels that are not fully transparent.</summary>
    private static unsafe SKRectI InkBounds(SKPixmap pixmap)
    {
        var basePtr = (byte*)pixmap.GetPixels();
        var stride = pixmap.RowBytes;
        int w = pixmap.Width, h = pixmap.Height;
        int l = w, t = h, r = 0, b = 0;
        for (var y = 0; y < h; y++)
        {
            var row = (uint*)(basePtr + y * stride);
            for (var x = 0; x < w; x++)
            {
                if (row[x] == 0) continue;
                if (x < l) l = x;
                if (x >= r) r = x + 1;
                if (y < t) t = y;
                b = y + 1;
            }
        }
        return l < r && t < b ? new SKRectI(l, t, r, b) : SKRectI.Empty;
    }

    /// <summary>The largest rectangle of fully opaque pixels grown from the centre (empty when the centre is not opaque).</summary>
    internal static unsafe SKRectI FindOpaqueCore(SKPixmap pixmap)
    {
        var w = pixmap.Width;
        var h = pixmap.Height;
        var basePtr = (byte*)pixmap.GetPixels();
        var stride = pixmap.RowBytes;
        // Rgba8888 and Bgra8888 premultiplied: alpha is the fourth byte either way.
        bool Opaque(int x, int y) => basePtr[y * stride + x * 4 + 3] == 255;
        int cx = w / 2, cy = h / 2;
        if (!Opaque(cx, cy)) return SKRectI.Empty;
        int l = cx, r = cx + 1, t = cy, b = cy + 1;
        while (l > 0 && Opaque(l - 1, cy)) l--;
        while (r < w && Opaque(r, cy)) r++;
        while (t > 0 && Opaque(cx, t - 1)) t--;
        while (b < h && Opaque(cx, b)) b++;
        bool RowOk(int y, int x0, int x1) { for (var x = x0; x < x1; x++) if (!Opaque(x, y)) return false; return true; }
        bool ColOk(int x, int y0, int y1) { for (var y = y0; y < y1; y++) if (!Opaque(x, y)) return false; return true; }
        // Shrink the cross's box until its edges are opaque, always moving the shorter failing side (it loses less area).
        while (l < r && t < b)
        {
            var top = RowOk(t, l, r);
            var bottom = RowOk(b - 1, l, r);
            var left = ColOk(l, t, b);
            var right = ColOk(r - 1, t, b);
            if (top && bottom && left && right) return new SKRectI(l, t, r, b);
            var horizontalLen = r - l;
            var verticalLen = b - t;
            if ((!left || !right) && (verticalLen <= horizontalLen || (top && bottom)))
            {
                if (!left) l++;
                if (!right) r--;
            }
            else
            {
                if (!top) t++;
                if (!bottom) b--;
            }
        }
        return SKRectI.Empty;
    }

    /// <summary>
    /// Draws the bitmap over <paramref name="dest"/> (local units). When the canvas maps it to this
    /// bitmap's pixel size without rotation, it is placed on whole pixels and copied unfiltered;
    /// otherwise it is drawn filtered through the canvas matrix.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX == 0 && m.SkewY == 0 && m.Persp0 == 0 && m.Persp1 == 0 && m.ScaleX > 0 && m.ScaleY > 0)
        {
            var mapped = m.MapRect(dest);
            if (MathF.Abs(mapped.Width - Width) <= 1f && MathF.Abs(mapped.Height - Height) <= 1f)
            {
                var x = (int)MathF.Round(mapped.Left);
                var y = (int)MathF.Round(mapped.Top);
                canvas.Save();
                canvas.ResetMatrix();
                // A GPU surface uploads each image once; there one texture is better than five.
                // (The rectangle overload: the one taking a point allocates on every call.)
                // Parts leave out transparent margins, which only a plain source-over draw may skip (a mask's
                // destination-in must clear there).
                if (IsGpu(canvas) || (paint != null && paint.BlendMode != SKBlendMode.SrcOver)) canvas.DrawImage(_image, new SKRect(0, 0, Width, Height), new SKRect(x, y, x + Width, y + Height), Exact, paint);
                else
                    foreach (var (image, px, py) in _parts)
                        canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), new SKRect(x + px, y + py, x + px + image.Width, y + py + image.Height), Exact, paint);
                canvas.Restore();
                return;
            }
        }
        canvas.DrawImage(_image, new SKRect(0, 0, Width, Height), dest, Filtered, paint);
    }

    [ThreadStatic] private static IntPtr t_lastCanvas;
    [ThreadStatic] private static bool t_lastGpu;

    // Asking the canvas for its context makes a wrapper object each time; a frame draws on one canvas.
    private static bool IsGpu(SKCanvas canvas)
    {
        if (canvas.Handle != t_lastCanvas)
        {
            t_lastCanvas = canvas.Handle;
            t_lastGpu = canvas.Context != null;
        }
        return t_lastGpu;
    }

    /// <summary>The pixel size a rectangle of local units takes on this canvas (rounded up; 0 where it cannot be cached).</summary>
    public static (int W, int H) DeviceSize(SKCanvas canvas, SKRect rect) => DeviceSize(canvas, rect, out _, out _);

    /// <summary>As <see cref="DeviceSize(SKCanvas, SKRect)"/>, with the canvas's pixels per unit along each axis.</summary>
    public static (int W, int H) DeviceSize(SKCanvas canvas, SKRect rect, out float sx, out float sy)
    {
        var m = canvas.TotalMatrix;
        sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        sy = MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY);
        if (m.Persp0 != 0 || m.Persp1 != 0) return (0, 0);
        var w = (int)MathF.Ceiling(rect.Width * sx - 0.01f);
        var h = (int)MathF.Ceiling(rect.Height * sy - 0.01f);
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return (0, 0);
        return (w, h);
    }

    public void Dispose()
    {
        foreach (var (image, _, _) in _parts)
            if (!ReferenceEquals(image, _image)) image.Dispose();
        _image.Dispose();
    }
}
