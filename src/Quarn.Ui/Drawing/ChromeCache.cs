using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// Keeps one widget's static painting (shadow, gradient body, rims) as bitmaps at the pixel size it
/// is shown, one per look: a frame copies the bitmap instead of blurring and shading again. The
/// painting is redrawn only when the shown pixel size, the rectangle or the look key changes.
/// </summary>
/// <remarks>
/// The look key must capture everything the painter reads besides the rectangle (style, state,
/// colours), with the looks themselves compared by reference. The painting is kept at full opacity
/// and faded as a whole when drawn, as a group would be.
/// </remarks>
public sealed class ChromeCache : IDisposable
{
    private readonly Entry[] _entries;
    private long _clock;
    private int _request;

    private struct Entry
    {
        public PixelImage? Image;
        public int W, H;
        public SKPoint Scale;
        public SKSize Size;
        public object? Look;
        public long Key;
        public long Used;
    }

    /// <param name="looks">How many looks (states) to keep at once, so hovering back and forth redraws nothing.</param>
    public ChromeCache(int looks = 1) => _entries = new Entry[Math.Clamp(looks, 1, 8)];

    /// <summary>Bitmaps currently kept.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (e.Image != null) n++;
            return n;
        }
    }

    /// <summary>Bitmaps painted so far (for tests).</summary>
    public int Renders { get; private set; }

    /// <summary>
    /// Draws the painting of <paramref name="rect"/> (plus <paramref name="margin"/> around it for
    /// shadows), painting it first when no bitmap for this size and look is kept.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect rect, float margin, object? look, long key, Action<SKCanvas, SKRect> paint, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(paint);
        if (rect.Width <= 0 || rect.Height <= 0 || alpha <= 0.001f) return;
        var outer = rect;
        outer.Inflate(margin, margin);
        var (w, h) = PixelImage.DeviceSize(canvas, outer, out var sx, out var sy);
        if (w == 0)
        {
            PaintDirect(canvas, rect, outer, paint, alpha);
            return;
        }
        _clock++;
        var size = rect.Size;
        var slot = -1;
        for (var i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (e.Image != null && e.W == w && e.H == h && e.Scale == new SKPoint(sx, sy) && e.Size == size && ReferenceEquals(e.Look, look) && e.Key == key) { slot = i; break; }
        }
        if (slot < 0)
        {
            // A size or look seen for one frame only (a panel zooming in) is painted directly: a bitmap
            // made every frame would cost more than it saves. One that holds gets its bitmap.
            var request = HashCode.Combine(w, h, sx, sy, size, look, key);
            if (request != _request)
            {
                _request = request;
                PaintDirect(canvas, rect, outer, paint, alpha);
                return;
            }
            slot = 0;
            for (var i = 0; i < _entries.Length; i++)
            {
                if (_entries[i].Image == null) { slot = i; break; }
                if (_entries[i].Used < _entries[slot].Used) slot = i;
            }
            ref var e = ref _entries[slot];
            e.Image?.Dispose();
            Renders++;
            e.Image = Render(w, h, sx, sy, rect.Size, margin, paint);
            e.W = w;
            e.Scale = new SKPoint(sx, sy);
            e.H = h;
            e.Size = size;
            e.Look = look;
            e.Key = key;
            if (e.Image == null)
            {
                PaintDirect(canvas, rect, outer, paint, alpha);
                return;
            }
        }
        ref var hit = ref _entries[slot];
        hit.Used = _clock;
        // The bitmap holds the painting at the canvas's exact scale, rounded up to whole pixels.
        var dest = new SKRect(outer.Left, outer.Top, outer.Left + hit.W / sx, outer.Top + hit.H / sy);
        hit.Image!.Draw(canvas, dest, alpha < 0.999f ? Paints.Blit(alpha) : null);
    }

    private static void PaintDirect(SKCanvas canvas, SKRect rect, SKRect outer, Action<SKCanvas, SKRect> paint, float alpha)
    {
        // The painting is made at full opacity; faded, it fades as a whole, as the bitmap would.
        if (alpha < 0.999f) canvas.SaveLayer(outer, Paints.Blit(alpha));
        paint(canvas, rect);
        if (alpha < 0.999f) canvas.Restore();
    }

    // Apart from Draw, so the closure is made only when painting.
    private static PixelImage? Render(int w, int h, float sx, float sy, SKSize size, float margin, Action<SKCanvas, SKRect> paint)
    {
        // The painter works in the view's units; the bitmap covers the rectangle from its top-left.
        var local = new SKRect(0, 0, size.Width, size.Height);
        var src = local;
        src.Inflate(margin, margin);
        return PixelImage.Render(w, h, src, sx, sy, c => paint(c, local));
    }

    /// <summary>Drops every bitmap (the next draw paints again).</summary>
    public void Clear()
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            _entries[i].Image?.Dispose();
            _entries[i] = default;
        }
    }

    public void Dispose() => Clear();
}
