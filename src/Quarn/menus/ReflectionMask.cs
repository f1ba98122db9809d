using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// The mask of a reflection. Its <see cref="TableReflection"/> composes the mask into its own bitmap,
/// so the mask itself only clips: no layer is blended each frame, and the reflection can be cached
/// with the panel it lies on.
/// </summary>
public sealed class ReflectionMask : Mask
{
    public ReflectionMask(string? name = null) : base(name) { }

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Sprite);
        return true;
    }

    protected override void BeginChildClip(SKCanvas canvas, SKRect rect, DrawContext context) =>
        canvas.ClipRect(rect, SKClipOperation.Intersect, false);

    protected override void EndChildClip(SKCanvas canvas, SKRect rect, DrawContext context) { }
}
