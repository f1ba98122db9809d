using Quarn.Model;
using Quarn.Record;
using System.Globalization;
using Quarn.Services;

namespace Quarn.Online;

/// <summary>
/// The rematch negotiation after a remote match closes: the ticket settlement, the countdown and
/// the two handshakes with the other device. The rematch panel shows what this holds.
/// </summary>
public sealed class ReMatchNegotiation
{
    /// <summary>Seconds to answer.</summary>
    public const float TimeLimit = 29.9999f;

    /// <summary>Deadline of the whole negotiation, from the end of the first handshake.</summary>
    public const float TotalLimit = 59.9999f;

    private readonly PlayOnline playOnline;
    private readonly IOnlineHost game;

    /// <summary>The texts of the game this negotiation belongs to.</summary>
    public TextTable Text => game.Services.Text;

    public ReMatchNegotiation(PlayOnline playOnline, IOnlineHost game)
    {
        this.playOnline = playOnline;
        this.game = game;
    }

    /// <summary>Clock time after which the negotiation is abandoned.</summary>
    public double LimitTime { get; private set; }

    /// <summary>The user holds a press on the panel.</summary>
    public bool tapping { get; set; }

    public bool Win { get; private set; }
    public bool Lose { get; private set; }
    public bool IsDraw => !Win && !Lose;
    public int Cost { get; private set; }
    public int Reward { get; private set; }
    /// <summary>Tickets taken off by the settlement.</summary>
    public int Net { get; private set; }

    public string myNameText { get; private set; } = "";
    public string myScoreText { get; private set; } = "";
    public string opNameText { get; private set; } = "";
    public string opScoreText { get; private set; } = "";
    public string myResultText { get; private set; } = "";
    public string myRewardText { get; private set; } = "";
    public string titleText { get; private set; } = "";
    public string subTitleText { get; private set; } = "";
    public string recordLabel { get; private set; } = "";
    public string promptText { get; private set; } = "";
    public string countDownText { get; private set; } = "";

    /// <summary>Whether the user can say yes (a ticket or the free pass).</summary>
    public bool Capable { get; private set; } = true;

    /// <summary>The yes drum toggle takes input.</summary>
    public bool yesInteractable { get; private set; } = true;

    /// <summary>The panel's routine has ended; the panel destroys itself.</summary>
    public bool Finished { get; private set; }

    /// <summary>How it ended: both said yes and the rematch started.</summary>
    public bool Rematched { get; private set; }

    /// <summary>The message shown when the room is left; null until then.</summary>
    public string? EndMessage { get; private set; }

    public bool showRecord => playOnline.rematchCount > 1;

