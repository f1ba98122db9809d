using Quarn.Ui.Hosting;

namespace Quarn;

public enum AppStart
{
    Game,
    Gallery,
}

/// <summary>What the desktop window and the headless host run.</summary>
public static class AppEntry
{
    public static IFrameDriver Create(Platform platform, AppStart start)
    {
        ArgumentNullException.ThrowIfNull(platform);
        // The screens are wired in here as they are built.
        return start switch
        {
            AppStart.Gallery => Gallery.GalleryScreen.CreateDriver(platform),
            _ => throw new NotSupportedException($"The {start} screen is not available in this build."),
        };
    }
}
