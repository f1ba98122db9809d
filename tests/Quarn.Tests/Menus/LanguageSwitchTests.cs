/*
 * Clicks three language toggles in turn on the option panel of a running game and checks that the
 * panel goes away, the text locale changes, the choice is stored and a main menu is showing again.
 * The game is loaded from a reopened store and attached to the screen, and its opening must end
 * before the first panel is made. Each round starts from the screen the previous one rebuilt.
 */
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;

namespace Quarn.Tests.Menus;

/// <summary>A language chosen on the option panel of a running game rebuilds the title and the main menu in it.</summary>
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly GameRig _rig = new();
    private ScreenRig? _screen;

    public void Dispose()
    {
        _screen?.Dispose();
    }

    [Fact]
    public void Each_language_rebuilds_the_title_and_menus_and_is_kept()
    {
        var first = _rig.Running();
        first.preferences.myName = "Mei";
        Assert.True(first.gameSave(true, true, true));
        var g = new Game(_rig.Store.Reopen(), Fixtures.Settings(_rig.Pair)) { screens = new GameScreens() };
        _screen = new ScreenRig(services: g.Services);
        Quarn.Assets.AssetRegistry.RegisterAll(_screen.Root.Resources);
        g.Attach(_screen.Frame);
        Assert.True(_screen.RunUntil(() => g.opened, 20f), "the opening did not end");

        // Toggle numbers run one ahead of locales: toggle 2 gives locale 1, toggle 3 gives 2 and
        // toggle 1 gives 0. The title is fetched anew in each round because a switch rebuilds it.
        foreach (var (toggle, locale) in new[] { (2, 1), (3, 2), (1, 0) })
        {
            // As the main menu opens it: under the title screen.
            var title = Assert.IsType<TitleScreen>(g.presentationFrame!.GetComponentInChildren<TitleScreen>());
            var panel = OptionPanel.make(title, g);
            _screen.Host.RunFrames(2);
            var b = panel.langToggles[toggle].WorldBounds;
            _screen.Host.Click(b.MidX, b.MidY);
            _screen.Host.Wait(2f);

            // Either state counts as closed: still being destroyed, or already detached from its
            // Ui.
            Assert.True(panel.IsDestroying || panel.Ui is null);
            Assert.Equal(locale, g.Services.Text.Locale);
            // Read through another Start of the rig instead of from g, so a change held only in
            // the running game would not pass.
            Assert.Equal(locale, _rig.Start().preferences.languageSettings);
            var menu = Assert.IsType<MainMenu>(g.presentationFrame!.GetComponentInChildren<MainMenu>());
            Assert.True(menu.ActiveInHierarchy);
            _screen.Shot($"title-menu-{g.Services.Text.S(locale, Cns.Nam.Culture).ToLowerInvariant()}.png");
        }
    }
}
