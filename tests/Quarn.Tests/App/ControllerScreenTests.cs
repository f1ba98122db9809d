/*
 * Drives a controller attached to a simulated screen, where work that spans frames moves on only
 * while the test lets the host run. InMatch saves once through the rig, reopens that store for a
 * second controller and plays two moves; both screen tests start from there. One watches the
 * cleanup wait and then force the online connection shut, the other sends pause and quit through
 * the lifecycle interface and reads the outcome from a fresh start on the store. The name theory
 * needs no screen and calls initGame on a loaded controller.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.App;

/// <summary>The controller on a screen: what takes frames (the cleanup's wait) and what the host tells it (pause, quit).</summary>
public sealed class ControllerScreenTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly ScreenRig _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>A controller past its opening (the opt-in accepted earlier), in a face-to-face match with two moves.</summary>
    private Game InMatch()
    {
        Assert.True(_rig.Running().gameSave(true, true, false));
        Quarn.Assets.AssetRegistry.RegisterAll(_screen.Root.Resources);
        var g = new Game(_rig.Store.Reopen(), Fixtures.Settings(_rig.Pair)) { screens = new GameScreens() };
        g.Attach(_screen.Frame);
        Assert.True(_screen.RunUntil(() => g.opened, 20f), "the opening did not end");
        g.Mode = GameMode.Match;
        g.preferences.opponent = new QuarnPlayer(Ptype.FaceToFace, "Kai");
        g.initGame(false);
        // Each pass plays for the side whose turn it is, with the first piece left in its hand on
        // the first empty cell, so no fixed cell or piece is assumed.
        for (int i = 0; i < 2; i++)
        {
            var m = g.Quarn!;
            var hands = m.myTurn ? m.myHands : m.opHands;
            g.TurnState = TurnStatus.Recieved;
            g.UpdateTurn(new QuarnMove(m.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!)));
        }
        return g;
    }

    [Fact]
    public void The_cleanup_waits_for_the_disconnect_only_a_few_seconds_then_closes_the_connection()
    {
        var g = InMatch();
        var online = new TurnFlowTests.StuckOnline();
        g.playOnline = online;
        g.resetGame();
        // Half the timeout is too short for the cleanup to give up, so the match is still there
        // and nothing was forced. RunUntil then allows one more full timeout, one and a half in
        // all.
        _screen.Host.Wait(Game.CleanupTimeout / 2);
        Assert.NotNull(g.Quarn);
        Assert.Equal(0, online.Forced);
        Assert.True(_screen.RunUntil(() => g.Quarn == null, Game.CleanupTimeout), "the cleanup never ended");
        Assert.Equal(1, online.Forced);
        Assert.Null(g.table);
        Assert.True(g.State is Status.Title or Status.Menu, g.State.ToString());
    }

    [Fact]
    public void Pausing_and_quitting_keep_the_match_in_play()
    {
        var g = InMatch();
        // Something the moves did not save yet.
        g.preferences.coin = 4321;
        ((IAppLifecycle)_screen.Root).SetPaused(true);
        // Start works on committed data only, so 4321 shows up only if the pause itself saved and
        // committed. The same goes for 1234 after Quit.
        Assert.Equal(4321, _rig.Start().preferences.coin);
        g.preferences.coin = 1234;
        ((IAppLifecycle)_screen.Root).Quit();
        var again = _rig.Start();
        Assert.Equal(1234, again.preferences.coin);
        Assert.Equal(2, again.Quarn!.playlog.Count);
    }

    /// <summary>
    /// The 40 digits are cut to 32 characters, and the two control characters inside "Ann" are
    /// dropped. A null means that nothing is left after cleaning, and each side then gets its own
    /// localized default, Player1 or Player2.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann\r\n", "Ann")]
    [InlineData("A\u0007n\u001Bn", "Ann")]
    [InlineData("", null)]
    [InlineData("\n\t", null)]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    public void A_new_match_takes_the_name_bounded_and_cleaned(string typed, string? expected)
    {
        var g = _rig.Running();
        g.preferences.myplayer.Name = typed;
        g.preferences.opponent = new QuarnPlayer(Ptype.FaceToFace, typed);
        g.Mode = GameMode.Match;
        g.initGame(false);
        var text = g.Services.Text;
        Assert.Equal((expected ?? text.S(Cns.Nam.Player1), expected ?? text.S(Cns.Nam.Player2)), (g.Quarn!.myplayer.Name, g.Quarn.opponent.Name));
        Assert.InRange(g.Quarn.myplayer.Name!.Length, 1, 32);
        Assert.DoesNotContain(g.Quarn.myplayer.Name!, char.IsControl);
    }
}
