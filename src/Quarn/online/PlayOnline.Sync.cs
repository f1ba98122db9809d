using Quarn.Model;
using Quarn.Record;
using Microsoft.Extensions.Logging;
using Quarn.Services;

namespace Quarn.Online;

public sealed partial class PlayOnline
{
    /// <summary>The move code of no move.</summary>
    public const byte NullMove = 255;

    // Opponent moves of the match that closed last: a published list of that length is still the old match.
    private int opMovesAtClose = -1;
    private double? mismatchSince;

    public byte encodeMove(QuarnMove? move)
    {
        if (move is null || game.Quarn is not { } q) return NullMove;
        var hands = move.piece.Player1 ? q.myHands : q.opHands;
        int size = q.board.Size;
        return (byte)(((move.pos.y * size + move.pos.x) * 8 + (hands.IndexOf(move.piece) & 7)) & 0xFF);
    }

    /// <summary>The move a code stands for, with a piece of the side to move; null for no move or a code that names no cell or stack.</summary>
    public QuarnMove? decodeMove(byte code)
    {
        if (code == NullMove || game.Quarn is not { } q) return null;
        int size = q.board.Size;
        int cell = code >> 3, stack = code & 7;
        var hands = q.myTurn ? q.myHands : q.opHands;
        if (cell >= size * size || stack >= hands.Length || hands[stack].Piece is not { } piece) return null;
        return new QuarnMove { pos = new Position(cell / size, cell % size), piece = new QuarnPiece(piece) };
    }

    public void SendMove(QuarnMove? move)
    {
        if (move is not null && game.Quarn is { } q) MyMoves = [.. q.MyMoves];
        checkClose();
    }

    /// <summary>The rematch negotiation of the match that closed last.</summary>
    public ReMatchNegotiation? Negotiation { get; private set; }

    public void checkClose()
    {
        if (game.Quarn is not { } q) return;
        MyPlayTurn = q.Turn;
        if (!q.Closed) return;
        game.Negotiating = true;
        opMovesAtClose = q.OpMoves.Count;
        rematchCount = rematchCount + 1;
        if (previousRoom is { } r)
        {
            r.rematchCount++;
            if (q.MyWin) r.myMatchScore++;
            else if (q.MyLose) r.opMatchScore++;
        }
        if (q.MyWin) MyMatchScore = MyMatchScore + 1;
        var negotiation = new ReMatchNegotiation(this, game);
        Negotiation = negotiation;
        game.ShowReMatchPanel(negotiation);
        negotiation.init();
    }

    private void Supervise()
    {
        if (!game.Negotiating && waitJoinPanel is { } panel)
        {
            if (waitJoin && !panel.Shown) panel.Show();
            else if (!waitJoin && panel.Shown) panel.Hide();
        }
        if (!game.onlineMode) return;
        if (!client.InRoom)
        {
            // The room went away while this side set it up: a failure, not the opponent's resignation.
            if (State is Phase.Enterd or Phase.Mastering or Phase.Guesting)
                LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(rne)", false);
            return;
        }
        if (EndIfClaimedByOpponent()) return;
        if (OpEnq == CtrlCode.EOT)
        {
            LeaveRoom(game.Services.Text.S(Cns.Nam.MABOppoOLFail) + "\n(eot)", false);
            return;
        }
        if (opponent is { IsInactive: false } && OpFace >= FaceCount)
        {
            Fault("(face)");
            return;
        }
        if (State == Phase.Living && room is { IsOpen: false } && IsMaster)
            room!.SetOpen(true);
        ReceiveMove();
    }

    /// <summary>Ends the match over something the other device published that cannot be right.</summary>
    private void Fault(string suffix)
    {
        log.LogWarning("the opponent's data is not valid {Suffix}", suffix);
        LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n" + suffix, true);
    }

    /// <summary>Applies the opponent's next missing move, one at a time, after checking the list against the local match.</summary>
    private void ReceiveMove()
    {
        if (game.Quarn is not { } q || !game.TurnWaiting || q.myTurn || q.Closed) return;
        var op = opponent;
        if (op is null || op.IsInactive) return;
        var codes = op.GetPlayerMoves();
        var local = q.OpMoves;
        // The old match's full list, still up until the opponent has reset for the rematch.
        if (opMovesAtClose >= 0 && codes.Length >= opMovesAtClose && local.Count == 0) return;
        if (codes.Length <= local.Count || !Agrees(codes, local))
        {
            if (codes.Length == local.Count && Agrees(codes, local))
            {
                mismatchSince = null;
                return;
            }
            // A returning opponent clears and republishes its list; only a lasting mismatch is a fault.
            mismatchSince ??= now;
            if (now - mismatchSince.Value > 2 * shortGuardTime) Fault("(moves)");
            return;
        }
        mismatchSince = null;
        var move = decodeMove(codes[local.Count]);
        if (move is null || !q.board.GetEmpty(move.pos) || q.opHands.CountOf(move.piece) <= 0)
        {
            Fault("(bad move)");
            return;
        }
        log.LogInformation("received move {Count}", local.Count + 1);
        game.MarkReceived();
        game.UpdateTurn(move);
    }

