/*
 * Runs two screens with separate GameServices in one process and interleaves their frames, to show
 * that the language belongs to each game. One test compares tables, the other option panels. Both
 * take expected words from the text service by locale number, 0 for English and 1 for Japanese,
 * then check that the two sides differ.
 */
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Tests.App;
using Quarn.Tests.Support;

namespace Quarn.Tests.Services;

/// <summary>Two screens of one process, one in English and one in Japanese, each drawn in its own language.</summary>
public sealed class SideBySideTests
{
    [Fact]
    public void Two_tables_side_by_side_each_speak_their_own_language()
    {
        using var english = new ScreenRig(960, 600);
        using var japanese = new ScreenRig(960, 600);
        AssetRegistry.RegisterAll(english.Root.Resources);
        AssetRegistry.RegisterAll(japanese.Root.Resources);
        // Match and random seed are the same on both sides, so the locale set in configure is what
        // makes the tables differ.
        var (enTable, enGame) = TableScene.Build(english.Frame, TableScene.Match(1, 1), new Random(3), configure: g => g.Services.Text.Locale = 0);
        var (jaTable, jaGame) = TableScene.Build(japanese.Frame, TableScene.Match(1, 1), new Random(3), configure: g => g.Services.Text.Locale = 1);
        for (int i = 0; i < 3; i++)
        {
            english.Host.RunFrames(1);
            japanese.Host.RunFrames(1);
        }

        var text = enGame.Services.Text;
        Assert.Equal(text.S(0, Cns.Nam.RESIGN), enTable.resetButtonText.Text);
        Assert.Equal(text.S(1, Cns.Nam.RESIGN), jaTable.resetButtonText.Text);
        // Without this, both checks above would also pass if the two languages had the same word.
        Assert.NotEqual(enTable.resetButtonText.Text, jaTable.resetButtonText.Text);
        // The turn mark before the name, in each table's language.
        string Mark(int locale) => text.S(locale, Cns.Nam.StartingFirst).Split("{0}")[0];
        // Split keeps what stands before the {0} of the name. The marks must differ, or the prefix
        // checks below could not tell the languages apart.
        Assert.NotEqual(Mark(0), Mark(1));
        Assert.StartsWith(Mark(0), enTable.infoPanel.myNameText.Text, StringComparison.Ordinal);
        Assert.StartsWith(Mark(1), jaTable.infoPanel.myNameText.Text, StringComparison.Ordinal);
        Assert.Equal((0, 1), (enGame.Services.Text.Locale, jaGame.Services.Text.Locale));
    }

    [Fact]
    public void Two_games_side_by_side_open_their_option_panels_each_in_its_own_language()
    {
        var en = new GameRig().Running();
        var ja = new GameRig().Running();
        // Set before the panels are made, on the services that each rig is then given.
        en.Services.Text.Locale = 0;
        ja.Services.Text.Locale = 1;
        using var english = new ScreenRig(services: en.Services);
        using var japanese = new ScreenRig(services: ja.Services);
        var enPanel = OptionPanel.make(english.Frame, en);
        var jaPanel = OptionPanel.make(japanese.Frame, ja);
        for (int i = 0; i < 2; i++)
        {
            english.Host.RunFrames(1);
            japanese.Host.RunFrames(1);
        }

        Assert.Equal(en.Services.Text.S(0, Cns.Nam.Option), enPanel.Title.Text);
        Assert.Equal(ja.Services.Text.S(1, Cns.Nam.Option), jaPanel.Title.Text);
        Assert.NotEqual(enPanel.Title.Text, jaPanel.Title.Text);
        // Literal words, so this check does not depend on the text lookup.
        Assert.Equal(("Coins", "コイン"), (enPanel.myCoins.Placeholder, jaPanel.myCoins.Placeholder));
        Assert.Equal((0, 1), (en.Services.Text.Locale, ja.Services.Text.Locale));
    }
}
