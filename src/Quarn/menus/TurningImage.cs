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

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Sprite);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (Sprite == null) return;
        var fit = Image.Fit(Sprite.Size, context.Rect, cover: false);
        _cache.Draw(canvas, Sprite, fit, context.Alpha >= 1 ? null : Paints.Blit(context.Alpha));
    }

    protected override void OnDestroy() => _cache.Dispose();
}
