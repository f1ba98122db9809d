using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// Shared paints and shape helpers for the default looks. The UI draws on one thread, so one set
/// of paint objects is reused for every call instead of allocating per frame.
/// </summary>
public static class Paints
{
    private static readonly SKPaint s_fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private static readonly SKPaint s_stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private static readonly SKPaint s_shadow = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private static readonly Dictionary<int, SKMaskFilter> s_blurs = new();

    public static SKPaint Fill(SKColor color, float alpha = 1f)
    {
        s_fill.Shader = null;
        s_fill.Color = color.WithAlpha(alpha);
        return s_fill;
    }

    public static SKPaint Fill(SKShader shader, float alpha = 1f)
    {
        s_fill.Color = SKColors.White.WithAlpha(alpha);
        s_fill.Shader = shader;
        return s_fill;
    }

    public static SKPaint Stroke(SKColor color, float width, float alpha = 1f)
    {
        s_stroke.Color = color.WithAlpha(alpha);
        s_stroke.StrokeWidth = width;
        return s_stroke;
    }

    /// <summary>A blur filter with the given sigma, made once per (rounded) sigma.</summary>
    public static SKMaskFilter Blur(float sigma)
    {
        var key = (int)MathF.Round(sigma * 4);
        if (!s_blurs.TryGetValue(key, out var f))
        {
            f = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.25f, key / 4f));
            s_blurs[key] = f;
        }
        return f;
    }

    /// <summary>A soft drop shadow under a rounded rectangle.</summary>
    public static void DropShadow(SKCanvas canvas, SKRect rect, float radius, float blur, float offsetY, SKColor color, float alpha = 1f)
    {
        if (alpha <= 0) return;
        s_shadow.Color = color.WithAlpha(alpha);
        s_shadow.MaskFilter = Blur(blur);
        var r = rect;
        r.Offset(0, offsetY);
        canvas.DrawRoundRect(r, radius, radius, s_shadow);
        s_shadow.MaskFilter = null;
    }

    public static void RoundRect(SKCanvas canvas, SKRect rect, float radius, SKColor color, float alpha = 1f)
        => canvas.DrawRoundRect(rect, radius, radius, Fill(color, alpha));

    public static void RoundRectStroke(SKCanvas canvas, SKRect rect, float radius, SKColor color, float width, float alpha = 1f)
    {
        var r = rect;
        r.Inflate(-width / 2, -width / 2);
        canvas.DrawRoundRect(r, radius, radius, Stroke(color, width, alpha));
    }
}

/// <summary>A vertical two-colour gradient kept by one widget and rebuilt only when its rectangle or colours change.</summary>
public sealed class GradientCache
{
    private SKShader? _shader;
    private SKRect _rect;
    private SKColor _top, _bottom;

    public SKShader Get(SKRect rect, SKColor top, SKColor bottom)
    {
        if (_shader == null || rect != _rect || top != _top || bottom != _bottom)
        {
            _shader?.Dispose();
            _shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
                new[] { top, bottom }, SKShaderTileMode.Clamp);
            _rect = rect;
            _top = top;
            _bottom = bottom;
        }
        return _shader;
    }
}
