using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>The window's icon: a gold "Q" on a deep teal rounded tile, drawn as shapes so no font is needed.</summary>
internal static class WindowIcon
{
    public static readonly SKColor TileTop = new(0x12, 0x6B, 0x73);
    public static readonly SKColor TileBottom = new(0x06, 0x33, 0x3B);
    public static readonly SKColor GoldLight = new(0xFF, 0xE0, 0x8A);
    public static readonly SKColor GoldDark = new(0xC8, 0x8A, 0x1E);

    /// <summary>Straight-alpha RGBA rows, top-down, size × size.</summary>
    public static byte[] RenderRgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (nint)p, info.RowBytes)
                    ?? throw new InvalidOperationException("cannot create the icon surface");
                Draw(surface.Canvas, size);
                surface.Flush();
            }
        }
        return pixels;
    }

    public static void Draw(SKCanvas canvas, float size, bool clear = true)
    {
        if (clear) canvas.Clear(SKColors.Transparent);
        var s = size / 64f;
        var tile = new SKRect(2 * s, 2 * s, 62 * s, 62 * s);

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                   [TileTop, TileBottom], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            canvas.DrawRoundRect(tile, 13 * s, 13 * s, paint);

        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f * s, Color = new SKColor(255, 255, 255, 40) })
            canvas.DrawRoundRect(new SKRect(tile.Left + s, tile.Top + s, tile.Right - s, tile.Bottom - s), 12 * s, 12 * s, rim);

        using var gold = SKShader.CreateLinearGradient(new SKPoint(16 * s, 12 * s), new SKPoint(48 * s, 54 * s),
            [GoldLight, GoldDark], SKShaderTileMode.Clamp);
        using var ring = new SKPaint { Shader = gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7.5f * s, StrokeCap = SKStrokeCap.Round };
        canvas.DrawOval(new SKRect(15 * s, 13 * s, 49 * s, 49 * s), ring);
        // The tail of the Q, from inside the ring out past its lower right edge.
        canvas.DrawLine(36 * s, 37 * s, 50 * s, 52 * s, ring);
    }
}
