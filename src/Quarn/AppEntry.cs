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
    public static IFrameDriver Create(Platform platform, AppStart start) => Create(new GameServices(platform), start);

    /// <summary>The start screen on the start-up's services (built on a machine's parts).</summary>
    public static IFrameDriver Create(GameServices services, AppStart start)
    {
        ArgumentNullException.ThrowIfNull(services);
        var platform = services.Platform ?? throw new ArgumentException("The start screen needs services built on a machine's parts.", nameof(services));
        // The computer's choices come from the main thread's generator: a seed replays a run exactly.
        if (platform.Seed is { } seed) QuarnGame.SeedRandom(seed);
        return start switch
        {
            AppStart.Gallery => GalleryScreen.CreateDriver(services),
            AppStart.Game => Opening(services),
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
    private static IFrameDriver Opening(GameServices services)
    {
        var driver = GalleryScreen.CreateDriver(services);
        if (driver is UiRoot ui) ui.Canvas.GetComponentInChildren<GalleryScreen>()?.PlaySplash();
        return driver;
    }
}
