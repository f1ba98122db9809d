using Quarn.Ui;
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// What lies behind a dialog (the playing table), captured once when the dialog opens and drawn
/// mirrored and softened, like a reflection in the dialog's polished surface.
/// </summary>
public sealed class TableReflection : View
{
    private SKImage? _image;
    private readonly SKPaint _paint = new() { IsAntialias = true };
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public TableReflection() : base("Reflection") { }

    /// <summary>How strongly the reflection shows.</summary>
    public float Strength { get; set; } = 0.55f;

    public bool HasImage => _image != null;

    /// <summary>Draws the screen without <paramref name="hide"/> (the dialog being opened) and keeps a small, blurred copy.</summary>
    public void Capture(View hide)
    {
        var ui = Ui;
        if (ui == null) return;
        int w = ui.ScreenWidth, h = ui.ScreenHeight;
        var was = hide.Active;
        hide.Active = false;
        try
        {
            using var full = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (full == null) return;
            ui.Draw(full.Canvas);
            using var snap = full.Snapshot();
            // A quarter of the size is plenty once blurred, and keeps the cost per frame small.
            int sw = Math.Max(1, w / 4), sh = Math.Max(1, h / 4);
            using var small = SKSurface.Create(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (small == null) return;
            using var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(2.5f, 2.5f) };
            small.Canvas.Clear(SKColors.Transparent);
            small.Canvas.DrawImage(snap, new SKRect(0, 0, w, h), new SKRect(0, 0, sw, sh), Sampling, blur);
            _image?.Dispose();
            _image = small.Snapshot();
        }
        finally
        {
            hide.Active = was;
        }
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (_image == null) return;
        var r = context.Rect;
        // Mirrored top to bottom: the table seems to lie in front of the plate.
        canvas.Save();
        canvas.Scale(1, -1, 0, r.MidY);
        var src = new SKRect(0, 0, _image.Width, _image.Height);
        var dest = Quarn.Ui.Widgets.Image.Fit(new SKSize(_image.Width, _image.Height), r, true);
        _paint.Color = SKColors.White.WithAlpha(Strength * context.Alpha);
        canvas.ClipRect(r);
        canvas.DrawImage(_image, src, dest, Sampling, _paint);
        canvas.Restore();
    }

    protected override void OnDestroy()
    {
        _image?.Dispose();
        _image = null;
        _paint.Dispose();
    }
}
