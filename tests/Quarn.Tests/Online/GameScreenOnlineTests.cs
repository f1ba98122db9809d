/*
 * Drives two complete games through a remote match and checks what their screens, preferences and
 * inventory hold at the end. Started builds each game on its own ScreenRig from a saved store, and
 * the two meet in one InMemoryRoomService that the test shares between them. Nothing moves unless
 * the hosts run frames, so Both advances the two screens in turn while MoveIfMyTurn supplies the
 * users' moves from inside its condition. The first test plays to the end and lets the rematch
 * lapse; the second drops one client midway and lets the other claim the match.
 */
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms.InMemory;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;

namespace Quarn.Tests.Online;

/// <summary>Two running games on their own screens play a remote match through the in-memory room service.</summary>
public sealed class GameScreenOnlineTests : IDisposable
{
    private readonly ScreenRig _a = new(), _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    /// <summary>
    /// Brings up a game whose opening has ended. The name is written by a first game and read back
    /// by a second one on the reopened store with the same key pair, so it reaches the match
    /// through saved preferences. The room service is set and the assets are registered before
    /// Attach puts the game on the screen.
    /// </summary>
    private static Game Started(ScreenRig screen, InMemoryRoomService service, string name)
    {
        var rig = new GameRig();
        var first = rig.Running();
        first.preferences.myName = name;
        Assert.True(first.gameSave(true, true, true));
        Quarn.Assets.AssetRegistry.RegisterAll(screen.Root.Resources);
        var g = new Game(rig.Store.Reopen(), Fixtures.Settings(rig.Pair)) { screens = new GameScreens() };
        g.UseRoomService(new InMemoryRoomClient(service));
        g.Attach(screen.Frame);
        Assert.True(screen.RunUntil(() => g.opened, 20f), "the opening did not end");
        return g;
    }

