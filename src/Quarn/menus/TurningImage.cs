using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>A picture on a turning dial, kept as a bitmap at its shown size and drawn keeping its aspect.</summary>
public sealed class TurningImage : View
{
    private readonly RasterCache _cache = new();

    public TurningImage(string? name, Sprite? sprite) : base(name) => Sprite = sprite;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// While turned, replay the sprite's picture instead of resampling its bitmap: for text, whose
    /// glyphs Skia keeps per angle, several times cheaper than a turned bitmap and as sharp as upright.
    /// </summary>
    public bool ReplayWhenTurned { get; set; }

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Sprite);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (Sprite == null) return;
        var fit = Image.Fit(Sprite.Size, context.Rect, cover: false);
        var m = canvas.TotalMatrix;
        if (ReplayWhenTurned && Sprite is PictureSprite picture && (m.SkewX != 0 || m.SkewY != 0) && context.Alpha >= 1)
        {
            var b = picture.Bounds;
            float kx = fit.Width / b.Width, ky = fit.Height / b.Height;
            var place = SKMatrix.CreateScaleTranslation(kx, ky, fit.Left - b.Left * kx, fit.Top - b.Top * ky);
            canvas.DrawPicture(picture.Picture, in place);
            return;
        }
        _cache.Draw(canvas, Sprite, fit, context.Alpha >= 1 ? null : Paints.Blit(context.Alpha));
    }

    protected override void OnDestroy() => _cache.Dispose();
}
