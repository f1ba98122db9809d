using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// The title's mask: a band of light sweeping across, seen only through the letters of the mask's
/// main texture. Only the band is painted, in a layer of its own size, so the sweep costs a strip
/// of the screen rather than a layer over the whole title.
/// </summary>
public sealed class TitleSheen : View
{
    private readonly SKPaint _srcIn = new() { BlendMode = SKBlendMode.SrcIn };

    public TitleSheen() : base("Mask") => RaycastTarget = false;

    /// <summary>The mask's main texture: where the light may show.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Where the sweep stands: 0 to 1 over one cycle, of which the first third sweeps.</summary>
    public float Phase { get; set; }

    protected override bool AddDrawState(ref HashCode hash) => false;

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var t = Phase * 3f;
        if (t >= 1 || Sprite == null) return;
        var r = context.Rect;
        var x = r.Left - r.Width * 0.3f + t * r.Width * 1.6f;
        var band = SKRect.Intersect(new SKRect(x - 140, r.Top, x + 140, r.Bottom), r);
        if (band.IsEmpty) return;
        // The letters, then the light kept only where they are.
        canvas.Save();
        canvas.ClipRect(band);
        canvas.SaveLayer(band, null);
        Sprite.Draw(canvas, r, null);
        using (var light = SKShader.CreateLinearGradient(new SKPoint(x - 120, r.Top), new SKPoint(x + 120, r.Bottom),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0.55f * context.Alpha), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp))
        {
            _srcIn.Shader = light;
            canvas.DrawRect(band, _srcIn);
            _srcIn.Shader = null;
        }
        canvas.Restore();
        canvas.Restore();
    }

    protected override void OnDestroy() => _srcIn.Dispose();
}
