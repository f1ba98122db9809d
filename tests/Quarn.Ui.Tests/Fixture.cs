using System.Numerics;
using Quarn.Ui.Hosting;

namespace Quarn.Ui.Tests;

/// <summary>A root in a headless host at a fixed step, and a folder for screenshots.</summary>
internal sealed class Fixture : IDisposable
{
    public Fixture(int width = 1280, int height = 800)
    {
        Root = new UiRoot();
        Host = new HeadlessHost(Root, width, height, 1f / 60f);
        Host.RunFrames(1);
    }

    public UiRoot Root { get; }
    public HeadlessHost Host { get; }
    public View Canvas => Root.Canvas;

    /// <summary>The window position of a view's pivot.</summary>
    public static Vector2 At(View v) => v.Position;

    public static string ShotPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "shots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    public void Dispose() => Host.Dispose();
}
