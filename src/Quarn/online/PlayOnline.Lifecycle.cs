/*
 * Drives the connection and room entry of a remote match as a state machine over State (the phase
 * reached) and Mode (what the user wants: offline, lobby or room). NetConnect starts the client,
 * OnConnected reads Mode to go on to the lobby or to EnterRoom, and a failed entry comes back
 * through JoinFailed, which sets a timer. RunTimers must be called regularly, since both room
 * retries and reconnects only happen there. Leaving runs the other way: LeaveRoom, OnLeftRoom,
 * NetDisconnect, OnDisconnected. State and Mode are set before the client is told to leave or
 * disconnect, because the callbacks use them to tell an intended end from a drop.
 */
using Quarn.Model;
using Quarn.Record;
using Microsoft.Extensions.Logging;
using Quarn.Rooms;
using Quarn.Rooms.Protocol;
using Quarn.Services;

namespace Quarn.Online;

public sealed partial class PlayOnline
{
    /// <summary>Growing delays between connection attempts while the service cannot be reached.</summary>
    private static readonly double[] ReconnectDelays = [1, 2, 4, 8, 10];

    private readonly OnlineRoutines routines = new();
    /// <summary>
    /// Time, on the scale of now, of the next EnterRoom attempt; null when none is due. It concerns
    /// the room only, while reconnectAt concerns the connection below it.
    /// </summary>
    private double? retryAt;
    private double? reconnectAt;
    /// <summary>
    /// Index into ReconnectDelays of the next wait; OnConnected sets it back to 0.
    /// </summary>
    private int reconnectStep;
    // A resumed member keeps rejoining while the room still holds it; set once the room is gone or forgot it.
    private bool rejoinFailed;

    public OnlineRoutines Routines => routines;

    /// <summary>
    /// With a connection already wanted, this only asks for the room or the lobby. From offline it
    /// resets the retry state and connects; a call while still Connecting starts no second attempt
    /// but can still change Mode, and so where OnConnected leads.
    /// </summary>
    public void NetConnect(bool room)
    {
        if (Mode != PolMode.offline)
        {
            if (room) EnterRoom();
            else client.JoinLobby();
        }
        else if (State != Phase.Connecting)
        {
            client.Auth = new AuthValues(MyUserId, InstallationSecret());
            client.Nickname = Nickname(game.preferences.myName);
            retryCount = 0;
            rejoinFailed = false;
            reconnectStep = 0;
            State = Phase.Connecting;
            Connect();
        }
        // Must not stay offline: OnConnected would hang up again, and RunTimers would skip a
        // scheduled reconnect.
        Mode = room ? PolMode.inRoom : PolMode.inLobby;
    }

    private void Connect()
    {
        reconnectAt = null;
        // A client that is connecting, connected or still closing is left alone, and no new
        // attempt is scheduled here.
        if (client.State != ClientState.Disconnected) return;
        if (client.Connect(version))
            client.KeepAliveInBackground = false;
        else
            ScheduleReconnect();
    }

    private void ScheduleReconnect()
    {
        // Successive failures wait 1, 2, 4, 8, then 10 seconds, and 10 from there on, as the index
        // is held at the last entry.
        reconnectAt = now + ReconnectDelays[Math.Min(reconnectStep, ReconnectDelays.Length - 1)];
        reconnectStep++;
    }

    public void NetDisconnect()
    {
        // Set before client.Disconnect so that OnDisconnected sees an intended end and settles on
        // Disconnected instead of connecting again.
        State = Phase.Disconnecting;
        Mode = PolMode.offline;
        retryAt = null;
        reconnectAt = null;
        // With the client already down or going down there is no disconnect to request, so the
        // phase is finished here.
        if (client.State is not (ClientState.Disconnected or ClientState.Disconnecting))
            client.Disconnect();
        else
            State = Phase.Disconnected;
    }

    public void ForceClose()
    {
        // Mode goes offline first so that the disconnect notification cannot start a reconnect.
        // Unlike NetDisconnect, this also stops the running routines and sets Disconnected without
        // waiting for OnDisconnected.
        Mode = PolMode.offline;
        retryAt = null;
        reconnectAt = null;
        routines.StopAll();
        if (client.State != ClientState.Disconnected)
            client.Disconnect();
        State = Phase.Disconnected;
    }

