/*
 * Builds matches in chosen states, puts a table over them with TableRig, and reads back what the
 * widgets show. The rig has already run two frames when its constructor returns, so first asserts
 * can follow at once; after a later change to the match or controller, a test usually runs a frame
 * before it reads the widgets. Sounds, reset labels and reports of a closed match are recorded by
 * the controller and checked there.
 */
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using Quarn.Table;
using Quarn.Ui.Widgets;
using SkiaSharp;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>The info panel, the scores, the trace control, the reset label, the faces' frames and the flying text.</summary>
public class PanelTests
{
    /// <summary>
    /// Gives fixed answers for the room and match flags, which are the two inputs the reset label
    /// is tested against; the other members stay at false or zero.
    /// </summary>
    private sealed class Online(bool inRoom, bool inMatch) : ITableOnline
    {
        public bool inRoom { get; } = inRoom;
        public bool inMatch { get; } = inMatch;
        public bool waitJoin => false;
        public bool ModeInRoom => false;
        public byte MyFace => 0;
        public byte OpFace => 0;
    }

    // state, opponent, moves played, trace position (-1: at the last move) -> slider, forward, back
    public static TheoryData<Status, Ptype, int, int, bool, bool, bool> Locks => new()
    {
        { Status.Waiting, Ptype.Computer, 2, -1, false, false, false },       // before the match starts
        { Status.Started, Ptype.Computer, 2, -1, true, false, true },         // own turn
        { Status.Started, Ptype.Computer, 3, -1, false, false, false },       // the computer to move
        { Status.Started, Ptype.Computer, 3, 1, true, true, true },           // stepped back before
        { Status.Started, Ptype.Computer, 0, -1, true, false, false },        // nothing to step through
        { Status.Started, Ptype.FaceToFace, 3, -1, true, false, true },       // the other person's turn
        { Status.Started, Ptype.Anyone, 3, -1, false, false, false },         // the remote side to move
        { Status.Started, Ptype.Computer, 40, 0, true, true, false },         // over, at the start
    };

