using SkiaSharp;

namespace Quarn.Gallery;

/// <summary>
/// Keeps a static painting (a backdrop, a card's plate) as a bitmap at its shown pixel size, so a
/// frame blits it instead of filling gradients and shadows pixel by pixel again.
/// </summary>
internal sealed class PlateCache : IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    // The bitmap is made at the shown pixel size, so a straight copy needs no filtering.
    private static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private readonly Action<SKCanvas, SKRect> _paint;
    private readonly float _margin;
    private readonly bool _opaque;
    private SKImage? _image;
    private SKRect _rect;
    private int _w, _h;

    /// <param name="paint">Paints the plate into a rectangle (in the view's own units).</param>
    /// <param name="margin">Room kept around the rectangle for shadows, in the view's units.</param>
    /// <param name="opaque">The painting covers every pixel (a backdrop): it is kept and copied without blending.</param>
    public PlateCache(Action<SKCanvas, SKRect> paint, float margin = 0, bool opaque = false)
    {
        _paint = paint;
        _margin = margin;
        _opaque = opaque;
    }

    public void Draw(SKCanvas canvas, SKRect rect, SKPaint? paint)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var m = canvas.TotalMatrix;
        var sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var sy = MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY);
        var outer = rect;
        outer.Inflate(_margin, _margin);
        var w = (int)MathF.Ceiling(outer.Width * sx);
        var h = (int)MathF.Ceiling(outer.Height * sy);
        if (w < 1 || h < 1 || w > 8192 || h > 8192 || m.Persp0 != 0 || m.Persp1 != 0)
        {
            _paint(canvas, rect);
            return;
        }
        if (_image == null || w != _w || h != _h || rect.Size != _rect.Size)
        {
            _image?.Dispose();
            _image = null;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, _opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
            if (surface == null)
            {
                _paint(canvas, rect);
                return;
            }
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            c.Scale(w / outer.Width, h / outer.Height);
            c.Translate(-outer.Left, -outer.Top);
            _paint(c, rect);
            _image = surface.Snapshot();
            _w = w;
            _h = h;
            _rect = rect;
        }
        var dest = rect;
        dest.Inflate(_margin, _margin);
        var mapped = m.MapRect(dest);
        var exact = m.SkewX == 0 && m.SkewY == 0 && MathF.Abs(mapped.Width - _w) < 0.01f && MathF.Abs(mapped.Height - _h) < 0.01f;
        canvas.DrawImage(_image, new SKRect(0, 0, _w, _h), dest, exact ? Exact : Sampling, paint);
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
    }
}
