using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Tests.Support;

/// <summary>
/// A root in a headless host at a fixed 60 Hz step, with a full-screen frame to put screens in, and
/// game services of its own on the root, so that rigs never share a locale, a sound or a dialog stack.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public const float Step = 1f / 60f;

    public ScreenRig(int width = 1280, int height = 800, GameServices? services = null)
    {
        Root = new UiRoot();
        Services = services ?? new GameServices();
        Services.AttachTo(Root);
        Host = new HeadlessHost(Root, width, height, Step);
        Frame = new View("Frame");
        Frame.Stretch();
        Frame.SetParent(Root.Canvas);
        Host.RunFrames(1);
    }

    public UiRoot Root { get; }
    public GameServices Services { get; }
    public HeadlessHost Host { get; }
    public View Frame { get; }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.RunFrames(1);
        }
        return done();
    }

    /// <summary>Saves the last frame to a temp folder, and to $QUARN_SHOTS when set; returns the temp path.</summary>
    public string Shot(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarn-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        Host.SaveScreenshot(path);
        var extra = Environment.GetEnvironmentVariable("QUARN_SHOTS");
        if (!string.IsNullOrEmpty(extra))
        {
            Directory.CreateDirectory(extra);
            File.Copy(path, Path.Combine(extra, name), overwrite: true);
        }
        return path;
    }

    /// <summary>How many distinct colours (quantised) a region of the last frame holds: 1 means flat.</summary>
    public int Variety(SKRectI region)
    {
        using var bmp = Host.Screenshot();
        var seen = new HashSet<int>();
        for (var y = region.Top; y < region.Bottom; y += 2)
            for (var x = region.Left; x < region.Right; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        return seen.Count;
    }

    public void Dispose() => Host.Dispose();
}
