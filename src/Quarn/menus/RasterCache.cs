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
        }
        canvas.DrawImage(_image, rect, Sampling, paint);
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
    }
}
