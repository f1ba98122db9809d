using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Diagnostics;

/// <summary>
/// Shows what input arrives: a gold square where the primary pointer last went down, a ring at the
/// hover position and the typed text. Copy puts the text on the clipboard, Paste appends the clipboard.
/// </summary>
internal sealed class InputEchoDriver : IFrameDriver, IDisposable
{
    public static readonly SKColor Background = new(0x0B, 0x4F, 0x5C);
    public static readonly SKColor Marker = new(0xF2, 0xC1, 0x4E);
    public const int MarkerHalfSize = 20;

    private readonly IClipboard _clipboard;
    private readonly Action<string>? _note;
    private readonly System.Text.StringBuilder _text = new();
    private readonly SKFont _font = new(SKTypeface.Default, 28);
    private readonly SKPaint _fill = new() { IsAntialias = true };
    private SKPoint? _lastDown;
    private bool _wasDown;

    public InputEchoDriver(IClipboard clipboard, Action<string>? note)
    {
        _clipboard = clipboard;
        _note = note;
    }

    public bool QuitRequested => false;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
    {
        foreach (var p in input.Pointers)
        {
            if (p.Id != -1 && p.Id != 0) continue;
            if (p.Down && !_wasDown) _lastDown = new SKPoint(p.X, p.Y);
            _wasDown = p.Down;
            break;
        }
        _text.Append(input.Text);
        foreach (var k in input.Keys)
        {
            switch (k)
            {
                case HostKey.Backspace when _text.Length > 0:
                    _text.Length--;
                    break;
                case HostKey.Copy:
                    _clipboard.SetText(_text.ToString());
                    _note?.Invoke("copied " + Input.InputLog.Escape(_text.ToString()));
                    break;
                case HostKey.Paste:
                    var pasted = _clipboard.GetText() ?? "";
                    _text.Append(pasted);
                    _note?.Invoke("pasted " + Input.InputLog.Escape(pasted));
                    break;
            }
        }

        canvas.Clear(Background);
        if (_lastDown is { } d)
        {
            _fill.Color = Marker;
            _fill.Style = SKPaintStyle.Fill;
            canvas.DrawRect(d.X - MarkerHalfSize, d.Y - MarkerHalfSize, MarkerHalfSize * 2, MarkerHalfSize * 2, _fill);
        }
        if (input.MousePresent)
        {
            _fill.Color = SKColors.White.WithAlpha(160);
            _fill.Style = SKPaintStyle.Stroke;
            _fill.StrokeWidth = 2;
            canvas.DrawCircle(input.MouseX, input.MouseY, 8, _fill);
        }
        _fill.Style = SKPaintStyle.Fill;
        _fill.Color = SKColors.White;
        canvas.DrawText(_text.ToString(), 24, height - 32, SKTextAlign.Left, _font, _fill);
    }

    public void Dispose()
    {
        _font.Dispose();
        _fill.Dispose();
    }
}
