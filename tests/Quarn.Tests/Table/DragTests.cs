/*
 * Plays drags through the headless pointer and checks the match, the drag context and the
 * controller after each step. Grabbing a piece creates the context's DraggingIcon, moving over a
 * cell puts a temporary piece there, and the release either makes the move or sends the icon home.
 * The glide and the watchdog run on frame time, so tests step frames at 60 Hz to reach them. A
 * context holds one icon at a time, and a new drag is refused until it is gone.
 */
using System.Numerics;
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using Quarn.Table;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>Dragging real piece views onto real cells with the headless host's pointer.</summary>
public class DragTests
{
    /// <summary>
    /// Each row names one broken condition and the text the refusal must log for it.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "state", ", State: Waiting" },
        { "turnState", ", TurnState: Recieved" },
        { "empty", ", Number: 0" },
        { "otherSide", ", myTurn: True" },
        { "computer", ", opTurn: Computer" },
        { "closed", ", Closed: True" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_drag_that_may_not_begin_is_refused_and_logged_with_its_reason(string setup, string reason)
    {
        var match = TableScene.Match();
        bool mine = true;
        int stack = 2;
        switch (setup)
        {
            case "empty": match.myHands.hands[stack].Number = 0; break;
            // It is still my turn, but the piece grabbed is the opponent's.
            case "otherSide": mine = false; break;
            case "computer":
                // The turn is the computer's and so is the piece, so the sides agree and only the
                // kind of player is left to refuse the drag.
                match = new QuarnGame(1, false, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(Ptype.Computer, "COM"));
                mine = false;
                break;
            case "closed":
                match = TableScene.Match(1, 40);
                break;
        }
        using var rig = new TableRig(match, setup: g =>
        {
            if (setup == "state") g.State = Status.Waiting;
            if (setup == "turnState") g.TurnState = TurnStatus.Recieved;
        });
        var hands = mine ? rig.Match.myHands : rig.Match.opHands;
        // After a long match stack 2 may be used up, so the first stack with pieces left is taken,
        // or stack 0 when none has any.
        if (setup == "closed") stack = Array.FindIndex(hands.hands, h => h.Number > 0) is var i and >= 0 ? i : 0;
        rig.Grab(rig.PieceOf(mine, stack));
        Assert.Null(rig.Context.DraggingIcon);
        Assert.True(rig.Logged("DragCanceled DraggingIcon: False"), "no refusal line");
        Assert.True(rig.Logged(reason), "the refusal names " + reason);
        // Letting go after a refused drag must not make a move either.
        rig.Host.Up(600, 400);
        Assert.Empty(rig.Game.Moves);
    }

    [Fact]
    public void Moving_over_cells_shows_one_preview_at_a_time_and_leaving_takes_it_back()
    {
        using var rig = new TableRig();
        int before = TableRig.Count(rig.Match.myHands);
        rig.Grab(rig.PieceOf(true, 2));
        Assert.NotNull(rig.Context.DraggingIcon);

        rig.MoveTo(rig.CellAt(0, 0));
        var first = rig.Match.board[0, 0];
        Assert.True(first.TemporarySetting);
        Assert.Equal(11, first.score);
        // The preview takes its piece out of the hand, so the hand is one short before anything is
        // dropped.
        Assert.Equal(before - 1, TableRig.Count(rig.Match.myHands));
        Assert.False(rig.Context.DraggingIcon!.Active);   // the preview stands in for the icon
        Assert.Equal("11", rig.Table.board[0, 0].textReceptor.Text);

        rig.MoveTo(rig.CellAt(0, 1));
        Assert.False(first.TemporarySetting);
        Assert.Null(first.piece);
        Assert.True(rig.Match.board[0, 1].TemporarySetting);
        // Still one short, not two: the first cell's piece went back when the second preview took
        // its own.
        Assert.Equal(before - 1, TableRig.Count(rig.Match.myHands));

        // This point is off the board, so the preview is undone, the piece returns to the hand and
        // the icon shows again.
        rig.MoveTo(new Vector2(5, 5));
        Assert.Null(rig.Match.board[0, 1].piece);
        Assert.Equal(before, TableRig.Count(rig.Match.myHands));
        Assert.True(rig.Context.DraggingIcon!.Active);
        Assert.Contains(Sound.SE.TempPut, rig.Game.Effects);
        rig.Host.Up(5, 5);
    }

    public static TheoryData<string, bool> Drops => new()
    {
        { "empty", true },
        { "stone", false },
        { "played", false },
        { "outside", false },
        { "notWaiting", false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_makes_the_move_only_on_an_empty_cell_while_the_controller_waits(string where, bool moves)
    {
        using var rig = new TableRig(TableScene.Match(1, 0));
        // This move is made on the model directly. It adds one entry to the play log but none to
        // the controller's Moves.
        if (where == "played") rig.Match.Move(new Position(0, 0), rig.Match.myHands.hands[0].Piece!);
        // Read after that move, because the turn may have passed to the other side.
        var mover = rig.Match.myTurn;
        var piece = rig.PieceOf(mover, 1);
        // Counted after any earlier move, so the last check sees only what this drag changed.
        int before = TableRig.Count(mover ? rig.Match.myHands : rig.Match.opHands);
        rig.Grab(piece);
        // "empty" and "notWaiting" both aim at cell (4, 4); only the turn state tells them apart.
        var target = where switch
        {
            "stone" => rig.CellAt(2, 2),
            "played" => rig.CellAt(0, 0),
            "outside" => new Vector2(640, 790),
            _ => rig.CellAt(4, 4),
        };
        rig.MoveTo(target);
        // Changed between hovering and release, so the drag begins properly and it is the drop
        // that gets refused.
        if (where == "notWaiting") rig.Game.TurnState = TurnStatus.Finished;
        rig.Host.Up(target.X, target.Y);
        int logged = rig.Match.playlog.Count;
        // One entry for "empty" (the drop) and for "played" (the earlier move), none for the other
        // rows.
        Assert.Equal(moves ? 1 + (where == "played" ? 1 : 0) : (where == "played" ? 1 : 0), logged);
        if (moves)
        {
            Assert.Null(rig.Context.DraggingIcon);
            var pos = rig.Game.Moves.Single()!.pos;
            Assert.Equal((4, 4), (pos.y, pos.x));
            Assert.Equal(TurnStatus.Waiting, rig.Game.TurnState);
            Assert.Contains(Sound.SE.PutOn, rig.Game.Effects);
        }
        else
        {
            Assert.Empty(rig.Game.Moves);
            // The icon glides home and is gone; the hand holds what it held.
            rig.Frames(30);
            Assert.Null(rig.Context.DraggingIcon);
            Assert.Contains(Sound.SE.Cancel, rig.Game.Effects);
        }
        Assert.Equal(before - (moves ? 1 : 0), TableRig.Count(mover ? rig.Match.myHands : rig.Match.opHands));
        // Whatever the outcome, no preview may stay behind on the board.
        Assert.DoesNotContain(rig.Match.board.matrix.Cast<QuarnCell>(), c => c.TemporarySetting);
    }

    [Fact]
    public void A_move_the_rules_refuse_leaves_no_icon_and_gives_the_turn_back()
    {
        using var rig = new TableRig();
        // The target cell is empty, so the drop itself is allowed and the refusal comes from the
        // controller.
        rig.Game.RefuseNext = true;
        rig.Grab(rig.PieceOf(true, 1));
        rig.MoveTo(rig.CellAt(0, 0));
        rig.Host.Up(rig.CellAt(0, 0).X, rig.CellAt(0, 0).Y);
        rig.Frames(30);
        Assert.Null(rig.Context.DraggingIcon);
        Assert.Equal(TurnStatus.Waiting, rig.Game.TurnState);
        Assert.Equal(0, rig.Match.playlog.Count);
        Assert.Null(rig.Match.board[0, 0].piece);
    }

    [Fact]
    public void A_lost_release_is_aborted_by_the_watchdog_after_a_tenth_of_a_second()
    {
        using var rig = new TableRig();
        var piece = rig.PieceOf(true, 2);
        // A drag whose button is already up: the release was lost.
        rig.Host.Move(rig.CellAt(1, 1).X, rig.CellAt(1, 1).Y);
        // The drag and the hover are started by direct calls with no button pressed in the host,
        // so no release will come to end them.
        Assert.True(piece.BeginDrag(-1, rig.CellAt(1, 1)));
        Cell.Enter(rig.Context, rig.Table.board[1, 1], piece);
        Assert.True(rig.Match.board[1, 1].TemporarySetting);
        // The board is zoomed so that the abort also has a zoom to undo, which the last line
        // checks.
        rig.Table.board.ZoomIn();
        // Each zoom step places the icon again, which resets the clock; it runs once the board is still.
        Assert.True(rig.Screen.RunUntil(() => rig.Table.board.zoomMode == Board.Mode.Zoomed, 0.2f));
        // Four frames are about 0.067 s, short of the tenth; four more make 0.133 s, just past it.
        rig.Frames(4);
        Assert.NotNull(rig.Context.DraggingIcon);
        rig.Frames(4);
        Assert.Null(rig.Context.DraggingIcon);
        Assert.False(rig.Match.board[1, 1].TemporarySetting);
        Assert.True(rig.Logged("Piece Dragging Aborted."));
        Assert.DoesNotContain(Sound.SE.Cancel, rig.Game.Effects);   // no glide home
        // Twelve frames, 0.2 s, give the board time to zoom back out.
        rig.Frames(12);
        Assert.Equal(rig.Table.board.standardScale, rig.Table.board.Scale.X, 3);
    }

    [Fact]
    public void A_second_drag_is_refused_while_an_icon_exists_or_from_a_second_finger()
    {
        using var rig = new TableRig();
        rig.Grab(rig.PieceOf(true, 2));
        var icon = rig.Context.DraggingIcon;
        Assert.NotNull(icon);
        var other = rig.PieceOf(true, 1).Position;
        // A second finger presses while the first is still down and holding its piece.
        rig.Host.Down(other.X, other.Y, id: 1);
        rig.Host.Move(other.X + 30, other.Y + 30, id: 1);
        Assert.Same(icon, rig.Context.DraggingIcon);
        Assert.True(rig.Logged("DraggingIcon: True"));
        rig.Host.Up(other.X + 30, other.Y + 30, id: 1);

        // Released outside: while the icon is on its way home no drag begins.
        rig.Host.Up(5, 400);
        // The icon lives on through its wait and its glide, so this grab meets the old one and
        // must not replace it.
        rig.Grab(rig.PieceOf(true, 1));
        Assert.Same(icon, rig.Context.DraggingIcon);
        rig.Host.Up(5, 400);
        rig.Frames(30);
        Assert.Null(rig.Context.DraggingIcon);
    }

    [Fact]
    public void The_icon_waits_a_tenth_then_glides_home_linearly_in_a_fifth_of_a_second()
    {
        using var rig = new TableRig();
        var piece = rig.PieceOf(true, 2);
        rig.Grab(piece);
        rig.MoveTo(new Vector2(640, 790));
        rig.Host.Up(640, 790);
        // Kept in a variable because the context drops the icon when the glide ends.
        var icon = rig.Context.DraggingIcon!;
        var from = icon.Position;
        // Five frames are 0.083 s, still inside the wait of a tenth.
        rig.Frames(5);
        Assert.Equal(from, icon.Position);
        var path = new List<Vector2>();
        for (int i = 0; i < 14 && rig.Context.DraggingIcon is not null; i++)
        {
            rig.Frames(1);
            if (rig.Context.DraggingIcon is not null) path.Add(icon.Position);
        }
        Assert.Null(rig.Context.DraggingIcon);
        // A fifth of a second is 12 frames; one either way allows for where the frame boundaries
        // fall.
        Assert.InRange(path.Count, 11, 13);
        // Even steps along one line towards the piece.
        var steps = path.Zip(path.Skip(1), (a, b) => Vector2.Distance(a, b)).Where(d => d > 0.01f).ToList();
        // Frames without movement are already left out. Nearly equal steps show a linear glide, as
        // easing would spread them apart.
        Assert.True(steps.Max() - steps.Min() < 1.5f, string.Join(",", steps));
        // The arrival frame removes the icon, so the last recorded place is only near the piece:
        // within a quarter of the whole way.
        Assert.True(Vector2.Distance(path[^1], piece.Position) < Vector2.Distance(from, piece.Position) / 4,
            $"{from} {piece.Position} {string.Join(" ", path)}");
    }

    [Fact]
    public void Two_tables_side_by_side_keep_their_drags_apart()
    {
        using var a = new TableRig();
        using var b = new TableRig();
        a.Grab(a.PieceOf(true, 2));
        Assert.NotNull(a.Context.DraggingIcon);
        // An icon shared between tables would show up here, before the second table has been
        // touched.
        Assert.Null(b.Context.DraggingIcon);
        b.Grab(b.PieceOf(true, 1));
        Assert.NotNull(b.Context.DraggingIcon);
        a.Host.Up(5, 5);
        b.Host.Up(5, 5);
    }
}
