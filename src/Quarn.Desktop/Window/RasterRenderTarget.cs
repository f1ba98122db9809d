using System.Numerics;
using Raylib_cs;
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>
/// Skia drawing on the CPU, uploaded to a texture that raylib draws over the window. The surface is in
/// the platform's pixel order (where Skia blends fastest); the texture takes RGBA, so a surface in
/// another order is converted into a kept buffer on the way.
/// </summary>
internal sealed unsafe class RasterRenderTarget : IRenderTarget
{
    private SKSurface? _surface;
    private SKBitmap? _upload;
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
            _surface = Raster.CreateSurface(width, height)
                ?? throw new InvalidOperationException($"cannot create a {width}x{height} raster surface");
            if (Raster.ColorType != SKColorType.Rgba8888)
                _upload = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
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
        if (_upload is { } upload)
        {
            if (!surface.ReadPixels(upload.Info, upload.GetPixels(), upload.RowBytes, 0, 0))
                throw new InvalidOperationException("cannot read the raster surface");
            Raylib.UpdateTexture(_texture, (void*)upload.GetPixels());
        }
        else
        {
            using var pixmap = surface.PeekPixels();
            Raylib.UpdateTexture(_texture, (void*)pixmap.GetPixels());
        }
        // The texture is in framebuffer pixels; raylib draws in screen units, which differ on HiDPI screens.
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _width, _height),
            new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
    }

    private void Release()
    {
        _surface?.Dispose();
        _surface = null;
        _upload?.Dispose();
        _upload = null;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
