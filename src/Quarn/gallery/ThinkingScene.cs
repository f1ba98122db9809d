using Quarn.Model;
using Quarn.Model.Search;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Gallery;

/// <summary>
/// A frame driver wrapped so that Master thinks without pause on its worker thread while the frames
/// run: what a search costs the frame loop. Each search starts on a match that moves on; polled
/// once per frame, as the turn flow polls.
/// </summary>
public sealed class ThinkingScene(IFrameDriver inner) : IFrameDriver, IDisposable
{
    private readonly ComputerSearch master = new(ComputerLevel.Master);
    private QuarnGame match = new(1, true);
    private int searches;

    /// <summary>Searches started so far.</summary>
    public int Searches => searches;

    public bool QuitRequested => inner.QuitRequested;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
    {
        if (!master.Running)
        {
            if (master.Move is { } m) match.Move(m);
            if (match.Closed) match = new QuarnGame(1 + searches % 12, searches % 2 == 0);
            master.Start(match);
            searches++;
        }
        inner.Frame(input, dt, canvas, width, height);
        master.Poll();
    }

    public void Dispose()
    {
        master.Dispose();
        (inner as IDisposable)?.Dispose();
    }
}