    /// <summary>
    /// Alternates single frames, so neither game gets more than one frame ahead while messages pass
    /// between them. The condition is tested before each pair of frames and once more after the
    /// last; 20 seconds gives at most 1200 pairs.
    /// </summary>
    private bool Both(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            _a.Host.RunFrames(1);
            _b.Host.RunFrames(1);
        }
        return done();
    }

    /// <summary>
    /// Plays the first empty cell with the first stack left in the hand. It does nothing unless the
    /// match is open, started, waiting for this side's move and not held by the wait for the
    /// opponent, so it can be called on every frame.
    /// </summary>
    private static void MoveIfMyTurn(Game g)
    {
        var m = g.Quarn;
        if (m is { myTurn: true, Closed: false } && g.State == Status.Started && g.TurnState == TurnStatus.Waiting && !g.playOnline.waitJoin)
        {
            var hands = m.myHands;
            // The turn is marked as received before UpdateTurn gets the move, so the state is no
            // longer Waiting while the move is processed.
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!)));
        }
    }

    [Fact]
    public void A_remote_match_between_two_screens_ends_in_the_rematch_panel_and_the_review()
    {
        var service = new InMemoryRoomService();
        var a = Started(_a, service, "Alice");
        var b = Started(_b, service, "Bob");
        foreach (var g in new[] { a, b })
        {
            g.Mode = GameMode.Match;
            g.preferences.stageIndex = 0;
            g.preferences.opponent = new QuarnPlayer(Ptype.Anyone, "");
            g.initGame(false);
            // As the setup panel's Match does: the title goes once the match is up.
            TitleScreen.destroy(g.presentationFrame!);
        }
        // Bob's screen is not run yet, so Alice has no started opponent and her wait panel must be
        // up.
        _a.Host.RunFrames(2);
        Assert.True(a.online!.waitJoinPanel!.Shown);
        _a.Shot("online-game-waiting.png");

        Assert.True(Both(() => a.State == Status.Started && b.State == Status.Started && !a.playOnline.waitJoin && !b.playOnline.waitJoin, 20));
        Assert.False(a.online.waitJoinPanel.Shown);
        Assert.Equal("Bob", a.Quarn!.opponent.Name);
        // The condition also makes the moves: each check lets both sides play if it is their turn,
        // then asks whether both copies of the match have closed.
        Assert.True(Both(() =>
        {
            MoveIfMyTurn(a);
            MoveIfMyTurn(b);
            return a.Quarn!.Closed && b.Quarn!.Closed;
        }, 60));
        // Each game keeps its own copy of the board, so Alice's own score must equal what Bob's
        // copy holds for his opponent.
        Assert.Equal(a.Quarn!.Score.myScore, b.Quarn!.Score.opScore);

        ReMatchPanel? Panel(Game g) => g.presentationFrame!.GetComponentInChildren<ReMatchPanel>();
        Assert.True(Both(() => Panel(a) is { } p && p.countDownText.Text.Length > 0 && Panel(b) is not null, 10));
        _a.Host.RunFrames(10);
        _a.Shot("online-game-rematch.png");
        // Both hold the panel without a yes: the countdowns run out fast and the room is left.
        Panel(a)!.onMouseDown();
        Panel(b)!.onMouseDown();
        Assert.True(Both(() => a.playOnline.State == Phase.Disconnected && b.playOnline.State == Phase.Disconnected, 30));
        _a.Host.RunFrames(30);
        _a.Shot("online-game-ended.png");
        var dialog = a.view!.GetComponentInChildren<ModalDialog>();
        Assert.NotNull(dialog);
        // The dialog title is compared with the first line of the EoMatches text, cut at its line
        // break.
        Assert.StartsWith(Cns.S(Cns.Nam.EoMatches)[..Cns.S(Cns.Nam.EoMatches).IndexOf('\n')], dialog.Title);
        Assert.Null(Panel(a));
        Assert.Equal(Ptype.FaceToFace, a.Quarn.opponent.Type);
    }

    [Fact]
    public void A_player_whose_opponent_stays_away_claims_the_match_on_the_wait_panel_and_it_is_recorded_as_a_win()
    {
        var service = new InMemoryRoomService();
        var a = Started(_a, service, "Alice");
        var b = Started(_b, service, "Bob");
        foreach (var g in new[] { a, b })
        {
            g.Mode = GameMode.Match;
            g.preferences.stageIndex = 0;
            g.preferences.opponent = new QuarnPlayer(Ptype.Anyone, "");
            g.initGame(false);
            // As the setup panel's Match does: the title goes once the match is up.
            TitleScreen.destroy(g.presentationFrame!);
        }
        Assert.True(Both(() => a.State == Status.Started && b.State == Status.Started && !a.playOnline.waitJoin && !b.playOnline.waitJoin, 20));
        // Play stops once at least two moves are logged and both logs have the same length, so the
        // connection is not dropped while a move is still on its way.
        Assert.True(Both(() =>
        {
            MoveIfMyTurn(a);
            MoveIfMyTurn(b);
            return a.Quarn!.playlog.Count >= 2 && b.Quarn!.playlog.Count == a.Quarn.playlog.Count;
        }, 20));

        // Bob's connection drops and he does not come back; only Alice's screen runs, in coarse frames.
        service.Drop((InMemoryRoomClient)b.online!.Client);
        var panel = (WaitJoinPanel)a.online!.waitJoinPanel!;
        _a.Host.Step = 0.5f;
        // Stops five seconds short of the time an absent player's place is kept: the panel is up,
        // but it offers cancel and not yet the claim. The next wait of eight seconds ends three
        // seconds past that limit, where the claim and keep-waiting buttons replace cancel.
        _a.Host.Wait(PlayOnline.playerTtl / 1000f - 5);
        Assert.True(panel.Shown);
        Assert.False(panel.claimButton.Active);
        Assert.True(panel.cancelButton.Active);
        _a.Host.Wait(8);
        Assert.True(panel.claimButton.Active && panel.keepWaitingButton.Active);
        Assert.False(panel.cancelButton.Active);
        // The usual frame length returns before the picture and the click, so the panel is drawn
        // and pressed at normal speed.
        _a.Host.Step = ScreenRig.Step;
        _a.Host.RunFrames(20);
        _a.Shot("online-claim-offer.png");

        // Both values are read before the claim, since the checks below measure the change that
        // the claim makes.
        int coins = a.preferences.coin, counted = a.preferences.onlineMatchCount;
        var claim = panel.claimButton.WorldBounds;
        _a.Host.Click(claim.MidX, claim.MidY);
        Assert.True(_a.RunUntil(() => a.playOnline.State == Phase.Disconnected, 10));
        _a.Host.RunFrames(30);
        _a.Shot("online-claim-done.png");
        var dialog = a.view!.GetComponentInChildren<ModalDialog>();
        Assert.Equal("Match claimed", dialog?.Title);
        var entry = a.inventory[0];
        Assert.Equal(a.Quarn!.guid, entry.guid);
        Assert.True(entry.claimed && entry.result >= 1);
        // The entry is written to text and parsed again, to show that the claimed mark survives
        // storage.
        Assert.True(new LogInventory(entry.ToString()).claimed);
        Assert.Equal(counted + 1, a.preferences.onlineMatchCount);
        // The claim settles the match as a win: the match cost less the winner's reward, turned
        // from tickets into coins, is what leaves the balance.
        Assert.Equal(coins - (Cns.MatchCost - Cns.WinnerReward) * Cns.TicketRate, a.preferences.coin);
        Assert.Empty(service.RoomNames(PlayOnline.version));
    }
}
