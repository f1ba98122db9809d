/*
 * Checks how the game controller takes a match through its turns with no screen: starting,
 * applying and saving moves, finishing, reviewing and resetting. A test sets TurnState to Recieved
 * and passes a move to UpdateTurn; against the computer the answer is applied within the same
 * call, so nothing has to be awaited. Starting the rig again gives a controller that reads what
 * the store has kept. Further tests cover the wording of turn notices and of the reset question,
 * and a stored match that contradicts its stage.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Online;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

public class TurnFlowTests
{
    private readonly GameRig _rig = new();

    /// <summary>A running controller with a match set up from the preferences, as the setup panel leaves them.</summary>
    private Game Started(Ptype opponent, bool myFirst, int stage = 0)
    {
        var g = _rig.Running();
        g.Mode = GameMode.Match;
        g.preferences.stageIndex = stage;
        g.preferences.myFirst = myFirst;
        // The computer player is built from the preferences; other kinds of opponent get a fixed
        // name.
        g.preferences.opponent = opponent == Ptype.Computer ? new QuarnPlayer(g.preferences.computer) : new QuarnPlayer(opponent, "Kai");
        // Builds the match from the preferences, so they have to be set before this call.
        g.initGame(false);
        return g;
    }

    /// <summary>What a label shows of a marked-up text.</summary>
    private static string Plain(string text) => string.Concat(Quarn.Ui.Text.Markup.Parse(text, 10).Select(s => s.Text));

    /// <summary>
    /// Takes the first empty cell and the first piece the side to move still has. It needs an open
    /// match: with no empty cell or no piece left, the index 0 would be out of range.
    /// </summary>
    private static QuarnMove AnyMove(QuarnGame m)
    {
        var hands = m.myTurn ? m.myHands : m.opHands;
        return new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!));
    }

    [Theory]
    // opponent, user first: moves applied after the start (the computer answers at once without a screen)
    [InlineData(Ptype.Computer, true, 0)]
    [InlineData(Ptype.Computer, false, 1)]
    [InlineData(Ptype.FaceToFace, true, 0)]
    [InlineData(Ptype.FaceToFace, false, 0)]
    public void A_new_match_starts_its_turn_flow(Ptype opponent, bool myFirst, int movesAtStart)
    {
        var g = Started(opponent, myFirst);
        Assert.Equal(Status.Started, g.State);
        Assert.Equal(TurnStatus.Waiting, g.TurnState);
        Assert.Equal(movesAtStart, g.Quarn!.playlog.Count);
        // Against the computer the user is to move either way: the user begins, or the computer
        // has already made its opening move.
        Assert.True(g.Quarn.myTurn || opponent == Ptype.FaceToFace);
    }

    [Fact]
    public void Every_applied_move_is_kept_so_a_crash_loses_none()
    {
        var g = Started(Ptype.Computer, myFirst: true);
        for (int i = 1; i <= 3; i++)
        {
            // Set by hand before each move, as no screen or remote player does it here.
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(AnyMove(g.Quarn!));
            // The user's move and the computer's answer, each kept as it was applied.
            var again = _rig.Start();
            // Each round adds the user's move and the answer, so the restarted game finds 2, 4 and
            // then 6 moves.
            Assert.Equal(2 * i, again.Quarn!.playlog.Count);
            Assert.Equal(Status.Resume, again.State);
        }
    }

    [Fact]
    public void A_whole_match_against_the_computer_ends_finished_with_its_record_stored()
    {
        var g = Started(Ptype.Computer, myFirst: false);
        var m = g.Quarn!;
        while (!m.Closed)
        {
            // UpdateTurn returns only after the computer has answered, so a match still open has
            // the user to move.
            Assert.True(m.myTurn);
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(AnyMove(m));
        }
        Assert.Equal(TurnStatus.Finished, g.TurnState);
        Assert.Null(g.search);
        // Called twice to show that closing again adds no second record to the inventory.
        g.onClosed();
        g.onClosed();
        Assert.Single(g.inventory);
        Assert.True(g.closed);
        // A move after the end changes nothing.
        g.UpdateTurn(new QuarnMove(new Position(0, 0), new QuarnPiece(true, 1, false)));
        Assert.True(m.Closed);
    }

    [Fact]
    public void A_finished_match_the_computer_began_is_reviewed_without_a_search()
    {
        var g = Started(Ptype.Computer, myFirst: false);
        var m = g.Quarn!;
        while (!m.Closed)
        {
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(AnyMove(m));
        }
        g.onClosed();
        var guid = g.inventory[0].guid;
        // Cleared so that the match reviewed below has to come from its stored record.
        g.Quarn = null;
        // The computer moved first on an even board, so the finished match has the computer to move.
        Assert.True(g.onSelectLog(guid));
        Assert.False(g.Quarn!.myTurn);
        Assert.True(g.Quarn.Closed);
        Assert.Null(g.search);
        // A closed match has no move to look for, so both ways of searching must refuse it.
        Assert.Throws<InvalidOperationException>(() => new SteppedComputer().Start(g.Quarn));
        // An enumerator may run none of its code before the first MoveNext, so the call that
        // should throw includes it.
        Assert.Throws<InvalidOperationException>(() => g.Quarn.OptimalMove().MoveNext());
    }

    [Fact]
    public void A_record_that_cannot_be_read_leaves_the_controller_as_it_was()
    {
        var g = Started(Ptype.FaceToFace, myFirst: true);
        var playing = g.Quarn;
        // No record is stored under a new guid; the second case below has a record under its key,
        // but one that cannot be read.
        Assert.False(g.onSelectLog(Guid.NewGuid()));
        // The very same object, so the match in play was neither replaced nor loaded again.
        Assert.Same(playing, g.Quarn);
        g.prefs.SetString(LogInventory.LogKey(Guid.Empty), "garbage");
        Assert.False(g.onSelectLog(Guid.Empty));
        Assert.Same(playing, g.Quarn);
    }

    [Fact]
    public void A_move_the_match_refuses_gives_the_turn_back_and_changes_nothing()
    {
        var g = Started(Ptype.FaceToFace, myFirst: true);
        var m = g.Quarn!;
        g.TurnState = TurnStatus.Recieved;
        // Position (9, 9) lies outside the 4x4 board of stage 0. The refused move is not logged,
        // and the state returns to Waiting so that the same player can try again.
        g.UpdateTurn(new QuarnMove(new Position(9, 9), new QuarnPiece(true, 1, false)));
        Assert.Equal((0, TurnStatus.Waiting), (m.playlog.Count, g.TurnState));
    }

    /// <summary>
    /// "Your Turn!" is used for the user, except at the beginning of a face-to-face match, where
    /// the mover is named. In the other rows the opponent is named.
    /// </summary>
    public static TheoryData<Ptype, bool, bool, string> Notices => new()
    {
        // opponent, user to move, beginning: the notice
        { Ptype.Computer, true, true, "Your Turn!" },
        { Ptype.Computer, false, true, "Robo<'s Turn!" },
        { Ptype.Computer, true, false, "Your Turn!" },
        { Ptype.FaceToFace, true, true, "me<b>'s Turn!" },
        { Ptype.FaceToFace, false, true, "Robo<'s Turn!" },
        { Ptype.FaceToFace, true, false, "Your Turn!" },
        { Ptype.Anyone, false, false, "Robo<'s Turn!" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Turn_notices_name_the_mover_with_its_name_shown_as_typed(Ptype opponent, bool myTurn, bool beginning, string plain)
    {
        // The names hold markup characters on purpose: if they were taken as markup, they would be
        // missing from the plain text compared below.
        var m = new QuarnGame(0, myTurn, new QuarnPlayer(Ptype.Player1, "me<b>"), new QuarnPlayer(opponent, "Robo<"));
        string text = Game.TurnNoticeText(m, beginning, new TextTable("English"));
        Assert.Equal(plain, Plain(text));
    }

    /// <summary>
    /// In a face-to-face match the side to move is the one who would lose; against the computer or
    /// a friend it is the user, though the opponent is to move in both rows.
    /// </summary>
    [Theory]
    // opponent, user to move: the text's key and the loser
    [InlineData(Ptype.FaceToFace, false, Cns.Nam.LoseF2FMatchOK, "them")]
    [InlineData(Ptype.FaceToFace, true, Cns.Nam.LoseF2FMatchOK, "me")]
    [InlineData(Ptype.Computer, false, Cns.Nam.LoseCOMMatchOK, "me")]
    [InlineData(Ptype.Friend, false, Cns.Nam.LoseThisMatchOK, "me")]
    public void The_reset_question_names_who_would_lose(Ptype opponent, bool myTurn, Cns.Nam key, string loser)
    {
        var g = _rig.Running();
        g.Quarn = Fixtures.Match(moves: 2, opponent: opponent);
        g.Quarn.myTurn = myTurn;
        string expected = string.Format(System.Globalization.CultureInfo.CurrentCulture, g.Services.Text.S(key), "QUIT", loser);
        Assert.Equal(expected, Plain(g.ResetQuestion("QUIT")));
        // Without a word of its own the question falls back to RESET.
        Assert.Contains("RESET", g.ResetQuestion(null), StringComparison.Ordinal);
    }

    [Fact]
    public void Reset_before_any_move_goes_back_at_once_and_keeps_no_match()
    {
        var g = Started(Ptype.Computer, myFirst: true);
        // With no move made there is nothing to lose, so the reset goes through without the
        // question.
        g.onReset("QUIT");
        Assert.Null(g.Quarn);
        Assert.Equal(Status.Title, g.State);
        Assert.Null(_rig.Start().Quarn);
    }

    [Fact]
    public void A_stored_match_whose_board_does_not_fit_its_stage_is_set_aside()
    {
        var g = _rig.Running();
        var m = Fixtures.Match(stage: Fixtures.Stage5x5, moves: 2);
        // A 5x5 board written under a 4x4 stage's index, as a damaged store could give.
        string stored = Quarn.Record.QuarnUtility.value2js(m, Game.PlayingPrefkey);
        string text = stored.Replace($"\"stageIndex\":\"{Fixtures.Stage5x5}\"", "\"stageIndex\":\"0\"", StringComparison.Ordinal);
        // Makes sure the replacement found its text; otherwise the test would go on with an
        // undamaged match.
        Assert.NotEqual(stored, text);
        // Done before the damaged text is put in, so this save cannot overwrite it.
        Assert.True(g.gameSave(true, true, false));
        g.prefs.SetString(Game.PlayingPrefkey, text);
        g.Store.Flush();
        var again = _rig.Start();
        Assert.Null(again.Quarn);
        Assert.Equal(Status.Loaded, again.State);
        again.Store.Flush();
        // The refused text is not lost: it is kept under another key that begins with
        // PlayingPrefkey.
        Assert.Single(_rig.SideKeys, k => k.StartsWith(Game.PlayingPrefkey, StringComparison.Ordinal));
        // The untouched 5x5 match fits its stage, so it was the changed index that caused the
        // refusal.
        Assert.True(Game.FitsItsStage(m));
    }

    [Fact]
    public void The_cleanup_waits_for_the_online_controller_only_so_long()
    {
        // Without a screen the cleanup runs at once; the bound is measured in frames by the screen tests.
        var g = Started(Ptype.FaceToFace, myFirst: true);
        var online = new StuckOnline();
        g.playOnline = online;
        g.resetGame();
        Assert.Equal(Status.Title, g.State);
        Assert.Null(g.Quarn);
    }

    /// <summary>
    /// Asked to leave, it goes to Leaving and stays there; only ForceClose brings it to
    /// Disconnected, and Forced counts those calls. This stands for a connection that never
    /// finishes leaving by itself.
    /// </summary>
    internal sealed class StuckOnline : IOnlineController
    {
        public Phase State { get; set; } = Phase.Living;
        public bool resumable { get; set; }
        public bool waitJoin => false;
        public byte MyFace { get; set; }
        public int Forced { get; private set; }
        public void NetConnect(bool room) { }
        public void NetDisconnect() { }
        public void LeaveRoom(string? message, bool notice) => State = Phase.Leaving;
        public void SendMove(QuarnMove? move) { }
        public void ForceClose() { Forced++; State = Phase.Disconnected; }
        public void savePreviousRoom() { }
        public void loadPreviousRoom() { }
    }
}