    /// <summary>One attempt to enter the match's room.</summary>
    public void EnterRoom()
    {
        retryAt = null;
        // These early returns leave retryAt null, so no further attempt follows until something
        // calls EnterRoom again, such as OnConnected or NetConnect.
        if (State == Phase.Leaving || client.InRoom || game.Quarn is { Closed: true }) return;
        if (!game.StandingBy || game.Quarn is not { } q) return;
        if (client.State != ClientState.Connected) return;
        State = Phase.Entering;
        initPlayer(false);
        // Has to come before resumable and previousRoom are read below, as they decide between
        // rejoining and a new entry.
        loadPreviousRoom();
        client.Nickname = Nickname(game.preferences.myName);
        bool sent;
        if (resumable)
        {
            var r = previousRoom!;
            // The first attempt is always a rejoin. If it fails with RoomNotFound, JoinFailed sets
            // rejoinFailed, and the next attempt, with retryCount now 1, joins or creates a room
            // of the same name. Other errors leave rejoinFailed false, so the rejoin is repeated.
            if (retryCount <= 0 || !rejoinFailed)
            {
                log.LogInformation("EnterRoom: rejoin");
                sent = client.RejoinRoom(r.name);
            }
            else
                sent = MakeNewNamedRoom(r.stage, r.name);
        }
        else if (q.opponent.Type == Ptype.Anyone)
        {
            // Every attempt joins a fitting room or creates one in the same request, so a retry
            // never leaves two seekers waiting in rooms of their own.
            sent = JoinExistingRandomRoom(game.preferences.autoJoin ? -1 : q.StageIndex);
        }
        else if (q.opponent.Type == Ptype.Friend)
            sent = MakeNewNamedRoom(q.StageIndex, null);
        else
        {
            // Any other opponent type needs no room: the phase goes back to Connected and neither
            // a retry nor an attempt is counted.
            State = Phase.Connected;
            return;
        }
        // Counts unsent requests too; MakeNewNamedRoom and the rejoin choice above both depend on
        // whether this is the first attempt.
        retryCount++;
        if (!sent)
        {
            log.LogWarning("EnterRoom: the request could not be sent");
            ScheduleRetry();
        }
    }

    /// <summary>
    /// A negative stage accepts any stage: no filter is sent, and a room that has to be created
    /// takes the current match's stage, or 0 without a match.
    /// </summary>
    public bool JoinExistingRandomRoom(int stage)
    {
        log.LogInformation("JoinExistingRandomRoom {Stage}", stage);
        // Joins a fitting open room or, when there is none, creates one, in one request so that
        // two seekers arriving together always meet.
        var filter = stage < 0 ? null : QuarnRoomExtensions.StageProps(stage);
        var stageOfNew = stage < 0 ? game.Quarn?.StageIndex ?? 0 : stage;
        return client.JoinRandomOrCreateRoom(filter, RoomOptionsFor(stageOfNew, visible: true));
    }

    public bool MakeNewRandomRoom(int stage)
    {
        log.LogInformation("MakeNewRandomRoom {Stage}", stage);
        return client.CreateRoom(null, RoomOptionsFor(stage, visible: true));
    }

    public bool MakeNewNamedRoom(int stage, string? name)
    {
        // Both friends must arrive at the same name, so it is built only from the room and
        // password they entered; a resumed match passes its recorded name instead.
        var roomName = string.IsNullOrEmpty(name)
            ? F("Private-{0}-{1}", game.Quarn?.opponent.Room, game.Quarn?.opponent.Passwords)
            : name;
        // The name holds the password: it never goes to the log.
        if (!game.preferences.matchHost && string.IsNullOrEmpty(name) && retryCount <= 0)
        {
            log.LogInformation("MakeNewNamedRoom: join");
            return client.JoinRoom(roomName);
        }
        log.LogInformation("MakeNewNamedRoom: join or create");
        return client.JoinOrCreateRoom(roomName, RoomOptionsFor(stage, visible: false));
    }

    /// <summary>
    /// playerTtl is also the span that the claim offer and the lapsed-seat check measure, so
    /// changing it moves all three together. The stage goes in as a property built by the same
    /// StageProps that makes the join filter.
    /// </summary>
    private static RoomOptions RoomOptionsFor(int stage, bool visible) => new()
    {
        MaxMembers = 2,
        IsVisible = visible,
        IsOpen = false,
        PublishUserIds = true,
        PlayerTtlMs = playerTtl,
        EmptyRoomTtlMs = emptyRoomTtl,
        InitialProperties = QuarnRoomExtensions.StageProps(stage),
        LobbyPropertyKeys = [.. QuarnRoomExtensions.LobbyKeys],
    };

