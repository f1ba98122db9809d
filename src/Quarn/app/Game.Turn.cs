using System.Collections;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Routines;
using Quarn.Ui;

namespace Quarn.App;

// Passing the turn between the two sides: every move enters through UpdateTurn.
public partial class Game
{
    private Routine? _turn;
    private IComputerSearch? _search;

    /// <summary>The computer's search in progress, if any.</summary>
    public IComputerSearch? search => _search;

    /// <summary>
    /// Applies a move, or (with none) starts or continues the match: shows whose turn it is and
    /// starts the side to move.
    /// </summary>
    public void UpdateTurn(QuarnMove? move)
    {
        var match = Quarn;
        if (match == null || State < Status.Waiting || (move != null && match.Closed))
            return;
        var mover = match.myTurn ? match.myplayer : match.opponent;
        log.LogInformation("Update Turn {0} {1} {2} {3}", Now, mover.Type, mover.Name, move);
        if (move == null)
            State = Status.Started;

        if (match.Online)
        {
            if (move != null && match.myTurn)
            {
                if (!ApplyMove(match, move))
                    return;
                playOnline.SendMove(move);
                TurnState = TurnStatus.Finished;
                // After the closing move no move may be taken for this match, not even one of the next.
                if (!match.Closed)
                    TurnState = TurnStatus.Waiting;
            }
            else if (move != null)
            {
                StartTurnRoutine(opponentMove(move));
            }
            else
            {
                TurnState = TurnStatus.Waiting;
                turnNotice(true);
            }
            return;
        }

        if (match.opponent.Type == Ptype.Computer)
        {
            if (move != null && !match.myTurn)
            {
                StartTurnRoutine(opponentMove(move));
            }
            else if (move != null)
            {
                if (!ApplyMove(match, move))
                    return;
                TurnState = TurnStatus.Finished;
                if (!match.Closed)
                {
                    TurnState = TurnStatus.Waiting;
                    StartTurnRoutine(computerMove());
                }
            }
            else if (match.myTurn)
            {
                TurnState = TurnStatus.Waiting;
                turnNotice(true);
            }
            else
            {
                // A finished match ends with the computer to move: there is nothing to search for.
                if (match.playlog.atLast && !match.Closed)
                    StartTurnRoutine(computerMove());
                TurnState = TurnStatus.Waiting;
                turnNotice(true);
            }
            return;
        }

        if (move != null)
        {
            if (!ApplyMove(match, move))
                return;
            TurnState = TurnStatus.Finished;
            TurnState = TurnStatus.Waiting;
        }
        else
        {
            TurnState = TurnStatus.Waiting;
            turnNotice(true);
        }
    }

    /// <summary>
    /// Plays the move on the match and keeps the match in play, so that a crash loses no move.
    /// A move the match refuses changes nothing and gives the turn back.
    /// </summary>
    private bool ApplyMove(QuarnGame match, QuarnMove move)
    {
        try
        {
            match.Move(move);
        }
        catch (ArgumentException e)
        {
            log.LogWarning("A move the match does not allow was dropped: {0}", e.Message);
            TurnState = TurnStatus.Waiting;
            return false;
        }
        if (!NotOptIn)
            gameSave(false, false, true);
        return true;
    }

    private void StartTurnRoutine(IEnumerator steps)
    {
        var match = Quarn;
        if (view == null)
        {
            // Without a screen the steps run at once, frame by frame, to their end.
            RunNow(steps);
            return;
        }
        _turn = view.StartRoutine(steps, abortWhen: () => !ReferenceEquals(Quarn, match));
    }

