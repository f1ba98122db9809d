/*
 * A diagnostic driver that makes input, clipboard and sound visible on screen and in notes. Each
 * Frame first updates its state from the input (last press, text, clipboard keys), then runs the
 * tone logic, then redraws everything from that state. Sounds are watched across frames: a key
 * starts one, and later frames add up dt until its end, or its continued playing, can be noted.
 * Both the note callback and the audio device may be null.
 */
using Quarn.Ui.Audio;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Diagnostics;

/// <summary>
/// Shows what input arrives: a gold square where the primary pointer last went down, a ring at the
/// hover position and the typed text. Copy puts the text on the clipboard, Paste appends the clipboard.
/// Enter plays a short tone and End starts or stops a looping one, noting when they start and end.
/// </summary>
internal sealed class InputEchoDriver : IFrameDriver, IDisposable
{
    public static readonly SKColor Background = new(0x0B, 0x4F, 0x5C);
    public static readonly SKColor Marker = new(0xF2, 0xC1, 0x4E);
    public const int MarkerHalfSize = 20;

    public const double ToneSeconds = 0.25;

    private readonly IClipboard _clipboard;
    private readonly IAudioDevice? _audio;
    private readonly Action<string>? _note;
    private IAudioSource? _tone, _loop;
    private double _toneTime, _loopTime;
    /// <summary>
    /// These let the end of a tone, and the check of a running loop, be noted once per start
    /// instead of on each frame.
    /// </summary>
    private bool _toneWasPlaying, _loopChecked;
    private readonly System.Text.StringBuilder _text = new();
    private readonly SKFont _font = new(SKTypeface.Default, 28);
    private readonly SKPaint _fill = new() { IsAntialias = true };
    private SKPoint? _lastDown;
    /// <summary>
    /// Pointer state from the previous frame; a press is the change from up to down.
    /// </summary>
    private bool _wasDown;

    public InputEchoDriver(IClipboard clipboard, Action<string>? note, IAudioDevice? audio = null)
    {
        _clipboard = clipboard;
        _note = note;
        _audio = audio;
    }

    // A plain sine with short fades, so it starts and stops without a click.
    private static AudioClip Tone(string name, double seconds, double hz)
    {
        const int rate = 44100;
        var n = (int)(seconds * rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The fade lasts 0.01 s, or 441 samples: the factor is 0 at the first sample, 1 from
            // index 441, and falls back to 0 at the last one. Peak level is 0.2.
            var fade = Math.Min(1, Math.Min(i, n - 1 - i) / (rate * 0.01));
            samples[i] = (float)(0.2 * fade * Math.Sin(2 * Math.PI * hz * i / rate));
        }
        return new AudioClip(name, samples, rate, 1);
    }

    private void Sound(InputFrame input, float dt)
    {
        if (_audio == null) return;
        if (input.Keys.Contains(HostKey.Enter))
        {
            _tone ??= _audio.CreateSource();
            // Source and clip are made on the first Enter and reused. Enter during a tone restarts
            // it and its clock, with no end noted for the one cut short.
            _tone.Clip ??= Tone("tone", ToneSeconds, 660);
            _tone.Play();
            _toneTime = 0;
            // Play can fail to start; this then stays false and no end is awaited.
            _toneWasPlaying = _tone.IsPlaying;
            _note?.Invoke($"tone start {_toneWasPlaying}");
        }
        else if (_tone != null && _toneWasPlaying)
        {
            // Time is counted in whole frames, including the one that notices the end, so the
            // noted length can only be as fine as dt.
            _toneTime += dt;
            if (!_tone.IsPlaying)
            {
                _toneWasPlaying = false;
                _note?.Invoke(FormattableString.Invariant($"tone end after {_toneTime:0.00} s"));
            }
        }

        if (input.Keys.Contains(HostKey.End))
        {
            _loop ??= _audio.CreateSource();
            if (_loop.Clip == null)
            {
                // Loop is set before the first Play, because a source may choose between one-shot
                // and streaming at that moment. The 0.2 s clip holds 88 full cycles of 440 Hz, so
                // its end meets its start.
                _loop.Clip = Tone("loop", 0.2, 440);
                _loop.Loop = true;
            }
            if (_loop.IsPlaying)
            {
                _loop.Stop();
                _note?.Invoke($"loop stop {_loop.IsPlaying}");
            }
            else
            {
                _loop.Play();
                _loopTime = 0;
                _loopChecked = false;
                _note?.Invoke($"loop start {_loop.IsPlaying}");
            }
        }
        else if (_loop is { IsPlaying: true } && !_loopChecked)
        {
            _loopTime += dt;
            // Several clip lengths later a loop still plays.
            if (_loopTime > 1.0)
            {
                _loopChecked = true;
                _note?.Invoke("loop still playing");
            }
        }
    }

    public bool QuitRequested => false;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
    {
        foreach (var p in input.Pointers)
        {
            // The first pointer with id -1 or 0 is taken as the primary one; the rest are ignored.
            if (p.Id != -1 && p.Id != 0) continue;
            if (p.Down && !_wasDown) _lastDown = new SKPoint(p.X, p.Y);
            _wasDown = p.Down;
            break;
        }
        // Text goes in before the keys, so a Backspace in the same frame removes from what was
        // just typed.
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

        Sound(input, dt);

        canvas.Clear(Background);
        if (_lastDown is { } d)
        {
            // The one paint is shared by all shapes, so each sets the colour and style it needs.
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

    /// <summary>
    /// Only the font and paint are owned here; the sources belong to the audio device.
    /// </summary>
    public void Dispose()
    {
        _font.Dispose();
        _fill.Dispose();
    }
}