    public string myRecord => string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.Win_Lose_Draw),
        playOnline.MyMatchScore, playOnline.OpMatchScore, playOnline.drawCount);

    public string opToggleText => playOnline.OpDat switch
    {
        CtrlCode.ACK => game.Services.Text.S(Cns.Nam.Want),
        CtrlCode.NAK => game.Services.Text.S(Cns.Nam.NotWish),
        _ => game.Services.Text.S(Cns.Nam.confirming),
    };

    public bool checkAbort =>
        !game.onlineMode || playOnline.Mode != PolMode.inRoom || playOnline.waitJoin || playOnline.Now > LimitTime;

    public void init()
    {
        // Set before the first handshake, which already tests it.
        LimitTime = playOnline.Now + TotalLimit;
        var q = game.Quarn!;
        var pref = game.preferences;
        myNameText = q.myplayer.Name ?? "";
        opNameText = q.opponent.Name ?? game.Services.Text.S(Cns.Nam.opponent);
        myScoreText = q.Score.myScore.ToString(CultureInfo.CurrentCulture);
        opScoreText = q.Score.opScore.ToString(CultureInfo.CurrentCulture);
        subTitleText = game.Services.Text.S(Cns.Nam.ReMatch);
        Win = q.MyWin;
        Lose = q.MyLose;
        if (playOnline.Charged)
        {
            Cost = Cns.reMatchCost;
            Reward = Win ? Cns.reWinnerReward : 0;
        }
        else
        {
            Cost = Cns.MatchCost;
            Reward = Win ? Cns.WinnerReward : IsDraw ? 1 : 0;
            playOnline.Charged = true;
        }
        Net = Cost - Reward;
        if (Net > 0) game.PunchTickets(Net);
        string result;
        bool plain = pref.freepass || Reward <= 0;
        if (Win) result = game.Services.Text.S(plain ? Cns.Nam.YOUWIN : Cns.Nam.YOUWIN_rw);
        else if (Lose) result = game.Services.Text.S(Cns.Nam.YOULOSE);
        else result = game.Services.Text.S(plain ? Cns.Nam.DRAW : Cns.Nam.DRAW_rw);
        result = string.Format(CultureInfo.CurrentCulture, result, Reward, game.Services.Text.ToUnitString(Reward));
        int nl = result.IndexOf('\n');
        myResultText = nl < 0 ? result : result[..nl];
        myRewardText = nl < 0 ? "" : result[(nl + 1)..];
        titleText = string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.MatchResultWithOpp), opNameText);
        recordLabel = string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.MatchRecordsWithOpp), opNameText);
        promptText = string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.ReMatchPrompt), 1, UnitAfterNumber(1));
        if (!pref.freepass && pref.coin <= Cns.TicketRate - 1)
        {
            Capable = false;
            yesInteractable = false;
            promptText = string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.ReMatchIncapable), 1);
        }
        countDownText = "";
        playOnline.Routines.Start(Negotiate());
    }

    /// <summary>
    /// The ticket unit for texts that put it straight after the number ("{0}{1}"): a word is set
    /// apart by a space ("1 ticket"), the Japanese counter is not ("1枚").
    /// </summary>
    public string UnitAfterNumber(int count)
    {
        var unit = game.Services.Text.ToUnitString(count);
        return game.Services.Text.Locale == 1 ? unit : " " + unit;
    }

    /// <summary>The yes toggle changed.</summary>
    public void onSelect(bool yes)
    {
        if (!yesInteractable || (yes && !Capable)) return;
        playOnline.MyDat = yes ? CtrlCode.ACK : CtrlCode.NAK;
    }

    private IEnumerator<Wait?> Negotiate()
    {
        game.FinishTurns();
        playOnline.MyDat = CtrlCode.NUL;
        var first = new HandshakeResult();
        var e = playOnline.SyncPlayer(() => checkAbort, CtrlCode.DC1, first);
        while (e.MoveNext()) yield return e.Current;

        double limitTime = playOnline.Now + TimeLimit;
        LimitTime = playOnline.Now + TotalLimit;
        while (playOnline.Now < limitTime)
        {
            countDownText = Math.Ceiling(limitTime - playOnline.Now).ToString(CultureInfo.InvariantCulture);
            if (tapping && playOnline.MyDat != CtrlCode.ACK)
            {
                // Holding a press without a yes runs the countdown down fast.
                limitTime -= 0.5;
                yield return null;
            }
            else
                yield return Wait.Until(Seconds(1.0, () => tapping && playOnline.MyDat != CtrlCode.ACK));
        }
        countDownText = "0";
        yesInteractable = false;
        var myAnswer = playOnline.MyDat;
        bool yesBoth = false;
        if (myAnswer == CtrlCode.ACK)
        {
            var second = new HandshakeResult();
            e = playOnline.SyncPlayer(() => checkAbort, CtrlCode.DC2, second);
            while (e.MoveNext()) yield return e.Current;
            yesBoth = second.Value == CtrlCode.ACK;
            if (yesBoth && !checkAbort)
            {
                playOnline.makeReMatch();
                yield return null;
                yield return Wait.Until(() => checkAbort || playOnline.OpponentReset);
                playOnline.RematchStarted();
                game.StartTurns();
                if (game.Quarn is { myTurn: true } && !checkAbort) game.ShowTurnNotice();
            }
        }
        if (!yesBoth || checkAbort)
        {
            playOnline.LeaveRoom(null, yesBoth);
            int tickets = game.preferences.coin / Cns.TicketRate;
            string balance = game.preferences.freepass || tickets == 0
                ? ""
                : string.Format(CultureInfo.CurrentCulture, game.Services.Text.S(Cns.Nam.TicketBalance), tickets, UnitAfterNumber(tickets));
            EndMessage = game.Services.Text.S(yesBoth ? Cns.Nam.MABLFail : Cns.Nam.EoMatches) + balance;
            game.ShowMessage(EndMessage, game.startReview);
            game.Negotiating = false;
        }
        else
            Rematched = true;
        Finished = true;
    }

    /// <summary>A wait of <paramref name="seconds"/> that also ends as soon as <paramref name="early"/> holds.</summary>
    private Func<bool> Seconds(double seconds, Func<bool> early)
    {
        double until = playOnline.Now + seconds;
        return () => playOnline.Now >= until || early();
    }
}
