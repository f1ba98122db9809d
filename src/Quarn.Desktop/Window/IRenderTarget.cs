using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>Where a frame is drawn: the GL framebuffer, or a CPU surface shown through a texture.</summary>
internal interface IRenderTarget : IDisposable
{
    string Name { get; }

    /// <summary>Starts a frame at the framebuffer's size in pixels; call between raylib's BeginDrawing and EndDrawing.</summary>
    SKCanvas Begin(int width, int height);

    /// <summary>Finishes the frame so that raylib's EndDrawing shows it.</summary>
    void End(int screenWidth, int screenHeight);
}