    private static void RunNow(IEnumerator steps)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(steps);
        for (int guard = 0; stack.Count > 0 && guard < 100_000; guard++)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
                stack.Push(inner);
        }
    }

    /// <summary>Shows whose turn it is (at the start, or after the opponent's move).</summary>
    public void turnNotice(bool beginning)
    {
        var match = Quarn;
        if (match == null || match.Closed || playOnline.waitJoin)
            return;
        string message = TurnNoticeText(match, beginning, Services.Text);
        log.LogInformation("turnNotice {0} {1}", beginning ? "B" : "-", message);
        Services.Sound.SoundEffect = beginning ? Sound.SE.MatchStart : Sound.SE.YourTurn;
        if (view != null)
            screens?.FlyText(this, view, message, 2.0f, 2.5f);
    }

    /// <summary>The notice's text: the mover's name and "'s Turn!", or "Your Turn!".</summary>
    public static string TurnNoticeText(QuarnGame match, bool beginning, TextTable text)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(text);
        if ((beginning && match.opponent.Type == Ptype.FaceToFace) || !match.myTurn)
        {
            var mover = match.myTurn ? match.myplayer : match.opponent;
            return NameText(mover.Name) + text.S(Cns.Nam.sTurn);
        }
        return text.S(Cns.Nam.YourTurn);
    }

    /// <summary>The computer searches (polled once per frame) and then plays its move.</summary>
    private IEnumerator computerMove()
    {
        log.LogInformation("computerMove");
        var match = Quarn;
        if (match == null || match.Closed)
            yield break;
        if (view != null)
            screens?.FlyText(this, view, "…", 1.0f, 1.5f);
        var search = computer.Start(match);
        _search = search;
        // A long search keeps its "…" up: a fresh one each time the last starts to fade.
        float shown = 0;
        while (!search.Poll())
        {
            // Without a screen there are no frames to wait for: the worker is given the time instead.
            if (view == null)
                Thread.Sleep(1);
            yield return null;
            shown += view?.Ui?.DeltaTime ?? 0;
            if (shown >= 1.0f && view != null)
            {
                shown = 0;
                screens?.FlyText(this, view, "…", 1.0f, 1.5f);
            }
        }
        _search = null;
        if (search.Move is not { } move || !ReferenceEquals(Quarn, match))
            yield break;
        TurnState = TurnStatus.Recieved;
        UpdateTurn(move);
    }

    /// <summary>The other side's piece flies from its hand to its cell, then the move is applied.</summary>
    private IEnumerator opponentMove(QuarnMove move)
    {
        log.LogInformation("opponentMove");
        var match = Quarn!;
        var t = table;
        if (t != null && t.targetTime > 0)
            yield return Wait.Seconds(t.targetTime);
        Services.Sound.SoundEffectStop = Sound.SE.MovePiece;
        Services.Sound.SoundEffect = Sound.SE.MovePiece;
        View? icon = null;
        Vector2 from = default;
        Vector2? to = t?.CellPosition(move.pos);
        if (t != null && to != null)
            icon = t.MakeFlyingPiece(move.piece, out from);
        if (icon != null && to is { } target)
        {
            float distance = Vector2.Distance(from, target);
            var direction = distance > 0 ? (target - from) / distance : Vector2.Zero;
            float elapsed = 0;
            while (elapsed < opponentMoveTime)
            {
                icon.Position = from + direction * (distance * MathF.Sin(elapsed / opponentMoveTime * MathF.PI / 2));
                yield return null;
                elapsed += view?.Ui?.DeltaTime ?? opponentMoveTime;
            }
            icon.Position = target;
        }
        Services.Sound.SoundEffectStop = Sound.SE.MovePiece;
        Services.Sound.SoundEffect = Sound.SE.PutOn;
        bool applied = ApplyMove(match, move);
        yield return null;
        if (icon != null)
            t!.RemoveFlyingPiece(icon);
        if (!applied)
            yield break;
        TurnState = TurnStatus.Finished;
        if (match.Online)
            playOnline.SendMove(null);
        if (!match.Closed)
        {
            TurnState = TurnStatus.Waiting;
            turnNotice(false);
        }
        log.LogInformation("opponentMove Exit");
    }

    /// <summary>The user picked a face in a remote match; the online controller shows it to the opponent.</summary>
    public void SelectFace(byte facetype)
    {
        log.LogInformation("myFace {0} {1}", Now, facetype);
        playOnline.MyFace = facetype;
    }
}
