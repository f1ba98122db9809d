using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>The window's icon as PNG files in the sizes a desktop's icon theme looks for, for the installer.</summary>
internal static class IconFiles
{
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes <c>SIZExSIZE/apps/quarn.png</c> under <paramref name="folder"/>, the layout of a hicolor theme.</summary>
    public static int Write(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (int size in Sizes)
            {
                var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using var bitmap = new SKBitmap(info);
                var pixels = WindowIcon.RenderRgba(size);
                System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
                string dir = Path.Combine(folder, $"{size}x{size}", "apps");
                Directory.CreateDirectory(dir);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                using var file = File.Create(Path.Combine(dir, "quarn.png"));
                data.SaveTo(file);
            }
            output.WriteLine($"icons in {Sizes.Length} sizes written under {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"quarn: the icons cannot be written to {folder}: {e.Message}");
            return 1;
        }
    }
}
