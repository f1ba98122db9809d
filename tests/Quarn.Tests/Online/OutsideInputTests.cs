/*
 * Sets a hand-driven room client against a real PlayOnline controller to check how it handles
 * values that no regular game would publish. Raw connects such a client to the service of an
 * OnlinePair, of which just side A is started and stepped. The client creates a room or joins A's,
 * publishes its values and calls Service to send them, after which A is stepped until it reacts.
 * Values that break the match must end it as AssertEndedCleanly describes, while lists that run
 * ahead and values of a wrong type must leave it running.
 */
using Quarn.Model;
using Quarn.App;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Rooms.InMemory;
using Quarn.Rooms.Protocol;

namespace Quarn.Tests.Online;

/// <summary>Everything the other device publishes is outside input: crafted values end the match cleanly.</summary>
public class OutsideInputTests
{
    /// <summary>
    /// Connects with the version that PlayOnline uses, so the client and side A find each other's
    /// rooms. The user id is taken as given, which lets a test pass one that is not valid.
    /// </summary>
    private static InMemoryRoomClient Raw(InMemoryRoomService service, string userId)
    {
        var c = new InMemoryRoomClient(service) { Auth = new AuthValues(userId, AuthValues.CreateSecret()), Nickname = "raw" };
        Assert.True(c.Connect(PlayOnline.version));
        c.Service();
        return c;
    }

    private static RoomOptions Options(PropertyValue stage) => new()
    {
        MaxMembers = 2, IsVisible = true, IsOpen = true, PublishUserIds = true, PlayerTtlMs = PlayOnline.playerTtl,
        InitialProperties = new() { [QuarnRoomExtensions.StagePropKey] = stage }, LobbyPropertyKeys = ["Stage"],
    };

    /// <summary>
    /// A clean end means that A disconnects within ten seconds, shows exactly one message whose
    /// last line names the reason, turns the opponent into a face-to-face one and keeps no match to
    /// resume.
    /// </summary>
    private static void AssertEndedCleanly(OnlinePair p, string suffix)
    {
        Assert.True(p.Until(() => p.A.Online.State == Phase.Disconnected, 10, p.A));
        var message = Assert.Single(p.A.Messages);
        Assert.StartsWith(Cns.S(Cns.Nam.MABUnintentional), message);
        Assert.EndsWith("\n" + suffix, message);
        Assert.Equal(Ptype.FaceToFace, p.A.Quarn!.opponent.Type);
        Assert.False(p.A.Online.resumable);
    }

    [Fact]
    public void A_room_whose_stage_is_outside_the_table_is_left()
    {
        // Each stage gets its own pair and service, so A cannot meet a room left by the previous
        // round. The crafted room exists before A starts, so A enters it as the guest and reads
        // its stage.
        foreach (var stage in new[] { 13, -1, 99 })
        {
            using var p = new OnlinePair();
            using var raw = Raw(p.Service, Guid.NewGuid().ToString("D"));
            Assert.True(raw.CreateRoom(null, Options(stage)));
            raw.Service();
            p.A.Start();
            AssertEndedCleanly(p, "(stage)");
        }
    }

    [Theory]
    [InlineData("not-a-guid")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("{6F9619FF-8B86-D011-B42D-00CF4FC964FF}")]
    public void A_user_id_that_is_not_a_guid_is_refused_on_either_side(string id)
    {
        using (var p = new OnlinePair())
        {
            using var raw = Raw(p.Service, id);
            Assert.True(raw.CreateRoom(null, Options(0)));
            raw.Service();
            p.A.Start();
            AssertEndedCleanly(p, "(guest OpID)");
        }
        // Now the roles are swapped: A opens the room and the crafted player joins it, so the
        // check on the master's side has to refuse the id. The differing suffix shows which check
        // caught it.
        using (var p = new OnlinePair())
        {
            p.A.Start();
            Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
            using var raw = Raw(p.Service, id);
            Assert.True(raw.JoinRoom(p.A.Online.room!.Name));
            raw.Service();
            AssertEndedCleanly(p, "(master OpID)");
        }
    }

    public enum Craft { StackPastHand, CellPastBoard, NullMoveInList, OntoOccupiedCell, OntoStone, Disagrees, Face }

