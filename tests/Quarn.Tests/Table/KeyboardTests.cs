/*
 * Drives the game through the host's key events only, then checks the match, the play log and the
 * recorded sounds. A turn has a fixed order: pick a stack, walk the cursor with Steer, then
 * confirm with Enter or space. One test fills a whole board and steps back through it; the other
 * checks moves that must not count.
 */
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui.Hosting;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>Playing with the keys alone: the cell cursor, picking a stack, placing it through the drop path, and the trace in review.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Closes the column distance first, then the row, rereading the cursor before each key. From
    /// (0, 0) to (2, 2) it presses Right twice and Down twice, and the fifth pass returns. If the
    /// cursor never arrives, the loop ends silently after 12 keys and the caller's asserts must
    /// catch it.
    /// </summary>
    private static void Steer(TableRig rig, int y, int x)
    {
        if (rig.Table.CursorCell is null) rig.Host.Key(HostKey.Down);
        for (int guard = 0; guard < 12; guard++)
        {
            var c = rig.Table.CursorCell!;
            if (c.y == y && c.x == x) return;
            rig.Host.Key(c.x < x ? HostKey.Right : c.x > x ? HostKey.Left : c.y < y ? HostKey.Down : HostKey.Up);
        }
    }

    [Fact]
    public void A_whole_face_to_face_match_is_played_with_the_keys_and_then_reviewed()
    {
        using var rig = new TableRig(TableScene.Match(0));
        // Read once before play, because the count of empty cells falls with each move.
        int toFill = rig.Match.board.Score.empty;
        var random = new Random(11);
        for (int turn = 0; turn < toFill; turn++)
        {
            var hands = rig.Match.myTurn ? rig.Match.myHands : rig.Match.opHands;
            var empties = rig.Match.board.Empties;
            var target = empties[random.Next(empties.Length)];
            int stack = Array.FindIndex(hands.hands, h => h.Number > 0);
            // Stack 0 is picked with the key "1". Halves here and thirds at the placing step pair
            // both ways of picking with both ways of placing within the first four turns.
            if (turn % 2 == 0) rig.Host.Type(((char)('1' + stack)).ToString());
            else rig.Host.Key(HostKey.Tab);
            Assert.NotNull(rig.Table.HeldPiece);
            Steer(rig, target.y, target.x);
            // The preview stands where the cursor is, as under a finger.
            Assert.True(rig.Match.board[target.y, target.x].TemporarySetting);
            if (turn % 3 == 0) rig.Host.Type(" ");
            else rig.Host.Key(HostKey.Enter);
            Assert.Equal(turn + 1, rig.Match.playlog.Count);
            Assert.False(rig.Match.board[target.y, target.x].Empty);
            rig.Frames(2);
        }
        Assert.True(rig.Match.Closed);
        Assert.True(rig.Game.ClosedCalls > 0);
        Assert.Equal(toFill, rig.Game.Effects.Count(e => e == Sound.SE.PutOn));

        rig.Host.Key(HostKey.Left);
        Assert.Equal(toFill - 1, rig.Match.playlog.Current);
        rig.Host.Key(HostKey.Home);
        Assert.Equal(0, rig.Match.playlog.Current);
        rig.Host.Key(HostKey.Right);
        Assert.Equal(1, rig.Match.playlog.Current);
        rig.Host.Key(HostKey.End);
        Assert.Equal(toFill, rig.Match.playlog.Current);
    }

    [Fact]
    public void Keys_meet_the_same_refusals_as_a_drag_and_a_refused_place_goes_home()
    {
        using var rig = new TableRig(TableScene.Match(1));
        rig.Host.Type("3");
        Steer(rig, 2, 2);   // the stone
        rig.Host.Key(HostKey.Enter);
        Assert.Equal(0, rig.Match.playlog.Count);
        // The refused piece needs frames to travel home before the dragging icon is cleared.
        rig.Frames(30);
        Assert.Null(rig.Context.DraggingIcon);
        Assert.Contains(Sound.SE.Cancel, rig.Game.Effects);

        // Picking again puts the piece back; an empty stack cannot be picked.
        rig.Host.Type("2");
        Assert.NotNull(rig.Table.HeldPiece);
        rig.Host.Type("2");
        Assert.Null(rig.Table.HeldPiece);
        rig.Frames(30);
        // Emptied directly, so the refusal comes from the count alone.
        rig.Match.myHands.hands[0].Number = 0;
        rig.Host.Type("1");
        Assert.Null(rig.Table.HeldPiece);
        Assert.True(rig.Logged(", Number: 0"));
    }
}
