/*
 * Checks the one-byte move code and the room properties that two online sides share. The first
 * test calls one side's encoder directly on a game that is not connected. The others run on an
 * in-memory room service through OnlinePair, whose Until keeps stepping the given sides until a
 * condition holds. Those tests wait for an open room first, because the properties and the leave
 * are tested on a joined room.
 */
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Rooms.InMemory;
using Quarn.Rooms.Protocol;

namespace Quarn.Tests.Online;

public class PropertiesTests
{
    /// <summary>
    /// Both codes fit (y * size + x) * 8 + stack: (2 * 5 + 3) * 8 + 4 = 108 on the 5 x 5 board, and
    /// (3 * 4 + 3) * 8 + 5 = 125 on the 4 x 4 one.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, 108)] // 5 x 5
    [InlineData(0, 3, 3, 5, 125)] // 4 x 4
    public void The_move_code_packs_the_cell_and_the_stack(int stage, int y, int x, int stack, byte code)
    {
        using var side = new OnlineSide(new InMemoryRoomClient(new InMemoryRoomService()), "Alice", stage: stage);
        side.Quarn = new QuarnGame(stage, true, new QuarnPlayer(Ptype.Player1), new QuarnPlayer(Ptype.Anyone));
        var q = side.Quarn;
        // The move holds a new piece built from the one in the hand, so the encoder cannot find
        // the stack by reference.
        var move = new QuarnMove(new Position(y, x), new QuarnPiece(q.myHands[stack].Piece!));
        Assert.Equal(code, side.Online.encodeMove(move));
        var back = side.Online.decodeMove(code)!;
        Assert.Equal((y, x, stack), (back.pos.y, back.pos.x, q.myHands.IndexOf(back.piece)));
        Assert.Equal(PlayOnline.NullMove, side.Online.encodeMove(null));
        Assert.Null(side.Online.decodeMove(PlayOnline.NullMove));
    }

    [Fact]
    public void Room_keys_read_their_defaults_and_only_the_master_writes_them()
    {
        using var p = new OnlinePair();
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
        var master = p.A.Online;
        // With no opponent in the room yet, the opponent's values read as their defaults.
        Assert.Equal(-1, master.OpPlayTurn);
        Assert.Equal(0, master.OpMatchScore);
        var room = master.room!;
        // "First" missing, 1, 0 and 2, and of another type.
        foreach (var (value, expected) in new (PropertyValue? Value, bool Expected)[] { (null, true), (1, true), (0, false), (2, false), ("1", false) })
        {
            // A missing value counts as true; of the stored ones tried, just the integer 1 does,
            // so the text "1" reads as false.
            room.SetProperty(QuarnRoomExtensions.MasterFirstPropKey, value);
            Assert.Equal(expected, master.masterFirst);
        }
        master.masterFirst = true;
        p.B.Start();
        Assert.True(p.Until(() => !p.A.Online.waitJoin && !p.B.Online.waitJoin));
        var guest = p.B.Online;
        Assert.True(guest.OpPlayTurn >= 0);
        // The guest's setters are called with values that differ from the room's; after five
        // steps, time enough for a write to travel, the master must still read the old ones.
        int before = guest.rematchCount;
        guest.rematchCount = 7;
        guest.stageIndex = 9;
        guest.firstID = "x";
        guest.secondID = "y";
        guest.masterFirst = false;
        p.Step(5);
        Assert.Equal((before, 0, true), (master.rematchCount, master.stageIndex, master.masterFirst));
        Assert.NotEqual("x", master.firstID);
        Assert.NotEqual("y", master.secondID);
        Assert.Equal(new[] { "Stage" }, master.room!.LobbyPropertyKeys);
    }

    [Fact]
    public void A_second_leave_changes_nothing_and_a_lone_member_announces_no_leave()
    {
        using var p = new OnlinePair();
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
        p.A.Online.LeaveRoom("bye\n(test)", true);
        p.A.Online.LeaveRoom("again\n(test)", true);
        // The second call comes after the room has been left, so its text must not add a message.
        Assert.Single(p.A.Messages);
        Assert.Equal(CtrlCode.NUL, p.A.Online.MyEnq);
        Assert.True(p.Until(() => p.A.Online.State == Phase.Disconnected, 10, p.A));
    }
}
