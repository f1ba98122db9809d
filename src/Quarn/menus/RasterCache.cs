using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A sprite kept as one bitmap at the size it is shown, for views that turn: a vector picture under a
/// rotation would be replayed every frame, a bitmap is only filtered.
/// </summary>
public sealed class RasterCache : IDisposable
{
    private SKImage? _image;
    private Sprite? _of;
    private SKSizeI _size;
    // The pixels that hold anything, one pixel wider all round: only these are resampled.
    private SKRectI _ink;
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>Draws <paramref name="sprite"/> into <paramref name="rect"/> (local units) under the canvas's current matrix.</summary>
    public void Draw(SKCanvas canvas, Sprite sprite, SKRect rect, SKPaint? paint)
    {
        var m = canvas.TotalMatrix;
        // The scale of a turned matrix lies in its length, not in its diagonal alone.
        var sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var sy = MathF.Sqrt(m.ScaleY * m.ScaleY + m.SkewX * m.SkewX);
        var size = new SKSizeI(Math.Clamp((int)MathF.Ceiling(rect.Width * sx), 1, 4096), Math.Clamp((int)MathF.Ceiling(rect.Height * sy), 1, 4096));
        // A turning matrix wobbles the size by a pixel from frame to frame: keep the bitmap through that.
        if (_image == null || _of != sprite || Math.Abs(_size.Width - size.Width) > 1 || Math.Abs(_size.Height - size.Height) > 1)
        {
            _image?.Dispose();
            _image = null;
            _of = sprite;
            _size = size;
            using var surface = Quarn.Ui.Drawing.Raster.CreateSurface(size.Width, size.Height);
            if (surface == null) return;
            surface.Canvas.Clear(SKColors.Transparent);
            sprite.Draw(surface.Canvas, new SKRect(0, 0, size.Width, size.Height), null);
            _image = surface.Snapshot();
            using var pixels = surface.PeekPixels();
            _ink = InkBounds(pixels);
        }
        if (_ink.IsEmpty) return;
        // A turned bitmap costs Skia every pixel it covers, clear or not: leave out the clear margin.
        float kx = rect.Width / _image.Width, ky = rect.Height / _image.Height;
        var dest = new SKRect(rect.Left + _ink.Left * kx, rect.Top + _ink.Top * ky, rect.Left + _ink.Right * kx, rect.Top + _ink.Bottom * ky);
        canvas.DrawImage(_image, SKRect.Create(_ink.Left, _ink.Top, _ink.Width, _ink.Height), dest, Sampling, paint);
    }

    private static SKRectI InkBounds(SKPixmap pixmap)
    {
        int w = pixmap.Width, h = pixmap.Height;
        int l = w, t = h, r = 0, b = 0;
        var alpha = pixmap.GetPixelSpan<uint>();
        var stride = pixmap.RowBytes / 4;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (alpha[y * stride + x] == 0) continue;
                l = Math.Min(l, x);
                r = Math.Max(r, x + 1);
                t = Math.Min(t, y);
                b = Math.Max(b, y + 1);
            }
        if (l >= r || t >= b) return SKRectI.Empty;
        return new SKRectI(Math.Max(0, l - 1), Math.Max(0, t - 1), Math.Min(w, r + 1), Math.Min(h, b + 1));
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
    }
}
