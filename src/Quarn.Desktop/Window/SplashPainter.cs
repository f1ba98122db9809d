using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>What the window shows in the moment before the screens are built: deep teal and the emblem.</summary>
internal static class SplashPainter
{
    public static readonly SKColor Centre = new(0x0E, 0x4A, 0x55);
    public static readonly SKColor Edge = new(0x03, 0x1C, 0x22);

    public static void Draw(SKCanvas canvas, int width, int height)
    {
        var radius = MathF.Max(width, height) * 0.75f;
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), radius, [Centre, Edge], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, width, height, paint);

        var size = MathF.Min(width, height) * 0.22f;
        canvas.Save();
        canvas.Translate((width - size) / 2f, (height - size) / 2f);
        WindowIcon.Draw(canvas, size, clear: false);
        canvas.Restore();
    }
}
