using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// Shared paints and shape helpers for the default looks. One set of paint objects per thread is
/// reused for every call instead of allocating per frame (a root draws on one thread; tests may run
/// several roots on several threads).
/// </summary>
public static class Paints
{
    [ThreadStatic] private static SKPaint? t_fill;
    [ThreadStatic] private static SKPaint? t_stroke;
    [ThreadStatic] private static SKPaint? t_shadow;
    [ThreadStatic] private static Dictionary<int, SKMaskFilter>? t_blurs;
    [ThreadStatic] private static SKPaint? t_blit;

    private static SKPaint s_fill => t_fill ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
    private static SKPaint s_stroke => t_stroke ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private static SKPaint s_shadow => t_shadow ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
    private static Dictionary<int, SKMaskFilter> s_blurs => t_blurs ??= new Dictionary<int, SKMaskFilter>();

    public static SKPaint Fill(SKColor color, float alpha = 1f)
    {
        var p = s_fill;
        p.Shader = null;
        p.Color = color.WithAlpha(alpha);
        return p;
    }

    public static SKPaint Fill(SKShader shader, float alpha = 1f)
    {
        var p = s_fill;
        p.Color = SKColors.White.WithAlpha(alpha);
        p.Shader = shader;
        return p;
    }

    /// <summary>A paint that only fades what is drawn with it (for bitmaps).</summary>
    public static SKPaint Blit(float alpha)
    {
        var p = t_blit ??= new SKPaint();
        p.Color = SKColors.White.WithAlpha(alpha);
        return p;
    }

    public static SKPaint Stroke(SKColor color, float width, float alpha = 1f)
    {
        var p = s_stroke;
        p.Color = color.WithAlpha(alpha);
        p.StrokeWidth = width;
        return p;
    }

    /// <summary>A blur filter with the given sigma, made once per (rounded) sigma.</summary>
    public static SKMaskFilter Blur(float sigma)
    {
        var key = (int)MathF.Round(sigma * 4);
        var blurs = s_blurs;
        if (!blurs.TryGetValue(key, out var f))
        {
            f = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.25f, key / 4f));
            blurs[key] = f;
        }
        return f;
    }

    /// <summary>A soft drop shadow under a rounded rectangle.</summary>
    public static void DropShadow(SKCanvas canvas, SKRect rect, float radius, float blur, float offsetY, SKColor color, float alpha = 1f)
    {
        if (alpha <= 0) return;
        var p = s_shadow;
        p.Color = color.WithAlpha(alpha);
        p.MaskFilter = Blur(blur);
        var r = rect;
        r.Offset(0, offsetY);
        canvas.DrawRoundRect(r, radius, radius, p);
        p.MaskFilter = null;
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
