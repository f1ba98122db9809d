using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Quarn.Desktop.Window;

/// <summary>Skia drawing straight into the window's default framebuffer.</summary>
internal sealed class GlRenderTarget : IRenderTarget
{
    private readonly GRGlInterface _gl;
    private readonly GRContext _context;
    private readonly int _stencil;
    private readonly int _samples;
    private GRBackendRenderTarget? _target;
    private SKSurface? _surface;
    private int _width, _height;
    private int _saveCount;

    private GlRenderTarget(GRGlInterface gl, GRContext context, int stencil, int samples)
    {
        _gl = gl;
        _context = context;
        _stencil = stencil;
        _samples = samples;
    }

    public string Name => $"OpenGL (stencil {_stencil}, samples {_samples})";

    /// <summary>Null when the window's GL context cannot host Skia; the caller then draws on the CPU.</summary>
    public static GlRenderTarget? TryCreate(ILogger log)
    {
        try
        {
            var gl = GRGlInterface.Create() ?? GRGlInterface.Create(GlNative.GetProc);
            if (gl == null || !gl.Validate())
            {
                gl?.Dispose();
                log.LogWarning("OpenGL: no usable GL interface; drawing on the CPU instead");
                return null;
            }
            var context = GRContext.CreateGl(gl);
            if (context == null)
            {
                gl.Dispose();
                log.LogWarning("OpenGL: Skia cannot use this GL context; drawing on the CPU instead");
                return null;
            }
            var (stencil, samples) = GlNative.DefaultFramebufferFormat();
            var target = new GlRenderTarget(gl, context, stencil, samples);
            log.LogDebug("Drawing through {Target}", target.Name);
            return target;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.LogWarning("OpenGL: {Message}; drawing on the CPU instead", e.Message);
            return null;
        }
    }

    public SKCanvas Begin(int width, int height)
    {
        // raylib drew and changed GL state since our last frame.
        _context.ResetContext();
        if (_surface == null || width != _width || height != _height)
        {
            _surface?.Dispose();
            _target?.Dispose();
            _width = width;
            _height = height;
            _target = new GRBackendRenderTarget(width, height, _samples, _stencil, new GRGlFramebufferInfo(0, GlNative.GL_RGBA8));
            _surface = SKSurface.Create(_context, _target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException($"cannot create a {width}x{height} GL surface");
        }
        var canvas = _surface.Canvas;
        _saveCount = canvas.Save();
        return canvas;
    }

    public void End(int screenWidth, int screenHeight)
    {
        _surface!.Canvas.RestoreToCount(_saveCount);
        _context.Flush(submit: true, synchronous: false);
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _target?.Dispose();
        _context.AbandonContext(false);
        _context.Dispose();
        _gl.Dispose();
    }
}
