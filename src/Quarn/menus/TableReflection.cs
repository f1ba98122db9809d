using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// What lies behind a dialog or a panel (the playing table, the title), captured once when it opens
/// and drawn mirrored and softened through the mask of its <see cref="ReflectionMask"/>, like a
/// reflection in a polished surface. The mirrored scene, the glint and the mask are composed into
/// one bitmap at the shown pixel size, so a frame costs a single copy however much moves around it.
/// </summary>
public sealed class TableReflection : View
{
    private SKImage? _image;
    private SKImage? _baked;
    private Sprite? _bakedMask;
    private SKImage? _bakedFrom;
    private ReflectionLook _bakedLook;
    private float _bakedStrength;
    private readonly SKPaint _paint = new();
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public TableReflection() : base("Reflection") { }

    /// <summary>How strongly the reflection shows.</summary>
    public float Strength { get; set; } = 0.55f;

    /// <summary>Whether the surface is dark (the scene shows as it is) or light (only its bright parts glint).</summary>
    public ReflectionLook Look { get; set; }

    public bool HasImage => _image != null;

    /// <summary>Times the composed bitmap was made (for tests: it is not made again while nothing changes).</summary>
    public int Bakes { get; private set; }

    /// <summary>Draws the screen without <paramref name="hide"/> (the dialog or panel being opened) and keeps a small, blurred copy.</summary>
    public void Capture(View hide)
    {
        ArgumentNullException.ThrowIfNull(hide);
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
            // A quarter of the size is plenty once blurred, and keeps the composing cheap.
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

    private Sprite? MaskSprite => (Parent as Mask)?.Sprite;

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(_image);
        hash.Add(MaskSprite);
        hash.Add(Strength);
        hash.Add(Look);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (_image == null) return;
        var r = context.Rect;
        var m = canvas.TotalMatrix;
        // Composed at the pixel size it is shown at (the panels are never turned).
        int pw = Math.Max(1, (int)MathF.Ceiling(r.Width * MathF.Abs(m.ScaleX)));
        int ph = Math.Max(1, (int)MathF.Ceiling(r.Height * MathF.Abs(m.ScaleY)));
        var mask = MaskSprite;
        if (_baked == null || _baked.Width != pw || _baked.Height != ph || !ReferenceEquals(_bakedMask, mask)
            || !ReferenceEquals(_bakedFrom, _image) || _bakedLook != Look || _bakedStrength != Strength)
            Bake(pw, ph, mask);
        if (_baked == null) return;
        _paint.Color = SKColors.White.WithAlpha(context.Alpha);
        // Copied pixel for pixel at a whole-pixel place: no filtering, no conversion, the cheapest blend there is.
        var at = m.MapPoint(r.Left, r.Top);
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_baked, MathF.Round(at.X), MathF.Round(at.Y), SKSamplingOptions.Default, _paint);
        canvas.Restore();
    }

    private void Bake(int pw, int ph, Sprite? mask)
    {
        // In the platform's own pixel order, as the screen's, so drawing it needs no conversion.
        using var surface = SKSurface.Create(Raster.Info(pw, ph));
        if (surface == null) return;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var area = new SKRect(0, 0, pw, ph);
        var src = new SKRect(0, 0, _image!.Width, _image.Height);
        var dest = Quarn.Ui.Widgets.Image.Fit(new SKSize(_image.Width, _image.Height), area, true);
        // Mirrored top to bottom: what stands behind seems to lie in front of the plate.
        c.Save();
        c.Scale(1, -1, 0, ph / 2f);
        // On a light plate the scene shows faintly: its shapes would only smudge the text on it.
        using (var scene = new SKPaint { Color = SKColors.White.WithAlpha(Look == ReflectionLook.Light ? Strength * 0.4f : Strength) })
        {
            if (Look == ReflectionLook.Light)
            {
                // Only the bright parts of the scene catch the eye, as white glints.
                scene.ColorFilter = SKColorFilter.CreateColorMatrix(
                [
                    0, 0, 0, 0, 1,
                    0, 0, 0, 0, 1,
                    0, 0, 0, 0, 1,
                    0.6f, 1.2f, 0.25f, 0, -0.35f,
                ]);
            }
            c.DrawImage(_image, src, dest, Sampling, scene);
        }
        c.Restore();
        // A soft diagonal glint across the plate, brightest near the top; white shows less on a light plate.
        float g = Look == ReflectionLook.Light ? 0.85f : 0.5f;
        using (var glint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(pw * 0.6f, ph),
                [SKColors.White.WithAlpha(g), SKColors.White.WithAlpha(g * 0.3f), SKColors.White.WithAlpha(0.02f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawRect(area, glint);
        if (mask != null)
        {
            using var dstIn = new SKPaint { BlendMode = SKBlendMode.DstIn };
            mask.Draw(c, area, dstIn);
        }
        _baked?.Dispose();
        _baked = surface.Snapshot();
        _bakedMask = mask;
        _bakedFrom = _image;
        _bakedLook = Look;
        _bakedStrength = Strength;
        Bakes++;
    }

    protected override void OnDestroy()
    {
        _image?.Dispose();
        _image = null;
        _baked?.Dispose();
        _baked = null;
        _paint.Dispose();
    }
}
