using Quarn.Model;
using Quarn.Record;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.Rooms;
using Quarn.Rooms.Protocol;
using Quarn.Services;
using Quarn.Table;

namespace Quarn.Online;

/// <summary>
/// The online match controller: connects to the room service, finds or creates the match's room,
/// keeps both copies of the match in step through room and member properties, and leaves.
/// One instance lives beside the app controller; everything runs on the frame thread.
/// </summary>
public sealed partial class PlayOnline : IOnlineController, ITableOnline, IRoomListener, IDisposable
{
    /// <summary>The game-version text given to the room service.</summary>
    public const string version = "0.20";

    /// <summary>Seconds before a room counts as live, before the opponent's score is checked and at the end of a handshake.</summary>
    public const float shortGuardTime = 1.0f;

    /// <summary>How long a member that lost its connection stays in the room (ms).</summary>
    public const int playerTtl = 180000;

    /// <summary>An empty room is not kept.</summary>
    public const int emptyRoomTtl = 0;

    public const string previousRoomPlayerPrefKey = "PreviousRoom";
    public const string POLVersionPrefkey = "POLversion";

    /// <summary>Store key of the installation's secret that binds a rejoin to this installation.</summary>
    public const string RoomSecretPrefkey = "RoomSecret";

    private readonly IOnlineHost game;
    private readonly IRoomClient client;
    private readonly ILogger log;
    private readonly Random random;

    public PlayOnline(IOnlineHost game, IRoomClient client, Random? random = null, string? serverAddress = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(client);
        this.game = game;
        this.client = client;
        this.random = random ?? new Random();
        ServerAddress = serverAddress ?? "";
        log = game.Logs.CreateLogger("Quarn.PlayOnline");
        client.AddListener(this);
    }

    public Phase State { get; private set; } = Phase.Offline;

    public PolMode Mode { get; private set; } = PolMode.offline;

    public int retryCount { get; private set; }

    public RoomLog? previousRoom { get; private set; }

    public int numberOfMatch { get; private set; }

    /// <summary>The room service's address, shown when it cannot be reached.</summary>
    public string ServerAddress { get; }

    /// <summary>The service could not be reached on the last attempt; the wait view says so.</summary>
    public bool Unreachable { get; private set; }

    /// <summary>Seconds until the next connection attempt while the service is unreachable.</summary>
    public double ReconnectIn => reconnectAt is { } at ? Math.Max(0, at - now) : 0;

    /// <summary>The wait view the supervision shows and hides; made by the app's start-up.</summary>
    public IWaitJoinView? waitJoinPanel { get; set; }

    /// <summary>The number of face pictures; a face index the opponent publishes must be below it.</summary>
    public int FaceCount { get; set; } = 256;

    /// <summary>The suffix of the last match ended by a fault or a leave (for reports and tests).</summary>
    public string? LastLeaveMessage { get; private set; }

    public IRoomClient Client => client;

    // ---- thin views of the client ----

    public bool inRoom => client.InRoom;
    public bool connected => client.IsConnected;
    public Room? room => client.InRoom ? client.CurrentRoom : null;
    public RoomMember? myplayer => room?.LocalMember;
    public int PlayerCount => room?.MemberCount ?? 0;
    public bool inMatch => inRoom && PlayerCount == 2;
    public int NumberOfMatch => Mode != PolMode.offline ? numberOfMatch : 0;
    public bool ModeInRoom => Mode == PolMode.inRoom;

    /// <summary>The member after the local one in member order; the other member of a two-member room.</summary>
    public RoomMember? opponent
    {
        get
        {
            var r = room;
            if (r?.LocalMember is not { } me) return null;
            var members = r.Members;
            if (members.Count < 2) return null;
            int at = -1;
            for (int i = 0; i < members.Count; i++)
                if (members[i] == me) at = i;
            return at < 0 ? null : members[(at + 1) % members.Count] is var m && m != me ? m : null;
        }
    }

    private bool IsMaster => myplayer is { IsMaster: true };

    private string MyUserId => game.preferences.UserID.ToString("D");

    // ---- room and member accessors ----

    public int rematchCount
    {
        get => room.GetMatchCount();
        set { if (IsMaster) room.SetMatchCount(value); }
    }

    public int stageIndex
    {
        get => room.GetStage();
        set { if (IsMaster) room.SetStage(value); }
    }

    public bool masterFirst
    {
        get => room.GetMasterFirst();
        set { if (IsMaster) room.SetMasterFirst(value); }
    }

    public string firstID
    {
        get => room.GetFirstID();
        set { if (IsMaster) room.SetFirstID(value); }
    }

    public string secondID
    {
        get => room.GetSecondID();
        set { if (IsMaster) room.SetSecondID(value); }
    }

    public int MyPlayTurn
    {
        get => myplayer.GetPlayerTurn();
        set => myplayer.SetPlayerTurn(value);
    }

    public int OpPlayTurn => opponent is { } op ? op.GetPlayerTurn() : -1;

    public byte MyFace
    {
        get => myplayer.GetPlayerFace();
        set => myplayer.SetPlayerFace(value);
    }

    public byte OpFace => opponent.GetPlayerFace();

    /// <summary>The local member's published moves, decoded; setting null publishes an empty list.</summary>
    public List<QuarnMove?>? MyMoves
    {
        get => [.. myplayer.GetPlayerMoves().Select(decodeMove)];
        set => myplayer.SetPlayerMoves(value is null ? [] : [.. value.Select(m => encodeMove(m))]);
    }

    public List<QuarnMove?> OpMoves => [.. opponent.GetPlayerMoves().Select(decodeMove)];

    public CtrlCode MyDat
    {
        get => myplayer.GetPlayerData();
        set => myplayer.SetPlayerData(value);
    }

    public CtrlCode OpDat => opponent.GetPlayerData();

    public CtrlCode MyEnq
    {
        get => myplayer.GetPlayerEnquiry();
        set => myplayer.SetPlayerEnquiry(value);
    }

    public CtrlCode OpEnq => opponent.GetPlayerEnquiry();

    public CtrlCode MyAck
    {
        get => myplayer.GetPlayerAcknowledge();
        set => myplayer.SetPlayerAcknowledge(value);
    }

    public CtrlCode OpAck => opponent.GetPlayerAcknowledge();

    public int MyMatchScore
    {
        get => myplayer?.Score ?? 0;
        set => myplayer?.SetScore(value);
    }

    public int OpMatchScore => opponent?.Score ?? 0;

    // ---- frame ----

    private double now;

    /// <summary>Seconds of this controller's clock, advanced by <see cref="Update"/>.</summary>
    public double Now => now;

    /// <summary>
    /// Called once per frame, also while the window is minimised, so the client never reaches
    /// its service timeout: delivers the service's notifications, runs timers, the supervision and the routines.
    /// </summary>
    public void Update(float dt)
    {
        now += Math.Max(0, dt);
        try
        {
            client.Service();
            RunTimers();
            Supervise();
            TrackPresence();
            routines.Step(now);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing the other device publishes may bring the frame loop down.
            log.LogError(e, "online frame failed");
            LeaveRoom(game.Services.Text.S(Cns.Nam.MABUnintentional) + "\n(fault)", false);
        }
    }

    public void Dispose()
    {
        client.RemoveListener(this);
        client.Dispose();
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
