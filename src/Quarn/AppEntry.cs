using Microsoft.Extensions.Logging;
using Quarn.App;
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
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
    public static IFrameDriver Create(Platform platform, AppStart start, IKeyValueStore? store = null) =>
        Create(new GameServices(platform), start, store);

    /// <summary>The start screen on the start-up's services (built on a machine's parts).</summary>
    /// <param name="store">The game's store in the data folder (held by the start-up); none where only the gallery runs.</param>
    public static IFrameDriver Create(GameServices services, AppStart start, IKeyValueStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var platform = services.Platform ?? throw new ArgumentException("The start screen needs services built on a machine's parts.", nameof(services));
        // The computer's choices come from the main thread's generator: a seed replays a run exactly.
        if (platform.Seed is { } seed) QuarnGame.SeedRandom(seed);
        return start switch
        {
            AppStart.Gallery => GalleryScreen.CreateDriver(services),
            AppStart.Game => Opening(services, store),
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

    /// <summary>The game on <paramref name="store"/>, on game services of its own.</summary>
    public static UiRoot CreateGame(Platform platform, IKeyValueStore? store, out Game game, IGameScreens? screens = null) =>
        CreateGame(new GameServices(platform ?? throw new ArgumentNullException(nameof(platform))), store, out game, screens);

    /// <summary>The game on <paramref name="store"/> (its data folder's): the controller under a fresh root, its opening started.</summary>
    public static UiRoot CreateGame(GameServices services, IKeyValueStore? store, out Game game, IGameScreens? screens = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var platform = services.Platform ?? throw new ArgumentException("The game needs services built on a machine's parts.", nameof(services));
        if (store is null) throw new InvalidOperationException("The game needs the store of its data folder.");
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        services.AttachTo(ui);
        Assets.AssetRegistry.RegisterPictures(ui.Resources);
        game = new Game(services, store) { screens = screens ?? new GameScreens() };
        services.Tilt.game = game;
        // Remote matches go through the room service named by the settings.
        game.UseRoomService();
        SoundView.make(services.Sound, ui.Canvas, platform.Audio, game, platform.Clock);
        game.Attach(ui.Canvas);
        return ui;
    }

    private static IFrameDriver Opening(GameServices services, IKeyValueStore? store) => CreateGame(services, store, out _);
}
