namespace Quarn.Ui.Hosting;

/// <summary>
/// Optional for a frame driver: the host tells it when the application is paused (minimised, sent to the
/// background) and when it is about to quit, so that the program can save its state.
/// </summary>
public interface IAppLifecycle
{
    void SetPaused(bool paused);

    /// <summary>Called once, after the last frame.</summary>
    void Quit();
}
