/*
 * Runs two complete app controllers against each other through the in-memory room service, from
 * starting the match to leaving the room after the rematch question. Until is the shared driver:
 * it updates both controllers frame by frame and plays for whichever has the turn. A second test
 * restarts a controller on stored room text that cannot be read and checks that it is thrown away.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms.InMemory;
using Quarn.Tests.App;

namespace Quarn.Tests.Online;

/// <summary>Two app controllers in one process play a remote match on the in-memory room service.</summary>
public class GameOnlineTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Service, mode, name and opponent are all set before the caller runs initGame, which starts
    /// the match. Both players use the same game name and password text.
    /// </summary>
    private static Game Player(InMemoryRoomService service, GameRig rig, string name, Ptype type = Ptype.Anyone)
    {
        var g = rig.Running();
        g.UseRoomService(new InMemoryRoomClient(service));
        g.Mode = GameMode.Match;
        g.preferences.myName = name;
        g.preferences.opponent = new QuarnPlayer(type, "", "game", "pw");
        return g;
    }

    /// <summary>
    /// Seconds are counted in frames, not real time: 60 seconds are about 3600 updates. The
    /// condition is tested before each round and once more at the end, so success on the last frame
    /// still counts.
    /// </summary>
    private static bool Until(Func<bool> done, Game[] games, double seconds = 60)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (done()) return true;
            foreach (var g in games)
            {
                g.online!.Update(Frame);
                var m = g.Quarn;
                // A move is made only when the turn is local, the match is running and nobody is
                // being waited for; otherwise it could be played before the other side is there to
                // get it.
                if (m is { myTurn: true, Closed: false } && g.State == Status.Started && g.TurnState == TurnStatus.Waiting && !g.playOnline.waitJoin)
                {
                    var hands = m.myHands;
                    // The turn is marked as received before UpdateTurn gets the move, which takes
                    // the first empty cell and the first stack with pieces left.
                    g.TurnState = TurnStatus.Recieved;
                    g.UpdateTurn(new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!)));
                }
            }
        }
        return done();
    }

    [Fact]
    public void Two_games_play_a_whole_remote_match_and_part_after_the_rematch_question()
    {
        var service = new InMemoryRoomService();
        GameRig ra = new(), rb = new();
        var a = Player(service, ra, "Alice");
        var b = Player(service, rb, "Bob");
        a.initGame(false);
        b.initGame(false);
        Game[] both = [a, b];
        Assert.True(Until(() => a.Quarn!.Closed && b.Quarn!.Closed, both));
        Assert.Equal(a.Quarn!.playlog.Count, b.Quarn!.playlog.Count);
        Assert.Equal(a.Quarn.Score.myScore, b.Quarn.Score.opScore);
        // A finished match leads straight to the rematch question, so the state is already
        // negotiating while the turn is finished.
        Assert.Equal(Status.Negosiating, a.State);
        Assert.Equal(TurnStatus.Finished, a.TurnState);
        // Both decline; the matches end and the room is left.
        Assert.True(Until(() => a.online!.Negotiation!.Finished && b.online!.Negotiation!.Finished, both, 90));
        Assert.True(Until(() => a.playOnline.State == Phase.Disconnected && b.playOnline.State == Phase.Disconnected, both));
        // Once the room is left, the controller is back in a started state with a face-to-face
        // opponent, and nothing is kept for resuming.
        Assert.Equal(Status.Started, a.State);
        Assert.Equal(Ptype.FaceToFace, a.Quarn.opponent.Type);
        Assert.False(a.playOnline.resumable);
        Assert.Empty(service.RoomNames(PlayOnline.version));
    }

    [Fact]
    public void A_previous_room_text_that_cannot_be_read_is_set_aside_at_load()
    {
        // The cases are valid JSON without a record, malformed text and empty text.
        foreach (var stored in new[] { "null", "{not a record", "" })
        {
            var rig = new GameRig();
            var g = rig.Running();
            var prefs = rig.Prefs;
            // The stored version matches the current one, so it is the text itself that gets
            // rejected and not an outdated version.
            prefs.SetString(PlayOnline.POLVersionPrefkey, PlayOnline.version);
            prefs.SetString(PlayOnline.previousRoomPlayerPrefKey, stored);
            rig.Store.Flush();
            // Loading is held back so that the room service is in place before loadPreviousRoom is
            // called by hand.
            var again = rig.Start(load: false);
            var po = again.UseRoomService(new InMemoryRoomClient(new InMemoryRoomService()));
            po.loadPreviousRoom();
            Assert.Null(po.previousRoom);
            // The bad entry is deleted as well as ignored, so the next start does not meet it
            // again.
            Assert.False(rig.Store.HasKey(PlayOnline.previousRoomPlayerPrefKey));
        }
    }
}
