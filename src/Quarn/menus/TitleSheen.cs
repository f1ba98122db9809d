using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// The title's mask: a band of light sweeping across, seen only through the letters of the mask's
/// main texture. Only the band is painted, through a bitmap of the texture kept at the shown size,
/// so the sweep costs a strip of the screen rather than a layer over the whole title.
/// </summary>
public sealed class TitleSheen : View
{
    private SKImage? _alpha;
    private Sprite? _alphaOf;
    private SKSizeI _alphaSize;

    public TitleSheen() : base("Mask") => RaycastTarget = false;

    /// <summary>The mask's main texture: where the light may show.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Where the sweep stands: 0 to 1 over one cycle, of which the first third sweeps.</summary>
    public float Phase { get; set; }

    /// <summary>Only the middle part of the rectangle, scaled about its top centre (the raised menu title).</summary>
    public float Shrink { get; set; } = 1f;

    protected override bool AddDrawState(ref HashCode hash) => false;

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var t = Phase * 3f;
        if (t >= 1 || Sprite == null) return;
        var r = context.Rect;
        var m = canvas.TotalMatrix;
        var size = new SKSizeI(Math.Max(1, (int)MathF.Ceiling(r.Width * m.ScaleX)), Math.Max(1, (int)MathF.Ceiling(r.Height * m.ScaleY)));
        if (_alpha == null || _alphaOf != Sprite || _alphaSize != size) Paint(size);
        if (_alpha == null) return;

        var x = r.Left - r.Width * 0.3f + t * r.Width * 1.6f;
        var band = SKRect.Intersect(new SKRect(x - 140, r.Top, x + 140, r.Bottom), r);
        if (band.IsEmpty) return;
        var toRect = SKMatrix.CreateScale(r.Width / size.Width, r.Height / size.Height).PostConcat(SKMatrix.CreateTranslation(r.Left, r.Top));
        using var letters = _alpha.ToShader(SKShaderTileMode.Decal, SKShaderTileMode.Decal, new SKSamplingOptions(SKFilterMode.Linear), toRect);
        using var light = SKShader.CreateLinearGradient(new SKPoint(x - 120, r.Top), new SKPoint(x + 120, r.Bottom),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0.55f * context.Alpha), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var shader = SKShader.CreateCompose(letters, light, SKBlendMode.SrcIn);
        using var paint = new SKPaint { Shader = shader, IsAntialias = false };
        canvas.DrawRect(band, paint);
    }

    private void Paint(SKSizeI size)
    {
        _alpha?.Dispose();
        _alpha = null;
        _alphaOf = Sprite;
        _alphaSize = size;
        using var surface = SKSurface.Create(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return;
        surface.Canvas.Clear(SKColors.Transparent);
        Sprite!.Draw(surface.Canvas, new SKRect(0, 0, size.Width, size.Height), null);
        _alpha = surface.Snapshot();
    }

    protected override void OnDestroy()
    {
        _alpha?.Dispose();
        _alpha = null;
    }
}