    /// <summary>
    /// Clears this side's published move, turn and handshake codes so that nothing from an earlier
    /// match is read as current; a rematch keeps the running match score.
    /// </summary>
    public void initPlayer(bool rematch)
    {
        MyFace = 0;
        MyMoves = null;
        MyPlayTurn = 0;
        MyEnq = CtrlCode.NUL;
        MyAck = CtrlCode.NUL;
        MyDat = CtrlCode.NUL;
        if (!rematch) MyMatchScore = 0;
    }

    /// <summary>Leaves the room (a second leave is ignored) and shows <paramref name="message"/> when given.</summary>
    public void LeaveRoom(string? message, bool notice)
    {
        // Also keeps a second call from replacing the first message or showing another box.
        if (State is Phase.Leaving or Phase.Leaved) return;
        log.LogInformation("LeaveRoom {Suffix}", Suffix(message));
        LastLeaveMessage = message;
        State = Phase.Leaving;
        // Without the record, a later EnterRoom or restart has no left match to resume.
        deletePreviousRoom();
        retryCount = 0;
        retryAt = null;
        if (game.onlineMode && game.Quarn is { } q)
            q.opponent.Type = Ptype.FaceToFace;
        // The end code goes out only for one of the two players of a match, and before the client
        // leaves, while the room can still carry it.
        if (notice && inMatch && (MyUserId == firstID || MyUserId == secondID))
            MyEnq = CtrlCode.EOT;
        // Outside a room, or when the leave request cannot be sent, no OnLeftRoom will follow, so
        // the connection is closed directly.
        if (!client.InRoom || !client.LeaveRoom(true))
            NetDisconnect();
        if (message is not null)
            game.ShowMessage(message, game.resetGame);
    }

    /// <summary>The last line of a leave message, the place that ended the match; never the room name.</summary>
    private static string Suffix(string? message) =>
        message is null ? "" : message[(message.LastIndexOf('\n') + 1)..];

    /// <summary>
    /// Waits from 3 to just under 6 seconds; the random part spreads the attempts of two devices
    /// that failed at the same moment.
    /// </summary>
    private void ScheduleRetry() => retryAt = now + 3.0 + random.NextDouble() * 3.0;

    private void RunTimers()
    {
        if (retryAt is { } at && now >= at)
        {
            // Cleared before the call, since EnterRoom may set a new time that clearing afterwards
            // would lose.
            retryAt = null;
            EnterRoom();
        }
        if (reconnectAt is { } rc && now >= rc && State == Phase.Connecting && Mode != PolMode.offline)
            Connect();
    }

    // ---- notifications of the room service ----

    void IRoomListener.OnConnected()
    {
        log.LogInformation("OnConnectedToMaster");
        Unreachable = false;
        reconnectStep = 0;
        State = Phase.Connected;
        switch (Mode)
        {
            // The user went offline while the connection was being made, so it is closed again.
            case PolMode.offline: NetDisconnect(); break;
            case PolMode.inLobby: client.JoinLobby(); break;
            case PolMode.inRoom: EnterRoom(); break;
        }
    }

    void IRoomListener.OnJoinedLobby() => log.LogInformation("OnJoinedLobby");

    void IRoomListener.OnJoinRandomFailed(RoomError error, string message) => JoinFailed("random", error);

    void IRoomListener.OnJoinRoomFailed(RoomError error, string message) => JoinFailed("named", error);

    void IRoomListener.OnCreateRoomFailed(RoomError error, string message) => JoinFailed("create", error);

    /// <summary>
    /// Shared end of all failed entries. Failures that arrive once a leave or disconnect has begun
    /// are dropped, so they cannot start a retry; otherwise the phase returns to Connected and
    /// EnterRoom runs again after the delay.
    /// </summary>
    private void JoinFailed(string kind, RoomError error)
    {
        log.LogInformation("join failed ({Kind}): {Error}", kind, error);
        if (State is Phase.Leaving or Phase.Leaved or Phase.Disconnecting or Phase.Disconnected) return;
        if (resumable)
        {
            // The room is gone or no longer holds this member: join or create it by name from now on.
            // Still held (inactive): rejoin again.
            if (error is RoomError.RoomNotFound or RoomError.RejoinRefused) rejoinFailed = true;
            else if (error == RoomError.UserAlreadyInRoom) rejoinFailed = false;
        }
        State = Phase.Connected;
        ScheduleRetry();
    }

