using Quarn.Model;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Storage;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;

namespace Quarn.Gallery;

/// <summary>The title with its carousel over the game's background, driven by a stand-in controller.</summary>
public static class MenuScene
{
    public enum Show { Title, Menu, MatchSetup }

    /// <summary>A root showing the title, the main menu over it, or the match setup panel.</summary>
    public static IFrameDriver CreateDriver(Platform platform, Show show = Show.Title, Preferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var ui = new UiRoot(platform.Clipboard) { UrlOpener = platform.UrlOpener };
        AssetRegistry.RegisterAll(ui.Resources);
        new GameServices(platform).AttachTo(ui);
        Build(ui.Canvas, show, preferences);
        return ui;
    }

    /// <summary>Builds the scene under <paramref name="parent"/>; returns its controller.</summary>
    public static DemoMenuController Build(View parent, Show show = Show.Title, Preferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var res = parent.Ui!.Resources;
        // A scene of its own keeps its own texts and sound, whatever other games in the process do.
        if (GameServices.Of(parent) == GameServices.Current) new GameServices().AttachTo(parent.Ui);
        // One screen holds the background and the title, as the game's view does.
        var screen = new View("Scene");
        screen.Stretch();
        screen.SetParent(parent.Content);
        var desk = new Image("DeskTop", res.TryGetSprite("Background", out var bg) ? bg : null) { Mode = ImageMode.Cover, RaycastTarget = false };
        desk.Stretch(-40, -40, -40, -40);
        desk.SetParent(screen);
        var game = new DemoMenuController(parent, preferences);
        var title = TitleScreen.make(screen, game, skip: false);
        if (show != Show.Title) title.gotoMainMenu(skip: true);
        if (show == Show.MatchSetup && parent.Ui.Canvas.GetComponentInChildren<MainMenu>() is { } menu)
        {
            game.preferences.mode = GameMode.Match;
            menu.onPushStartButton();
        }
        return game;
    }
}
