using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.Menus;
using Quarn.Services;

namespace Quarn.Online;

// Claiming a match whose opponent stayed away longer than the room holds a player, and the other
// side of it: a player who comes back after that long finds the match over.
public sealed partial class PlayOnline
{
    /// <summary>Store key of the last time this side held its place in the room of the match in play.</summary>
    public const string SeatPrefkey = "PreviousRoomSeat";

    /// <summary>Seconds between stores of the held place: the most a killed program can under-count its absence.</summary>
    private const double SeatSaveInterval = 5.0;

    /// <summary>
    /// How long this side's connection may still look alive after the service has let it go (the
    /// client's server timeout): a place counts as lapsed that much sooner.
    /// </summary>
    private static readonly TimeSpan SeatMargin = TimeSpan.FromSeconds(30);

    private static double PlayerTtlSeconds => playerTtl / 1000.0;

    // Clock time at which the opponent of the established match was first seen away; null while it is there.
    private double? awaySince;
    // "Keep waiting" puts the offer off until then.
    private double offerAgainAt;
    // Wall-clock time at which this side last held its place in the room, kept across a restart.
    private DateTimeOffset? seatHeldAt;
    private double seatSavedAt = double.NegativeInfinity;

    /// <summary>Seconds the opponent of the established match has been away, as counted on this side.</summary>
    public double OpponentAwayFor => awaySince is { } since ? now - since : 0;

    // The match could be claimed now if the opponent had been away long enough.
    private bool ClaimableNow =>
        game.onlineMode && Mode == PolMode.inRoom && connected && inRoom && !game.Negotiating && game.WaitingOrLater &&
        State is Phase.Living or Phase.Matched && game.Quarn is { Closed: false } && lostOpp;

    /// <summary>
    /// The opponent of the established match has been away for the whole time the room holds a
    /// player (counted from when this side saw it go), and the user has not chosen to wait on.
    /// </summary>
    public bool ClaimOffered => ClaimableNow && OpponentAwayFor >= PlayerTtlSeconds && now >= offerAgainAt;

    /// <summary>The user keeps waiting: the panel goes on as before and offers the claim again later.</summary>
    public void KeepWaiting()
    {
        if (!ClaimOffered) return;
        log.LogInformation("claim: keep waiting");
        offerAgainAt = now + PlayerTtlSeconds;
    }

    /// <summary>
    /// Ends the match as won by this side: settled as a won match of its kind, stored and counted
    /// by the controller, and the room left. False, with nothing changed, when no claim is offered.
    /// </summary>
    public bool Claim()
    {
        if (!ClaimOffered || game.Quarn is not { } q) return false;
        log.LogInformation("claim: the opponent stayed away {Seconds} s", OpponentAwayFor.ToString("F0", CultureInfo.InvariantCulture));
        // The same settlement as a win at the end of the board: cost less reward.
        int net = Charged ? Cns.reMatchCost - Cns.reWinnerReward : Cns.MatchCost - Cns.WinnerReward;
        Charged = true;
        q.Claim();
        if (net > 0) game.PunchTickets(net);
        game.ClaimClosed();
        // Read by an opponent that comes back into the room in the same moment, before the room is gone.
        myplayer.SetPlayerClaim();
        var message = WithOpponent(PanelTexts.Key.MatchClaimed, q.opponent.Name);
        awaySince = null;
        LeaveRoom(message, false);
        return true;
    }

    /// <summary>The opponent has claimed this match while this side was away: it is over, with nothing recorded.</summary>
    private bool EndIfClaimedByOpponent()
    {
        if (opponent is not { } op || !op.GetPlayerClaim()) return false;
        log.LogInformation("the opponent claimed the match");
        LeaveRoom(WithOpponent(PanelTexts.Key.ClaimedByOpponent, game.Quarn?.opponent.Name) + "\n(claimed)", false);
        return true;
    }

    /// <summary>Once per frame: how long the opponent has been away, and that this side still holds its place.</summary>
    private void TrackPresence()
    {
        if (ClaimableNow) awaySince ??= now;
        else
        {
            awaySince = null;
            offerAgainAt = 0;
        }
        if (inRoom && connected && resumable && myplayer is { IsInactive: false })
        {
            seatHeldAt = game.Services.Clock.GetUtcNow();
            if (now - seatSavedAt >= SeatSaveInterval) SaveSeat();
        }
    }

    /// <summary>
    /// This side was away from the room longer than the room holds a player: the opponent may have
    /// claimed the match in the meantime, so it must not go on.
    /// </summary>
    private bool SeatLapsed()
    {
        // Without a stored time, the record's own (made when the room was entered) is the earliest it can have been.
        DateTimeOffset? held = seatHeldAt ??
                               (previousRoom is { } r ? new DateTimeOffset(DateTime.SpecifyKind(r.timestamp, DateTimeKind.Utc)) : null);
        if (held is not { } at) return false;
        return game.Services.Clock.GetUtcNow() - at > TimeSpan.FromMilliseconds(playerTtl) - SeatMargin;
    }

    /// <summary>Back in a room made again from the record, with nobody else in it, after too long away: the match is over.</summary>
    private bool EndIfSeatLapsed()
    {
        if (PlayerCount != 1 || !SeatLapsed()) return false;
        log.LogInformation("resume: away longer than the room holds a player");
        var name = game.Quarn?.opponent.Name;
        LeaveRoom(WithOpponent(PanelTexts.Key.SeatLapsed, name) + "\n(away)", false);
        return true;
    }

    /// <summary>One of the game's own texts with the opponent's name put in as a label may show it.</summary>
    internal string WithOpponent(PanelTexts.Key key, string? opponentName)
    {
        var text = game.Services.Text;
        return NameText.Format(PanelTexts.S(key, text), string.IsNullOrEmpty(opponentName) ? text.S(Cns.Nam.opponent) : opponentName);
    }

    private void SaveSeat()
    {
        if (seatHeldAt is not { } at) return;
        seatSavedAt = now;
        try
        {
            game.prefs.SetString(SeatPrefkey, at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            game.prefs.Store.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the held place could not be saved: {Error}", e.GetType().Name);
        }
    }

    /// <summary>The stored time of the held place; none when absent or unreadable.</summary>
    private DateTimeOffset? LoadSeat()
    {
        try
        {
            var text = game.prefs.GetString(SeatPrefkey);
            if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) &&
                t.Kind == DateTimeKind.Utc)
                return new DateTimeOffset(t);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the held place is not readable: {Error}", e.GetType().Name);
        }
        return null;
    }
}