    private bool Agrees(byte[] codes, List<QuarnMove> local)
    {
        int n = Math.Min(codes.Length, local.Count);
        for (int i = 0; i < n; i++)
            if (codes[i] != encodeMove(local[i])) return false;
        return true;
    }

    /// <summary>Guard after entering: the room goes live one guard time later.</summary>
    public IEnumerator<Wait?> changeRoomOpen()
    {
        yield return Wait.Seconds(shortGuardTime);
        if (State is Phase.Mastered or Phase.Guested) State = Phase.Living;
    }

    /// <summary>Master side, after the guest arrived: its score must match the record.</summary>
    public IEnumerator<Wait?> opScoreCheck()
    {
        yield return Wait.Seconds(shortGuardTime);
        if (previousRoom is { } r && r.opMatchScore != OpMatchScore)
            LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(master OpScore)", true);
    }

    /// <summary>
    /// The two-member handshake: both run it with the same sign after writing their offer into
    /// <see cref="MyDat"/>; <paramref name="result"/> gets the opponent's offer.
    /// </summary>
    public IEnumerator<Wait?> SyncPlayer(Func<bool> checkAbort, CtrlCode sign, HandshakeResult result)
    {
        if (sign == CtrlCode.ETB) sign = CtrlCode.SYN;
        MyAck = CtrlCode.NAK;
        MyEnq = CtrlCode.SOH;
        yield return Wait.Until(() => checkAbort() || OpAck == CtrlCode.NAK);
        result.Value = CtrlCode.NUL;
        MyEnq = sign;
        yield return Wait.Until(() => checkAbort() || OpEnq == sign);
        result.Value = OpDat;
        MyAck = CtrlCode.ACK;
        yield return Wait.Until(() => checkAbort() || OpAck == CtrlCode.ACK);
        MyEnq = CtrlCode.ETB;
        yield return Wait.Until(() => checkAbort() || OpEnq != sign);
        yield return Wait.Seconds(shortGuardTime);
        result.Done = true;
    }

    /// <summary>No opponent, or the opponent lost its connection and the room keeps it.</summary>
    public bool opInactive => opponent is not { } op || op.IsInactive;

    /// <summary>An established match's opponent is away.</summary>
    public bool lostOpp => inRoom && (PlayerCount < 2 || opponent is { IsInactive: true }) &&
                           firstID.Length > 0 && secondID.Length > 0;

    /// <summary>The wait view is due.</summary>
    public bool waitJoin
    {
        get
        {
            if (State is Phase.Connecting or Phase.Leaving or Phase.Leaved or Phase.Disconnecting) return true;
            if (!game.onlineMode || !game.WaitingOrLater || Mode != PolMode.inRoom) return false;
            if (game.Quarn is { Closed: true } && !game.Negotiating) return false;
            if (!connected || !inRoom) return true;
            if (PlayerCount < 2) return true;
            return opInactive;
        }
    }

    /// <summary>Starts the next match in the room: same stage, the first move passed on.</summary>
    public void makeReMatch()
    {
        if (game.Quarn is not { } q) return;
        bool meFirst = firstID == MyUserId;
        bool odd = (previousRoom?.rematchCount ?? rematchCount) % 2 == 1;
        int stage = stageIndex;
        if (!ValidStage(stage))
        {
            Fault("(stage)");
            return;
        }
        q.StageIndex = stage;
        q.MyFirst = meFirst ^ odd;
        game.makeView();
        game.closed = false;
        initPlayer(true);
        mismatchSince = null;
    }

    /// <summary>True once the opponent has reset its move list for the new match (a fresh list may already hold its first move).</summary>
    public bool OpponentReset => opponent is { } op && (op.GetPlayerMovesCount() == 0 ||
                                                        (opMovesAtClose >= 0 && op.GetPlayerMovesCount() < opMovesAtClose));

    internal void RematchStarted() => opMovesAtClose = -1;
}

/// <summary>What a handshake ended with.</summary>
public sealed class HandshakeResult
{
    public CtrlCode Value { get; set; }

    public bool Done { get; set; }
}
