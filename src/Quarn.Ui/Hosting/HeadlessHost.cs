using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Ui.Hosting;

/// <summary>
/// Runs a frame driver without a window: fixed time step, a CPU raster surface, scripted pointer
/// and key input, PNG screenshots. Every action that needs a frame to be seen runs that frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly IFrameDriver _driver;
    private readonly InputFrame _input = new();
    private readonly List<PointerSample> _touches = new();
    private readonly List<HostKey> _pendingKeys = new();
    private readonly List<string> _pendingDrops = new();
    private readonly System.Text.StringBuilder _pendingText = new();
    private SKSurface _surface;
    private float _mouseX, _mouseY;
    private bool _mouseDown;
    private float _wheelX, _wheelY;

    public HeadlessHost(IFrameDriver driver, int width = 1280, int height = 800, float step = 1f / 60f)
    {
        _driver = driver ?? throw new ArgumentNullException(nameof(driver));
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step), "The time step must be positive.");
        Step = step;
        _surface = MakeSurface(width, height);
        Width = width;
        Height = height;
    }

    public IFrameDriver Driver => _driver;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Seconds per frame.</summary>
    public float Step { get; set; }

    public long Frames { get; private set; }

    /// <summary>Seconds of frame time run so far.</summary>
    public double Time { get; private set; }

    /// <summary>Whether the mouse is reported at all (off simulates a touch-only device).</summary>
    public bool MousePresent { get; set; } = true;

    private static SKSurface MakeSurface(int width, int height)
    {
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A headless surface of {width}x{height} is not possible.");
        // The same pixel order as the desktop's CPU surface, so a headless run draws as a window does.
        return Drawing.Raster.CreateSurface(width, height)
               ?? throw new InvalidOperationException("Could not make a raster surface.");
    }

    public void Resize(int width, int height)
    {
        var s = MakeSurface(width, height);
        _surface.Dispose();
        _surface = s;
        Width = width;
        Height = height;
    }

    /// <summary>Runs <paramref name="count"/> frames with the current input.</summary>
    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of frame time.</summary>
    public void Wait(float seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));
    }

    private void RunFrame()
    {
        _input.Clear();
        _input.MousePresent = MousePresent;
        _input.MouseX = _mouseX;
        _input.MouseY = _mouseY;
        if (MousePresent) _input.Pointers.Add(new PointerSample(-1, _mouseX, _mouseY, _mouseDown));
        foreach (var t in _touches) _input.Pointers.Add(t);
        _input.WheelX = _wheelX;
        _input.WheelY = _wheelY;
        _input.Keys.AddRange(_pendingKeys);
        _input.DroppedFiles.AddRange(_pendingDrops);
        _pendingDrops.Clear();
        _input.Text.Append(_pendingText);
        _pendingKeys.Clear();
        _pendingText.Clear();
        _wheelX = _wheelY = 0;

        var canvas = _surface.Canvas;
        canvas.ResetMatrix();
        canvas.RestoreToCount(1);
        _driver.Frame(_input, Step, canvas, Width, Height);
        canvas.Flush();
        _touches.RemoveAll(static t => !t.Down);
        Frames++;
        Time += Step;
    }

    // ---- pointers: id -1 is the mouse (left button), 0.. are touches ----

    /// <summary>Moves a pointer (a touch must be down to move) and runs one frame.</summary>
    public void Move(float x, float y, int id = -1)
    {
        SetPointer(id, x, y, null);
        RunFrame();
    }

    public void Down(float x, float y, int id = -1)
    {
        SetPointer(id, x, y, true);
        RunFrame();
    }

    public void Up(float x, float y, int id = -1)
    {
        SetPointer(id, x, y, false);
        RunFrame();
    }

    /// <summary>Press and release at one place (the mouse first moves there): a frame for each step.</summary>
    public void Click(float x, float y, int id = -1)
    {
        if (id < 0) Move(x, y);
        Down(x, y, id);
        Up(x, y, id);
    }

    /// <summary>Press at the start, move in <paramref name="steps"/> frames to the end, release there.</summary>
    public void Drag(float x1, float y1, float x2, float y2, int steps = 10, int id = -1)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps));
        if (id < 0) Move(x1, y1);
        Down(x1, y1, id);
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            Move(x1 + (x2 - x1) * t, y1 + (y2 - y1) * t, id);
        }
        Up(x2, y2, id);
    }

    private void SetPointer(int id, float x, float y, bool? down)
    {
        if (id < 0)
        {
            _mouseX = x;
            _mouseY = y;
            if (down is { } d) _mouseDown = d;
            return;
        }
        var index = _touches.FindIndex(t => t.Id == id);
        if (down == false)
        {
            // The host reports the lift once, then the touch is gone.
            if (index >= 0) _touches[index] = new PointerSample(id, x, y, false);
            return;
        }
        if (index >= 0) _touches[index] = new PointerSample(id, x, y, true);
        else if (down == true) _touches.Add(new PointerSample(id, x, y, true));
    }

    // ---- keys and text ----

    /// <summary>Types Unicode text (one frame).</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _pendingText.Append(text);
        RunFrame();
    }

    /// <summary>Drops files on the window (one frame).</summary>
    public void DropFiles(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _pendingDrops.AddRange(paths);
        RunFrame();
    }

    public void Key(HostKey key)
    {
        _pendingKeys.Add(key);
        RunFrame();
    }

    public void Wheel(float dx, float dy)
    {
        _wheelX += dx;
        _wheelY += dy;
        RunFrame();
    }

    // ---- pictures ----

    /// <summary>A copy of the last frame.</summary>
    public SKBitmap Screenshot()
    {
        using var image = _surface.Snapshot();
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!image.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0))
            throw new InvalidOperationException("Could not read the surface.");
        return bmp;
    }

    public void SaveScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var image = _surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>One pixel of the last frame (unpremultiplied).</summary>
    public SKColor Pixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        var info = new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using var image = _surface.Snapshot();
        if (!image.ReadPixels(info, bmp.GetPixels(), bmp.RowBytes, x, y)) throw new InvalidOperationException("Could not read the surface.");
        return bmp.GetPixel(0, 0);
    }

    public void Dispose() => _surface.Dispose();
}