    [Theory]
    [InlineData(Craft.StackPastHand, "(bad move)")]
    [InlineData(Craft.CellPastBoard, "(bad move)")]
    [InlineData(Craft.NullMoveInList, "(bad move)")]
    [InlineData(Craft.OntoOccupiedCell, "(bad move)")]
    [InlineData(Craft.OntoStone, "(bad move)")]
    [InlineData(Craft.Disagrees, "(moves)")]
    [InlineData(Craft.Face, "(face)")]
    public void A_crafted_move_list_or_face_ends_the_match_without_touching_the_board(Craft craft, string suffix)
    {
        // This stage is used because the OntoStone case needs a preset with at least one stone.
        int stage = 1;
        using var p = new OnlinePair(stage: stage);
        // Sets how many faces there are, so that the Face case's 200 lies beyond them.
        p.A.Online.FaceCount = 8;
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
        using var raw = Raw(p.Service, Guid.NewGuid().ToString("D"));
        Assert.True(raw.JoinRoom(p.A.Online.room!.Name));
        raw.Service();
        Assert.True(p.Until(() => p.A.MyMove, 10, p.A));
        // A moves first, so the crafted list arrives when the opponent's move is due and there is
        // an occupied cell to aim at.
        var first = p.A.PlayOne();
        var q = p.A.Quarn!;
        int size = q.board.Size;
        // Packs a move into one byte: the cell number, counted row by row, times 8, plus the
        // stack. On a board of size 4, x 2, y 1 and stack 1 give (1 * 4 + 2) * 8 + 1 = 49.
        byte Code(Position pos, int stack) => (byte)((pos.y * size + pos.x) * 8 + stack);
        var empty = q.board.Empties[0];
        var stone = QuarnStage.Presets[stage].stones[0];
        var me = raw.LocalMember!;
        switch (craft)
        {
            case Craft.StackPastHand: me.SetPlayerMoves([Code(empty, 6)]); break;
            // Cells are numbered from 0 to size * size - 1, so this one is the first number past
            // the board.
            case Craft.CellPastBoard: me.SetPlayerMoves([(byte)(size * size * 8 + 1)]); break;
            case Craft.NullMoveInList: me.SetPlayerMoves([PlayOnline.NullMove]); break;
            case Craft.OntoOccupiedCell: me.SetPlayerMoves([Code(first.pos, 0)]); break;
            case Craft.OntoStone: me.SetPlayerMoves([Code(stone, 0)]); break;
            case Craft.Face: me.SetPlayerFace(200); break;
            case Craft.Disagrees:
                // A valid move is published first and A answers it, so there is an agreed history.
                // The longer list that follows has another cell in its first place, which
                // contradicts a move already on the board.
                me.SetPlayerMoves([Code(empty, 0)]);
                raw.Service();
                Assert.True(p.Until(() => p.A.MyMove, 10, p.A));
                p.A.PlayOne();
                var other = q.board.Empties.First(e => e.y != empty.y || e.x != empty.x);
                me.SetPlayerMoves([Code(other, 0), Code(q.board.Empties[0], 0)]);
                break;
        }
        raw.Service();
        // The counts are taken after the list is sent but before A is stepped again, so they show
        // the board as it was before A reads the crafted values.
        int moves = q.playlog.Count;
        var board = (q.board.Empties.Length, q.Score.myScore, q.Score.opScore);
        AssertEndedCleanly(p, suffix);
        Assert.Equal(moves, q.playlog.Count);
        Assert.Equal(board, (q.board.Empties.Length, q.Score.myScore, q.Score.opScore));
    }

    [Fact]
    public void A_list_published_ahead_is_applied_one_move_at_a_time()
    {
        using var p = new OnlinePair();
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
        using var raw = Raw(p.Service, Guid.NewGuid().ToString("D"));
        Assert.True(raw.JoinRoom(p.A.Online.room!.Name));
        raw.Service();
        Assert.True(p.Until(() => p.A.MyMove, 10, p.A));
        p.A.PlayOne();
        var q = p.A.Quarn!;
        var e = q.board.Empties;
        // Without a stack number the low three bits are zero, so the moves use stack 0.
        byte Code(Position pos) => (byte)((pos.y * q.board.Size + pos.x) * 8);
        // A stale copy two moves ahead: only the next missing one is taken.
        raw.LocalMember!.SetPlayerMoves([Code(e[0]), Code(e[1])]);
        raw.Service();
        // Ten frames leave ample chance to take the second move as well. It must wait, because
        // after the first one the turn is A's.
        p.Step(10, p.A);
        Assert.Single(q.OpMoves);
        Assert.Equal((e[0].y, e[0].x), (q.OpMoves[0].pos.y, q.OpMoves[0].pos.x));
        Assert.True(q.myTurn);
        Assert.Empty(p.A.Messages);
    }

    [Fact]
    public void Values_of_another_type_read_as_the_missing_value()
    {
        using var p = new OnlinePair();
        p.A.Start();
        Assert.True(p.Until(() => p.A.Online.room is { IsOpen: true }, 10, p.A));
        using var raw = Raw(p.Service, Guid.NewGuid().ToString("D"));
        Assert.True(raw.JoinRoom(p.A.Online.room!.Name));
        raw.Service();
        // Each value has a type other than the one read for its key. The text "7" and the number 3
        // would be usable if converted, so the zeros expected below show that they are not.
        raw.LocalMember!.SetProperties(new Dictionary<string, PropertyValue?>
        {
            [QuarnRoomExtensions.PlayerTurnPropKey] = "7",
            [QuarnRoomExtensions.PlayerFaceKey] = 3,
            [QuarnRoomExtensions.PlayerMovesPropKey] = "abc",
            [QuarnRoomExtensions.PlayerEnquiryKey] = (int)CtrlCode.EOT,
        });
        raw.Service();
        p.Step(2, p.A);
        var o = p.A.Online;
        Assert.Equal((0, (byte)0, 0, CtrlCode.NUL), (o.OpPlayTurn, o.OpFace, o.OpMoves.Count, o.OpEnq));
        Assert.Empty(p.A.Messages);
    }
}
