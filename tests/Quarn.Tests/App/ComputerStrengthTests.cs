/*
 * Covers the computer's playing strength: choosing it, saving it, playing at it and showing it.
 * GameRig keeps the storage, so Running followed by Start acts as a restart that reads what was
 * saved before. The chosen strength and the strengths of finished matches sit under separate keys,
 * and the tests write damaged text there to check what loading makes of it. The screen tests build
 * real panels and read their text.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Storage;
using Quarn.Tests.Support;

namespace Quarn.Tests.App;

public class ComputerStrengthTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no stored state passes from one
    /// test to the next.
    /// </summary>
    private readonly GameRig _rig = new();

    [Fact]
    public void The_chosen_strength_survives_a_restart_under_its_own_key()
    {
        var g = _rig.Running();
        Assert.Equal(ComputerLevel.Normal, g.computerLevel);
        Assert.Equal(["Gentle", "Normal", "Strong", "Master"], g.ComputerStrengths);
        // The index follows the order of the names above: 0 is Gentle, 1 Normal, 2 Strong and 3
        // Master.
        g.ComputerStrength = 3;
        Assert.True(g.gameSave(true, false, false));
        var again = _rig.Start();
        Assert.Equal(ComputerLevel.Master, again.computerLevel);
        Assert.Equal(3, again.ComputerStrength);
        // The preferences record keeps only its own fields.
        Assert.DoesNotContain("Master", _rig.Prefs.GetString(Game.PreferencesPrefkey));
        Assert.Equal("Master", _rig.Prefs.GetString(Game.ComputerLevelPrefkey));
    }

    /// <summary>
    /// Names must match exactly, so "master" fails on its case. "7" matters because .NET's enum
    /// parsing accepts numbers, even those with no named member.
    /// </summary>
    [Theory]
    [InlineData("Grandmaster")]
    [InlineData("7")]
    [InlineData("master")]
    [InlineData("")]
    public void A_stored_strength_this_build_does_not_know_gives_the_default(string stored)
    {
        var g = _rig.Running();
        // Saves Strong first, so that the Normal seen after the restart comes from the fallback
        // and not from a strength left unchanged.
        g.ComputerStrength = 2;
        Assert.True(g.gameSave(true, false, false));
        _rig.Prefs.SetString(Game.ComputerLevelPrefkey, stored);
        _rig.Store.Flush();
        Assert.Equal(ComputerLevel.Normal, _rig.Start().computerLevel);
    }

    [Fact]
    public void Damaged_cipher_text_under_the_key_gives_the_default()
    {
        var g = _rig.Running();
        g.ComputerStrength = 0;
        Assert.True(g.gameSave(true, false, false));
        // Written through Store and not through Prefs, so the text lands under the key as it is,
        // without the encoding that Prefs applies.
        _rig.Store.SetString(Game.ComputerLevelPrefkey, "not base64 at all!");
        _rig.Store.Flush();
        Assert.Equal(ComputerLevel.Normal, _rig.Start().computerLevel);
    }

    [Theory]
    [InlineData(ComputerLevel.Gentle)]
    [InlineData(ComputerLevel.Strong)]
    public void A_whole_match_against_a_chosen_strength_is_played_through_the_turn_flow(ComputerLevel level)
    {
        var g = _rig.Running();
        g.computerLevel = level;
        g.Mode = GameMode.Match;
        g.preferences.stageIndex = 0;
        // The computer opens, so it makes moves 1, 3 and so on up to 15, and the player's eighth
        // move is the 16th and last.
        g.preferences.myFirst = false;
        g.preferences.opponent = new QuarnPlayer(g.preferences.computer);
        g.initGame(false);
        var m = g.Quarn!;
        while (!m.Closed)
        {
            // Must hold on each pass: UpdateTurn has to apply the player's move and the computer's
            // reply before it returns, without further calls from the test.
            Assert.True(m.myTurn);
            var hands = m.myHands;
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!)));
        }
        Assert.Equal(16, m.playlog.Count);
        // No search may be left over once the match has closed.
        Assert.Null(g.search);
    }

    [Fact]
    public void A_record_keeps_the_strength_it_was_played_at_across_a_restart()
    {
        var g = _rig.Running();
        g.computerLevel = ComputerLevel.Strong;
        var strong = GameRig.Finish(g, seed: 1);
        Assert.Equal("Strong", g.ComputerStrengthName);
        var faceToFace = GameRig.Finish(g, seed: 2, opponent: Ptype.FaceToFace);
        Assert.Null(g.ComputerStrengthName);
        // Changed after both matches, to show that a record keeps its own strength: it stays
        // Strong while the current choice is loaded as Gentle.
        g.computerLevel = ComputerLevel.Gentle;
        Assert.True(g.gameSave(true, true, false));

        var again = _rig.Start();
        Assert.Equal(ComputerLevel.Strong, again.StrengthOf(strong.guid));
        Assert.Null(again.StrengthOf(faceToFace.guid));
        Assert.Equal(ComputerLevel.Gentle, again.computerLevel);
    }

    [Fact]
    public void The_records_browser_shows_the_strength_beside_the_computer_s_name()
    {
        var g = _rig.Running();
        g.computerLevel = ComputerLevel.Master;
        GameRig.Finish(g, seed: 5);
        // The newest record is at index 0, so the name must be set before the next match is
        // finished. After that, the computer's match is at index 1, where the assertions look for
        // it.
        g.inventory[0].opponent!.Name = "Computer";
        GameRig.Finish(g, seed: 6, opponent: Ptype.FaceToFace);
        using var screen = new ScreenRig();
        AssetRegistry.RegisterPictures(screen.Root.Resources);
        var browser = LogSelect.make(screen.Frame, g);
        screen.Host.RunFrames(2);
        screen.Shot("records-strength.png");
        Assert.EndsWith(" · Master", browser.logInfos[1].opNameText.Text);
        Assert.DoesNotContain("·", browser.logInfos[0].opNameText.Text);
    }

    [Fact]
    public void Unreadable_lines_of_the_record_strengths_are_skipped()
    {
        var g = _rig.Running();
        var kept = GameRig.Finish(g, seed: 3);
        var other = GameRig.Finish(g, seed: 4);
        // Each good line is a record's guid, "=" and a level name. The others lack the "=", give a
        // number as the level, lack the guid, or name an unknown level. The first match was played
        // at the default Normal, so reading Master proves its line was used; the second match's
        // line is dropped, which leaves it with no strength.
        _rig.Prefs.SetString(Game.RecordLevelsPrefkey,
            $"{kept.guid:D}=Master\nnonsense\n{other.guid:D}=7\n=Strong\n{Guid.NewGuid():D}=Gentle<b>");
        _rig.Store.Flush();
        var again = _rig.Start();
        Assert.Equal(ComputerLevel.Master, again.StrengthOf(kept.guid));
        Assert.Null(again.StrengthOf(other.guid));
    }

    [Fact]
    public void The_setup_panel_reaches_the_strength_through_the_menus_interface()
    {
        var g = _rig.Running();
        IMenuController menus = g;
        Assert.Equal(4, menus.ComputerStrengths.Count);
        Assert.Equal(1, menus.ComputerStrength);
        menus.ComputerStrength = 2;
        Assert.Equal(ComputerLevel.Strong, g.computerLevel);
        // An index past the end is limited to the last strength, so 9 acts as 3.
        menus.ComputerStrength = 9;
        Assert.Equal(ComputerLevel.Master, g.computerLevel);

        using var screen = new ScreenRig();
        AssetRegistry.RegisterAll(screen.Root.Resources);
        var prefs = new Preferences();
        var demo = Quarn.Gallery.MenuScene.Build(screen.Frame, Quarn.Gallery.MenuScene.Show.Title, prefs);
        demo.ComputerStrengths = g.ComputerStrengths;
        // Passes on the limited index 3, which is why the panel must show "Master".
        demo.ComputerStrength = g.ComputerStrength;
        var panel = MatchPanel.make(screen.Frame, demo);
        panel.onSelectType(1);
        // Frames are run before the picture is taken and the text is read, so the panel has been
        // through the screen's update.
        screen.Host.RunFrames(2);
        screen.Shot("setup-strength.png");
        Assert.Equal("Master", panel.strengthText.Text);
    }
}
