using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// Clips its children to a rounded rectangle, or, when <see cref="Sprite"/> (the mask's main texture) is set,
/// to that picture's alpha stretched over the rectangle.
/// </summary>
public class Mask : View
{
    private readonly SKPaint _dstIn = new() { BlendMode = SKBlendMode.DstIn, IsAntialias = true };
    private readonly SKRoundRect _round = new();

    public Mask(string? name = null) : base(name)
    {
        ClipChildren = true;
    }

    /// <summary>The picture whose alpha lets children through; null clips to the rounded rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Also draw the mask's own fill (the colour) behind the children.</summary>
    public bool ShowGraphic { get; set; }

    public SKColor Color { get; set; } = Palette.Ivory;

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (!ShowGraphic) return;
        if (Sprite != null) Sprite.Draw(canvas, context.Rect, Paints.Fill(SKColors.White, context.Alpha));
        else Paints.RoundRect(canvas, context.Rect, CornerRadius, Color, context.Alpha);
    }

    protected internal override void BeginChildClip(SKCanvas canvas, SKRect rect, DrawContext context)
    {
        if (Sprite == null)
        {
            if (CornerRadius > 0)
            {
                _round.SetRect(rect, CornerRadius, CornerRadius);
                canvas.ClipRoundRect(_round, SKClipOperation.Intersect, true);
            }
            else canvas.ClipRect(rect, SKClipOperation.Intersect, true);
            return;
        }
        // A hard clip: with an anti-aliased one the edge pixels would escape the picture's alpha.
        canvas.ClipRect(rect, SKClipOperation.Intersect, false);
        canvas.SaveLayer(rect, null);
    }

    protected internal override void EndChildClip(SKCanvas canvas, SKRect rect, DrawContext context)
    {
        // Keep only what lies under the picture's opaque parts.
        Sprite?.Draw(canvas, rect, _dstIn);
    }

    protected override void OnDestroy()
    {
        _dstIn.Dispose();
        _round.Dispose();
    }
}
