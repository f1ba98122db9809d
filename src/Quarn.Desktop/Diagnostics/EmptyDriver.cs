using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Desktop.Diagnostics;

/// <summary>Clears the frame and nothing else: the host's own cost per frame.</summary>
internal sealed class EmptyDriver : IFrameDriver
{
    public bool QuitRequested => false;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height) =>
        canvas.Clear(new SKColor(0x06, 0x33, 0x3B));
}
