/*
 * Checks the controller's state rules on an instance that has loaded nothing and so begins in
 * Awaked. State, Mode and TurnState each remember one earlier value, and assigning Undo goes back
 * to it. The other tests cover when a match in play is kept and how a version text becomes a
 * number.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

public class GameStateTests
{
    private readonly Game _g = new GameRig().Start(load: false);

    [Fact]
    public void The_state_setter_keeps_the_previous_value_and_undo_returns_to_it()
    {
        Assert.Equal(Status.Awaked, _g.State);
        _g.State = Status.Title;
        _g.State = Status.Menu;
        Assert.Equal(Status.Title, _g.lastState);
        // Setting the same state again must not copy Menu into lastState, or the Undo below would
        // stay in Menu.
        _g.State = Status.Menu;
        Assert.Equal(Status.Title, _g.lastState);
        _g.State = Status.Undo;
        Assert.Equal(Status.Title, _g.State);
        // Only one step is remembered: after the Undo both values are Title, so another Undo would
        // change nothing.
        Assert.Equal(Status.Title, _g.lastState);
    }

    [Fact]
    public void Mode_and_turn_state_follow_the_same_rule()
    {
        _g.Mode = GameMode.Match;
        _g.Mode = GameMode.Option;
        _g.Mode = GameMode.Option;
        Assert.Equal((GameMode.Option, GameMode.Match), (_g.Mode, _g.lastMode));
        _g.Mode = GameMode.Undo;
        Assert.Equal((GameMode.Match, GameMode.Match), (_g.Mode, _g.lastMode));

        _g.TurnState = TurnStatus.Waiting;
        _g.TurnState = TurnStatus.Recieved;
        _g.TurnState = TurnStatus.Undo;
        Assert.Equal((TurnStatus.Waiting, TurnStatus.Waiting), (_g.TurnState, _g.lastTurnState));
    }

    /// <summary>
    /// With no move made, only the remote opponent makes the match worth keeping. The last row
    /// shows that a match may be worth saving without having to be saved.
    /// </summary>
    [Theory]
    // state, moves, opponent: should save, must save
    [InlineData(Status.Stundby, 3, Ptype.Computer, false, false)]
    [InlineData(Status.Waiting, 0, Ptype.Computer, false, false)]
    [InlineData(Status.Waiting, 0, Ptype.FaceToFace, false, false)]
    [InlineData(Status.Waiting, 0, Ptype.Anyone, true, true)]
    [InlineData(Status.Started, 1, Ptype.Computer, true, true)]
    [InlineData(Status.Negosiating, 99, Ptype.Friend, true, false)]
    public void Whether_the_match_in_play_is_kept(Status state, int moves, Ptype opponent, bool should, bool must)
    {
        _g.Quarn = Fixtures.Match(moves: moves, opponent: opponent);
        _g.State = state;
        Assert.Equal(should, _g.PlayShouldSave);
        Assert.Equal(must, _g.PlayMustSave);
        Assert.Equal(opponent is Ptype.Anyone or Ptype.Friend, _g.onlineMode);
        _g.Quarn = null;
        // Without a match both are false, whatever State was left at.
        Assert.False(_g.PlayShouldSave || _g.onlineMode);
    }

    [Fact]
    public void The_build_version_is_the_version_code_of_the_build()
    {
        Assert.Equal("20", BuildInfo.VersionCode);
        Assert.Equal("20", new Game(new Quarn.Storage.MemoryKeyValueStore(), Fixtures.Settings(Fixtures.NewKeyPair())).version);
    }

    /// <summary>
    /// Empty or unreadable text gives 0 and no exception, so it ranks below version 1.
    /// </summary>
    [Theory]
    [InlineData("20", 20f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("", 0f)]
    [InlineData("twelve", 0f)]
    public void Version_texts_read_as_numbers(string text, float number) =>
        Assert.Equal(number, Game.VersionNumber(text));
}
