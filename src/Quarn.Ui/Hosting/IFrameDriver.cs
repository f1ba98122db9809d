using SkiaSharp;

namespace Quarn.Ui.Hosting;

/// <summary>
/// What a host (the desktop window or the headless host) runs once per frame.
/// One call does the whole frame in the toolkit's order: dispatch input, update,
/// resume routines, layout, draw into <paramref name="canvas"/>.
/// </summary>
public interface IFrameDriver
{
    /// <param name="dt">Seconds since the previous frame.</param>
    /// <param name="width">Surface width in pixels.</param>
    /// <param name="height">Surface height in pixels.</param>
    void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height);

    /// <summary>The program asked to quit (for example a screen's quit button).</summary>
    bool QuitRequested { get; }
}