    /// <summary>
    /// Plays up to the given number of moves on a real match, so who is to move follows from the
    /// count: after 2 moves it is the first player again, after 3 the opponent. The state is set
    /// through the setup callback, and the three controls are compared as one tuple so a failure
    /// shows them together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locks))]
    public void The_trace_controls_follow_the_lock_rules(Status state, Ptype op, int moves, int trace, bool slider, bool fwd, bool bck)
    {
        var match = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(op, "them"));
        var random = new Random(5);
        // The count is an upper limit: the row with 40 stops as soon as the match closes.
        for (int i = 0; i < moves && !match.Closed; i++)
        {
            var hands = match.myTurn ? match.myHands : match.opHands;
            var empties = match.board.Empties;
            // Remain lists stack indexes, and its first entry is a stack to play from.
            match.Move(empties[random.Next(empties.Length)], hands[hands.Remain[0]].Piece!);
        }
        // Steps back before the table exists, so the panel must pick up the earlier position when
        // it is built.
        if (trace >= 0) match.pointMove(trace);
        using var rig = new TableRig(match, setup: g => g.State = state);
        var panel = rig.Table.traceControlPanel;
        Assert.Equal((slider, fwd, bck), (panel.traceSlider.Interactable, panel.fwdButton.Interactable, panel.bckButton.Interactable));
        // The slider runs from 0, before any move, up to the number of logged moves, so three
        // moves give four positions.
        Assert.Equal(match.playlog.Count, panel.traceSlider.MaxValue);
        Assert.Equal(match.playlog.Current, panel.traceSlider.Value);
    }

    [Fact]
    public void Stepping_the_trace_replays_the_board_and_moves_the_last_move_mark()
    {
        using var rig = new TableRig(TableScene.Match(1, 4));
        var panel = rig.Table.traceControlPanel;
        var last = rig.Match.playlog.LastMove!;
        rig.Frames(1);
        Assert.NotNull(rig.Table.board[last.pos.y, last.pos.x].lastMarkImage.Sprite);
        panel.onPushTraceButton(-1);
        rig.Frames(1);
        Assert.Equal(3, rig.Match.playlog.Current);
        Assert.Null(rig.Match.board[last.pos.y, last.pos.x].piece);
        Assert.Null(rig.Table.board[last.pos.y, last.pos.x].lastMarkImage.Sprite);
        Assert.Contains(Sound.SE.TempPut, rig.Game.Effects);
        // Assigning the value acts like dragging the slider: the match itself is taken back to the
        // start, and no cell may keep the mark.
        panel.traceSlider.Value = 0;
        rig.Frames(1);
        Assert.DoesNotContain(rig.Table.board.matrix.Cast<Cell>(), c => c.lastMarkImage.Sprite is not null);
        Assert.False(panel.bckButton.Interactable);
        // One more step back at position 0 must be ignored, not carried to -1.
        panel.onPushTraceButton(-1);
        Assert.Equal(0, rig.Match.playlog.Current);
    }

    [Fact]
    public void A_record_that_does_not_replay_locks_the_trace_at_the_position_reached()
    {
        // Four moves are logged, and going to position 1 leaves the first on the board. Entry 1 of
        // the log is therefore the second move, whose cell is now free to be turned into a stone.
        // Asking for position 4 makes the replay meet that stone at once.
        var match = TableScene.Match(1, 4);
        // The second move's cell was taken over by a stone: stepping back past it cannot be replayed.
        match.pointMove(1);
        var second = match.playlog.log[1];
        match.board[second.pos.y, second.pos.x].Stone = true;
        using var rig = new TableRig(match);
        var panel = rig.Table.traceControlPanel;
        panel.traceSlider.Value = 4;
        rig.Frames(2);
        Assert.True(panel.broken);
        Assert.False(panel.traceSlider.Interactable || panel.fwdButton.Interactable || panel.bckButton.Interactable);
        // The slider must show the position really reached, not the 4 that was asked for.
        Assert.Equal(match.playlog.Current, panel.traceSlider.Value);
        Assert.True(rig.Logged("Trace refused"));
    }

    /// <summary>
    /// Columns are in a room, in a match, moves played and label. A room without a match gives
    /// ABORT. Otherwise a game under way with at least one move gives RESIGN, while one with no
    /// moves, or one that 40 requested moves have finished, gives QUIT.
    /// </summary>
    public static TheoryData<bool, bool, int, string> ResetLabels => new()
    {
        { true, false, 0, "ABORT" },
        { true, true, 0, "QUIT" },
        { true, true, 1, "RESIGN" },
        { false, false, 1, "RESIGN" },
        { false, false, 40, "QUIT" },
        { false, false, 0, "QUIT" },
    };

    [Theory]
    [MemberData(nameof(ResetLabels))]
    public void The_reset_button_says_what_pushing_it_does(bool inRoom, bool inMatch, int moves, string label)
    {
        using var rig = new TableRig(TableScene.Match(1, moves), setup: g => g.playOnline = new Online(inRoom, inMatch));
        rig.Frames(1);
        Assert.Equal(label, rig.Table.resetButtonText.Text);
        rig.Table.resetButton.PerformClick();
        // Single also fails if one click were to report two resets.
        Assert.Equal(label, rig.Game.Resets.Single());
    }

    [Fact]
    public void Names_carry_their_turn_mark_show_markup_as_typed_and_the_end_is_reported()
    {
        var match = TableScene.Match(1, 0);
        // The name is itself valid size markup, so it would be drawn at 120 if it were not wrapped
        // in noparse. The height limit of 60 checks the drawn result as well as the string.
        match.myplayer.Name = "<size=120>BIG</size>";
        using var rig = new TableRig(match);
        var info = rig.Table.infoPanel;
        Assert.StartsWith("<size=16>(1st) </size>", info.myNameText.Text);
        Assert.Contains("<noparse><size=120>BIG</size></noparse>", info.myNameText.Text);
        Assert.EndsWith("Ren", info.opNameText.Text);
        Assert.StartsWith("<size=16>(2nd) </size>", info.opNameText.Text);
        // Drawn, the name stays one small line.
        Assert.True(info.myNameText.Layout.Height < 60, info.myNameText.Layout.Height.ToString());
        Assert.Equal(0, rig.Game.ClosedCalls);

        var done = TableScene.Match(1, 40);
        using var over = new TableRig(done);
        Assert.True(over.Game.ClosedCalls > 0);
        over.Table.traceControlPanel.onPushTraceButton(-1);
        // Taken after the step back, so reports made while the match stood at its last move do not
        // count; three further frames must add none.
        int calls = over.Game.ClosedCalls;
        over.Frames(3);
        Assert.Equal(calls, over.Game.ClosedCalls);   // not at the last move: no report
    }

    [Fact]
    public void Scores_show_the_totals_red_below_zero_and_zero_before_the_start()
    {
        var match = TableScene.Match(1, 0);
        // One piece of -7 makes the first player's total negative while the state is still
        // Waiting, which shows that the "0" comes from the state and not from the board.
        match.Move(new Position(0, 0), new QuarnPiece(true, -7, false));
        using var rig = new TableRig(match, setup: g => g.State = Status.Waiting);
        var score = rig.Table.infoPanel.myScore;
        Assert.Equal("0", score.scoreText.Text);
        rig.Game.State = Status.Started;
        rig.Frames(1);
        Assert.Equal("-7", score.scoreText.Text);
        Assert.Equal(new SKColor(220, 0, 0), score.scoreText.Color);
        Assert.Equal("0", rig.Table.infoPanel.opScore.scoreText.Text);
    }

    [Fact]
    public void The_shadows_mark_the_side_to_move_and_swap_in_the_frame_the_turn_passes()
    {
        using var rig = new TableRig();
        // Of each pair, the first shadow is on for the side to move and the second for the side
        // that waits, so the two hands always show opposite pairs. The move below must flip all
        // four within one frame.
        Assert.True(rig.Table.myHandsShadows[0].Active && !rig.Table.myHandsShadows[1].Active);
        Assert.True(!rig.Table.opHandsShadows[0].Active && rig.Table.opHandsShadows[1].Active);
        rig.Match.Move(new Position(0, 0), rig.Match.myHands.hands[0].Piece!);
        rig.Frames(1);
        Assert.True(!rig.Table.myHandsShadows[0].Active && rig.Table.myHandsShadows[1].Active);
        Assert.True(rig.Table.opHandsShadows[0].Active && !rig.Table.opHandsShadows[1].Active);
    }

    [Fact]
    public void The_mute_toggle_shows_only_with_a_volume_and_faces_only_in_a_remote_match()
    {
        using var quiet = new TableRig(setup: g => { g.preferences.seVolume = 0; g.preferences.smVolume = 0; });
        // A second table is made directly over the same controller, and the asserts read that one,
        // not the rig's own.
        var t = Quarn.Table.Table.make(quiet.Screen.Frame.GetChild(1), quiet.Game);
        quiet.Frames(1);
        Assert.False(t.soundSwitch.Active);
        Assert.False(t.faceSelectFrame.Active || t.opFaceFrame.Active);
        Assert.Null(t.myFace);

        using var loud = new TableRig();
        loud.Frames(1);
        Assert.True(loud.Table.soundSwitch.Active);
        // The switch is on when sound is heard, so turning it off must set the mute flag and the
        // animation's parameter.
        loud.Table.soundSwitch.IsOn = false;
        Assert.True(loud.Game.SoundMute);
        Assert.True(loud.Table.muteAnime.GetBool("mute"));
    }

    [Fact]
    public void A_flying_text_is_opaque_until_its_start_then_fades_to_nothing_at_its_end()
    {
        using var rig = new TableRig();
        // Opaque until 2 s, gone at 2.5 s. At sixty frames a second, 119 frames end just before
        // the fade. Another 15 reach about 2.23 s, with some 53% of the fade left, or alpha 136,
        // inside the checked range. The last 17 pass 2.5 s.
        var fly = FlyText.make(rig.Table, rig.Context, "Ren's Turn!", 2f, 2.5f);
        rig.Frames(119);
        Assert.Equal(255, fly.text!.Color.Alpha);
        Assert.Equal("Ren's Turn!", fly.text.Text);
        rig.Frames(15);
        Assert.InRange(fly.text.Color.Alpha, 110, 145);
        rig.Frames(17);
        Assert.True(fly.IsDestroying);
        Assert.Null(rig.Context.telop);

        var first = FlyText.make(rig.Table, rig.Context, "…", 1f, 1.5f);
        // The context holds one flying text at a time, so making a second destroys the first. A
        // null text is shown as "?!".
        var second = FlyText.make(rig.Table, rig.Context, null, 1f, 1.5f);
        Assert.True(first.IsDestroying);
        Assert.Same(second, rig.Context.telop);
        Assert.Equal("?!", second.text!.Text);
    }
}
