/*
 * Brings both sides of a match to the same state when a room is entered. Joining branches on
 * whether a record of a previous room exists: without one the master publishes the setup and the
 * guest adopts it, with one the master republishes its side and the guest checks the room against
 * its record. The arrival of the second member then completes the master's record. Room properties
 * are written by the master alone, as their setters ignore a guest. After entering, a routine
 * makes the room live one guard time later.
 */
using Quarn.Model;
using Quarn.Record;
using Microsoft.Extensions.Logging;
using Quarn.Rooms;
using Quarn.Services;

namespace Quarn.Online;

public sealed partial class PlayOnline
{
    /// <summary>
    /// The stage comes from a room property, so it is checked before it is used as a preset index;
    /// the upper bound is exclusive.
    /// </summary>
    private static bool ValidStage(int stage) => stage >= 0 && stage < QuarnStage.Presets.Length;

    /// <summary>A user id the other device published: a GUID in its standard text form.</summary>
    private static bool TryUserId(string? text, out Guid id) =>
        Guid.TryParseExact(text ?? "", "D", out id) && id != Guid.Empty;

    private void OnJoinedRoom()
    {
        log.LogInformation("OnJoinedRoom");
        // A join that completes while this side is already leaving must not restart the setup.
        if (State == Phase.Leaving) return;
        retryCount = 0;
        rejoinFailed = false;
        State = Phase.Enterd;
        if (game.Quarn is not { } q)
        {
            LeaveRoom(null, false);
            return;
        }
        if (previousRoom is null)
            EnterFreshRoom(q);
        else
            EnterKnownRoom(q, previousRoom);
    }

    private void EnterFreshRoom(QuarnGame q)
    {
        var r = room!;
        // Both IDs start empty, which keeps the record from counting as resumable until each side
        // is known.
        previousRoom = new RoomLog(r.Name, "", "", 0, 0, 0, 0, false);
        MyMatchScore = 0;
        if (IsMaster)
        {
            State = Phase.Mastering;
            rematchCount = 0;
            MyPlayTurn = q.Turn;
            masterFirst = q.MyFirst;
            // The master knows only its own ID here and fills one slot; the other waits for the
            // opponent to enter.
            if (q.MyFirst)
            {
                firstID = MyUserId;
                previousRoom.firstID = MyUserId;
            }
            else
            {
                secondID = MyUserId;
                previousRoom.secondID = MyUserId;
            }
            State = Phase.Mastered;
        }
        else
        {
            State = Phase.Guesting;
            // A new guest must find an unplayed match. The opponent's turn reads -1 when there is
            // no opponent, so an empty seat also ends here.
            if (OpPlayTurn != 0 || rematchCount != 0)
            {
                LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(new guest)", true);
                return;
            }
            int stage = stageIndex;
            if (!ValidStage(stage))
            {
                Fault("(stage)");
                return;
            }
            var op = opponent;
            if (op is null || !TryUserId(op.UserId, out var opId))
            {
                Fault("(guest OpID)");
                return;
            }
            if (q.StageIndex != stage) q.StageIndex = stage;
            // The guest takes the opposite side: if the master moves first, MyFirst is false, and
            // the record gets the opponent as first and this user as second.
            q.MyFirst = !masterFirst;
            q.opponent.UserID = opId;
            q.opponent.Name = Nickname(op.Nickname);
            previousRoom.firstID = q.MyFirst ? MyUserId : opId.ToString("D");
            previousRoom.secondID = q.MyFirst ? opId.ToString("D") : MyUserId;
            game.makeView();
            MyPlayTurn = q.Turn;
            game.UpdateTurn(null);
            State = Phase.Guested;
        }
        previousRoom.stage = stageIndex;
        // This stores the guest's record, which now names both players; for the master it does
        // nothing yet.
        savePreviousRoom();
        routines.Start(changeRoomOpen());
    }

    private void EnterKnownRoom(QuarnGame q, RoomLog record)
    {
        if (IsMaster)
        {
            State = Phase.Mastering;
            MyMatchScore = record.myMatchScore;
            MyPlayTurn = q.Turn;
            // The opponent checks the published list against its own copy of the match, so the
            // whole list is put back, not just the latest move.
            MyMoves = [.. q.MyMoves];
            if (room is { IsOpen: false })
            {
                if (EndIfSeatLapsed()) return;
                // A room made again from the record: it holds nothing of the match yet.
                stageIndex = record.stage;
                // The guest compares these room values with its own record when it resumes, so
                // they must be restored before it looks.
                firstID = record.firstID;
                secondID = record.secondID;
                rematchCount = record.rematchCount;
                MyMatchScore = record.myMatchScore;
                MyPlayTurn = q.Turn;
                MyMoves = [.. q.MyMoves];
            }
            State = Phase.Mastered;
            routines.Start(changeRoomOpen());
            // The opponent stayed in the room: go on with the match on this side.
            if (opponent is { IsInactive: false }) game.UpdateTurn(null);
        }
        else
        {
            State = Phase.Guesting;
            // Any single difference ends the resume. This side's own score is not compared, since
            // it is published from the record only after the check passes.
            bool same = rematchCount == record.rematchCount && stageIndex == record.stage && q.StageIndex == record.stage &&
                        firstID == record.firstID && secondID == record.secondID && OpMatchScore == record.opMatchScore;
            if (!same)
            {
                LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(resume guest)", true);
                return;
            }
            MyMatchScore = record.myMatchScore;
            MyPlayTurn = q.Turn;
            MyMoves = [.. q.MyMoves];
            game.UpdateTurn(null);
            State = Phase.Guested;
            routines.Start(changeRoomOpen());
        }
    }

    private void OnMemberEntered()
    {
        log.LogInformation("OnPlayerEnteredRoom");
        State = Phase.Matching;
        // Without a second member, a waiting game and a local match the setup is skipped, and the
        // state still moves on to Matched.
        if (PlayerCount == 2 && game.StatusWaiting && game.Quarn is { } q)
        {
            room!.SetVisible(false);
            var op = opponent;
            if (op is null || string.IsNullOrEmpty(op.UserId))
            {
                LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(master OpID)", true);
                return;
            }
            // An ID that is present but malformed counts as invalid data and is also logged,
            // unlike a missing one above.
            if (!TryUserId(op.UserId, out var opId))
            {
                Fault("(master OpID)");
                return;
            }
            q.opponent.UserID = opId;
            q.opponent.Name = Nickname(op.Nickname);
            previousRoom ??= new RoomLog(room.Name, "", "", stageIndex, 0, 0, 0, false);
            // The opponent takes the slot the master left open, in both the room and the record,
            // so the two agree on a later resume.
            if (q.MyFirst)
            {
                secondID = opId.ToString("D");
                previousRoom.secondID = opId.ToString("D");
            }
            else
            {
                firstID = opId.ToString("D");
                previousRoom.firstID = opId.ToString("D");
            }
            savePreviousRoom();
            // The check waits one guard time before comparing, which gives the guest time to
            // publish its score; a difference from the record ends the match.
            routines.Start(opScoreCheck());
            game.UpdateTurn(null);
        }
        State = Phase.Matched;
    }
}
