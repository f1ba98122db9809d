using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui.Hosting;
using Quarn.Ui;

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
        // The computer's choices come from the main thread's generator: a seed replays a run exactly.
        if (platform.Seed is { } seed) QuarnGame.SeedRandom(seed);
        return start switch
        {
            AppStart.Gallery => GalleryScreen.CreateDriver(platform),
            AppStart.Game => Opening(platform),
            _ => throw new ArgumentOutOfRangeException(nameof(start), start, "Unknown start screen."),
        };
    }

    /// <summary>A full 5 x 5 board with pieces of both sides, for measuring the cost of a frame.</summary>
    public static IFrameDriver CreateBoardScene(Platform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        Assets.AssetRegistry.RegisterPictures(ui.Resources);
        BoardScene.Build(ui.Canvas);
        return ui;
    }

    // Until the title screen and the match table exist, the program opens with the splash
    // and then shows the gallery of everything the game is built from.
    private static IFrameDriver Opening(Platform platform)
    {
        var driver = GalleryScreen.CreateDriver(platform);
        if (driver is UiRoot ui) ui.Canvas.GetComponentInChildren<GalleryScreen>()?.PlaySplash();
        return driver;
    }
}
