using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>Skia drawing on the CPU, uploaded to a texture that raylib draws over the window.</summary>
internal sealed unsafe class RasterRenderTarget : IRenderTarget
{
    private SKSurface? _surface;
    private Texture2D _texture;
    private int _width, _height;
    private int _saveCount;

    public string Name => "CPU raster";

    public SKCanvas Begin(int width, int height)
    {
        if (_surface == null || width != _width || height != _height)
        {
            Release();
            _width = width;
            _height = height;
            _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"cannot create a {width}x{height} raster surface");
            var image = Raylib.GenImageColor(width, height, Color.Black);
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        }
        var canvas = _surface.Canvas;
        _saveCount = canvas.Save();
        return canvas;
    }

    public void End(int screenWidth, int screenHeight)
    {
        var surface = _surface!;
        surface.Canvas.RestoreToCount(_saveCount);
        surface.Flush();
        using var pixmap = surface.PeekPixels();
        Raylib.UpdateTexture(_texture, (void*)pixmap.GetPixels());
        // The texture is in framebuffer pixels; raylib draws in screen units, which differ on HiDPI screens.
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _width, _height),
            new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
    }

    private void Release()
    {
        _surface?.Dispose();
        _surface = null;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