    void IRoomListener.OnJoinedRoom() => OnJoinedRoom();

    void IRoomListener.OnMemberEntered(RoomMember member) => OnMemberEntered();

    void IRoomListener.OnLeftRoom()
    {
        log.LogInformation("OnLeftRoom");
        // Only an intended leave goes on to close the connection; otherwise the phase stays as it
        // is.
        if (State is Phase.Leaving or Phase.Leaved or Phase.Disconnecting || Mode == PolMode.offline)
        {
            State = Phase.Leaved;
            NetDisconnect();
        }
    }

    void IRoomListener.OnDisconnected(DisconnectCause cause)
    {
        log.LogInformation("OnDisconnected {Cause}", cause);
        if (State is not (Phase.Leaving or Phase.Leaved or Phase.Disconnecting) && Mode != PolMode.offline)
        {
            // An unintended drop: connect again, with a growing delay while the service stays away.
            Unreachable = cause == DisconnectCause.ConnectFailed;
            State = Phase.Connecting;
            // A pending room retry is pointless without a connection; OnConnected enters the room
            // again when Mode is inRoom.
            retryAt = null;
            // The first drop reconnects at once and moves the step to 1, so if that attempt fails
            // the next wait is 2 seconds. When the service could not be reached at all, the waits
            // start at 1 second.
            if (reconnectStep == 0 && !Unreachable)
            {
                reconnectStep = 1;
                Connect();
            }
            else
                ScheduleReconnect();
        }
        else
            State = Phase.Disconnected;
    }

    void IRoomListener.OnConnectionFailed(string reason) => log.LogWarning("OnConnectionFailed");

    /// <summary>
    /// Counts the rooms a seeker could still join: an open room with 1 of 2 members counts, a full
    /// or closed one does not.
    /// </summary>
    void IRoomListener.OnRoomListUpdated(IReadOnlyList<RoomListEntry> rooms) =>
        numberOfMatch = rooms.Count(r => r.IsOpen && r.MemberCount < r.MaxMembers);

    void IRoomListener.OnMasterClientSwitched(RoomMember newMaster)
    {
        // A switch while entering is a failure of the service, not a win.
        if (State is Phase.Entering or Phase.Enterd)
            LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(mm)", true);
    }

    void IRoomListener.OnRequestFailed(string request, RoomError error, string message) =>
        log.LogWarning("request {Request} refused: {Error}", request, error);

    /// <summary>A nickname the service accepts: no control characters, no markup, bounded.</summary>
    public static string Nickname(string? name)
    {
        // Trimming follows the filter, so spaces next to removed characters go too: " A<b>\n "
        // becomes "Ab". A null name gives an empty one.
        var clean = new string((name ?? "").Where(c => !char.IsControl(c) && c is not ('<' or '>')).ToArray()).Trim();
        return clean.Length <= Limits.MaxNicknameLength ? clean : clean[..Limits.MaxNicknameLength];
    }

    /// <summary>
    /// Returns the stored secret when its length is within the limits; a missing, unreadable or
    /// ill-sized one is replaced by a new secret, which is then stored. It is sent with the user id
    /// on connecting, so it has to stay the same across restarts for a rejoin to work.
    /// </summary>
    private string InstallationSecret()
    {
        string? stored = null;
        try
        {
            stored = game.prefs.GetString(RoomSecretPrefkey);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("the installation secret could not be read: {Error}", e.GetType().Name);
        }
        if (stored is { Length: >= Limits.MinSecretLength and <= Limits.MaxSecretLength }) return stored;
        var secret = AuthValues.CreateSecret();
        try
        {
            game.prefs.SetString(RoomSecretPrefkey, secret);
            game.prefs.Store.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Without a kept secret a restart cannot rejoin; the match itself still works.
            log.LogWarning("the installation secret could not be kept: {Error}", e.GetType().Name);
        }
        return secret;
    }
}
