using Microsoft.Extensions.Logging;
using Quarn.App;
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

    /// <summary>
    /// The match table on a 5 x 5 face-to-face match, driven by a stand-in controller that applies the
    /// moves played on it: for measuring frames and for driving the real window.
    /// </summary>
    public static IFrameDriver CreateBoardScene(Platform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        Assets.AssetRegistry.RegisterAll(ui.Resources);
        var log = platform.Logs.CreateLogger("Quarn.Table");
        TableScene.Build(ui.Canvas, TableScene.Match(1, 6), new Random(platform.Seed ?? 1), log);
        return ui;
    }

    /// <summary>The game on the platform's store: the controller under a fresh root, its opening started.</summary>
    public static UiRoot CreateGame(Platform platform, out Game game, IGameScreens? screens = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var store = platform.Store ?? throw new InvalidOperationException("The game needs the store of its data folder.");
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        Assets.AssetRegistry.RegisterAll(ui.Resources);
        SharePhone.root = ui;
        game = new Game(platform, store) { screens = screens ?? new GameScreens() };
        ParallaxEffect.gyro = platform.Tilt;
        ParallaxEffect.game = game;
        SoundView.make(ui.Canvas, platform.Audio, game, platform.Clock);
        game.Attach(ui.Canvas);
        return ui;
    }

    private static IFrameDriver Opening(Platform platform) => CreateGame(platform, out _);
}
