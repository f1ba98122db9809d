/*
 * Takes a game with Japanese stored as its language from the title through the main menu to the
 * match setup of three kinds of opponent, in a wide and a tall window. One game saves the language
 * and a second one, loaded from the reopened store, is put on the screen, so the setting has to
 * survive storage. At every stop Check photographs the screen and examines its visible labels.
 * Check and Dispose share the _screen field, which the test fills before its first check.
 */
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Tests.Menus;

/// <summary>A Japanese player's title, main menu and match setup: every word in Japanese, and all of it on screen.</summary>
public sealed class JapaneseScreensTests : IDisposable
{
    private readonly GameRig _rig = new();
    /// <summary>
    /// Null until the test has a game, because the screen is built on that game's services; Dispose
    /// must therefore cope with a test that failed earlier.
    /// </summary>
    private ScreenRig? _screen;

    public void Dispose() => _screen?.Dispose();

    // The game's own English texts of these screens; none may show to a Japanese player.
    private static readonly PanelTexts.Key[] OwnTexts =
    [
        PanelTexts.Key.TouchToStart, PanelTexts.Key.DialRecords, PanelTexts.Key.DialMatch,
        PanelTexts.Key.DialManual, PanelTexts.Key.Start, PanelTexts.Key.StageByOrder, PanelTexts.Key.Auto,
        PanelTexts.Key.AddTickets, PanelTexts.Key.Cancel, PanelTexts.Key.StartMatch, PanelTexts.Key.GameId,
        PanelTexts.Key.Password, PanelTexts.Key.Gentle, PanelTexts.Key.Normal, PanelTexts.Key.Strong, PanelTexts.Key.Master,
    ];

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void Nothing_shows_in_English_and_nothing_runs_off_the_screen(int width, int height)
    {
        var first = _rig.Running();
        // Locale 1, which the assertion on Text.Locale below expects from the reloaded game.
        first.preferences.languageSettings = 1;
        first.preferences.myName = "Mei";
        Assert.True(first.gameSave(true, true, true));
        var g = new Game(_rig.Store.Reopen(), Fixtures.Settings(_rig.Pair)) { screens = new GameScreens() };
        _screen = new ScreenRig(width, height, g.Services);
        Quarn.Assets.AssetRegistry.RegisterAll(_screen.Root.Resources);
        g.Attach(_screen.Frame);
        Assert.True(_screen.RunUntil(() => g.opened, 20f), "the opening did not end");
        Assert.Equal(1, g.Services.Text.Locale);
        // A second table fixed to locale 0 gives the English wording while the game itself runs in
        // locale 1, so no text has to be repeated here.
        var english = new TextTable("English") { Locale = 0 };
        var stray = OwnTexts.Select(k => PanelTexts.S(k, english)).ToHashSet();

        var title = Assert.IsType<TitleScreen>(g.presentationFrame!.GetComponentInChildren<TitleScreen>());
        Check(title, stray, $"ja-title-{width}x{height}.png");

        title.gotoMainMenu(skip: true);
        _screen.Host.Wait(1f);
        var menu = Assert.IsType<MainMenu>(g.presentationFrame.GetComponentInChildren<MainMenu>());
        Check(menu, stray, $"ja-menu-{width}x{height}.png");

        foreach (var type in new[] { Ptype.Computer, Ptype.FaceToFace, Ptype.Friend })
        {
            // The choice is written straight into the preferences instead of turning the dials;
            // the start button then opens the match panel for it.
            g.preferences.mode = GameMode.Match;
            g.preferences.opponent.Type = type;
            Assert.IsType<MainMenu>(g.presentationFrame.GetComponentInChildren<MainMenu>()).onPushStartButton();
            _screen.Host.Wait(0.6f);
            var panel = Assert.IsType<MatchPanel>(g.presentationFrame.GetComponentInChildren<MatchPanel>());
            Check(panel, stray, $"ja-setup-{type}-{width}x{height}.png");
            // Placeholders are compared separately because Check looks only at the Text of labels.
            Assert.DoesNotContain(panel.inputField2.Placeholder, stray);
            Assert.DoesNotContain(panel.inputField3.Placeholder, stray);
            // Cancelling leads back to a main menu, which the next round looks up afresh before
            // pressing start.
            var cancel = panel.cancelButton.WorldBounds;
            _screen.Host.Click(cancel.MidX, cancel.MidY);
            _screen.Host.Wait(1f);
        }
    }

    private void Check(View screen, HashSet<string> stray, string shot)
    {
        // Lets the newly opened screen run a few frames before its bounds are measured.
        _screen!.Host.RunFrames(3);
        _screen.Shot(shot);
        var labels = new List<Label>();
        screen.GetComponentsInChildren(labels, false);
        // Inactive and empty labels are passed over, since the player sees nothing of them.
        foreach (var label in labels.Where(l => l.ActiveInHierarchy && l.Text.Length > 0))
        {
            Assert.False(stray.Contains(label.Text), $"{label.Name} shows \"{label.Text}\" in English ({shot})");
            var b = label.WorldBounds;
            // One unit of slack on each side: in a 1280 wide window a label may reach from -1 to
            // 1281, so a rounding difference does not fail the test.
            Assert.True(b.Left >= -1 && b.Top >= -1 && b.Right <= _screen.Host.Width + 1 && b.Bottom <= _screen.Host.Height + 1,
                $"{label.Name} at {b} runs off the screen ({shot})");
        }
    }
}
