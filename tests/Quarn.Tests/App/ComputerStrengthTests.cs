using Quarn.App;
using Quarn.Model;
using Quarn.Storage;

namespace Quarn.Tests.App;

[Collection("App statics")]
public class ComputerStrengthTests
{
    private readonly GameRig _rig = new();

    [Fact]
    public void The_chosen_strength_survives_a_restart_under_its_own_key()
    {
        var g = _rig.Running();
        Assert.Equal(ComputerLevel.Normal, g.computerLevel);
        Assert.Equal(["Gentle", "Normal", "Strong", "Master"], g.ComputerStrengths);
        g.ComputerStrength = 3;
        Assert.True(g.gameSave(true, false, false));
        var again = _rig.Start();
        Assert.Equal(ComputerLevel.Master, again.computerLevel);
        Assert.Equal(3, again.ComputerStrength);
        // The preferences record keeps only its own fields.
        Assert.DoesNotContain("Master", _rig.Prefs.GetString(Game.PreferencesPrefkey));
        Assert.Equal("Master", _rig.Prefs.GetString(Game.ComputerLevelPrefkey));
    }

    [Theory]
    [InlineData("Grandmaster")]
    [InlineData("7")]
    [InlineData("master")]
    [InlineData("")]
    public void A_stored_strength_this_build_does_not_know_gives_the_default(string stored)
    {
        var g = _rig.Running();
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
        g.preferences.myFirst = false;
        g.preferences.opponent = new QuarnPlayer(g.preferences.computer);
        g.initGame(false);
        var m = g.Quarn!;
        while (!m.Closed)
        {
            Assert.True(m.myTurn);
            var hands = m.myHands;
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!)));
        }
        Assert.Equal(16, m.playlog.Count);
        Assert.Null(g.search);
    }
}
