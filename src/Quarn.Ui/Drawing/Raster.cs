using SkiaSharp;

namespace Quarn.Ui.Drawing;

/// <summary>
/// CPU drawing in the platform's native pixel order. Skia's fast blitters exist only for that order:
/// blending a translucent pixel onto an Rgba8888 surface (where the native order is Bgra8888) takes
/// about twenty times as long, and so does copying a bitmap of the other order. Every raster surface
/// and kept bitmap that is drawn again is made through here so that they all match.
/// </summary>
public static class Raster
{
    /// <summary>The colour type of raster surfaces and kept bitmaps.</summary>
    public static SKColorType ColorType => SKImageInfo.PlatformColorType;

    /// <summary>Premultiplied pixels of <see cref="ColorType"/>.</summary>
    public static SKImageInfo Info(int width, int height) => new(width, height, ColorType, SKAlphaType.Premul);

    /// <summary>A raster surface of <see cref="Info"/>; null when the size is impossible.</summary>
    public static SKSurface? CreateSurface(int width, int height) => SKSurface.Create(Info(width, height));
}
