using Quarn.Model;
using Quarn.Record;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Online;

/// <summary>
/// What the online controller and its panels need of the app controller. The controller's status
/// and turn machines are seen only through the questions asked of them here.
/// </summary>
public interface IOnlineHost
{
    /// <summary>The game's services: its texts and locale, its sound.</summary>
    GameServices Services { get; }

    /// <summary>The current match; none on the title screen and menus.</summary>
    QuarnGame? Quarn { get; }

    Preferences preferences { get; }

    /// <summary>Enciphered reads and writes of stored values.</summary>
    QuarnPrefs prefs { get; }

    /// <summary>A match exists and its opponent plays remotely.</summary>
    bool onlineMode { get; }

    /// <summary>The status has reached the stand-by for a match (rooms may be entered).</summary>
    bool StandingBy { get; }

    /// <summary>The status is exactly the wait for the match to start.</summary>
    bool StatusWaiting { get; }

    /// <summary>The status is the wait for the match to start, or later.</summary>
    bool WaitingOrLater { get; }

    /// <summary>The rematch negotiation runs (status <c>Negosiating</c>); setting false returns to a started match.</summary>
    bool Negotiating { get; set; }

    /// <summary>The turn machine waits for a move.</summary>
    bool TurnWaiting { get; }

    /// <summary>The opponent's move has arrived and is being shown.</summary>
    void MarkReceived();

    /// <summary>No more moves in this match (turn status <c>Finished</c>).</summary>
    void FinishTurns();

    /// <summary>A new match in the room starts: status started, turn status waiting.</summary>
    void StartTurns();

    /// <summary>The end of the match has been handled; a rematch clears it.</summary>
    bool closed { get; set; }

    /// <summary>
    /// The match was claimed as won (its <c>Claimed</c> is set): the end of the match as the
    /// controller handles it, counted and stored as a game record; no more moves.
    /// </summary>
    void ClaimClosed();

    /// <summary>Shows and applies the opponent's move (or, with null, starts the match on this side).</summary>
    void UpdateTurn(QuarnMove? move);

    /// <summary>Rebuilds the table view for the current match.</summary>
    void makeView();

    /// <summary>Leaves the match with notice and returns to the title screen.</summary>
    void resetGame();

    /// <summary>Starts the review of the finished match.</summary>
    void startReview();

    /// <summary>Takes tickets off the balance (nothing with the free pass).</summary>
    void PunchTickets(int tickets);

    /// <summary>Shows a message box (title up to the first line break); <paramref name="ok"/> runs on OK.</summary>
    void ShowMessage(string text, Action? ok);

    /// <summary>Shows the rematch panel over the table for this negotiation.</summary>
    void ShowReMatchPanel(ReMatchNegotiation negotiation);

    /// <summary>Announces the user's turn (not the beginning form).</summary>
    void ShowTurnNotice();

    ILoggerFactory Logs { get; }
}
