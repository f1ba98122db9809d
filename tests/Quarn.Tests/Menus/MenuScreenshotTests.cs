/*
 * Renders the menu screens at several window sizes, saves a picture of each, and checks by
 * geometry that their parts stay in view and clear of each other. Every test follows the same
 * path: create a screen of the given size, register the assets, build a scene, let time or frames
 * pass, and only then read world bounds. The pictures are written but not compared with anything,
 * so only the bounds checks can fail a test on layout.
 */
using Quarn.Model;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Tests.Support;
using System.Numerics;
using SkiaSharp;

namespace Quarn.Tests.Menus;

public sealed class MenuScreenshotTests
{
    /// <summary>
    /// Crosses every value of Show with three window sizes, landscape and portrait, so a value
    /// added to the enum is tested without changing this table.
    /// </summary>
    public static TheoryData<MenuScene.Show, int, int> Screens()
    {
        var data = new TheoryData<MenuScene.Show, int, int>();
        foreach (var show in Enum.GetValues<MenuScene.Show>())
            foreach (var (w, h) in new[] { (1280, 800), (800, 1280), (1920, 1080) })
                data.Add(show, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_draws_its_parts_inside_the_window(MenuScene.Show show, int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(rig.Root.Resources);
        MenuScene.Build(rig.Frame, show);
        rig.Host.Wait(1.2f);
        rig.Shot($"menus-{show}-{width}x{height}.png");

        var title = TitleScreen.titleScreen(rig.Frame)!;
        Assert.NotNull(title);
        // The chosen stage panel lies wholly on screen.
        var panel = title.stages[title.currentStageIndex].WorldBounds;
        Assert.True(panel.Left >= 0 && panel.Right <= width && panel.Top >= 0 && panel.Bottom <= height, $"stage panel at {panel}");
        // The dial is checked only on the menu screen; the other screens are held just to the
        // stage panel's bounds.
        if (show == MenuScene.Show.Menu)
        {
            var menu = rig.Frame.GetComponentInChildren<MainMenu>()!;
            // The dial's circle, not its turned square, must fit and keep off the stage panel.
            var centre = menu.mainWheel.Position;
            // The first child's distance from the centre serves as the radius. Turning the wheel
            // does not change that distance, whereas the bounds of a turned square grow with its
            // angle.
            var radius = Vector2.Distance(centre, menu.mainWheel.GetChild(0).Position);
            var dial = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
            Assert.True(dial.Left >= 0 && dial.Right <= width && dial.Top >= 0 && dial.Bottom <= height, $"dial at {dial}");
            // Allows the dial's bounding square to cover less than 2 percent of the stage panel's
            // area.
            Assert.True(Overlap(dial, panel) < 0.02f, $"dial {dial} covers the stage panel {panel}");
        }
    }

    /// <summary>
    /// Gives the shared area as a fraction of b, so the order of arguments matters. An overlap of
    /// 20 by 10 on a b of 100 by 100 gives 0.02, which the caller's strict limit refuses;
    /// rectangles that do not meet give 0.
    /// </summary>
    private static float Overlap(SKRect a, SKRect b)
    {
        var i = SKRect.Intersect(a, b);
        return i.IsEmpty ? 0 : i.Width * i.Height / (b.Width * b.Height);
    }
}

public sealed class RemoteSetupScreenshotTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void The_friend_match_setup_keeps_every_field_on_its_card(int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(rig.Root.Resources);
        // Opening the secret stages gives the longest list of cards, so the last thumbnail checked
        // below is the one most likely to leave the card.
        var prefs = new Quarn.Storage.Preferences { openSecretStage = true };
        prefs.opponent.Type = Quarn.Model.Ptype.Friend;
        prefs.opponent.Room = "Lighthouse";
        MenuScene.Build(rig.Frame, MenuScene.Show.MatchSetup, prefs);
        rig.Host.Wait(0.6f);
        rig.Shot($"menus-FriendSetup-{width}x{height}.png");
        var panel = rig.Frame.GetComponentInChildren<MatchPanel>()!;
        var card = panel.GetChild(panel.ChildCount - 1 >= 0 ? 0 : 0).Parent!.FindDeep("Card")!.WorldBounds;
        foreach (var v in new Quarn.Ui.View[] { panel.inputField2, panel.inputField3, panel.TicketButton, panel.matchButton, panel.opTypeToggle, panel.thumbnails[^1] })
        {
            var b = v.WorldBounds;
            Assert.True(b.Left >= card.Left && b.Right <= card.Right && b.Top >= card.Top && b.Bottom <= card.Bottom, $"{v.Name} at {b} outside the card {card}");
        }
    }
}

public sealed class TitlePromptTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void The_prompt_stands_clear_of_the_carousel_and_the_credits(int width, int height)
    {
        using var rig = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(rig.Root.Resources);
        MenuScene.Build(rig.Frame, MenuScene.Show.Title);
        rig.Host.RunFrames(3);
        var t = TitleScreen.titleScreen(rig.Frame)!;
        var prompt = t.prompt.WorldBounds;
        // Y grows downwards, so the prompt's top must be at or below the carousel's bottom;
        // touching edges pass.
        Assert.True(prompt.Top >= t.stageScrollView.WorldBounds.Bottom, "prompt over the carousel");
        Assert.True(prompt.Bottom <= t.copyright.WorldBounds.Top, "prompt over the credits");
    }
}
