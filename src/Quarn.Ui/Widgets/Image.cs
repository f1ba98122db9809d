using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

public enum ImageMode
{
    /// <summary>Fill the rectangle, distorting the picture if the aspects differ.</summary>
    Stretch,
    /// <summary>Fit inside the rectangle keeping the aspect, centred.</summary>
    PreserveAspect,
    /// <summary>Cover the whole rectangle keeping the aspect (the overflow is cut).</summary>
    Cover,
    /// <summary>Nine-slice: corners kept, edges and middle stretched, using <see cref="Sprite.Border"/>.</summary>
    Sliced,
}

/// <summary>Shows a sprite with a tint colour; without a sprite it fills its rectangle with the colour.</summary>
public class Image : View
{
    private SKColor _filterColor = SKColors.White;
    private SKColorFilter? _filter;
    private readonly SKPaint _paint = new() { IsAntialias = true };

    public Image(string? name = null, Sprite? sprite = null) : base(name)
    {
        Sprite = sprite;
        RaycastTarget = true;
    }

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied into the picture; its alpha is the image's opacity.</summary>
    public SKColor Color { get; set; } = SKColors.White;

    public ImageMode Mode { get; set; }

    /// <summary>Corner radius of the plain colour fill used when there is no sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draw nothing at all without a sprite (an empty slot that still takes hits when wanted).</summary>
    public bool HideWhenEmpty { get; set; }

    /// <summary>Shorthand for the alpha of <see cref="Color"/>, 0..1.</summary>
    public float Opacity
    {
        get => Color.Alpha / 255f;
        set => Color = Color.WithAlpha((byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255));
    }

    /// <summary>Sets the size to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Size = new System.Numerics.Vector2(Sprite.Size.Width, Sprite.Size.Height);
    }

    public override float PreferredWidth => Sprite?.Size.Width ?? Size.X;
    public override float PreferredHeight => Sprite?.Size.Height ?? Size.Y;

    protected internal override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(Sprite);
        hash.Add(Color);
        hash.Add(Mode);
        hash.Add(CornerRadius);
        hash.Add(HideWhenEmpty);
        return true;
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        var rect = context.Rect;
        var alpha = context.Alpha * (Color.Alpha / 255f);
        if (alpha <= 0.001f) return;
        var sprite = Sprite;
        if (sprite == null)
        {
            if (HideWhenEmpty) return;
            var c = Color.WithAlpha((byte)255);
            if (CornerRadius > 0) Paints.RoundRect(canvas, rect, CornerRadius, c, alpha);
            else canvas.DrawRect(rect, Paints.Fill(c, alpha));
            return;
        }
        var paint = PaintFor(alpha);
        switch (Mode)
        {
            case ImageMode.PreserveAspect:
                sprite.Draw(canvas, Fit(sprite.Size, rect, false), paint);
                break;
            case ImageMode.Cover:
                canvas.Save();
                canvas.ClipRect(rect, SKClipOperation.Intersect, true);
                sprite.Draw(canvas, Fit(sprite.Size, rect, true), paint);
                canvas.Restore();
                break;
            case ImageMode.Sliced when sprite.Border != default:
                DrawSliced(canvas, sprite, rect, paint);
                break;
            default:
                sprite.Draw(canvas, rect, paint);
                break;
        }
    }

    private SKPaint? PaintFor(float alpha)
    {
        var rgb = Color.WithAlpha((byte)255);
        if (rgb == SKColors.White && alpha >= 0.999f) return null;
        if (rgb != _filterColor)
        {
            _filter?.Dispose();
            _filter = rgb == SKColors.White ? null : SKColorFilter.CreateBlendMode(rgb, SKBlendMode.Modulate);
            _filterColor = rgb;
        }
        _paint.ColorFilter = rgb == SKColors.White ? null : _filter;
        _paint.Color = SKColors.White.WithAlpha(alpha);
        return _paint;
    }

    /// <summary>The rectangle a picture of <paramref name="size"/> takes inside <paramref name="rect"/>, keeping its aspect.</summary>
    public static SKRect Fit(SKSize size, SKRect rect, bool cover)
    {
        if (size.Width <= 0 || size.Height <= 0) return rect;
        var sx = rect.Width / size.Width;
        var sy = rect.Height / size.Height;
        var s = cover ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
        var w = size.Width * s;
        var h = size.Height * s;
        var l = rect.MidX - w / 2;
        var t = rect.MidY - h / 2;
        return new SKRect(l, t, l + w, t + h);
    }

    private static void DrawSliced(SKCanvas canvas, Sprite sprite, SKRect dest, SKPaint? paint)
    {
        var b = sprite.Bounds;
        var border = sprite.Border;
        // Border values are thicknesses: Left, Top, Right, Bottom.
        float l = border.Left, t = border.Top, r = border.Right, bo = border.Bottom;
        var shrink = MathF.Min(1f, MathF.Min(dest.Width / MathF.Max(1e-3f, l + r), dest.Height / MathF.Max(1e-3f, t + bo)));
        float dl = l * shrink, dt = t * shrink, dr = r * shrink, db = bo * shrink;
        Span<float> sx = stackalloc float[] { b.Left, b.Left + l, b.Right - r, b.Right };
        Span<float> sy = stackalloc float[] { b.Top, b.Top + t, b.Bottom - bo, b.Bottom };
        Span<float> dx = stackalloc float[] { dest.Left, dest.Left + dl, dest.Right - dr, dest.Right };
        Span<float> dy = stackalloc float[] { dest.Top, dest.Top + dt, dest.Bottom - db, dest.Bottom };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var src = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var dst = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                if (src.Width > 0 && src.Height > 0 && dst.Width > 0 && dst.Height > 0)
                    sprite.DrawPart(canvas, src, dst, paint);
            }
    }

    protected override void OnDestroy()
    {
        _filter?.Dispose();
        _paint.Dispose();
    }
}
